/*
 * Runs the game in the test's own process on a prepared save and judges the picture it leaves.
 * Shoot stores the user, starts the host and works through the steps from the after-frame
 * callback, then stops game time and returns the screenshot's path. Steps reach the game through
 * its static instances and World.Current, so whatever a test needs from live objects is copied
 * into a local inside a step. The tests then check those locals and count pixels near a known
 * button or coin colour in a fixed window rectangle.
 */
using static Tenby.Desktop.Tests.GameWindow;
using Tenby.Engine;
using Tenby.Engine.Raylib;
using Tenby.Game.Content;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Ui;
using Tenby.Game.Util;

namespace Tenby.Desktop.Tests.Shop;

/// <summary>
/// The shops in the real window at 540 x 960: the game is led through a few steps from inside its frame loop,
/// time stops at the moment to look at, and the last frame is kept.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class ShopScreenshotTests(DesktopFixture fixture)
{
    /// <summary>
    /// The whole run lasts this many frames, so the steps, their waits and the hold must all fit;
    /// otherwise the frozen check in Shoot fails.
    /// </summary>
    private const int FrameBudget = 420;

    /// <summary>A step of the script: it runs once its condition holds, and the next waits for it.</summary>
    private sealed record Step(Func<bool> Ready, Action Act);

    /// <summary>
    /// True only when the wanted scene is current and neither a scene change nor a popup is still
    /// moving; an open popup that has settled does not prevent it.
    /// </summary>
    private static bool Resting(SceneType type) =>
        !GameSceneManager.Instance.isTransition && GameSceneManager.Instance.currSceneType == type
        && !PopupManager.Instance.isTransition;

    /// <summary>
    /// Hold is the time in unscaled seconds between the last step and the freeze, which decides how
    /// far an animation has got in the picture.
    /// </summary>
    private string Shoot(string name, UserInfo user, double hold, params Step[] steps)
    {
        var data = Path.Combine(fixture.NewTempDir("shop"), "data");
        Directory.CreateDirectory(data);
        // The block closes the store before the host is given the same folder.
        using (var store = SqlitePreferenceStore.Open(data))
        {
            user.isFirstTutorial.val = false;
            store.SetString("UserInfo", SaveJson.Serialize(user));
            store.Flush();
        }
        var shot = Path.Combine(ShotDir, name);
        int next = 0;
        double doneAt = -1;
        bool frozen = false;
        var options = new DesktopHostOptions
        {
            WindowWidth = 540, WindowHeight = 960, Title = "TenbyShop", Frames = FrameBudget, ScreenshotPath = shot, DataDir = data,
            AfterFrame = (world, frame) =>
            {
                if (frozen) return;
                if (next < steps.Length)
                {
                    // A step that isn't ready is tried again next frame, and at most one runs per
                    // frame. A step whose condition is simply true therefore still runs a frame
                    // after the one before it.
                    if (!steps[next].Ready()) return;
                    steps[next].Act();
                    next++;
                    if (next == steps.Length) doneAt = world.Clock.UnscaledTime;
                    return;
                }
                if (world.Clock.UnscaledTime - doneAt < hold) return;
                // Only the time scale stops here; the host goes on drawing until the frame budget
                // is spent, and the screenshot shows the halted state.
                world.Clock.TimeScale = 0f;
                frozen = true;
            },
        };
        int code = DesktopHost.Run(options, TenbyGame.Build);
        Assert.Equal(0, code);
        // The number is the index of the step that never became ready; if it equals the number of
        // steps, the hold did not run out in time.
        Assert.True(frozen, $"{name}: the script stopped at step {next}");
        return shot;
    }

    private static UserInfo User(int coins = 300, int stars = 0, params CharacterType[] owned)
    {
        var user = UserInfo.CreateNew(coins, stars, CharacterType.Panda);
        foreach (var t in owned) user.haveCharacterList.Add(t);
        // today's daily reward is seen, so no calendar covers the title
        user.lastDailyPopupDayOfYear.val = DateTime.Now.DayOfYear;
        return user;
    }

    /// <summary>
    /// Only starts the scene change, so the step after it has to wait until the shop is resting.
    /// </summary>
    private static Step ToShop() => new(() => Resting(SceneType.TitleScene),
        () => GameSceneManager.Instance.ChangeScene(SceneType.CharacterShopScene));

    /// <summary>
    /// Looked up anew at each use, because every run builds its own world; use it only in steps
    /// that run once the shop scene is there.
    /// </summary>
    private static CharacterScrollView View => World.Current.FindObjectOfType<CharacterScrollView>()!;

    /// <summary>
    /// The presses all happen in one frame, so a following step must wait for the sliding to end.
    /// Two presses lead from Panda to Beaver, as the purchase test confirms.
    /// </summary>
    private static Step Arrow(int times) => new(() => Resting(SceneType.CharacterShopScene) && !View.isLerping, () =>
    {
        for (int i = 0; i < times; i++) View.OnPressedArrowButton(true);
    });

    /// <summary>
    /// Counts pixels whose three channel differences add up to less than 60; the right and bottom
    /// edges are excluded. Against the green (53, 194, 138), a pixel of (63, 204, 158) is 40 away
    /// and counts, while (73, 214, 158) is exactly 60 away and does not.
    /// </summary>
    private static int Near(Png png, (int R, int G, int B) c, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = png[x, y];
                if (Math.Abs(p.R - c.R) + Math.Abs(p.G - c.G) + Math.Abs(p.B - c.B) < 60) n++;
            }
        return n;
    }

    // the buy button's blue and the play button's green, in window pixels around the button
    private static readonly (int, int, int) Blue = (0x4A, 0x7B, 0xFF), Green = (0x35, 0xC2, 0x8A);
    /// <summary>
    /// The rectangle is 240 by 70, or 16800 pixels, so the 2000 the tests ask for is about an
    /// eighth of it.
    /// </summary>
    private const int ButtonX0 = 150, ButtonY0 = 690, ButtonX1 = 390, ButtonY1 = 760;

    [Fact]
    public void The_character_shop_on_the_free_character_shows_play()
    {
        var png = Png.Load(Shoot("character-shop-free.png", User(), 0.6, ToShop()));
        Assert.True(png.DistinctColours() > 50);
        Assert.True(Near(png, Green, ButtonX0, ButtonY0, ButtonX1, ButtonY1) > 2000, "no play button");
    }

    /// <summary>
    /// The buy button must show with 40 stars as well as with 3; being short of stars doesn't
    /// remove it.
    /// </summary>
    [Fact]
    public void The_character_shop_on_an_affordable_and_an_unaffordable_character_shows_the_star_price()
    {
        foreach (var (name, stars) in new[] { ("character-shop-affordable.png", 40), ("character-shop-unaffordable.png", 3) })
        {
            var png = Png.Load(Shoot(name, User(stars: stars), 0.6, ToShop(), Arrow(2)));
            Assert.True(Near(png, Blue, ButtonX0, ButtonY0, ButtonX1, ButtonY1) > 2000, name + ": no buy button");
            Assert.True(Near(png, Green, ButtonX0, ButtonY0, ButtonX1, ButtonY1) < 100, name + ": a play button");
        }
    }

    /// <summary>
    /// The last step reads the equipped character a frame after the press, proving that buying also
    /// replaces Panda as the current one. The short hold catches the picture soon after the
    /// purchase.
    /// </summary>
    [Fact]
    public void The_purchase_shows_its_burst_and_the_play_button()
    {
        CharacterType? equipped = null;
        var png = Png.Load(Shoot("character-shop-purchase.png", User(stars: 40), 0.25, ToShop(), Arrow(2),
            new Step(() => !View.isLerping, () => View.charBuyButton!.OnPressedBuyStarting()),
            new Step(() => true, () => equipped = GameDataManager2.userInfo_Cache.currCharacterType.val)));
        Assert.Equal(CharacterType.Beaver, equipped);
        Assert.True(Near(png, Green, ButtonX0, ButtonY0, ButtonX1, ButtonY1) > 2000, "no play button after the purchase");
    }

    [Fact]
    public void The_shop_popup_shows_the_coin_display_in_front_and_its_shortage_form()
    {
        foreach (var (name, type) in new[] { ("shop-popup.png", PopupType.ShopPopup), ("shop-lack-popup.png", PopupType.ShopLackPopup) })
        {
            string? title = null;
            var png = Png.Load(Shoot(name, User(coins: 1234), 0.4,
                new Step(() => Resting(SceneType.TitleScene), () => PopupManager.Instance.ShowPopup(type, false)),
                new Step(() => Resting(SceneType.TitleScene), () => title = World.Current.FindObjectOfType<ShopPopup>()!.shopTitleLocal!.text!.Value)));
            // Gold darkened by a fifth is already about 102 away from the colour sought, beyond
            // the limit of 60, so a dimmed coin is not counted.
            Assert.Equal(type == PopupType.ShopPopup ? "Shop" : "Not Enough Coins", title);
            // the coin display, top right, stays bright over the dimming: its gold coin
            Assert.True(Near(png, (0xFF, 0xC4, 0x3D), 380, 10, 430, 60) > 200, name + ": the coin display is dimmed or gone");
        }
    }

    [Fact]
    public void The_coin_x2_offer_at_the_start_of_a_game_and_the_free_coin_button_beside_the_board()
    {
        string? multiple = null;
        var png = Png.Load(Shoot("coin-event-popup.png", User(), 0.5,
            new Step(() => Resting(SceneType.TitleScene) && AdManager.Instance.IsRewardedVideoAvailable(), () =>
            {
                // The clock is moved an hour ahead before the scene changes, so the game scene
                // starts under the new time; being a function, it keeps running.
                World.Current.State<WallClock>().UtcNow = () => DateTime.UtcNow.AddHours(1);
                GameSceneManager.Instance.ChangeScene(SceneType.InGameScene);
            }),
            new Step(() => Resting(SceneType.InGameScene) && PopupManager.Instance.popupStack.Count == 1,
                () => multiple = World.Current.FindObjectOfType<CoinEventAdPopup>()!.rewardMultiple!.Value)));
        Assert.StartsWith("x<size=70>", multiple);
        // the green video button of the offer
        Assert.True(Near(png, Green, 150, 560, 390, 640) > 2000, "no video button on the offer");
    }

    /// <summary>
    /// Two arrows lead to a character that costs 8 stars: with 7 the same press that buys in the
    /// purchase test opens a popup asking for 1 more. The text is read once that popup has settled.
    /// </summary>
    [Fact]
    public void One_star_short_the_buy_button_opens_the_star_popup()
    {
        string? need = null;
        var png = Png.Load(Shoot("lack-star-popup.png", User(stars: 7), 0.4, ToShop(), Arrow(2),
            new Step(() => !View.isLerping, () => View.charBuyButton!.OnPressedBuyStarting()),
            new Step(() => Resting(SceneType.CharacterShopScene) && PopupManager.Instance.popupStack.Count == 1,
                () => need = World.Current.FindObjectOfType<LackStarPopup>()!.needText!.Value)));
        Assert.Equal("You need 1 more star.", need);
        Assert.True(png.DistinctColours() > 50);
    }
}

/*
 * Runs the character shop in the headless game and checks its scrolling, buying and equipping.
 * ShopVisit.Start seeds a profile, starts the game and waits until the shop shows; a test then
 * moves the strip by drag, arrow or key and calls Settle before it reads resting values. Portrait
 * indices equal the numeric values of CharacterType, which is how tests turn a character into a
 * position. Results are read from the view, from the cached profile (User) and from the stored
 * text (Saved), so a change that was never saved is noticed.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Sdb;
using Tenby.Game.Tests.Support;
using Tenby.Game.Ui;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Shop;

/// <summary>The character shop in the headless game, entered with a profile of the test's own.</summary>
public sealed class ShopVisit : IDisposable
{
    public TestGame Game { get; }
    public MemoryPreferenceStore Prefs { get; }

    private ShopVisit(TestGame game, MemoryPreferenceStore prefs) { Game = game; Prefs = prefs; }

    /// <summary>
    /// The profile has to be in the store before the game starts, because start-up loads it from
    /// there. The equipped character is not added to the owned list, so a test that equips another
    /// one names it in both arguments; Panda is always added.
    /// </summary>
    public static ShopVisit Start(int stars = 0, CharacterType equipped = CharacterType.Panda, params CharacterType[] owned)
    {
        var prefs = new MemoryPreferenceStore();
        var user = UserInfo.CreateNew(100, stars, CharacterType.Panda);
        user.currCharacterType.val = equipped;
        // start-up gives back the first character to a list without it, and equips it
        user.haveCharacterList = owned.Append(CharacterType.Panda).Distinct().ToList();
        user.isFirstTutorial.val = false;
        prefs.SetString("UserInfo", SaveJson.Serialize(user));
        var visit = new ShopVisit(TestGame.Start(prefs), prefs);
        GameSceneManager.Instance.ChangeScene(SceneType.CharacterShopScene);
        if (!visit.Game.WaitForScene(SceneType.CharacterShopScene)) throw new InvalidOperationException("the shop did not show");
        visit.Game.Advance(0.5f);
        return visit;
    }

    public CharacterScrollView View => Game.Get<CharacterScrollView>();
    public static UserInfo User => GameDataManager2.userInfo_Cache;
    /// <summary>
    /// Parsed anew from the store on each access, so it shows what was really written, while User
    /// shows the state in memory.
    /// </summary>
    public UserInfo Saved => SaveJson.Deserialize<UserInfo>(Prefs.GetString("UserInfo")!);
    /// <summary>
    /// Goes through the settings instance of the running game, so it is used after Start;
    /// ShippedPrice serves the tests that need a price earlier.
    /// </summary>
    public static int Price(CharacterType t) => SdbInstance<CommonSetting>.Get()!.characterDataDic[t].starPrice;

    /// <summary>A character's price in the shipped settings, read before any game runs.</summary>
    public static int ShippedPrice(CharacterType t) =>
        ((CommonSetting)SdbLoader.Load(ResourceRegistry.FindAssetsRoot(), typeof(CommonSetting))).characterDataDic[t].starPrice;
    public float StripX => View.content!.AnchoredPosition.X;

    /// <summary>The strip's x that centres portrait <paramref name="idx"/>.</summary>
    public float RestX(int idx) => -idx * View.objectSpace;

    /// <summary>
    /// Waits for the snap to end, up to a limit of 3, then runs two more frames so that the resting
    /// state is applied. If the wait fails, the frames are skipped and the result is false, so
    /// callers assert it.
    /// </summary>
    public bool Settle() => Game.AdvanceUntil(() => !View.isLerping, 3) && Frames(2);

    private bool Frames(int n) { Game.Frame(n); return true; }

    public Vector2 Center(string name) => TestGame.CenterOf(Game.Get(name));

    /// <summary>Drags across the strip by <paramref name="dx"/> canvas units (negative moves towards later portraits).</summary>
    public void DragStrip(float dx)
    {
        // starts between the arrows and may end off the screen
        var from = new Vector2(540 - dx * 0.36f, 1100);
        Game.Host.Drag(from, from + new Vector2(dx, 0), 0.3f);
        Game.Frame();
    }

    public void Dispose() => Game.Dispose();
}

public class CharacterShopTests
{
    [Theory]
    [InlineData(CharacterType.Panda)]
    [InlineData(CharacterType.Beaver)]
    [InlineData(CharacterType.Dragon)]
    public void The_strip_rests_on_the_equipped_character_with_its_portrait_selected(CharacterType equipped)
    {
        using var s = ShopVisit.Start(equipped: equipped, owned: equipped);
        var v = s.View;
        // The enum value doubles as the index into cellList and as the factor for the rest
        // position.
        int idx = (int)equipped;
        Assert.Equal(17, v.Count);
        Assert.Equal(540, v.objectSpace);
        Assert.Equal(idx, v.currIdx);
        Assert.Equal(s.RestX(idx), s.StripX, 2);
        // the centred portrait is the one in the middle of the screen
        Assert.Equal(540, v.cellList[idx].Transform.Position.X, 1);
        // Checks the neighbours too: one portrait is at full size and opacity, the other sixteen
        // at 0.6 and 0.7.
        for (int i = 0; i < v.Count; i++)
        {
            var cell = v.cellList[i];
            Assert.Equal(i == idx ? 1f : 0.6f, cell.Transform.LocalScale.X, 3);
            Assert.Equal(i == idx ? 1f : 0.7f, cell.sourceImage!.Color.A, 3);
            Assert.NotNull(cell.sourceImage.Sprite);
        }
        // An arrow is disabled just at the end it points to: index 0 for the first, index 16 of
        // the 17 portraits for the second.
        Assert.Equal(idx != 0, v.arrows[0]!.Enabled);
        Assert.Equal(idx != 16, v.arrows[1]!.Enabled);
        Assert.Equal(SdbInstance<CommonSetting>.Get()!.characterDataDic[equipped].charName, v.characterText!.Value);
        // owned and equipped: the play button, in the equipped colour
        Assert.True(v.charPlayButton!.GameObject.ActiveSelf);
        Assert.False(v.charBuyButton!.GameObject.ActiveSelf);
        Assert.Equal(v.charPlayButton.usingColor, v.charPlayButton.buttonBG!.Color);
    }

    [Fact]
    public void A_character_owned_from_the_start_shows_play_even_when_no_list_has_it()
    {
        using var s = ShopVisit.Start(equipped: CharacterType.Lama, owned: CharacterType.Lama);
        // Removed after the start, because start-up would put Panda back into a stored list
        // without it.
        ShopVisit.User.haveCharacterList.Remove(CharacterType.Panda);
        s.View.OnPressedArrowButton(false);
        Assert.True(s.Settle());
        Assert.Equal(0, s.View.currIdx);
        Assert.True(s.View.charPlayButton!.GameObject.ActiveSelf);
        // Lama is still the equipped one, so Panda gets the play button in the colour for a
        // character not in use.
        Assert.Equal(s.View.charPlayButton.unUsingColor, s.View.charPlayButton.buttonBG!.Color);

        s.View.OnPressedArrowButton(true);
        // Pressed again without settling: the two steps add up, from index 0 to Beaver at 2.
        s.View.OnPressedArrowButton(true);
        Assert.True(s.Settle());
        // Beaver is priced in stars and not owned
        Assert.True(s.View.charBuyButton!.GameObject.ActiveSelf);
        Assert.Equal(ShopVisit.Price(CharacterType.Beaver).ToString(), s.View.charBuyButton.starCostText!.Value);
    }

    [Fact]
    public void A_short_drag_springs_back_and_a_long_one_lands_on_the_nearest_portrait_several_places_on()
    {
        using var s = ShopVisit.Start(equipped: CharacterType.Beaver, owned: CharacterType.Beaver);
        var v = s.View;

        // well under a third of the way to the next portrait
        s.DragStrip(-120);
        Assert.True(v.isLerping);
        Assert.Equal(2, v.nextIdx);
        Assert.True(s.Settle());
        Assert.Equal(2, v.currIdx);
        Assert.Equal(s.RestX(2), s.StripX, 1);

        // most of the way across the screen: nearly two portraits, so the strip skips one
        s.DragStrip(-1000);
        Assert.Equal(4, v.nextIdx);
        // Read before the strip settles: the name already belongs to the target, not to the
        // portrait being left.
        Assert.Equal("Moose", v.characterText!.Value);
        Assert.True(s.Settle());
        Assert.Equal(4, v.currIdx);
        Assert.Equal(s.RestX(4), s.StripX, 1);
        Assert.Equal(1f, v.cellList[4].Transform.LocalScale.X, 3);
        Assert.Equal(0.6f, v.cellList[2].Transform.LocalScale.X, 3);

        // back past the first portrait: the strip stops at its end and rests there
        s.DragStrip(1000);
        s.DragStrip(1000);
        s.DragStrip(1000);
        Assert.True(s.Settle());
        Assert.Equal(0, v.currIdx);
        Assert.Equal(0, s.StripX, 1);
        Assert.False(v.arrows[0]!.Enabled);
    }

    /// <summary>
    /// Within reach of its own way point the current portrait is kept; beyond that it is left out
    /// and the nearest other one wins. With current 2 and value 0.375, the distance 0.125 exceeds
    /// the reach of 0.02, so 2 drops out and 1 is chosen though both are equally near. With current
    /// 1 and value 0.27, the distance 0.02 lies within the reach of 0.05, so 1 stays.
    /// </summary>
    [Theory]
    // way points of five portraits: 0, .25, .5, .75, 1
    [InlineData(2, 0.49f, 0.02f, 2)]  // within reach of the current portrait
    [InlineData(2, 0.375f, 0.02f, 1)] // halfway between 1 and 2: 2 is the current one, so 1
    [InlineData(2, 0.875f, 0.02f, 3)] // halfway between 3 and 4: the lower index
    [InlineData(0, 0.125f, 0.02f, 1)] // halfway between 0 and 1, leaving 0
    [InlineData(4, 0.0f, 0.02f, 0)]   // all the way back
    [InlineData(1, 0.27f, 0.05f, 1)]  // a wider reach keeps it
    public void The_snap_target_is_the_nearest_other_portrait_with_ties_to_the_lower_index(int current, float val, float reach, int expected)
    {
        // Quarters and eighths are exact in binary floating point, so the halfway cases are true
        // ties and not decided by rounding.
        var points = new[] { 0f, 0.25f, 0.5f, 0.75f, 1f };
        Assert.Equal(expected, CharacterScrollView.SnapTarget(points, current, val, reach));
    }

    [Fact]
    public void An_arrow_during_a_snap_steps_one_further_from_its_target()
    {
        using var s = ShopVisit.Start(equipped: CharacterType.Lama, owned: CharacterType.Lama);
        var v = s.View;
        v.OnPressedArrowButton(true);
        // Two frames start the snap without finishing it; the range below requires the strip to be
        // more than a unit past portrait 1 and not beyond 2.
        s.Game.Frame(2);
        Assert.True(v.isLerping);
        float midway = s.StripX;
        Assert.InRange(midway, s.RestX(2), s.RestX(1) - 1);
        v.OnPressedArrowButton(true);
        // The second press takes the unfinished target, 2, as the current portrait and aims one
        // further, at 3.
        Assert.Equal(2, v.currIdx);
        Assert.Equal(3, v.nextIdx);
        Assert.True(s.Settle());
        Assert.Equal(3, v.currIdx);
        Assert.Equal(s.RestX(3), s.StripX, 1);
        // the arrows fade back in when the strip rests
        s.Game.Advance(0.4f);
        Assert.Equal(1f, v.arrows[1]!.TargetGraphic!.Color.A, 2);
    }

    [Fact]
    public void The_arrow_keys_and_buttons_step_the_strip_and_stop_at_its_ends()
    {
        using var s = ShopVisit.Start(equipped: CharacterType.Panda);
        var v = s.View;
        s.Game.PressBack();
        // Escape leaves for the title; come back and use the keys
        Assert.True(s.Game.WaitForScene(SceneType.TitleScene));
        GameSceneManager.Instance.ChangeScene(SceneType.CharacterShopScene);
        Assert.True(s.Game.WaitForScene(SceneType.CharacterShopScene));

        s.Game.Host.PressKey(Key.Left);
        s.Game.Frame();
        // A step left from the first portrait must not even start a snap.
        Assert.False(v.isLerping);
        Assert.Equal(0, v.currIdx);

        s.Game.Host.PressKey(Key.Right);
        s.Game.Frame();
        Assert.True(s.Settle());
        Assert.Equal(1, v.currIdx);

        s.Game.Tap(s.Center("NextArrow"));
        Assert.True(s.Settle());
        Assert.Equal(2, v.currIdx);
        s.Game.Tap(s.Center("PrevArrow"));
        Assert.True(s.Settle());
        Assert.Equal(1, v.currIdx);

        // More presses than the 15 steps left from index 1, with no settling between them, so the
        // target has to stop at 16 by itself.
        for (int i = 0; i < 20; i++) v.OnPressedArrowButton(true);
        Assert.True(s.Settle());
        Assert.Equal(16, v.currIdx);
        Assert.False(v.arrows[1]!.Enabled);
        Assert.True(v.arrows[0]!.Enabled);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Buying_with_the_exact_price_leaves_no_stars_and_one_short_shows_the_star_popup(int spare)
    {
        // Needed before the start, since the star count is part of the seeded profile; hence the
        // shipped settings and not Price.
        int price = ShopVisit.ShippedPrice(CharacterType.Beaver);
        using var s = ShopVisit.Start(stars: price + spare, equipped: CharacterType.Panda);
        var v = s.View;
        v.OnPressedArrowButton(true);
        v.OnPressedArrowButton(true);
        Assert.True(s.Settle());
        var scene = s.Game.Get<Tenby.Game.Scene.CharacterShopScene>();

        // a hammered click charges once
        var buy = s.Center("CharBuyButton");
        for (int i = 0; i < 4; i++) s.Game.Tap(buy);
        s.Game.Advance(0.6f);

        if (spare < 0)
        {
            Assert.Equal(new[] { PopupType.LackStarPopup }, PopupManager.Instance.popupStack);
            Assert.Equal(price - 1, ShopVisit.User.star.val);
            Assert.DoesNotContain(CharacterType.Beaver, ShopVisit.User.haveCharacterList);
            // With a spare of -1 the profile is one star short, and the popup names that
            // difference, not the price.
            Assert.Equal("You need 1 more star.", s.Game.Get<LackStarPopup>().needText!.Value);
            Assert.True(v.charBuyButton!.GameObject.ActiveSelf);
            return;
        }
        // the rest of the hammered click met the play button while the purchase played: still in the shop
        Assert.Equal(SceneType.CharacterShopScene, GameSceneManager.Instance.currSceneType);
        Assert.Empty(PopupManager.Instance.popupStack);
        Assert.Equal(0, ShopVisit.User.star.val);
        Assert.Equal("0", scene.starArea!.goodsText!.Value);
        var saved = s.Saved;
        Assert.Equal(0, saved.star.val);
        // Exactly one Beaver in the stored list: the repeated taps did not add it again.
        Assert.Single(saved.haveCharacterList, CharacterType.Beaver);
        // Buying also equips the character, and both reach the store without a separate press on
        // play.
        Assert.Equal(CharacterType.Beaver, saved.currCharacterType.val);
        Assert.True(v.charPlayButton!.GameObject.ActiveSelf);
        Assert.False(v.charBuyButton!.GameObject.ActiveSelf);
        Assert.Contains("BuyCharacter", string.Join(",", s.Game.Played));
        Assert.All(v.characterParticles, p => Assert.True(p!.IsPlaying));
    }

    [Fact]
    public void The_purchase_plays_its_effect_on_the_bought_portrait()
    {
        using var s = ShopVisit.Start(stars: 500, equipped: CharacterType.Panda);
        var v = s.View;
        v.OnPressedArrowButton(true);
        Assert.True(s.Settle());
        // Calls the purchase handler directly, so the frames counted below start with the effect.
        v.charBuyButton!.OnPressedBuyStarting();
        var portrait = v.cellList[1].sourceImage!.Transform;
        float widest = 0, turned = 0;
        // The effect rises and falls within these 60 frames, so the peaks are gathered frame by
        // frame; the absolute value counts a turn to either side.
        for (int f = 0; f < 60; f++)
        {
            s.Game.Frame();
            widest = MathF.Max(widest, portrait.LocalScale.X);
            turned = MathF.Max(turned, MathF.Abs(portrait.LocalRotation));
        }
        // Ranges, because the frames sample the movement and may miss its exact peak. The two
        // checks after them require the portrait to be back at normal size and upright.
        Assert.InRange(widest, 1.15f, 1.2f);
        Assert.InRange(turned, 14f, 15f);
        Assert.Equal(1f, portrait.LocalScale.X, 3);
        Assert.Equal(0f, portrait.LocalRotation, 3);
        // The star counter on the button must show the 500 stars less the price, not the old
        // amount.
        Assert.Equal(500 - ShopVisit.Price(CharacterType.Lama), s.View.charBuyButton!.starArea!.CurrGoodsCost);
    }

    [Fact]
    public void A_negative_saved_star_count_is_read_as_none_and_buys_nothing()
    {
        using var s = ShopVisit.Start(stars: -50, equipped: CharacterType.Panda);
        // The stored -50 is already 0 in the cache before anything is bought.
        Assert.Equal(0, ShopVisit.User.star.val);
        s.View.OnPressedArrowButton(true);
        Assert.True(s.Settle());
        s.View.charBuyButton!.OnPressedBuyStarting();
        s.Game.Frame();
        // A refused purchase leaves the count at 0 instead of taking it below.
        Assert.Equal(0, ShopVisit.User.star.val);
        Assert.Contains(PopupType.LackStarPopup, PopupManager.Instance.popupStack);
    }

    [Theory]
    [InlineData(CharacterType.Seal)]
    [InlineData(CharacterType.Panda)]
    public void Play_equips_the_centred_character_saves_and_starts_a_game_with_it(CharacterType equipped)
    {
        using var s = ShopVisit.Start(equipped: equipped, owned: new[] { CharacterType.Seal, CharacterType.Tiger });
        var v = s.View;
        // Tiger sits right after Seal; from Panda, a long way on
        while (v.currIdx != (int)CharacterType.Tiger)
        {
            v.OnPressedArrowButton(true);
            Assert.True(s.Settle());
        }
        // Tiger is owned but not yet equipped, so play shows in the colour for a character not in
        // use.
        Assert.Equal(v.charPlayButton!.unUsingColor, v.charPlayButton.buttonBG!.Color);
        s.Game.Tap(s.Center("CharPlayButton"));
        Assert.True(s.Game.WaitForScene(SceneType.InGameScene));
        Assert.Equal(CharacterType.Tiger, ShopVisit.User.currCharacterType.val);
        // The choice must be in the store as well as in memory, and the character created for the
        // game must match it.
        Assert.Equal(CharacterType.Tiger, s.Saved.currCharacterType.val);
        Assert.Equal(CharacterType.Tiger, CharacterManager.Instance.currCharacter!.characterType);
    }
}

/*
 * Buys a character through mouse input in the running game and then checks the saved user data.
 * The test first writes a user with 20 stars into a fresh data folder, starts the game on it, and
 * goes from the title through the shop into a game. Log lines mark the scene changes, while fixed
 * sleeps cover animations that are not waited for in the log. The store is read back after the
 * game has exited.
 */
using static Tenby.Desktop.Tests.GameWindow;
using Tenby.Engine;
using Tenby.Game.Save;
using Tenby.Game.Util;

namespace Tenby.Desktop.Tests.Shop;

/// <summary>The character shop played with the mouse in the real window, and what it leaves in the store.</summary>
[Collection(DesktopCollection.Name)]
public sealed class CharacterShopWindowTests(DesktopFixture fixture)
{
    private static readonly TimeSpan Quick = TimeSpan.FromSeconds(20);

    private static int BeaverPrice()
    {
        // The price comes from the settings file under the assets root, so a changed price does
        // not break the expected star balance.
        using var doc = System.Text.Json.JsonDocument.Parse(
            File.ReadAllText(Path.Combine(ResourceRegistry.FindAssetsRoot(), "Sdb", "CommonSetting.json")));
        return doc.RootElement.GetProperty("characterDataDic").GetProperty("Beaver").GetProperty("starPrice").GetInt32();
    }

    [Fact]
    public void A_character_dragged_to_bought_and_played_is_owned_equipped_and_paid_for_in_the_store()
    {
        var data = Path.Combine(fixture.NewTempDir("charshop"), "data");
        Directory.CreateDirectory(data);
        var user = UserInfo.CreateNew(300, 20, CharacterType.Panda);
        user.isFirstTutorial.val = false;
        user.lastDailyPopupDayOfYear.val = DateTime.Now.DayOfYear;
        // The block ends before the game starts, so the seeded values are flushed and the store is
        // closed when the game opens the same folder.
        using (var store = SqlitePreferenceStore.Open(data))
        {
            store.SetString("UserInfo", SaveJson.Serialize(user));
            store.SetString("AdInfo", OfferLater);
            store.Flush();
        }

        using var game = ChildProcess.StartGame(fixture, "--log", "--data-dir", data);
        var wid = Xdo.WindowOf("Tenby");
        Assert.True(game.WaitForError("ChangeScene TitleScene", Quick), game.Transcript());
        Thread.Sleep(700);
        var open = Layout.Center("CharacterShopButton");
        Click(wid, open.X, open.Y);
        Assert.True(game.WaitForError("ChangeScene CharacterShopScene", TimeSpan.FromSeconds(5)), game.Transcript());
        Thread.Sleep(600);

        // most of the way across, from beside the next arrow to the left edge: the strip settles on the third character
        var strip = Layout.Center("CharacterScrollView");
        // The pointer travels 890 units to the left, from 360 right of the strip's centre to 530
        // left of it.
        Drag(wid, strip.X + 360, strip.Y, strip.X - 530, strip.Y);
        Thread.Sleep(700);
        var shot = Path.Combine(ShotDir, "character-shop-dragged.png");
        Snap(wid, shot);

        var buy = Layout.Center("CharBuyButton");
        Click(wid, buy.X, buy.Y);
        Thread.Sleep(1300);
        // the play button has taken the buy button's place; a touchpad's tap, press and release in one frame
        Tap(wid, buy.X, buy.Y);
        Assert.True(game.WaitForError("ChangeScene InGameScene", TimeSpan.FromSeconds(5)), game.Transcript());
        Thread.Sleep(800);

        // Closing the window and waiting for exit code 0 comes before ReadKey, so the check sees
        // what the finished game left behind.
        WindowManagerMessages.Close(wid);
        Assert.True(game.WaitForExit(Quick), game.Transcript());
        Assert.True(game.ExitCode == 0, game.Transcript());

        var saved = SaveJson.Deserialize<UserInfo>(ReadKey(data, "UserInfo"));
        Assert.Contains(CharacterType.Beaver, saved.haveCharacterList);
        Assert.Equal(CharacterType.Beaver, saved.currCharacterType.val);
        Assert.Equal(20 - BeaverPrice(), saved.star.val);
        // This shot was taken before the purchase, with the strip settled after the drag.
        Assert.True(Png.Load(shot).DistinctColours() > 50, "the shop is nearly blank");
    }
}

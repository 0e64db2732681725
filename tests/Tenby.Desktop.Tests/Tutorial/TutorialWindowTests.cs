/*
 * Starts the real game as a child process on a prepared data folder, plays it through its X window
 * and judges it by its log lines, screenshots and save files. Both tests follow one order: write
 * the save, start, wait for the title scene, send clicks and drags with pauses for animations,
 * take shots, close the window, wait for exit, and then read the save. Positions are in a 1080 x
 * 1920 space with y upwards. The picture helpers at the end turn them into pixels of half-size
 * shots with y downwards.
 */
using static Tenby.Desktop.Tests.GameWindow;
using Tenby.Game.Content.Popups;
using Tenby.Game.Content.Screens;
using Tenby.Game.Content.Tutorial;
using Tenby.Game.Save;
using Tenby.Game.Util;

namespace Tenby.Desktop.Tests.Tutorial;

/// <summary>The tutorial in the real window: a new player's first game, and the settings' way to see it again.</summary>
[Collection(DesktopCollection.Name)]
public sealed class TutorialWindowTests(DesktopFixture fixture)
{
    private static readonly TimeSpan Quick = TimeSpan.FromSeconds(20);
    /// <summary>
    /// Where the first two offered pieces rest. Input and picture checks share these points, so a
    /// layout change moves both.
    /// </summary>
    private static readonly (double X, double Y) Slot0 = (200, 380), Slot1 = (540, 380);

    [Fact]
    public void A_new_player_turns_the_T_clears_both_gaps_reads_the_pages_and_nothing_of_the_tutorial_board_is_saved()
    {
        // The save must leave the tutorial unseen, because the first click on the title has to
        // lead into it.
        var data = DailySeen(Path.Combine(fixture.NewTempDir("tutorial"), "data"), tutorialSeen: false);
        using var game = ChildProcess.StartGame(fixture, "--log", "--data-dir", data);
        var wid = Xdo.WindowOf("Tenby");
        Assert.True(game.WaitForError("ChangeScene TitleScene", Quick), game.Transcript());
        Thread.Sleep(700);
        Click(wid, 540, 640);
        // the slide-in and the pieces' arrival
        Thread.Sleep(1800);
        var tapShot = Shot(wid, "tutorial-1-tap.png");

        // two taps turn the T stem up: one as short as a touchpad's, one slower
        Tap(wid, Slot0.X, Slot0.Y);
        Thread.Sleep(500);
        Click(wid, Slot0.X, Slot0.Y);
        Thread.Sleep(1200);
        var firstGapShot = Shot(wid, "tutorial-2-first-gap.png");

        // the T into the first gap: the pointer sits below the piece by its lift
        Drag(wid, Slot0.X, Slot0.Y, CellX(8) + 5, (CellY(4) + CellY(5)) / 2 + 5 - Lift(2));
        // The next drag needs the second piece, so the first placement has to play out before the
        // shot and the drag.
        Thread.Sleep(2600);
        var secondGapShot = Shot(wid, "tutorial-3-second-gap.png");

        // This piece is three rows high and is aimed at cell (4, 5), so the pointer goes 218.4
        // below that target.
        Drag(wid, Slot1.X, Slot1.Y, CellX(4) + 5, CellY(5) + 5 - Lift(3));
        Assert.True(game.WaitForError("SHOW PopUP: TutorialPopup", TimeSpan.FromSeconds(6)), game.Transcript());
        Thread.Sleep(800);
        var page1 = Shot(wid, "tutorial-4-page1.png");
        Click(wid, 540, 960);
        Thread.Sleep(700);
        var page2 = Shot(wid, "tutorial-5-page2.png");
        Click(wid, 300, 500);
        Thread.Sleep(450);
        // Taken before the wait below, while the start word still covers the board; playShot is
        // its counterpart without the word.
        var startShot = Shot(wid, "tutorial-6-start.png");
        Assert.True(game.WaitForError("ChangeScene InGameScene", TimeSpan.FromSeconds(5)), game.Transcript());
        Thread.Sleep(500);
        var playShot = Shot(wid, "tutorial-7-play.png");

        // The save files are read only after the process has ended, so the game cannot be writing
        // them at the same time.
        WindowManagerMessages.Close(wid);
        Assert.True(game.WaitForExit(Quick), game.Transcript());
        Assert.True(game.ExitCode == 0, game.Transcript());

        var user = SaveJson.Deserialize<UserInfo>(ReadKey(data, "UserInfo"));
        Assert.False(user.isFirstTutorial.val);
        var saved = SaveJson.Deserialize<GameSituation>(ReadKey(data, "GameSituation"));
        // Every cell is checked, so neither the tutorial's own blocks nor the two pieces placed
        // above may have reached the saved game.
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 10; x++)
                Assert.True(saved.boardData[x, y].onBlockType == OnBlockType.None, $"cell ({x}, {y}) of the tutorial board was saved");
        Assert.Equal(0, saved.saveInGameData.currScore);
        Assert.Equal(0, saved.saveInGameData.breakLineCount);
        Assert.Equal(3, saved.shapeDataList.Count);

        // what the screen showed along the way
        Assert.True(Whitish(tapShot, Slot0.X + 30, Slot0.Y - 30, 90), "no finger or rotate hint on the first piece");
        // 48 is half a 96-unit cell, so this looks at the left edge of column 7, where the
        // three-column gap round column 8 begins.
        Assert.True(Guide(firstGapShot, CellX(7) - 48, CellY(5), 24), "no guide outline round the first gap");
        // The same spot before the turns must lack the yellow, which proves that the match above
        // comes from the outline and not from the board's own colours.
        Assert.False(Guide(tapShot, CellX(7) - 48, CellY(5), 24), "a guide outline before the turns");
        Assert.True(Guide(secondGapShot, CellX(3) - 48, CellY(5), 24), "no guide outline round the second gap");
        Assert.True(Differs(page1, page2) > 2000, "the second page looks like the first");
        // A half-size shot has about 518,400 pixels, so 20000 is roughly 4% of the screen. A
        // closing popup changes far more than a turned page, hence the higher limit.
        Assert.True(Differs(page2, startShot) > 20000, "the popup did not close");
        Assert.True(Differs(startShot, playShot) > 500, "no start word over the board");
    }

    [Fact]
    public void How_to_play_in_the_settings_asks_before_it_ends_the_saved_game_then_opens_the_tutorial()
    {
        var situation = new GameSituation();
        situation.ResetGameSituation(3);
        // Four blocks and a score of 77 make a game worth asking about. At the end the board and
        // current score must be cleared, while 77 stands as the high score.
        for (int x = 0; x < 4; x++) situation.boardData[x, 9] = new SaveBlockData(OnBlockType.NormalBlock, 1);
        situation.saveInGameData.currScore = 77;
        var data = DataWith(fixture, "howtoplay", situation);
        using var game = ChildProcess.StartGame(fixture, "--log", "--data-dir", data);
        var wid = Xdo.WindowOf("Tenby");
        Assert.True(game.WaitForError("ChangeScene TitleScene", Quick), game.Transcript());
        Thread.Sleep(700);
        // 1080 * 3.5 / 4 = 945 is the middle of the last of four equal columns in the bottom row.
        Click(wid, 1080 * 3.5 / 4, TitleSceneBuilder.BottomRowY);
        Assert.True(game.WaitForError("SHOW PopUP: SettingPopup", TimeSpan.FromSeconds(5)), game.Transcript());
        Thread.Sleep(600);

        // The centre less half the panel size is the panel's lower left corner, and the entry's
        // own offset is added to that. Using the builders' values keeps the click on the entry
        // when the layout changes.
        var entry = PopupKit.Center - SettingPopupBuilder.PanelSize / 2 + TutorialBuilder.HowToPlayCenter;
        Tap(wid, entry.X, entry.Y);
        Thread.Sleep(400);
        var askShot = Shot(wid, "howtoplay-1-ask.png");
        // The first tap may only ask. The second click on the same entry confirms, so no game
        // scene may have opened by now.
        Assert.False(game.ErrorLines.Any(l => l.Contains("ChangeScene InGameScene", StringComparison.Ordinal)), game.Transcript());
        Click(wid, entry.X, entry.Y);
        // the game opens on the tutorial's board
        Thread.Sleep(2500);
        var boardShot = Shot(wid, "howtoplay-2-tutorial.png");
        WindowManagerMessages.Close(wid);
        Assert.True(game.WaitForExit(Quick), game.Transcript());
        Assert.True(game.ExitCode == 0, game.Transcript());

        var user = SaveJson.Deserialize<UserInfo>(ReadKey(data, "UserInfo"));
        Assert.True(user.isFirstTutorial.val, "quitting in the tutorial leaves it due");
        Assert.Equal(77, user.highScore.val);
        var saved = SaveJson.Deserialize<GameSituation>(ReadKey(data, "GameSituation"));
        Assert.Empty(FilledCells(saved));
        Assert.Equal(0, saved.saveInGameData.currScore);
        // the question shows on the entry; then the board holds the tutorial's T gap row, its cell (8, 4) open
        Assert.True(Differs(askShot, boardShot) > 20000, "the tutorial did not open");
        Assert.True(Any(boardShot, CellX(0), CellY(4), 30, c => c.R + c.G + c.B > 300), "no block of the tutorial board at (0, 4)");
    }

    /// <summary>
    /// How far a dragged piece floats above the pointer, by its height in rows: 2 rows give 60 + 96
    /// * 2 * 0.55 = 165.6, and 3 give 218.4. Drags subtract it from the target's y.
    /// </summary>
    private static double Lift(int rows) => 60 + 96 * rows * 0.55;

    private static Png Shot(string wid, string name)
    {
        var path = Path.Combine(ShotDir, name);
        Snap(wid, path);
        return Png.Load(path);
    }

    /// <summary>
    /// Tells whether at least one pixel in a square round the point passes the test. The square is
    /// clipped to the picture, so one lying wholly outside gives false.
    /// </summary>
    private static bool Any(Png png, double cx, double cy, int half, Func<Raylib_cs.Color, bool> test)
    {
        // Halves the scale and flips y: (200, 380) becomes pixel (100, 770). A half of 90 units
        // then reaches 45 pixels each way.
        int px = (int)(cx / 2), py = (int)((1920 - cy) / 2);
        for (int y = Math.Max(0, py - half / 2); y <= Math.Min(png.Height - 1, py + half / 2); y++)
            for (int x = Math.Max(0, px - half / 2); x <= Math.Min(png.Width - 1, px + half / 2); x++)
                if (test(png[x, y])) return true;
        return false;
    }

    private static bool Whitish(Png png, double cx, double cy, int half) =>
        Any(png, cx, cy, half, c => c.R > 220 && c.G > 220 && c.B > 220);

    // the guide outline's warm yellow
    private static bool Guide(Png png, double cx, double cy, int half) =>
        Any(png, cx, cy, half, c => c.R > 200 && c.G > 170 && c.B < 140 && c.R - c.B > 100);

    /// <summary>
    /// Counts the pixels whose red, green and blue differences add up to more than 60, so slight
    /// shading does not count: 20 in each channel is still equal. The loops follow a's size, so b
    /// must be at least as large.
    /// </summary>
    private static int Differs(Png a, Png b)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) n++;
            }
        return n;
    }
}

/*
 * Plays the whole game in its window and checks the title screen, quitting and the way into play.
 * Three tests start a child process on a prepared data folder; those that send input first wait
 * for the ChangeScene line in its log, and the exit code and screenshots are checked afterwards.
 * The last test runs the game inside the test process instead, because it measures memory
 * allocated on the running thread. The data folders are filled beforehand so that neither the
 * daily calendar nor the tutorial gets in the way.
 */
namespace Tenby.Desktop.Tests;

/// <summary>The whole game in its window: the title screen, Escape to quit, a click on play.</summary>
[Collection(DesktopCollection.Name)]
public sealed class GameWindowTests(DesktopFixture fixture)
{
    private static readonly TimeSpan Quick = TimeSpan.FromSeconds(20);

    [Fact]
    public void A_smoke_run_saves_a_screenshot_of_the_title_screen()
    {
        var shot = Path.Combine(fixture.NewTempDir("smoke"), "title.png");
        using var game = ChildProcess.StartGame(fixture, "--frames", "60", "--screenshot", shot, "--data-dir", GameWindow.DailySeen(fixture.NewTempDir("d")));
        Assert.True(game.WaitForExit(Quick), game.Transcript());
        Assert.True(game.ExitCode == 0, game.Transcript());
        var png = Png.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        // Rules out a blank or nearly blank picture before single pixels are looked at.
        Assert.True(png.DistinctColours() > 50, $"only {png.DistinctColours()} colours in the screenshot");
        // the play button's green face at canvas (540, 640), on the dark background
        var button = png[270, 640];
        // Green is compared with the other channels and not with an exact colour, so shading does
        // not matter: (60, 190, 110) passes, the grey (200, 200, 200) does not.
        Assert.True(button.G > 150 && button.G > button.R + 60 && button.G > button.B + 20, "no play button at its place: " + Png.Describe(button));
        var corner = png[10, 950];
        Assert.True(corner.R < 80 && corner.G < 80, "background is not dark: " + Png.Describe(corner));
    }

    [Fact]
    public void Escape_on_the_title_screen_quits_with_exit_code_0()
    {
        using var game = ChildProcess.StartGame(fixture, "--log", "--data-dir", GameWindow.DailySeen(fixture.NewTempDir("esc")));
        var wid = Xdo.WindowOf("Tenby");
        // A key sent before the title scene is entered could arrive when nothing handles it yet.
        Assert.True(game.WaitForError("ChangeScene TitleScene", Quick), game.Transcript());
        Thread.Sleep(700); // the screen's entrance finishes
        Xdo.Run("key", "--window", wid, "Escape");
        // No --frames was given, so the run has no frame limit that could end it in place of the
        // key.
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(8)), "Escape did not end the game\n" + game.Transcript());
        Assert.True(game.ExitCode == 0, game.Transcript());
    }

    [Fact]
    public void A_click_on_play_opens_the_game_screen()
    {
        var dir = fixture.NewTempDir("play");
        var shot = Path.Combine(dir, "ingame.png");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // The block disposes the store before the game opens the same folder.
        using (var store = Tenby.Engine.SqlitePreferenceStore.Open(data))
        {
            store.SetString("UserInfo", GameWindow.TutorialSeenProfile);
            store.SetString("AdInfo", GameWindow.OfferLater);
            store.Flush();
        }
        // long enough to click and let the screen change; the screenshot is taken at the end
        using var game = ChildProcess.StartGame(fixture, "--log", "--frames", "420", "--screenshot", shot, "--data-dir", data);
        var wid = Xdo.WindowOf("Tenby");
        Assert.True(game.WaitForError("ChangeScene TitleScene", Quick), game.Transcript());
        Thread.Sleep(700);
        // canvas (540, 640) is pixel (270, 640) of the 540 x 960 window
        Xdo.Run("mousemove", "--window", wid, "270", "640");
        // The pauses give the game frames in which to see the pointer over the button before the
        // press, and the press before the release.
        Thread.Sleep(100);
        Xdo.Run("mousedown", "1");
        Thread.Sleep(120);
        Xdo.Run("mouseup", "1");
        Assert.True(game.WaitForError("ChangeScene InGameScene", TimeSpan.FromSeconds(5)), "the click did not open the game\n" + game.Transcript());
        Assert.True(game.WaitForExit(Quick), game.Transcript());
        Assert.True(game.ExitCode == 0, game.Transcript());

        // A separate short run supplies a title picture to compare the game screen with.
        var title = Path.Combine(dir, "title.png");
        using (var still = ChildProcess.StartGame(fixture, "--frames", "60", "--screenshot", title, "--data-dir", GameWindow.DailySeen(fixture.NewTempDir("d"))))
            Assert.True(still.WaitForExit(Quick) && still.ExitCode == 0, still.Transcript());
        var inGame = Png.Load(shot);
        var titlePng = Png.Load(title);
        Assert.True(inGame.DistinctColours() > 50, "the game screen is nearly blank");
        // the play button is gone from where it was
        var spot = inGame[270, 640];
        Assert.False(spot.G > 150 && spot.G > spot.R + 60 && spot.G > spot.B + 20, "the play button is still there: " + Png.Describe(spot));
        // A tenth of 540 x 960 is 51,840 pixels, so a few moving details on the title screen are
        // not enough to pass.
        Assert.True(Differs(inGame, titlePng) > inGame.Width * inGame.Height / 10, "the game screen looks like the title screen");
    }

    [Fact]
    public void The_title_screen_in_the_window_allocates_nothing_per_frame()
    {
        var marks = new long[2];
        var options = new Tenby.Engine.Raylib.DesktopHostOptions
        {
            Title = "TenbyTitleAlloc", Frames = 300, DataDir = GameWindow.DailySeen(fixture.NewTempDir("title-alloc")),
            AfterFrame = (_, frame) =>
            {
                // The first 180 frames are left out as warm-up; the 120 frames after them must add
                // nothing to the thread's running total.
                if (frame == 180) marks[0] = GC.GetAllocatedBytesForCurrentThread();
                else if (frame == 300) marks[1] = GC.GetAllocatedBytesForCurrentThread();
            },
        };
        InProcess.Run(options, Tenby.Game.Content.TenbyGame.Build);
        // Marks that were never taken would also differ by zero, so both have to be set before the
        // difference means anything.
        Assert.True(marks[0] > 0 && marks[1] > 0, "the frames were not reached");
        Assert.Equal(0, marks[1] - marks[0]);
    }

    /// <summary>
    /// Counts the pixels whose three channel differences add up to more than 30: a pixel off by
    /// (10, 10, 10) still counts as equal, one off by (11, 10, 10) does not. The loops walk the
    /// size of a, so b must be at least as large.
    /// </summary>
    internal static int Differs(Png a, Png b)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30) n++;
            }
        return n;
    }
}

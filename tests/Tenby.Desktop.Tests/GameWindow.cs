using Microsoft.Data.Sqlite;
using Tenby.Game.Content.Board;
using Tenby.Game.Content.InGame;
using Tenby.Game.Save;
using Tenby.Game.Util;

namespace Tenby.Desktop.Tests;

/// <summary>Playing the real game window with the mouse: canvas points to window pixels, clicks, drags, screenshots and the saved store.</summary>
public static class GameWindow
{
    /// <summary>Where the screenshots are kept for a look (beside the test binaries).</summary>
    public static string ShotDir
    {
        get
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>
    /// A profile that has seen the first-play tutorial and today's daily reward (the day of the year by the local
    /// clock, as the game counts it), so play opens a game at once and no calendar covers the title; the game
    /// fills in the rest of the profile with its defaults.
    /// </summary>
    public static string TutorialSeenProfile => "{\"isFirstTutorial\":{\"val\":false}," + DailySeenMember + "}";

    /// <summary>A new player's profile that has seen today's daily reward only: play starts the tutorial.</summary>
    public static string DailySeenProfile => "{" + DailySeenMember + "}";

    private static string DailySeenMember => "\"lastDailyPopupDayOfYear\":{\"val\":" + DateTime.Now.DayOfYear + "}";

    public static List<OnBlockType> Normal(int n) => Enumerable.Repeat(OnBlockType.NormalBlock, n).ToList();

    /// <summary>Canvas units to window pixels of the 540 x 960 window (y down).</summary>
    public static (string x, string y) Px(double cx, double cy) =>
        (((int)Math.Round(cx / 2)).ToString(), ((int)Math.Round((1920 - cy) / 2)).ToString());

    /// <summary>Canvas centre of a board cell (column x, row y from the top).</summary>
    public static double CellX(int x) => (x - 4.5) * GameBoardBuilder.CellSize + InGameSceneBuilder.BoardCenter.X;
    public static double CellY(int y) => (4.5 - y) * GameBoardBuilder.CellSize + InGameSceneBuilder.BoardCenter.Y;

    public static void Snap(string wid, string path) => ChildProcess.Run("import", TimeSpan.FromSeconds(10), "-window", wid, path);

    /// <summary>A press and a release a little apart, as a mouse button is clicked.</summary>
    public static void Click(string wid, double cx, double cy)
    {
        var (x, y) = Px(cx, cy);
        Xdo.Run("mousemove", "--window", wid, x, y);
        Thread.Sleep(100);
        Xdo.Run("mousedown", "1");
        Thread.Sleep(120);
        Xdo.Run("mouseup", "1");
    }

    /// <summary>A press and a release sent back to back, as a touchpad's tap arrives: both within one frame.</summary>
    public static void Tap(string wid, double cx, double cy)
    {
        var (x, y) = Px(cx, cy);
        Xdo.Run("mousemove", "--window", wid, x, y);
        Thread.Sleep(100);
        Xdo.Run("click", "1");
    }

    /// <summary>Presses at a canvas point, moves in steps to another and, when asked, releases there.</summary>
    public static void Drag(string wid, double fx, double fy, double tx, double ty, bool release = true)
    {
        var (sx, sy) = Px(fx, fy);
        Xdo.Run("mousemove", "--window", wid, sx, sy);
        Thread.Sleep(80);
        Xdo.Run("mousedown", "1");
        Thread.Sleep(80);
        for (int i = 1; i <= 12; i++)
        {
            var (mx, my) = Px(fx + (tx - fx) * i / 12, fy + (ty - fy) * i / 12);
            Xdo.Run("mousemove", "--window", wid, mx, my);
            Thread.Sleep(30);
        }
        Thread.Sleep(150);
        if (!release) return;
        Xdo.Run("mouseup", "1");
    }

    /// <summary>An offer record whose coin x2 offer waits an hour, so it does not open over the game a test plays.</summary>
    public static string OfferLater => SaveJson.Serialize(AdInfo.CreateNew(DateTime.Now.AddHours(1)));

    /// <summary>A fresh data folder whose store holds the given game situation and a profile past the tutorial.</summary>
    public static string DataWith(DesktopFixture fixture, string name, GameSituation situation)
    {
        var data = Path.Combine(fixture.NewTempDir(name), "data");
        Directory.CreateDirectory(data);
        using var store = Tenby.Engine.SqlitePreferenceStore.Open(data);
        store.SetString("UserInfo", TutorialSeenProfile);
        store.SetString("GameSituation", SaveJson.Serialize(situation));
        store.SetString("AdInfo", OfferLater);
        store.Flush();
        return data;
    }

    /// <summary>
    /// Starts the game on a data folder, presses play on the title screen (with a tap or a slower click) and
    /// waits until the pieces are in their slots. Returns the running game and its window.
    /// </summary>
    /// <param name="program">The game's program; the build beside the tests when null.</param>
    public static (ChildProcess Game, string Wid) StartAndPlay(DesktopFixture fixture, string data, bool tap = false, string? program = null)
    {
        var game = program == null
            ? ChildProcess.StartGame(fixture, "--log", "--data-dir", data)
            : ChildProcess.Start(program, ["--log", "--data-dir", data], fixture.Apply);
        var wid = Xdo.WindowOf("Tenby");
        Assert.True(game.WaitForError("ChangeScene TitleScene", TimeSpan.FromSeconds(20)), game.Transcript());
        Thread.Sleep(700);
        var play = Layout.Center("PlayButton");
        if (tap) Tap(wid, play.X, play.Y);
        else Click(wid, play.X, play.Y);
        Assert.True(game.WaitForError("ChangeScene InGameScene", TimeSpan.FromSeconds(5)), game.Transcript());
        Thread.Sleep(1500);
        return (game, wid);
    }

    /// <summary>The filled cells of a saved board, row by row from the top.</summary>
    public static List<(int X, int Y)> FilledCells(GameSituation saved)
    {
        var filled = new List<(int, int)>();
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 10; x++)
                if (saved.boardData[x, y].onBlockType != OnBlockType.None) filled.Add((x, y));
        return filled;
    }

    /// <summary>
    /// A data folder whose profile has seen the tutorial and today's daily reward (<see cref="TutorialSeenProfile"/>),
    /// so the calendar does not open over the title screen. A profile already stored is left as it is.
    /// </summary>
    public static string DailySeen(string folder, bool tutorialSeen = true)
    {
        Directory.CreateDirectory(folder);
        using var store = Tenby.Engine.SqlitePreferenceStore.Open(folder);
        if (!store.HasKey("UserInfo")) store.SetString("UserInfo", tutorialSeen ? TutorialSeenProfile : DailySeenProfile);
        store.Flush();
        return folder;
    }

    /// <summary>A value of the game's store in a data folder, read after the game has quit.</summary>
    public static string ReadKey(string folder, string key)
    {
        var db = Path.Combine(folder, "prefs.db");
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly }.ToString());
        conn.Open();
        using var get = conn.CreateCommand();
        get.CommandText = "SELECT value FROM prefs WHERE key = $k";
        get.Parameters.AddWithValue("$k", key);
        return get.ExecuteScalar() as string ?? throw new InvalidOperationException("no " + key + " in " + db);
    }
}

/*
 * Plays the title screen in a child process with mouse and keys, and checks the log, the saved
 * user data and screenshots. The first test starts on a folder without a store and starts again on
 * the same one, to show that the daily reward is granted once. The second fills the preferences
 * and the scores beforehand, then opens the calendar, the settings and the leaderboard in turn,
 * closing each before the next. Saved data is read after the game has exited.
 */
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;
using Tenby.Engine;
using Tenby.Game.Save;
using Tenby.Game.Util;
using Tenby.Platform.GameServices;
using static Tenby.Desktop.Tests.GameWindow;

namespace Tenby.Desktop.Tests.Title;

/// <summary>The title screen in the real window: the daily reward on a first start, the settings and the leaderboard.</summary>
[Collection(DesktopCollection.Name)]
public sealed class TitleWindowTests(DesktopFixture fixture)
{
    private static readonly TimeSpan Quick = TimeSpan.FromSeconds(20);

    // the bottom buttons' centres on the canvas
    private const double BottomY = 420;
    private const double RankingX = 675, SettingX = 945;
    /// <summary>
    /// Click takes these canvas positions, while the screenshots further down are read in window
    /// pixels.
    /// </summary>
    private const double DailyOkX = 540, DailyOkY = 330;

    /// <summary>
    /// Reads the starting coins and the first daily reward from the assets' settings, so the
    /// expected balance follows the data.
    /// </summary>
    private static (int BeginCoin, int FirstReward) Economy()
    {
        var json = JObject.Parse(File.ReadAllText(Path.Combine(ResourceRegistry.FindAssetsRoot(), "Sdb", "CommonSetting.json")));
        return ((int)json["beginCoin"]!, (int)json["dailyRewards"]![0]!);
    }

    private static int Count(ChildProcess game, string text) => game.ErrorLines.Count(l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void A_first_start_opens_the_calendar_closed_with_the_mouse_it_has_granted_day_one_and_a_second_start_opens_none()
    {
        var data = Path.Combine(fixture.NewTempDir("daily"), "data");
        int today = DateTime.Now.DayOfYear;
        using (var game = ChildProcess.StartGame(fixture, "--log", "--data-dir", data))
        {
            var wid = Xdo.WindowOf("Tenby");
            Assert.True(game.WaitForError("SHOW PopUP: DailyRewardPopup", Quick), game.Transcript());
            // With nothing saved yet, the last popup day is logged as -1, which differs from today
            // and lets the calendar open.
            Assert.Equal(1, Count(game, "OLD DAY OF YEAR: -1, NEW DAY OF YEAR : " + today));
            Thread.Sleep(2000);
            Click(wid, DailyOkX, DailyOkY);
            Assert.True(game.WaitForError("POP HIDE", TimeSpan.FromSeconds(5)), game.Transcript());
            Thread.Sleep(500);
            // The window is closed and the exit awaited before the store is read below.
            WindowManagerMessages.Close(wid);
            Assert.True(game.WaitForExit(Quick), game.Transcript());
            Assert.True(game.ExitCode == 0, game.Transcript());
        }
        var (begin, first) = Economy();
        var user = SaveJson.Deserialize<UserInfo>(ReadKey(data, "UserInfo"));
        Assert.Equal(begin + first, user.coin.val);
        Assert.Equal(1, user.dailyRewardProgress.val);
        Assert.Equal(today, user.lastDailyPopupDayOfYear.val);

        using (var again = ChildProcess.StartGame(fixture, "--log", "--data-dir", data))
        {
            var wid = Xdo.WindowOf("Tenby");
            Assert.True(again.WaitForError("OLD DAY OF YEAR: " + today + ", NEW DAY OF YEAR : " + today, Quick), again.Transcript());
            // The day check has been logged by now, and the wait leaves time for a popup to appear
            // before the log is searched for one.
            Thread.Sleep(1500);
            Assert.Equal(0, Count(again, "SHOW PopUP"));
            WindowManagerMessages.Close(wid);
            Assert.True(again.WaitForExit(Quick), again.Transcript());
        }
        // the leaderboard's table beside the preferences did not make the store look foreign
        Assert.Empty(Directory.GetFiles(data, "prefs.db.broken*"));
        // The balance is the same as after the first run, so the second start granted nothing.
        Assert.Equal(begin + first, SaveJson.Deserialize<UserInfo>(ReadKey(data, "UserInfo")).coin.val);
    }

    [Fact]
    public void The_calendar_on_day_three_the_settings_and_a_leaderboard_of_several_results_in_the_window()
    {
        var data = Path.Combine(fixture.NewTempDir("hub"), "data");
        Directory.CreateDirectory(data);
        using (var store = SqlitePreferenceStore.Open(data))
        {
            var user = UserInfo.CreateNew(300, 12, CharacterType.Panda);
            // Two rewards already taken make this the third day, and the progress is expected to
            // be 3 at the end.
            user.dailyRewardProgress.val = 2;
            // Yesterday's number differs from today's even on the first of January, when it is 365
            // or 366, so the calendar opens.
            user.lastDailyPopupDayOfYear.val = DateTime.Now.AddDays(-1).DayOfYear;
            user.highScore.val = 2480;
            store.SetString("UserInfo", SaveJson.Serialize(user));
            store.Flush();
        }
        var player = GameServicesSdk.PlayerName(Environment.UserName);
        // The scores go into the same database file as the preferences, and under the name that
        // PlayerName gives for the current user.
        using (var scores = SqliteScoreStore.Open(Path.Combine(data, SqlitePreferenceStore.FileName)))
        {
            var (from, _) = LocalWeek.Of(DateTime.UtcNow, TimeZoneInfo.Local);
            // This score is higher than all those below but lies three days before the start of
            // the current week, so it belongs to an earlier one.
            scores.Add("tenby_high_score", new ScoreEntry(player, 5200, from.AddDays(-3)));
            int[] results = { 1240, 860, 2480, 310, 1975, 640, 95, 1505 };
            for (int i = 0; i < results.Length; i++)
            {
                var at = from.AddMinutes(10 * (i + 1));
                // The results are spaced 10 to 80 minutes after the week's start. When a test runs
                // so early in the week that such a time is still ahead, the entry is set a few
                // seconds back from now instead: 8 for the first, 1 for the last.
                if (at > DateTime.UtcNow) at = DateTime.UtcNow.AddSeconds(-results.Length + i);
                scores.Add("tenby_high_score", new ScoreEntry(player, results[i], at));
            }
        }

        using var game = ChildProcess.StartGame(fixture, "--log", "--data-dir", data);
        var wid = Xdo.WindowOf("Tenby");
        Assert.True(game.WaitForError("SHOW PopUP: DailyRewardPopup", Quick), game.Transcript());
        Thread.Sleep(2000);
        var day3 = Path.Combine(ShotDir, "title-daily-day3.png");
        Snap(wid, day3);
        Click(wid, DailyOkX, DailyOkY);
        Assert.True(game.WaitForError("POP HIDE", TimeSpan.FromSeconds(5)), game.Transcript());
        Thread.Sleep(700);

        Click(wid, SettingX, BottomY);
        Assert.True(game.WaitForError("SHOW PopUP: SettingPopup", TimeSpan.FromSeconds(5)), game.Transcript());
        Thread.Sleep(800);
        var settings = Path.Combine(ShotDir, "title-settings.png");
        Snap(wid, settings);
        // The settings have to be closed first, so that the next click lands on the title's
        // ranking button.
        Xdo.Run("key", "--window", wid, "Escape");
        Thread.Sleep(700);

        Click(wid, RankingX, BottomY);
        // A fixed wait stands here; the log is not checked until the leaderboard closes.
        Thread.Sleep(1200);
        var board = Path.Combine(ShotDir, "title-leaderboard.png");
        Snap(wid, board);
        // the back key closes the leaderboard and leaves the game running
        Xdo.Run("key", "--window", wid, "Escape");
        Assert.True(game.WaitForError("Closed leaderboard UI.", TimeSpan.FromSeconds(5)), game.Transcript());
        // closed without an error: it had been shown
        Assert.Contains("Closed leaderboard UI.", game.ErrorLines);
        Thread.Sleep(500);
        Assert.False(game.HasExited, game.Transcript());
        WindowManagerMessages.Close(wid);
        Assert.True(game.WaitForExit(Quick), game.Transcript());
        Assert.True(game.ExitCode == 0, game.Transcript());

        var user3 = SaveJson.Deserialize<UserInfo>(ReadKey(data, "UserInfo"));
        Assert.Equal(3, user3.dailyRewardProgress.val);
        // the shots differ where the popups stand: the calendar, the settings panel and the leaderboard
        var a = Png.Load(day3);
        var b = Png.Load(settings);
        var c = Png.Load(board);
        // Describe gives red, green and blue as text, so a single differing channel is enough. The
        // middle pixel separates the calendar from the settings, and a higher one the settings
        // from the leaderboard.
        Assert.NotEqual(Png.Describe(a[270, 480]), Png.Describe(b[270, 480]));
        Assert.NotEqual(Png.Describe(b[270, 300]), Png.Describe(c[270, 300]));
    }
}

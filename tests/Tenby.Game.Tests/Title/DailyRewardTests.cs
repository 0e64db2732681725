/*
 * Runs the daily reward through a whole game: a test writes a profile into a memory preference
 * store, starts the game on it at a chosen time and lets the title decide whether the calendar
 * opens. The results are then read from the cached user, the popup, the coin display and the
 * stored JSON. Fixture members such as Daily and Rewards look into the running game, so they are
 * used after Start. Profiles begin with 300 coins, and a claim that brings the progress to p pays
 * Rewards[p - 1].
 */
using Tenby.Engine;
using Tenby.Game.Content.Popups;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Tests.Support;
using Tenby.Game.Ui;
using Tenby.Game.Util;
using static Tenby.Game.Tests.Title.TitleFixture;

namespace Tenby.Game.Tests.Title;

/// <summary>The daily reward calendar: when the title opens it, what it grants, and how it shows the days.</summary>
public class DailyRewardTests
{
    /// <summary>
    /// Static fields are initialised in the order they are written, so Day has to stay above Today,
    /// which is computed from it.
    /// </summary>
    private static readonly DateTime Day = TestGame.Now;
    private static readonly int Today = Day.DayOfYear;
    private const int N = DailyRewardPopupBuilder.DailyCount;

    // stored last day, stored progress, local time now; whether the calendar opens and the progress after it
    public static TheoryData<string, int, int, DateTime, bool, int> Cases => new()
    {
        { "first start", -1, 0, Day, true, 1 },
        { "same day again", Today, 3, Day, false, 3 },
        { "after the last day", Today - 1, N, Day, true, 1 },
        { "several days skipped", Today - 5, 2, Day, true, 3 },
        { "same day a year later", Today, 4, Day.AddYears(1), false, 4 },
        { "clock set back a day", Today, N, Day.AddDays(-1), true, 1 },
        { "progress beyond the calendar", Today - 1, 99, Day, true, 1 },
        { "negative progress", Today - 1, -5, Day, true, 1 },
        { "last day out of range", 400, 2, Day, true, 3 },
    };

    /// <summary>
    /// Progress counts claimed days and does not depend on an unbroken streak: five days away with
    /// progress 2 still leads to day 3 and 300 + Rewards[2] coins. A finished calendar, or a
    /// progress outside it such as 99 or -5, starts over at day 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_first_title_of_a_new_day_opens_the_calendar_and_claims_the_next_day(string name, int lastDay, int progress,
        DateTime now, bool opens, int after)
    {
        var prefs = Store(Profile(u =>
        {
            u.lastDailyPopupDayOfYear.val = lastDay;
            u.dailyRewardProgress.val = progress;
        }));
        using var game = Start(prefs, now);
        // Settle gives up after five seconds and returns false; the case name is passed along to
        // tell which row failed. The extra second makes the rows that expect no calendar hold for
        // a while, not just at the first still moment.
        Assert.True(Settle(game), name);
        game.Advance(1f);

        var user = GameDataManager2.userInfo_Cache;
        Assert.Equal(opens, IsOpen(PopupType.DailyRewardPopup));
        Assert.Equal(after, user.dailyRewardProgress.val);
        Assert.Equal(300 + (opens ? Rewards[after - 1] : 0), user.coin.val);
        // The day of the year is what gets compared and stored, without the year. That is why the
        // same date a year later opens nothing, while a clock set back one day counts as a new
        // day.
        Assert.Equal(now.DayOfYear, user.lastDailyPopupDayOfYear.val);
        // The log shows the old day after its repair: a stored 400 lies outside -1 to 366 and is
        // printed as -1.
        Assert.True(game.HasLog("OLD DAY OF YEAR: " + (lastDay is >= -1 and <= 366 ? lastDay : -1) + ", NEW DAY OF YEAR : " + now.DayOfYear));

        // what the calendar shows and what is stored agree with the grant
        var stored = SaveJson.Deserialize<UserInfo>(prefs.GetString("UserInfo")!);
        // Reading the JSON back catches a grant that changed the cache but was not saved.
        Assert.Equal(user.coin.val, stored.coin.val);
        Assert.Equal(after, stored.dailyRewardProgress.val);
        if (!opens) return;
        var cells = Daily.Cells;
        // With three days claimed, cells 0, 1 and 2 carry a mark and the rest do not.
        for (int i = 0; i < N; i++) Assert.Equal(i < after, cells[i]._markImage!.Enabled);
        Assert.Same(cells[after - 1], Daily.CurrentCell);
    }

    [Fact]
    public void Stored_values_out_of_range_are_repaired_with_one_line_each()
    {
        // Both values are bad at once, so the test also shows that each repair reports separately
        // and that neither is logged as an error.
        var prefs = Store(Profile(u =>
        {
            u.lastDailyPopupDayOfYear.val = 999;
            u.dailyRewardProgress.val = 12;
        }));
        using var game = Start(prefs, Day);
        Assert.Equal(1, game.CountLog("Saved value lastDailyPopupDayOfYear was out of range and has been corrected"));
        Assert.Equal(1, game.CountLog("Saved value dailyRewardProgress was out of range and has been corrected"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_calendar_closed_with_the_app_while_it_opens_does_not_grant_again_on_the_next_start()
    {
        var prefs = new MemoryPreferenceStore();
        // The block disposes the first game before the second starts on the same store, as an app
        // restart would.
        using (var first = Start(prefs, Day))
        {
            // quit in the middle of its entrance
            Assert.True(first.AdvanceUntil(() => IsOpen(PopupType.DailyRewardPopup)));
            first.Frame(3);
            // Guards the scenario itself: if the entrance had already finished here, the test
            // would no longer cover an interrupted opening.
            Assert.False(Daily.isShown);
        }
        using var again = Start(prefs, Day.AddHours(5));
        Assert.True(Settle(again));
        again.Advance(1f);
        Assert.False(IsOpen(PopupType.DailyRewardPopup));
        // One grant in total: the reward was saved before the entrance ended, so the second start
        // finds the day already claimed.
        Assert.Equal(300 + Rewards[0], GameDataManager2.userInfo_Cache.coin.val);
        Assert.Equal(1, GameDataManager2.userInfo_Cache.dailyRewardProgress.val);
    }

    [Fact]
    public void The_coin_display_comes_in_front_counts_up_the_reward_and_goes_back_when_the_calendar_closes()
    {
        // Two days are claimed beforehand, so this run claims the third, which is index 2 in both
        // Rewards and Cells.
        var prefs = Store(Profile(u => u.dailyRewardProgress.val = 2));
        using var game = Start(prefs, Day);
        Assert.True(game.AdvanceUntil(() => IsOpen(PopupType.DailyRewardPopup)));
        var coins = (CoinArea)GameSceneManager.Instance.sceneDic[SceneType.TitleScene].coinArea!;
        // Remembered now because the display has already been moved under the popup layer; the end
        // of the test compares against it.
        var title = coins.oriParent!;
        Assert.Same(PopupManager.Instance.coinPopupTrs, coins.Transform.Parent);
        Assert.Equal(300, coins.CurrGoodsCost);

        // halfway through the count the number is on its way; at its end it shows the total
        game.Advance(DailyRewardPopup.CountUpSeconds / 2);
        // Both bounds leave out the end values, so a number that has not started or has already
        // jumped to the total fails.
        Assert.InRange(coins.CurrGoodsCost, 301, 300 + Rewards[2] - 1);
        var mark = Daily.CurrentCell!._markImage!;
        Assert.True(game.AdvanceUntil(() => Daily.isShown));
        Assert.Equal(300 + Rewards[2], coins.CurrGoodsCost);
        Assert.Equal(1f, mark.Transform.LocalScale.X, 2);
        Assert.True(mark.Enabled);
        Assert.Equal(Daily.Cells[0]._markBgImage!.Color, Daily.CurrentCell._markBgImage!.Color);

        // unclaimed days are grey, claimed ones keep their colours
        var grey = Daily.CurrentCell._grayColor;
        // A claimed cell is judged by its first graphic alone, while an unclaimed cell must have
        // all its graphics grey.
        Assert.All(Daily.Cells.Take(3), c => Assert.NotEqual(grey, c._graphics[0].Color));
        Assert.All(Daily.Cells.Skip(3), c => Assert.All(c._graphics, g => Assert.Equal(grey, g.Color)));
        Assert.False(Daily.Cells[N - 1]._endLineImage!.Enabled);
        Assert.Equal("DAY 3", Daily.Cells[2]._dayText!.Value);
        Assert.Equal("+" + Rewards[2] + " COINS", Daily.Cells[2]._coinText!.Value);

        game.Tap("DailyCloseButton");
        Assert.True(Settle(game));
        Assert.False(IsOpen(PopupType.DailyRewardPopup));
        Assert.Same(title, coins.Transform.Parent);
        // Having the old parent again is not enough: the display must also return to the first
        // place among its siblings.
        Assert.Equal(0, coins.Transform.GetSiblingIndex());
    }
}

/*
 * Tests what a line clear brings besides points: stars, the high score congratulation and newly
 * unlocked piece kinds. Most tests build a board with rows that miss three cells, start the
 * headless game on it through InGamePlay and drop a three-wide piece into the gap; the tests of
 * star counts call LineCheck directly instead. What the drop itself changes is checked first, then
 * SettleClear or WaitPopups runs frames until the effects and popups have played.
 */
using Tenby.Engine;
using Tenby.Game.Content.Hud;
using Tenby.Game.Logic;
using Tenby.Game.Save;
using Tenby.Game.Sdb;
using Tenby.Game.Ui;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Play;

public class ClearRewardTests
{
    private static string[] GapRows(params int[] rows)
    {
        // Empty is one shared static array, so it is cloned before rows are replaced. A replaced
        // row has x = 0 to 2 open, and a "###" dropped at x = 0 completes it.
        var board = (string[])InGamePlay.Empty.Clone();
        foreach (var r in rows) board[r] = "...#######";
        return board;
    }

    [Fact]
    public void A_line_that_completes_the_cycle_earns_a_star_saved_in_the_profile()
    {
        var situation = InGamePlay.Situation(GapRows(9), InGamePlay.Piece(3, "###"), InGamePlay.Piece(0, "#"));
        // 19 lines are already counted, so the one cleared here is the 20th and closes the cycle.
        situation.totalLinesForStar = new SaveType<int>(19);
        using var p = InGamePlay.Start(situation, profile: u => u.star.val = 4);
        p.DragTo(p.Piece(0), 0, 9);
        // The balance, the counter and their stored copies have to be right straight after the
        // drop, before the effects have played: 4 + 1 = 5 stars, and 19 + 1 = 20 goes back to 0.
        Assert.Equal(5, p.User.star.val);
        Assert.Equal(0, p.Controller.saveTotalLinesForStar);
        Assert.Equal(5, SaveJson.Deserialize<UserInfo>(p.Prefs.GetString("UserInfo")!).star.val);
        Assert.Equal(0, p.Stored().totalLinesForStar.val);
        // the toast shows the star once the break has played
        var toast = p.Game.Get("GoodsToast").GetComponent<GoodsToast>()!;
        var group = toast.GameObject.GetComponent<CanvasGroup>()!;
        Assert.True(p.Game.AdvanceUntil(() => toast.costText!.Value == "+1" && group.Alpha > 0.5f, 3f));
        Assert.Same(HudArt.Star, toast.goodsIconImage!.Sprite);
        p.SettleClear();
        // starCount covers just the current clear and is back at 0 once the sequence ends, while
        // the balance keeps the star.
        Assert.Equal(0, p.Controller.starCount);
    }

    /// <summary>
    /// A clear of 3 or 6 lines earns one star by itself, and reaching 20 counted lines earns
    /// another and restarts the counter at 0. For example 18 + 3 = 21 gives both stars, and the
    /// line beyond 20 is not carried over.
    /// </summary>
    public static TheoryData<int, int, int, int> StarCases => new()
    {
        // lines already counted, lines of this clear, stars earned, lines counted after
        { 0, 1, 0, 1 },
        { 0, 3, 1, 3 },   // one-shot star
        { 18, 3, 2, 0 },  // one-shot and cycle
        { 17, 6, 2, 0 },  // the 3 lines beyond the cycle are lost
        { 19, 1, 1, 0 },  // cycle star
        { 10, 2, 0, 12 },
    };

    [Theory]
    [MemberData(nameof(StarCases))]
    public void Stars_for_one_shot_and_cycle_lines(int before, int lines, int stars, int after)
    {
        using var p = InGamePlay.Start(InGamePlay.Situation(InGamePlay.Empty, InGamePlay.Piece(0, "#")), profile: u => u.star.val = 0);
        // LineCheck adds to the count held by the controller, so setting it here stands in for
        // earlier clears; no drop is needed and the board stays empty.
        p.Controller.saveTotalLinesForStar = before;
        p.Controller.LineCheck(lines);
        Assert.Equal(stars, p.Controller.starCount);
        Assert.Equal(after, p.Controller.saveTotalLinesForStar);
        Assert.Equal(stars, p.User.star.val);
    }

    [Fact]
    public void Tutorial_stars_are_counted_but_not_added_to_the_balance()
    {
        using var p = InGamePlay.Start(InGamePlay.Situation(InGamePlay.Empty, InGamePlay.Piece(0, "#")), profile: u => u.star.val = 2);
        // Data is reached through a static Instance, so the finally block puts the flag back even
        // when an assert fails.
        p.Data.isTutorial = true;
        try
        {
            p.Controller.LineCheck(3);
            Assert.Equal(1, p.Controller.starCount);
            Assert.Equal(2, p.User.star.val);
        }
        finally { p.Data.isTutorial = false; }
    }

    [Fact]
    public void The_high_score_congratulation_shows_once_per_game_then_ordinary_ones()
    {
        // The first piece clears row 9; the second is two rows high and clears rows 7 and 8 in one
        // drop.
        var situation = InGamePlay.Situation(GapRows(9, 8, 7), InGamePlay.Piece(3, "###"), InGamePlay.Piece(12, "###", "###"),
            InGamePlay.Piece(0, "#"));
        using var p = InGamePlay.Start(situation, profile: u => u.highScore.val = 5);
        p.DragTo(p.Piece(0), 0, 9);
        Assert.Equal(CongTextType.HighScore, p.Controller.showCongTextType);
        var cong = p.Game.Get("CongText").GetComponent<CongText>()!.textImage!;
        Assert.True(p.Game.AdvanceUntil(() => cong.Enabled && cong.Sprite == HudArt.HighScoreText, 3f));
        p.SettleClear();
        // The flag is true while the congratulation is still to come and false once it has been
        // used up, the reverse of what its name suggests.
        Assert.False(p.Data.isShowBestScore);

        // two lines: a congratulation, but not the high score again
        p.DragTo(p.Piece(0), 0, 7);
        // The count runs over the whole game: 1 line from the first drop and 2 from this one make
        // 3.
        Assert.Equal(2, p.Data.BreakLineCount - 1);
        Assert.Equal(CongTextType.Common, p.Controller.showCongTextType);
        Assert.False(p.Stored().saveInGameData.isShowBestScore);
        Assert.True(p.Game.AdvanceUntil(() => cong.Enabled, 3f));
        Assert.Contains(cong.Sprite, HudArt.CongTexts);
        p.SettleClear();
    }

    [Fact]
    public void No_high_score_congratulation_at_or_below_the_best()
    {
        var board = GapRows(9);
        // This block is outside the completed row, so the board is not empty after the clear.
        board[0] = "#.........";
        var situation = InGamePlay.Situation(board, InGamePlay.Piece(3, "###"), InGamePlay.Piece(0, "#"));
        using var p = InGamePlay.Start(situation, profile: u => u.highScore.val = 10);
        p.DragTo(p.Piece(0), 0, 9);
        Assert.Equal(CongTextType.None, p.Controller.showCongTextType);
        Assert.True(p.Data.isShowBestScore);
    }

    [Fact]
    public void Two_kinds_unlocked_by_one_clear_are_both_recorded_and_the_last_announced_alone()
    {
        var situation = InGamePlay.Situation(GapRows(9), InGamePlay.Piece(3, "###"), InGamePlay.Piece(0, "#"));
        // With 4 lines already broken, the one cleared below is the fifth, and it unlocks kinds 9
        // and 11 together.
        situation.saveInGameData.breakLineCount = 4;
        using var p = InGamePlay.Start(situation);
        p.DragTo(p.Piece(0), 0, 9);
        Assert.Equal(new[] { 9, 11 }, p.Controller.currUnlockShapeList);
        Assert.Equal(new[] { 9, 11 }, p.User.unblockIdList);
        Assert.Equal(new[] { 9, 11 }, SaveJson.Deserialize<UserInfo>(p.Prefs.GetString("UserInfo")!).unblockIdList);

        p.SettleClear();
        Assert.Equal(11, p.Data.unlockShowShapeID);
        p.WaitPopups();
        Assert.Equal(new[] { PopupType.ShapeUnlockPopup }, p.Popups.popupStack);
        var popup = (ShapeUnlockPopup)p.Popups.GetPopup(PopupType.ShapeUnlockPopup)!;
        Assert.True(popup.isShown);
        var kind = SdbInstance<ShapeArray>.Get()!.shapes[11];
        // blockArr is indexed [x, y], so its first dimension is the width of the piece.
        Assert.Equal(kind.shapeArr.width, popup.showShape!.blockArr.GetLength(0));
        Assert.Contains("BuyCharacter", p.Game.Played);

        // it closes by itself 2.5 s after its entrance, and gives its blocks back
        p.Game.Advance(2.4f);
        Assert.True(popup.isShown);
        // 2.4 s + 0.2 s = 2.6 s, just past the closing time; WaitPopups then lets the transition
        // finish before the stack is read.
        p.Game.Advance(0.2f);
        p.WaitPopups();
        Assert.Empty(p.Popups.popupStack);
        Assert.All(popup.showShape.blockTrsList, b => Assert.False(b.GameObject.ActiveSelf));

        // a later clear announces nothing again
        p.Controller.LineCheck(1);
        Assert.Empty(p.Controller.currUnlockShapeList);
    }

    [Fact]
    public void An_unlock_listed_as_ignored_is_recorded_but_not_announced()
    {
        var situation = InGamePlay.Situation(GapRows(9), InGamePlay.Piece(3, "###"), InGamePlay.Piece(0, "#"));
        situation.saveInGameData.breakLineCount = 4;
        using var p = InGamePlay.Start(situation, tune: s => s.ignoreUnlockIds = new[] { 11 });
        p.DragTo(p.Piece(0), 0, 9);
        p.SettleClear();
        p.Game.Frame(3);
        Assert.Equal(new[] { 9, 11 }, p.User.unblockIdList);
        // Kind 11 is the one that would have been announced; an empty stack shows that 9 does not
        // take its place.
        Assert.Empty(p.Popups.popupStack);
    }
}

/*
 * Plays the end of a game through the real in-game screen, from the last placement to the final
 * popup. DeadEnd builds a situation in which one placement leaves no move; from there gameEndState
 * goes from EndCount, if a countdown is due, to ReviveBoard and then either back to None by a
 * revive or on to GameEnd. The tests drive this with drags, taps and advanced game time, and
 * compare the live data with what was stored. EndPressTests sends presses at awkward moments, and
 * EndAllocationTests measures the memory taken by idle frames; both start from the same dead end.
 */
using Tenby.Engine;
using Tenby.Game.Tests.Play;
using Tenby.Game.Tests.Support;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Ui;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.End;

/// <summary>The end of a game played through the real screen: countdown, grey-out, revive offer, final popup.</summary>
public class EndFlowTests
{
    /// <summary>One placement of the single block leaves two 3 x 3 squares that fit nowhere.</summary>
    internal static GameSituation DeadEnd(bool counted = false, bool answered = false, string[]? board = null)
    {
        var s = InGamePlay.Situation(board ?? InGamePlay.Striped(),
            InGamePlay.Piece(0, "#"), InGamePlay.Piece(10, "###", "###", "###"), InGamePlay.Piece(10, "###", "###", "###"));
        // With isCounted set the countdown is already spent, so the placement leads straight to
        // ReviveBoard. With isReviveRespone set the revive offer counts as answered.
        s.saveInGameData.isCounted = counted;
        s.saveInGameData.isReviveRespone = answered;
        return s;
    }

    /// <summary>
    /// Looks through the whole stack, so a popup covered by another still counts as open. The coin
    /// test relies on this when the shop lies over the offer.
    /// </summary>
    private static bool Open(InGamePlay p, PopupType type) => p.Popups.popupStack.Contains(type);

    /// <summary>
    /// Samples the cell at column 1, row 0 and needs a block there, or the null-forgiving access
    /// fails. Use AnyGrey once a revive or a new game may have emptied that cell.
    /// </summary>
    private static bool IsGrey(InGamePlay p) => p.Board.OnBoard(1, 0)!.blockBG!.Color == OnBoardBlock.DimColor;

    private static EndCounter Counter(InGamePlay p) => (EndCounter)p.Controller.endCounter!;

    private static GameOverAdPopup Offer(InGamePlay p) => (GameOverAdPopup)p.Popups.GetPopup(PopupType.GameOverAdPopup)!;

    private static GameOverPopup Final(InGamePlay p) => (GameOverPopup)p.Popups.GetPopup(PopupType.GameOverPopup)!;

    /// <summary>
    /// Looks at each occupied cell of the 10 x 10 board and skips the empty ones, so it also works
    /// on an empty board, where it returns false.
    /// </summary>
    private static bool AnyGrey(InGamePlay p)
    {
        for (int x = 0; x < 10; x++)
            for (int y = 0; y < 10; y++)
                if (p.Board.OnBoard(x, y) is { } b && b.blockBG!.Color == OnBoardBlock.DimColor) return true;
        return false;
    }

    private static int Blocks(InGamePlay p)
    {
        int n = 0;
        for (int x = 0; x < 10; x++)
            for (int y = 0; y < 10; y++)
                if (p.Board.OnBoard(x, y) != null) n++;
        return n;
    }

    /// <summary>Plays into the dead end with the countdown used up, and waits until the offer has fully shown.</summary>
    private static void ToOffer(InGamePlay p)
    {
        p.DragTo(p.Piece(0), 0, 0);
        Assert.Equal(GameEndState.ReviveBoard, p.Data.gameEndState);
        // Being on the stack is not enough, as the offer ignores presses until its entrance has
        // finished and isShown is true. Tests that tap right after this helper depend on that
        // wait.
        Assert.True(p.Game.AdvanceUntil(() => Open(p, PopupType.GameOverAdPopup) && Offer(p).isShown, 6f));
    }

    /// <summary>
    /// Follows the whole chain EndCount, ReviveBoard, GameEnd. The stored copy is read next to the
    /// live one at the first and last stage, since a game closed there must resume in the same
    /// state.
    /// </summary>
    [Fact]
    public void With_changes_left_the_countdown_comes_first_then_the_grey_board_and_the_offer_then_declining_ends_the_game()
    {
        using var p = InGamePlay.Start(DeadEnd());
        p.DragTo(p.Piece(0), 0, 0);

        // the countdown offers the change item; the board stays lit and the state is already saved
        Assert.Equal(GameEndState.EndCount, p.Data.gameEndState);
        Assert.Equal(GameEndState.EndCount, p.Stored().saveInGameData.gameEndState);
        // The state changes with the drop itself, while the countdown needs a frame to start
        // playing.
        p.Game.Frame();
        var counter = Counter(p);
        Assert.True(counter.IsPlaying);
        Assert.True(p.Data.isCounting);
        Assert.Equal(5, counter.CurrTime);
        Assert.False(IsGrey(p));
        Assert.False(BackKeyManager.Instance.isEnable);
        // The remaining pieces stay draggable during the countdown, because the player may still
        // use a change item to go on.
        Assert.True(p.Piece(1).isCanDrag);

        // skip ends it on its next step: counted, greyed, offered
        p.Game.Tap("SkipButton");
        p.Game.Frame(2);
        Assert.False(counter.IsPlaying);
        Assert.True(p.Data.isCounted);
        Assert.False(p.Data.isCounting);
        Assert.Equal(GameEndState.ReviveBoard, p.Data.gameEndState);
        // The back key is switched off from the countdown until the offer is up. Without that,
        // this press could open a popup that the offer would then cover.
        p.Game.PressBack();
        Assert.Empty(p.Popups.popupStack);
        Assert.True(p.Game.AdvanceUntil(() => Open(p, PopupType.GameOverAdPopup) && Offer(p).isShown, 6f));
        Assert.True(BackKeyManager.Instance.isEnable);
        Assert.True(IsGrey(p));
        // The sound is counted here and again after declining; one in both places proves that the
        // board was not greyed out a second time.
        Assert.Equal(1, p.Game.Played.Count(s => s.EndsWith("GameOver")));
        Assert.Contains(p.Game.Played, s => s.EndsWith("RevivePopup"));

        // the back key during the grey-out opened nothing under the offer
        Assert.Equal(new[] { PopupType.GameOverAdPopup }, p.Popups.popupStack.ToArray());

        // no thanks: the final popup half a second later, without a second grey-out
        p.Game.Tap(TestGame.CenterOf(p.Game.Get("GameOverAdPopup").Transform.Find("Panel/CloseButton")!.GameObject));
        // The answer and the GameEnd state are there, and stored, right after the tap, well before
        // the final popup opens. A game closed within that half second is therefore saved as
        // ended.
        Assert.True(p.Data.isReviveRespone);
        Assert.Equal(GameEndState.GameEnd, p.Data.gameEndState);
        Assert.Equal(GameEndState.GameEnd, p.Stored().saveInGameData.gameEndState);
        double start = p.World().Clock.Time;
        Assert.True(p.Game.AdvanceUntil(() => Open(p, PopupType.GameOverPopup), 3f));
        double waited = p.World().Clock.Time - start;
        // The nominal wait is 0.5 s; the range leaves room for whole frames on both sides.
        Assert.InRange(waited, 0.45, 0.6);
        Assert.False(Open(p, PopupType.GameOverAdPopup));
        Assert.Equal(1, p.Game.Played.Count(s => s.EndsWith("GameOver")));
        Assert.True(IsGrey(p));
    }

    [Fact]
    public void Countdown_steps_last_two_seconds_taps_take_one_off_except_while_paused_and_it_never_shows_below_zero()
    {
        using var p = InGamePlay.Start(DeadEnd());
        p.DragTo(p.Piece(0), 0, 0);
        p.Game.Frame();
        var counter = Counter(p);
        var text = p.Game.Get("CounterText").GetComponent<Text>()!;
        Assert.Equal("5", text.Value);

        // A step lasts 2 s: after 1.9 s the count is still 5, and after 2.1 s it is 4.
        p.Game.Advance(1.9f);
        Assert.Equal(5, counter.CurrTime);
        p.Game.Advance(0.2f);
        Assert.Equal(4, counter.CurrTime);

        p.Game.Tap("CounterDial");
        Assert.Equal(3, counter.CurrTime);
        Assert.Equal("3", text.Value);

        // paused (as by the pause popup): time stands still and taps do nothing
        p.Controller.OnPauseTimer(true);
        // Five seconds would be more than two steps if time ran on, so an unchanged 3 shows that
        // both the clock and the tap were ignored.
        p.Game.Advance(5f);
        p.Game.Tap("CounterDial");
        Assert.Equal(3, counter.CurrTime);
        Assert.True(counter.IsPlaying);
        // The tick sounds are counted as well, since a paused countdown must be silent and not
        // merely keep its number.
        int ticks = p.Game.Played.Count(s => s.EndsWith("EndCounter"));
        p.Game.Advance(2f);
        Assert.Equal(ticks, p.Game.Played.Count(s => s.EndsWith("EndCounter")));
        p.Controller.OnPauseTimer(false);

        // more taps than steps left: the count stops at 0 and the countdown ends
        counter.OnPressedCounter();
        counter.OnPressedCounter();
        counter.OnPressedCounter();
        counter.OnPressedCounter();
        // From 3 the four presses give 2, 1 and 0, and the last one leaves it at 0.
        Assert.Equal(0, counter.CurrTime);
        Assert.Equal("0", text.Value);
        // The countdown gets two frames to notice that it has reached the end and to hand over to
        // the revive stage.
        p.Game.Frame(2);
        Assert.False(counter.IsPlaying);
        Assert.Equal(GameEndState.ReviveBoard, p.Data.gameEndState);
    }

    [Fact]
    public void The_countdown_runs_out_by_itself_after_its_steps()
    {
        using var p = InGamePlay.Start(DeadEnd());
        p.DragTo(p.Piece(0), 0, 0);
        // Five steps of 2 s make 10 s. At 9.8 s the countdown still runs, and at 10.2 s it is over
        // without any tap.
        p.Game.Advance(9.8f);
        Assert.True(Counter(p).IsPlaying);
        p.Game.Advance(0.4f);
        Assert.False(Counter(p).IsPlaying);
        Assert.True(p.Data.isCounted);
        Assert.Equal(GameEndState.ReviveBoard, p.Data.gameEndState);
        Assert.True(p.Game.AdvanceUntil(() => Open(p, PopupType.GameOverAdPopup), 6f));
    }

    /// <summary>
    /// The two cases sit on either side of the price of 200: 200 coins pay it exactly and leave 0,
    /// while 199 are one short and stay untouched.
    /// </summary>
    [Theory]
    [InlineData(200, true)]
    [InlineData(199, false)]
    public void Revive_with_coins_needs_the_whole_price(int coins, bool revives)
    {
        using var p = InGamePlay.Start(DeadEnd(counted: true), profile: u => u.coin.val = coins);
        Assert.Equal(200, Offer(p).reviveCost);
        ToOffer(p);
        // Counted after the last placement, so a lower number afterwards can only come from the
        // hole that the revive makes.
        int before = Blocks(p);
        p.Game.Tap(TestGame.CenterOf(p.Game.Get("GameOverAdPopup").Transform.Find("Panel/CoinButton")!.GameObject));
        p.WaitPopups();
        // The hole is animated, so its effect on the board is checked after two seconds of game
        // time.
        p.Game.Advance(2f);
        if (revives)
        {
            Assert.Equal(0, p.User.coin.val);
            Assert.False(Open(p, PopupType.GameOverAdPopup));
            Assert.Equal(GameEndState.None, p.Data.gameEndState);
            Assert.True(p.Data.isReviveRespone);
            Assert.True(Blocks(p) < before);
            p.Game.Advance(0.5f);
            Assert.False(AnyGrey(p));
            // Both the running state and the used-up answer must reach the store. If the answer
            // were lost, a resumed game would offer a second revive.
            var stored = p.Stored();
            Assert.Equal(GameEndState.None, stored.saveInGameData.gameEndState);
            Assert.True(stored.saveInGameData.isReviveRespone);
            Assert.Equal(0, AdGameCoins(p));
            Assert.True(p.Piece(0).isCanDrag);
            // the character turned sad at the offer and cheers up when the game goes on
            Assert.NotEqual(EmotionType.Sad, CharacterManager.Instance.currCharacter!.currEmotion);
        }
        else
        {
            Assert.Equal(199, p.User.coin.val);
            Assert.True(Open(p, PopupType.GameOverAdPopup));
            // the shop opens over the offer in its coin-shortage form
            Assert.Equal(PopupType.ShopLackPopup, p.Popups.popupStack.Peek());
            Assert.False(p.Data.isReviveRespone);
            Assert.Equal(before, Blocks(p));
        }
    }

    /// <summary>
    /// Reads the coins from the stored profile instead of the live one, which shows that the
    /// payment was written and would survive a restart.
    /// </summary>
    private static int AdGameCoins(InGamePlay p) =>
        SaveJson.Deserialize<UserInfo>(p.Prefs.GetString("UserInfo")!).coin.val;

    [Fact]
    public void After_a_revive_the_next_dead_end_ends_the_game_without_an_offer()
    {
        // the revive's hole is 5 x 5; the next deal is rigged to 3 x 3 squares on a board striped again
        using var p = InGamePlay.Start(DeadEnd(counted: true), profile: u => u.coin.val = 500);
        ToOffer(p);
        p.Game.Tap(TestGame.CenterOf(p.Game.Get("GameOverAdPopup").Transform.Find("Panel/CoinButton")!.GameObject));
        p.WaitPopups();
        p.Game.Advance(2f);
        Assert.Equal(GameEndState.None, p.Data.gameEndState);

        // no piece fits again: the game-over test sends the game straight to its end
        p.Controller.OnGameOver(false, false);
        // OnGameOver is called directly, and the answer kept from the first revive decides the
        // outcome: the state skips ReviveBoard and becomes GameEnd at once.
        Assert.Equal(GameEndState.GameEnd, p.Data.gameEndState);
        Assert.True(p.Game.AdvanceUntil(() => Open(p, PopupType.GameOverPopup), 5f));
        Assert.False(Open(p, PopupType.GameOverAdPopup));
        // 500 less one price of 200. The second end neither charges nor offers anything, though it
        // plays its own grey-out, hence two GameOver sounds.
        Assert.Equal(300, p.User.coin.val);
        Assert.Equal(2, p.Game.Played.Count(s => s.EndsWith("GameOver")));
    }

    [Fact]
    public void Going_to_the_background_while_a_rewarded_video_shows_saves_nothing()
    {
        using var p = InGamePlay.Start(DeadEnd(counted: true));
        var sdk = AdManager.Instance.sdk!;
        // The ad button needs a loaded video, so the test waits for one before it plays into the
        // dead end.
        Assert.True(p.Game.AdvanceUntil(() => sdk.IsRewardedVideoAvailable(), 10f));
        ToOffer(p);
        const string saved = "SAVED!! key: GameSituation";

        p.Game.Tap(TestGame.CenterOf(p.Game.Get("GameOverAdPopup").Transform.Find("Panel/AdButton")!.GameObject));
        Assert.True(sdk.IsShowing);
        // Counted with the video already showing, so saves made by the placement or the tap are
        // not mistaken for a save by the pause.
        int before = p.Game.CountLog(saved);
        p.Host.Pause(true);
        p.Host.Pause(false);
        Assert.Equal(before, p.Game.CountLog(saved));

        // the video gone, a pause saves again
        sdk.CloseVideo();
        p.Game.Frame();
        p.Host.Pause(true);
        // Exactly one more entry: a single pause writes the situation once.
        Assert.Equal(before + 1, p.Game.CountLog(saved));
    }

    [Fact]
    public void A_video_closed_early_keeps_the_ad_button_off_for_that_showing_and_a_watched_one_revives()
    {
        // Without coins a revive in this test can only come from the video.
        using var p = InGamePlay.Start(DeadEnd(counted: true), profile: u => u.coin.val = 0);
        var sdk = AdManager.Instance.sdk!;
        Assert.True(p.Game.AdvanceUntil(() => sdk.IsRewardedVideoAvailable(), 10f));
        ToOffer(p);
        var offer = Offer(p);
        Assert.True(offer.isEnableAdButton);
        Assert.True(offer.adButtonAni!.IsPlaying);

        p.Game.Tap(TestGame.CenterOf(p.Game.Get("GameOverAdPopup").Transform.Find("Panel/AdButton")!.GameObject));
        Assert.True(sdk.IsShowing);
        // Half a second is less than the video's length, so closing it now earns no reward.
        p.Game.Advance(0.5f);
        sdk.CloseVideo();
        p.Game.Frame();
        Assert.False(offer.isEnableAdButton);
        Assert.False(offer.adButton!.Interactable);
        Assert.True(offer.coinButtonAni!.IsPlaying);
        Assert.False(offer.adButtonAni.IsPlaying);

        // a new video loads, yet the button stays off while this offer is open
        Assert.True(p.Game.AdvanceUntil(() => sdk.IsRewardedVideoAvailable(), 10f));
        p.Game.Frame();
        Assert.False(offer.isEnableAdButton);
        // The handler is called directly, past the button that no longer takes taps. It must
        // refuse by itself, or a press that arrives late would start the new video.
        offer.OnPressedShowAdButton();
        Assert.False(sdk.IsShowing);
        Assert.True(Open(p, PopupType.GameOverAdPopup));
        Assert.False(p.Data.isReviveRespone);

        // the same offer shown again (a game resumed at its end) lets the video revive
        offer.Release();
        // Init makes the button usable again because a video has loaded in the meantime. The block
        // lasts for one showing of the offer, not for the rest of the game.
        offer.Init();
        Assert.True(offer.isEnableAdButton);
        offer.OnPressedShowAdButton();
        Assert.True(sdk.IsShowing);
        // The video is left to run to its end; the two extra seconds are slack on top of its set
        // length.
        Assert.True(p.Game.AdvanceUntil(() => !sdk.IsShowing, sdk.Settings.VideoSeconds + 2));
        p.WaitPopups();
        Assert.True(p.Data.isReviveRespone);
        Assert.Equal(GameEndState.None, p.Data.gameEndState);
        Assert.False(Open(p, PopupType.GameOverAdPopup));
    }

    [Fact]
    public void A_game_closed_during_the_countdown_or_the_offer_resumes_there()
    {
        // Three games in a row share this store. Each one is disposed before the next starts, so
        // the later ones know only what was saved.
        var prefs = new MemoryPreferenceStore();
        using (var p = InGamePlay.Start(DeadEnd(), prefs: prefs))
        {
            p.DragTo(p.Piece(0), 0, 0);
            p.Game.Advance(1f);
            Assert.True(Counter(p).IsPlaying);
        }
        // No situation is passed in, so the game takes up the one left in the store.
        using (var q = InGamePlay.Start(prefs: prefs))
        {
            Assert.True(q.Game.AdvanceUntil(() => Counter(q).IsPlaying, 3f));
            Assert.Equal(GameEndState.EndCount, q.Data.gameEndState);
            Assert.False(IsGrey(q));
            q.Game.Tap("SkipButton");
            Assert.True(q.Game.AdvanceUntil(() => Open(q, PopupType.GameOverAdPopup) && Offer(q).isShown, 6f));
        }
        // This third start finds ReviveBoard saved: the board is greyed and the offer opened
        // again, and the spent countdown does not return.
        using var r = InGamePlay.Start(prefs: prefs);
        Assert.Equal(GameEndState.ReviveBoard, r.Data.gameEndState);
        Assert.True(r.Game.AdvanceUntil(() => Open(r, PopupType.GameOverAdPopup) && Offer(r).isShown, 6f));
        Assert.True(IsGrey(r));
        Assert.False(Counter(r).IsPlaying);
    }

    [Fact]
    public void No_fit_while_lines_still_break_waits_for_the_clear_sequence()
    {
        // the bottom row lacks one cell; the single block completes it and the squares still fit nowhere
        var board = InGamePlay.Striped();
        // Only the cell at column 0 of the bottom row is open, so the single block dropped there
        // completes the line.
        board[9] = ".#########";
        // Fills the top left cell, the one where the other tests drop the single block, so that it
        // is taken from the start.
        board[0] = "#" + board[0].Substring(1);
        using var p = InGamePlay.Start(DeadEnd(counted: true, board: board));
        p.DragTo(p.Piece(0), 0, 9);
        Assert.True(p.Controller.isLineClearAnimating);
        // The end is decided at the drop, while the line is still clearing; only the display of it
        // has to wait.
        Assert.Equal(GameEndState.ReviveBoard, p.Data.gameEndState);
        // Checked on each frame of the clear, because a grey-out that began too early could go
        // unnoticed if only the end were looked at.
        while (p.Controller.isLineClearAnimating)
        {
            Assert.False(IsGrey(p));
            Assert.DoesNotContain(p.Game.Played, s => s.EndsWith("GameOver"));
            p.Game.Frame();
        }
        Assert.True(p.Game.AdvanceUntil(() => IsGrey(p), 2f));
        Assert.True(p.Game.AdvanceUntil(() => Open(p, PopupType.GameOverAdPopup), 5f));
    }

    [Fact]
    public void A_tap_beside_the_offer_declines_it_and_a_tap_beside_the_final_popup_goes_home_to_a_new_game()
    {
        // The high score is out of reach of 40 points, so the final popup opens without the
        // celebration and the record must come out unchanged.
        using var p = InGamePlay.Start(DeadEnd(counted: true), profile: u => u.highScore.val = 99999);
        p.Data.Score = 40;
        ToOffer(p);
        // A point near the lower left corner, outside the panels of both popups, so the tap lands
        // on the darkened background.
        var beside = new System.Numerics.Vector2(20, 1900);

        // the dark panel does what the offer's back key does: no thanks, and the final popup follows
        p.Game.Tap(beside);
        Assert.True(p.Data.isReviveRespone);
        Assert.Equal(GameEndState.GameEnd, p.Data.gameEndState);
        Assert.True(p.Game.AdvanceUntil(() => Open(p, PopupType.GameOverPopup) && Final(p).isShown, 3f));
        Assert.False(Open(p, PopupType.GameOverAdPopup));

        // beside the final popup: home, with the finished game replaced by a fresh one
        p.Game.Tap(beside);
        Assert.True(p.Game.WaitForScene(SceneType.TitleScene));
        p.WaitPopups();
        Assert.Empty(p.Popups.popupStack);
        // The fresh situation is stored on the way home, before another game is entered. Otherwise
        // a restart from the title would resume the finished game.
        Assert.Equal(GameEndState.None, p.Stored().saveInGameData.gameEndState);
        Assert.Equal(99999, p.User.highScore.val);

        p.EnterGame();
        Assert.Equal(GameEndState.None, p.Data.gameEndState);
        Assert.False(p.Data.isReviveRespone);
        Assert.Equal(0, p.Data.Score);
        Assert.Equal(0, Blocks(p));
        Assert.False(AnyGrey(p));
        Assert.True(p.Piece(0).isCanDrag);
    }

    [Fact]
    public void An_unlock_announced_by_the_last_clear_closes_by_itself_and_only_then_the_offer_opens_and_stays()
    {
        // the bar fills the bottom row, which clears and announces a new kind of piece; the squares fit nowhere
        // after it, and no changes are left, so no countdown comes between
        var board = InGamePlay.Striped();
        // Three cells are open at the left, which the bar of three fills in one drop.
        board[9] = "...#######";
        var s = InGamePlay.Situation(board,
            InGamePlay.Piece(3, "###"), InGamePlay.Piece(10, "###", "###", "###"), InGamePlay.Piece(10, "###", "###", "###"));
        // Four broken lines put the unlock one line away, so the single clear below announces it.
        s.saveInGameData.breakLineCount = 4;
        // With no change items left there is nothing to count down for, so the state goes directly
        // to ReviveBoard although isCounted was never set.
        s.saveInGameData.leftChangeItemCount = 0;
        using var p = InGamePlay.Start(s);
        p.DragTo(p.Piece(0), 0, 9);
        Assert.Equal(GameEndState.ReviveBoard, p.Data.gameEndState);
        Assert.True(p.Game.AdvanceUntil(() => Open(p, PopupType.ShapeUnlockPopup), 6f));

        // the offer waits while the unlock shows, and opens once it has closed by itself
        var unlock = (ShapeUnlockPopup)p.Popups.GetPopup(PopupType.ShapeUnlockPopup)!;
        // The unlock gets no input here. Each frame until it closes by itself is checked for an
        // offer that opened too soon.
        while (Open(p, PopupType.ShapeUnlockPopup))
        {
            Assert.False(Open(p, PopupType.GameOverAdPopup), "the offer opened over the unlock popup");
            p.Game.Frame();
        }
        Assert.False(unlock.isShown);
        Assert.True(p.Game.AdvanceUntil(() => Open(p, PopupType.GameOverAdPopup) && Offer(p).isShown, 3f));
        Assert.True(IsGrey(p));
        // Waits longer than the unlock is ever shown, so a closing timer left over from it would
        // be caught taking the offer away.
        p.Game.Advance(ShapeUnlockPopup.ShowSeconds + 1);
        Assert.Equal(new[] { PopupType.GameOverAdPopup }, p.Popups.popupStack.ToArray());

        // declined, the final popup; a new game from it
        p.Game.Tap(TestGame.CenterOf(p.Game.Get("GameOverAdPopup").Transform.Find("Panel/CloseButton")!.GameObject));
        Assert.True(p.Game.AdvanceUntil(() => Open(p, PopupType.GameOverPopup) && Final(p).isShown, 3f));
        p.Game.Tap(TestGame.CenterOf(p.Game.Get("GameOverPopup").Transform.Find("Panel/ResetButton")!.GameObject));
        p.WaitPopups();
        p.Game.Advance(1.5f);
        Assert.Empty(p.Popups.popupStack);
        Assert.Equal(GameEndState.None, p.Data.gameEndState);
        Assert.Equal(0, p.Data.Score);
        Assert.Equal(0, Blocks(p));
        Assert.True(p.Piece(0).isCanDrag);
    }
}

/// <summary>The frames of the end allocate nothing while nothing new happens.</summary>
[Collection(AllocationCollection.Name)]
public class EndAllocationTests
{
    /// <summary>
    /// Runs 30 frames first so that one-time work is not counted, then returns the bytes allocated
    /// over the given frames. The counter covers the current thread only and never falls when
    /// memory is collected, so 0 means that these frames allocated nothing on it.
    /// </summary>
    private static long Allocated(InGamePlay p, int frames)
    {
        p.Game.Frame(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        p.Game.Frame(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void The_countdown_the_offer_and_the_final_popup_allocate_nothing_per_frame()
    {
        using var p = InGamePlay.Start(EndFlowTests.DeadEnd(), profile: u => u.coin.val = 0);
        p.DragTo(p.Piece(0), 0, 0);
        // three seconds of countdown: its steps, fill, pulse and ticks
        Assert.Equal(0, Allocated(p, 180));
        // Warm-up and measurement take 210 frames, about 3.5 s of the 10 s countdown. If it had
        // ended already, the zero would say nothing about the countdown.
        Assert.True(((EndCounter)p.Controller.endCounter!).IsPlaying);

        p.Game.Tap("SkipButton");
        Assert.True(p.Game.AdvanceUntil(() => p.Popups.popupStack.Contains(PopupType.GameOverAdPopup), 6f));
        p.WaitPopups();
        Assert.Equal(0, Allocated(p, 120));

        p.Game.PressBack();
        Assert.True(p.Game.AdvanceUntil(() => p.Popups.popupStack.Contains(PopupType.GameOverPopup), 3f));
        p.WaitPopups();
        // One more second lets the effects that follow the entrance run out, so the idle popup is
        // what gets measured.
        p.Game.Advance(1f);
        Assert.Equal(0, Allocated(p, 120));
    }
}

internal static class InGamePlayExtensions
{
    public static World World(this InGamePlay p) => p.Game.World;
}

/// <summary>Presses that arrive while a popup enters, celebrates or leaves.</summary>
public class EndPressTests
{
    private static GameSituation Counted() => EndFlowTests.DeadEnd(counted: true);

    /// <summary>
    /// Handlers are called directly as well as through taps, because a direct call gets past
    /// anything that blocks input on screen. The guards have to sit in the offer itself.
    /// </summary>
    [Fact]
    public void Hammering_the_offer_during_its_entrance_and_exit_charges_once_and_revives_once()
    {
        using var p = InGamePlay.Start(Counted(), profile: u => u.coin.val = 1000);
        var popups = p.Popups;
        p.DragTo(p.Piece(0), 0, 0);
        Assert.True(p.Game.AdvanceUntil(() => popups.popupStack.Contains(PopupType.GameOverAdPopup), 6f));
        // Both positions are taken once, so the taps in the burst go to the same spots even while
        // the popup is leaving.
        var coinButton = TestGame.CenterOf(p.Game.Get("GameOverAdPopup").Transform.Find("Panel/CoinButton")!.GameObject);
        var close = TestGame.CenterOf(p.Game.Get("GameOverAdPopup").Transform.Find("Panel/CloseButton")!.GameObject);
        var offer = (GameOverAdPopup)popups.GetPopup(PopupType.GameOverAdPopup)!;
        int revives = 0;
        var holes = p.Board.holeAnimationList;
        // the entrance: nothing answers yet
        while (!offer.isShown)
        {
            offer.OnPressedShowAdButton();
            offer.OnPressedCoinButton();
            offer.OnPressedGameOverClose();
            offer.OnPressedBackKey();
            p.Game.Frame();
        }
        // Coins, answer and video are checked together, as each of the presses above would have
        // changed one of them.
        Assert.Equal(1000, p.User.coin.val);
        Assert.False(p.Data.isReviveRespone);
        Assert.False(AdManager.Instance.isRewardVideoShown);

        // shown: the first press answers, the rest of the burst does nothing
        for (int i = 0; i < 6; i++)
        {
            p.Game.Tap(coinButton);
            p.Game.Tap(close);
            offer.OnPressedCoinButton();
            offer.OnPressedBackKey();
            // The board animation marks the moment when the revive takes hold, so it is looked for
            // within the burst.
            if (p.Board.isBoardAnimating && revives == 0) revives = 1;
        }
        p.WaitPopups();
        p.Game.Advance(3f);
        // 1000 less 200 once; a second charge would leave 600.
        Assert.Equal(800, p.User.coin.val);
        Assert.Equal(1, revives);
        Assert.Equal(GameEndState.None, p.Data.gameEndState);
        Assert.Empty(popups.popupStack);
        // The hole measures 5 x 5, which makes 25 cells. A second revive must not add to them.
        Assert.Equal(25, holes.Count);
        Assert.True(p.Piece(1).isCanDrag);
        // The decline presses of the burst must not leave a final popup waiting in the queue,
        // where it would open over the revived game.
        Assert.DoesNotContain(PopupType.GameOverPopup, popups.popupQueue);
    }

    [Fact]
    public void The_offer_waits_for_a_popup_that_is_still_opening_instead_of_being_lost()
    {
        using var p = InGamePlay.Start(Counted());
        p.DragTo(p.Piece(0), 0, 0);
        // another popup (the unlock of a new piece, say) is in its entrance while the board greys out
        p.Popups.isTransition = true;
        // Three seconds give the offer ample time to appear. The routine must still be alive
        // afterwards: had it tried once and finished, the player would be left with a grey board
        // and no popup.
        p.Game.Advance(3f);
        Assert.Empty(p.Popups.popupStack);
        Assert.NotNull(p.Controller.gameOverRoutine);
        p.Popups.isTransition = false;
        Assert.True(p.Game.AdvanceUntil(() => p.Popups.popupStack.Contains(PopupType.GameOverAdPopup), 1f));
    }

    [Fact]
    public void The_final_popup_counts_up_celebrates_a_new_best_and_ignores_presses_until_the_crown_has_landed()
    {
        using var p = InGamePlay.Start(Counted(), profile: u => u.highScore.val = 0);
        // Set before the drop, which adds the placed block's point, so the final score is 1235.
        // Any score beats the stored best of 0.
        p.Data.Score = 1234;
        p.DragTo(p.Piece(0), 0, 0);
        Assert.True(p.Game.AdvanceUntil(() => p.Popups.popupStack.Contains(PopupType.GameOverAdPopup), 6f));
        p.WaitPopups();
        p.Game.Tap(TestGame.CenterOf(p.Game.Get("GameOverAdPopup").Transform.Find("Panel/CloseButton")!.GameObject));
        Assert.True(p.Game.AdvanceUntil(() => p.Popups.popupStack.Contains(PopupType.GameOverPopup), 3f));

        var final = (GameOverPopup)p.Popups.GetPopup(PopupType.GameOverPopup)!;
        var score = final.scoreText!;
        var reset = TestGame.CenterOf(p.Game.Get("GameOverPopup").Transform.Find("Panel/ResetButton")!.GameObject);
        Assert.True(final.isBestScoreMode);
        Assert.Equal("NEW HIGH SCORE", final.scoreNameText!.Value);
        Assert.True(final.crownTrs!.GameObject.ActiveSelf);
        Assert.Contains(p.Game.Played, s => s.EndsWith("ScoreText"));

        // Collects the displayed number frame by frame, to show later that it climbs and does not
        // jump.
        var seen = new List<int>();
        // a real tap and the back key early in the entrance
        p.Game.Tap(reset);
        p.Game.PressBack();
        Assert.False(final.isShown);
        int frames = 0;
        // The limit of 200 frames turns a popup that never finishes into a failed check instead of
        // an endless loop.
        while (!final.isShown && frames++ < 200)
        {
            final.OnPressedGameOverPopup("Reset");
            final.OnPressedGameOverPopup("GoHome");
            final.OnPressedBackKey();
            seen.Add(final.CurrScore);
            p.Game.Frame();
        }
        Assert.True(final.isShown);
        // the celebration outlasts the base entrance of 0.3 s
        Assert.True(frames > 25, "shown after " + frames + " frames");
        // The ignored GoHome and back presses would have led to the title, so still being in the
        // game scene shows that they had no effect.
        Assert.Equal(SceneType.InGameScene, GameSceneManager.Instance.currSceneType);
        Assert.True(p.Popups.popupStack.Contains(PopupType.GameOverPopup));
        Assert.Contains(p.Game.Played, s => s.EndsWith("GameOverHighScore"));
        // the count climbs in steps and ends on the score
        Assert.True(seen.Distinct().Count() > 3);
        // Sorting leaves the list as it was, so the number never went down from one frame to the
        // next.
        Assert.Equal(seen.OrderBy(v => v), seen);
        p.Game.Advance(0.5f);
        // 1234 and the placed block's point
        Assert.Equal("1235", score.Value);
        Assert.Equal(1235, p.User.highScore.val);

        // now one press starts a new game
        p.Game.Tap(reset);
        // One accepted press now does what the whole series before could not; the score of 0 and
        // the cleared answer belong to the new game.
        p.WaitPopups();
        p.Game.Advance(1.5f);
        Assert.Empty(p.Popups.popupStack);
        Assert.Equal(GameEndState.None, p.Data.gameEndState);
        Assert.False(p.Data.isReviveRespone);
        Assert.Equal(0, p.Data.Score);
    }

    [Fact]
    public void Without_a_new_best_the_final_popup_says_score_and_the_back_key_goes_home_with_a_fresh_situation()
    {
        using var p = InGamePlay.Start(Counted(), profile: u => u.highScore.val = 99999);
        p.Data.Score = 50;
        p.DragTo(p.Piece(0), 0, 0);
        Assert.True(p.Game.AdvanceUntil(() => p.Popups.popupStack.Contains(PopupType.GameOverAdPopup), 6f));
        p.WaitPopups();
        // The back key answers whichever popup is on top: here it declines the offer, and further
        // down it leaves the final popup for the title.
        p.Game.PressBack();
        Assert.True(p.Game.AdvanceUntil(() => p.Popups.popupStack.Contains(PopupType.GameOverPopup), 3f));
        p.WaitPopups();
        var final = (GameOverPopup)p.Popups.GetPopup(PopupType.GameOverPopup)!;
        Assert.False(final.isBestScoreMode);
        Assert.Equal("SCORE", final.scoreNameText!.Value);
        // Score heading and crown are set anew for each result, so an ordinary score must show
        // neither the record title nor the crown.
        Assert.False(final.crownTrs!.GameObject.ActiveSelf);
        p.Game.PressBack();
        Assert.True(p.Game.WaitForScene(SceneType.TitleScene));
        // Read from the store after the scene change: the finished game with its 50 points is
        // gone, while the best score stays as it was.
        var stored = p.Stored();
        Assert.Equal(GameEndState.None, stored.saveInGameData.gameEndState);
        Assert.Equal(0, stored.saveInGameData.currScore);
        Assert.Equal(99999, p.User.highScore.val);
    }
}

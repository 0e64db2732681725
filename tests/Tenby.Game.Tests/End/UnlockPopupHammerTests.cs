/*
 * Checks that the shape unlock popup closes once and only when it is on top, whatever is pressed
 * or opened meanwhile. Both tests load a board that is one drop away from a full line, clear it so
 * the popup opens, and then disturb it: one with back and close presses, the other with a pause
 * popup laid over it. The popup stack and the transition flag show the outcome.
 */
using Tenby.Game.Tests.Play;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Ui;
using Tenby.Game.Util;
using Tenby.Game.Save;

namespace Tenby.Game.Tests.End;

public class UnlockPopupHammerTests
{
    [Fact]
    public void Back_key_presses_during_the_unlock_popups_entrance_and_exit_close_it_once_and_leave_the_game_playable()
    {
        // Empty is shared by the tests, so it is cloned before row 9 is overwritten.
        var board = (string[])InGamePlay.Empty.Clone();
        board[9] = "...#######";
        var situation = InGamePlay.Situation(board, InGamePlay.Piece(3, "###"), InGamePlay.Piece(0, "#"));
        // Four lines are already counted. The "###" piece fills the three free cells of row 9, the
        // fifth line is broken and the popup follows.
        situation.saveInGameData.breakLineCount = 4;
        using var p = InGamePlay.Start(situation);
        p.DragTo(p.Piece(0), 0, 9);
        p.SettleClear();
        var popup = (ShapeUnlockPopup)p.Popups.GetPopup(PopupType.ShapeUnlockPopup)!;

        // presses while it opens are ignored: it stays until its own close
        int frames = 0;
        // The limit of 200 frames lets a popup that fails to open end in the assertion below
        // instead of an endless loop.
        while (!popup.isShown && frames++ < 200)
        {
            p.Game.PressBack();
            p.Game.Frame();
        }
        Assert.True(popup.isShown);
        Assert.Equal(new[] { PopupType.ShapeUnlockPopup }, p.Popups.popupStack);

        // a press, then more presses while it closes and after: one close, nothing else popped, no stuck state
        p.Game.PressBack();
        for (int i = 0; i < 30; i++)
        {
            p.Game.PressBack();
            // Uses the close button's handler beside the back key, so both ways of closing compete
            // in the same frame.
            popup.OnPressedCloseButton();
            p.Game.Frame();
        }
        p.WaitPopups();
        Assert.Empty(p.Popups.popupStack);
        Assert.False(p.Popups.isTransition);
        // A back press that got past the popup would show up here as a changed scene or end state.
        Assert.Equal(SceneType.InGameScene, GameSceneManager.Instance.currSceneType);
        Assert.Equal(GameEndState.None, p.Data.gameEndState);
        // the auto close later finds nothing to close
        p.Game.Advance(3f);
        Assert.Empty(p.Popups.popupStack);
        Assert.All(p.Gen.shapeList, s => Assert.True(s.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_unlock_popups_own_timer_never_closes_a_popup_opened_over_it()
    {
        var board = (string[])InGamePlay.Empty.Clone();
        board[9] = "...#######";
        var situation = InGamePlay.Situation(board, InGamePlay.Piece(3, "###"), InGamePlay.Piece(0, "#"));
        situation.saveInGameData.breakLineCount = 4;
        using var p = InGamePlay.Start(situation);
        p.DragTo(p.Piece(0), 0, 9);
        p.SettleClear();
        Assert.True(p.Game.AdvanceUntil(() => ((ShapeUnlockPopup)p.Popups.GetPopup(PopupType.ShapeUnlockPopup)!).isShown, 3f));

        p.Popups.ShowPopup(PopupType.PausePopup, false);
        // One second past the popup's own show time, so its timer has run out while the pause
        // popup covers it.
        p.Game.Advance(ShapeUnlockPopup.ShowSeconds + 1);
        // The array starts at the top of the stack: the pause popup first, the unlock popup still
        // beneath it.
        Assert.Equal(new[] { PopupType.PausePopup, PopupType.ShapeUnlockPopup }, p.Popups.popupStack.ToArray());

        // once on top again it closes itself
        p.Popups.PopHidePopup();
        // The stack can be empty while the closing animation still runs, so the wait asks for
        // both.
        Assert.True(p.Game.AdvanceUntil(() => p.Popups.popupStack.Count == 0 && !p.Popups.isTransition, 2f));
    }
}

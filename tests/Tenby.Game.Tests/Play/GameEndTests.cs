/*
 * Plays a game to its dead end and checks the ways out of it: a new game through the reset button,
 * or the return to the title screen. DeadEnd builds a situation in which a single drop leaves no
 * piece that fits. Both tests make that drop and run frames until GameOverPopup is on the stack;
 * the second then closes the game and starts another on the same preference store.
 */
using Tenby.Engine;
using Tenby.Game.Logic;
using Tenby.Game.Save;
using Tenby.Game.Ui;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Play;

public class GameEndTests
{
    // The revive offer of this game is already answered, so the next dead end goes straight to the final popup.
    private static GameSituation DeadEnd()
    {
        // Striped leaves open only the cells where x + y is a multiple of 3, so (0, 0) takes the
        // single block while a 3 x 3 piece fits nowhere. Row 0 and column 0 keep holes at 3, 6 and
        // 9, so the drop clears no line and makes no room.
        var s = InGamePlay.Situation(InGamePlay.Striped(),
            InGamePlay.Piece(0, "#"), InGamePlay.Piece(10, "###", "###", "###"), InGamePlay.Piece(10, "###", "###", "###"));
        s.saveInGameData.isReviveRespone = true;
        return s;
    }

    [Fact]
    public void When_nothing_fits_the_board_greys_and_the_final_popup_offers_a_new_game()
    {
        using var p = InGamePlay.Start(DeadEnd(), profile: u => u.highScore.val = 0);
        p.DragTo(p.Piece(0), 0, 0);
        Assert.Equal(GameEndState.GameEnd, p.Data.gameEndState);
        Assert.Equal(GameEndState.GameEnd, p.Stored().saveInGameData.gameEndState);
        Assert.True(p.Game.AdvanceUntil(() => p.Popups.popupStack.Contains(PopupType.GameOverPopup), 5f));
        p.WaitPopups();
        Assert.Contains("GameOver", p.Game.Played);
        // 1 + 0 is not a multiple of 3, so (1, 0) holds a block of the striped board and OnBoard
        // is not null.
        Assert.Equal(OnBoardBlock.DimColor, p.Board.OnBoard(1, 0)!.blockBG!.Color);
        Assert.Equal("NEW HIGH SCORE", p.Game.Get("ScoreName").GetComponent<Text>()!.Value);
        Assert.Equal("1", p.Game.Get("Score").GetComponent<Text>()!.Value);
        Assert.Equal(1, p.User.highScore.val);

        p.Game.Tap(Support.TestGame.CenterOf(p.Game.Get("GameOverPopup").Transform.Find("Panel/ResetButton")!.GameObject));
        p.WaitPopups();
        Assert.Empty(p.Popups.popupStack);
        Assert.Equal(InGamePlay.Empty, p.Render());
        Assert.Equal(GameEndState.None, p.Data.gameEndState);
        Assert.Equal(GameEndState.None, p.Stored().saveInGameData.gameEndState);
        p.Game.Advance(1f);
        Assert.Equal(3, p.Gen.shapeList.Count);
    }

    [Fact]
    public void A_game_closed_at_its_end_comes_back_to_the_final_popup_and_home_resets_it()
    {
        var prefs = new MemoryPreferenceStore();
        using (var p = InGamePlay.Start(DeadEnd(), prefs: prefs))
        {
            p.DragTo(p.Piece(0), 0, 0);
            Assert.True(p.Game.AdvanceUntil(() => p.Popups.popupStack.Contains(PopupType.GameOverPopup), 5f));
        }
        // No situation is passed, because Start would write it over the stored one and the ended
        // game would not be resumed.
        using var q = InGamePlay.Start(prefs: prefs);
        Assert.True(q.Game.AdvanceUntil(() => q.Popups.popupStack.Contains(PopupType.GameOverPopup), 5f));
        q.WaitPopups();
        var popup = (GameOverPopup)q.Popups.GetPopup(PopupType.GameOverPopup)!;
        popup.OnPressedGameOverPopup("GoHome");
        Assert.True(q.Game.WaitForScene(SceneType.TitleScene));
        // Read from the store, not the screen: the reset has to be saved, or the next start would
        // resume the ended game.
        var stored = q.Stored();
        Assert.Equal(InGamePlay.Empty, InGamePlay.Rows(stored.boardData));
        Assert.Empty(stored.shapeDataList);
        Assert.Equal(0, stored.saveInGameData.currScore);
    }
}

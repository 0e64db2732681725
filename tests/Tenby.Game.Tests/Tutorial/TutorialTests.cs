/*
 * Plays the tutorial through real taps and drags and checks the script's step, the board, the
 * locks, the popup and what reaches the preference store. The tests follow one order: two taps
 * turn the T, the T clears two rows, the square clears three columns, then a popup of two pages
 * leads into normal play. ToPopup runs that path quickly for tests that begin at the popup, and
 * Picture draws a piece so it can be compared with text. The last two tests start no tutorial and
 * work on the popup, the item hint and the toast directly.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Sdb;
using Tenby.Game.Tests.Play;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Tutorial;

public class TutorialTests
{
    /// <summary>
    /// Row y is the string index and column x the character index, with '#' filled. Rows 4 and 5
    /// lack just (8,4) and (7..9,5), which is the T with its stem up. Once both rows are gone,
    /// columns 3 to 5 lack just rows 4 to 6, which is the 3 by 3 square. Changing a cell here
    /// breaks the drops at (7,4) and (3,4) used throughout.
    /// </summary>
    private static readonly string[] FixedBoard =
    {
        "...###....",
        "...###....",
        "...###....",
        "...###....",
        "########.#",
        "#######...",
        "..........",
        "...###....",
        "...###....",
        "...###....",
    };

    private static readonly string[] AllLocked = Enumerable.Repeat("..........", 10).ToArray();

    [Fact]
    public void The_first_game_teaches_turning_and_clearing_and_plays_on_from_the_emptied_board()
    {
        using var t = TutorialPlay.Start();
        var p = t.Play;
        // Kept to compare after the popup closes: the drops and clears of the tutorial must leave
        // the stored situation untouched.
        var storedAtStart = p.Prefs.GetString("GameSituation");
        Assert.Equal(FixedBoard, p.Render());
        Assert.Equal(AllLocked, t.Unlocked());
        var tee = t.Gen.shapeList[0];
        var square = t.Gen.shapeList[1];
        Assert.Equal((ShapeArray.TutorialTId, ShapeArray.TutorialSquareId), (tee.shapeID, square.shapeID));
        Assert.Equal((true, false, false, false), (tee.isCanRotate, tee.isCanDrag, square.isCanRotate, square.isCanDrag));
        Assert.True(p.Data.isTutorial);

        // two taps turn the T stem up; at the next poll no more turns, and the first gap opens
        t.TapPiece(tee);
        t.Game.Advance(0.35f);
        Assert.Equal(2, t.Script!.step);
        t.TapPiece(tee);
        // No time is advanced by the test after the second tap, so the tap's own frames must carry
        // the script from step 2 to 4.
        Assert.Equal(4, t.Script.step); // waiting for the drop
        Assert.Equal((false, true), (tee.isCanRotate, tee.isCanDrag));
        Assert.Equal(new[] { ".#.", "###" }, Picture(tee));
        // ToArray makes a copy, so changing two rows here leaves the shared AllLocked as it was.
        var firstGap = AllLocked.ToArray();
        firstGap[4] = "........o.";
        firstGap[5] = ".......ooo";
        Assert.Equal(firstGap, t.Unlocked());

        // the drop clears rows 4 and 5; the script moves on once the clear animation runs, and locks the board
        t.Game.Advance(0.4f);
        // The drop names the top left cell of the piece's box. At (7,4) the stem lands on (8,4)
        // and the bar on (7..9,5), exactly the unlocked cells.
        p.DragTo(tee, 7, 4);
        Assert.True(tee.isAttached);
        Assert.True(t.WaitStep(5, 1f));
        Assert.True(t.Board.isBoardAnimating);
        Assert.Equal(1, t.Board.tutoDragCount);
        Assert.Equal(AllLocked, t.Unlocked());
        Assert.Equal(2, p.Data.BreakLineCount);

        // the second gap half a second after the animation
        Assert.True(p.Game.AdvanceUntil(() => !t.Board.isBoardAnimating, 5f));
        double ended = p.Game.World.Clock.Time;
        Assert.True(t.WaitStep(7, 2f));
        // The lower bound proves the half second pause after the animation; the extra 0.05 s
        // leaves room for the frames in which the change is noticed.
        Assert.InRange(p.Game.World.Clock.Time - ended, 0.5, 0.55);
        Assert.Equal(new[]
        {
            "...###....", "...###....", "...###....", "...###....", "..........",
            "..........", "..........", "...###....", "...###....", "...###....",
        }, p.Render());
        Assert.True(square.isCanDrag);
        Assert.False(square.isCanRotate);

        // the square clears columns 3 to 5 and empties the board
        p.DragTo(square, 3, 4);
        Assert.True(t.WaitStep(9, 1f));
        // The count runs on through the tutorial: two rows from the T and three columns from the
        // square make 5.
        Assert.Equal(5, p.Data.BreakLineCount);
        Assert.True(p.Game.AdvanceUntil(() => !t.Board.isBoardAnimating, 5f));
        Assert.Equal(InGamePlay.Empty, p.Render());
        Assert.Equal(3, t.Gen.shapeList.Count); // the next set was dealt
        Assert.All(t.Gen.shapeList, s => Assert.False(s.isTuto));

        // the popup 2.5 s on; a tap turns the page at once, a second one closes it
        Assert.True(t.WaitStep(10, 3f));
        p.WaitPopups();
        Assert.Equal(new[] { PopupType.TutorialPopup }, p.Popups.popupStack);
        Assert.Equal(0, t.Popup.currIdx);
        Assert.Equal(new[] { 1f, 0f }, t.Popup.tutoGroups.Select(g => g.Alpha));
        p.Game.Tap(new Vector2(540, 960));
        p.Game.Frame();
        Assert.Equal(1, t.Popup.currIdx);
        Assert.Equal(new[] { 0f, 1f }, t.Popup.tutoGroups.Select(g => g.Alpha));
        // This tap is far from the middle of the screen, unlike the one before, so the popup has
        // to answer in both places.
        p.Game.Tap(new Vector2(200, 300));
        p.WaitPopups();
        Assert.Empty(p.Popups.popupStack);
        Assert.Equal(storedAtStart, p.Prefs.GetString("GameSituation"));

        // the start word, then normal play
        Assert.True(p.Game.WaitForScene(SceneType.InGameScene, 5f));
        Assert.Null(t.Script);
        Assert.False(p.Data.isTutorial);
        Assert.False(t.Board.isTutorial);
        // Five lines were cleared by now, yet the real game has to begin with a score of 0, both
        // on screen and in the data.
        Assert.Equal("0", p.Game.Get("CurrScoreText").GetComponent<Text>()!.Value);
        Assert.Equal(0, p.Data.Score);
        Assert.Equal(Enumerable.Repeat("oooooooooo", 10), t.Unlocked());
        Assert.All(t.Gen.shapeList, s => Assert.True(s.isCanDrag && s.isCanRotate));
        // The stored flag is turned off only by a finished tutorial; the test that quits halfway
        // finds it still true.
        Assert.False(SaveJson.Deserialize<UserInfo>(p.Prefs.GetString("UserInfo")!).isFirstTutorial.val);
        Assert.True(p.Controller.IsInit);

        // the first placement of the real game is saved, on the empty board
        var piece = t.Gen.shapeList[0];
        p.DragTo(piece, 0, 0);
        Assert.True(piece.isAttached);
        var stored = p.Stored();
        // On an empty board the number of filled cells must equal the blocks of the one piece
        // placed, and the score grows by one for each block.
        Assert.Equal(piece.BlockCount, InGamePlay.Rows(stored.boardData).Sum(r => r.Count(c => c == '#')));
        Assert.Equal(piece.BlockCount, stored.saveInGameData.currScore);
    }

    /// <summary>
    /// Draws a piece as rows of text. blockArr is indexed [x, y], so its second dimension gives the
    /// number of rows and its first the width; a null entry is a hole in the shape.
    /// </summary>
    private static string[] Picture(Shape piece)
    {
        var arr = piece.blockArr;
        var rows = new string[arr.GetLength(1)];
        for (int y = 0; y < rows.Length; y++)
        {
            var c = new char[arr.GetLength(0)];
            for (int x = 0; x < c.Length; x++) c[x] = arr[x, y] != null ? '#' : '.';
            rows[y] = new string(c);
        }
        return rows;
    }

    /// <summary>
    /// Tries the wrong input at each waiting point of the script, then the right one, to show that
    /// only the expected move takes it further.
    /// </summary>
    [Fact]
    public void Presses_on_locked_pieces_and_cells_the_back_key_and_clicks_during_the_clears_leave_the_script_where_it_is()
    {
        using var t = TutorialPlay.Start();
        var p = t.Play;
        var tee = t.Gen.shapeList[0];
        var square = t.Gen.shapeList[1];

        // Presses back three times, then taps and drags each piece given, and expects exactly the
        // same step and no popup. Without pieces it tests the back key alone.
        void Hammer(int step, params Shape[] lockedPieces)
        {
            for (int i = 0; i < 3; i++) t.Game.PressBack();
            foreach (var piece in lockedPieces)
            {
                t.TapPiece(piece);
                p.DragTo(piece, 0, 0);
                t.Game.Advance(0.4f);
            }
            Assert.Equal(step, t.Script!.step);
            Assert.Empty(p.Popups.popupStack);
        }

        // waiting for the turns: the square neither turns nor moves, the T does not move, back opens nothing
        Hammer(2, square);
        Assert.Equal(0, p.Data.currTutoRotateCnt);
        Assert.Equal(new[] { "###", "###", "###" }, Picture(square));
        // This drag does double duty: the T stays off the board, but the press counts as its first
        // turn. That is why a single TapPiece below is enough to reach step 4.
        p.DragTo(tee, 7, 4);
        t.Game.Advance(0.4f);
        Assert.False(tee.isAttached);
        Assert.Equal(FixedBoard, p.Render());

        // waiting for the first drop: the T no longer turns and lands only in its gap
        // (a press that cannot drag the T is a tap: it turned once)
        Assert.Equal(1, p.Data.currTutoRotateCnt);
        t.TapPiece(tee);
        t.Game.Advance(0.4f);
        Assert.Equal(4, t.Script!.step);
        Hammer(4, square);
        t.TapPiece(tee);
        t.Game.Advance(0.4f);
        // The tap just before came after the turning had ended, so the count has to stay at 2.
        Assert.Equal(2, p.Data.currTutoRotateCnt);
        p.DragTo(tee, 0, 6);       // an empty spot, but locked
        t.Game.Advance(0.4f);
        p.DragTo(tee, 6, 4);       // beside the gap
        t.Game.Advance(0.4f);
        Assert.Equal(4, t.Script.step);
        Assert.Equal(FixedBoard, p.Render());

        // clicks while rows 4 and 5 clear
        p.DragTo(tee, 7, 4);
        Assert.True(t.Board.isBoardAnimating);
        // Nothing is advanced between the drop and these presses, so they begin during the clear
        // animation. The script is expected at step 6, before the second gap opens.
        Hammer(6, square);
        Assert.True(t.WaitStep(8, 2f));

        // waiting for the second drop: it lands only in its gap
        p.DragTo(square, 0, 6);
        t.Game.Advance(0.4f);
        // Cells (4..6, 4..6) are all empty after the clear, so only the locks can refuse the
        // square one column beside its gap.
        p.DragTo(square, 4, 4);
        t.Game.Advance(0.4f);
        Assert.Equal(8, t.Script.step);
        // Rows 0 to 3 and 7 to 9 still hold three cells each, 12 + 9 = 21, so neither refused drop
        // left a block behind.
        Assert.Equal(4 * 3 + 3 * 3, p.Render().Sum(r => r.Count(c => c == '#')));
        Hammer(8);

        p.DragTo(square, 3, 4);
        Assert.True(t.WaitStep(9, 1f));
        Assert.True(t.Board.isBoardAnimating);
        // the new pieces cannot land while the board waits for the popup
        var dealt = t.Gen.shapeList[0];
        Hammer(9);
        p.Game.Advance(0.3f);
        p.DragTo(dealt, 0, 0);
        Assert.Equal(InGamePlay.Empty, p.Render());
        Assert.True(t.WaitStep(10, 3f));
        // Even after both tutorial drops the store holds the default situation, compared here as
        // serialized text.
        Assert.Equal(p.Prefs.GetString("GameSituation"), SaveJson.Serialize(p.Controller.defaultGameSituation));
    }

    /// <summary>
    /// Covers the ways through the popup other than two calm taps. Each case needs a fresh game,
    /// because the popup is shown once in a run of the script.
    /// </summary>
    [Fact]
    public void The_back_key_turns_the_page_an_untouched_page_turns_itself_and_two_quick_taps_never_leave_the_popup_open()
    {
        using (var t = ToPopup())
        {
            var p = t.Play;
            // While the popup is open the back key acts like a tap, whereas during the earlier
            // steps it does nothing.
            t.Game.PressBack();
            Assert.Equal(1, t.Popup.currIdx);
            // the second page closes by itself after 3 s
            double turned = p.Game.World.Clock.Time;
            Assert.True(p.Game.AdvanceUntil(() => p.Popups.popupStack.Count == 0, 5f));
            Assert.InRange(p.Game.World.Clock.Time - turned, 3.0, 3.2);
            Assert.True(t.WaitStep(14, 3f));
        }
        // With waitOpen false the helper returns at step 10 while the popup is still in its
        // opening transition, which is the moment under test.
        using (var t = ToPopup(waitOpen: false))
        {
            // tapped twice while still opening
            Assert.True(t.Play.Popups.isTransition);
            t.Game.Tap(new Vector2(540, 960));
            t.Game.Tap(new Vector2(540, 960));
            Assert.Equal(1, t.Popup.currIdx);
            // The limit of 1 s is shorter than the 3 s after which the second page closes by
            // itself, so only the second tap can have emptied the stack.
            Assert.True(t.Play.Game.AdvanceUntil(() => t.Play.Popups.popupStack.Count == 0, 1f));
            Assert.True(t.WaitStep(14, 3f));
            Assert.True(t.Play.Controller.IsInit);
        }
        using (var t = ToPopup())
        {
            // the first page also turns by itself, after 5 s
            double shown = t.Play.Game.World.Clock.Time;
            Assert.True(t.Play.Game.AdvanceUntil(() => t.Popup.currIdx == 1, 6f));
            // The clock is read after the popup has finished opening, when part of the 5 s may
            // have passed; hence the lower bound of 4.7.
            Assert.InRange(t.Play.Game.World.Clock.Time - shown, 4.7, 5.1);
        }
    }

    /// <summary>
    /// Plays both drops and returns at the popup step; the caller must dispose the result. Both
    /// drags use shapeList[0], because the square moves to the front once the T has been placed.
    /// </summary>
    private static TutorialPlay ToPopup(bool waitOpen = true)
    {
        var t = TutorialPlay.Start();
        t.TurnT();
        t.Play.DragTo(t.Gen.shapeList[0], 7, 4);
        Assert.True(t.WaitStep(8, 3f));
        t.Play.DragTo(t.Gen.shapeList[0], 3, 4);
        Assert.True(t.WaitStep(10, 4f));
        if (waitOpen) t.Play.WaitPopups();
        return t;
    }

    /// <summary>
    /// Both games share one store. The first is disposed after the T has been dropped and its rows
    /// cleared, so the store then holds whatever a player who quits there would come back to.
    /// </summary>
    [Fact]
    public void Quitting_in_the_middle_starts_the_tutorial_again_and_keeps_nothing_of_its_board()
    {
        var prefs = new MemoryPreferenceStore();
        using (var t = TutorialPlay.Start(prefs))
        {
            t.TurnT();
            t.Play.DragTo(t.Gen.shapeList[0], 7, 4);
            Assert.True(t.WaitStep(8, 3f));
        }
        var stored = SaveJson.Deserialize<GameSituation>(prefs.GetString("GameSituation")!);
        Assert.Equal(InGamePlay.Empty, InGamePlay.Rows(stored.boardData));
        Assert.Empty(stored.shapeDataList);
        Assert.Equal(0, stored.saveInGameData.currScore);
        // The flag must still be true, or the second Start on this store would find no tutorial
        // script and throw.
        Assert.True(SaveJson.Deserialize<UserInfo>(prefs.GetString("UserInfo")!).isFirstTutorial.val);

        using var again = TutorialPlay.Start(prefs);
        Assert.Equal(FixedBoard, again.Play.Render());
        Assert.Equal(0, again.Board.tutoDragCount);
    }

    [Fact]
    public void The_popup_stays_on_its_last_page_and_refuses_a_page_that_does_not_exist()
    {
        using var game = Support.TestGame.Start();
        var popup = (Tenby.Game.Tutorial.TutorialPopup)PopupManager.Instance.GetPopup(PopupType.TutorialPopup)!;
        popup.SetTutorialGroup(0);
        popup.NextTutorial();
        Assert.Equal(1, popup.currIdx);
        popup.NextTutorial();
        Assert.Equal(1, popup.currIdx);
        Assert.Equal(new[] { 0f, 1f }, popup.tutoGroups.Select(g => g.Alpha));

        // The popup has pages 0 and 1, so -1 and 2 lie just outside on either side. A refused
        // index is logged and leaves both the page and the alphas as they were.
        foreach (var bad in new[] { -1, 2 })
        {
            popup.SetTutorialGroup(bad);
            Assert.True(game.HasLog("Tuto Idx is Wrong: " + bad));
            Assert.Equal(1, popup.currIdx);
            Assert.Equal(new[] { 0f, 1f }, popup.tutoGroups.Select(g => g.Alpha));
        }
    }

    [Fact]
    public void The_item_hint_stops_once_and_a_toast_skipped_at_once_still_fades_out()
    {
        using var p = InGamePlay.Start();
        var hint = p.Game.Get<Tenby.Game.Tutorial.ItemTutorial>();
        hint.PlayChangeButtonPoint(new Vector2(10, 20));
        Assert.True(hint.isPlaying && hint.tutoFinger!.IsShown);
        hint.StopTutoFinger();
        Assert.False(hint.isPlaying || hint.tutoFinger.IsShown);
        // A second stop on a hint that is already hidden must change nothing.
        hint.StopTutoFinger();
        Assert.False(hint.isPlaying);
        Assert.Equal(0f, hint.group.Alpha);

        var toast = p.Game.Get<Tenby.Game.Tutorial.InfoToast>();
        toast.StartCoroutine(toast.ShowInfoToast(Tenby.Game.Tutorial.InfoToastType.EmptyItem));
        p.Game.Advance(0.25f);
        Assert.True(toast.isShowing);
        Assert.Equal(1f, toast.group.Alpha);
        toast.SkipToast();
        // Skipping ends the showing state within two frames, but the alpha is still between its
        // ends 0.1 s later and reaches 0 only after a further 0.25 s.
        p.Game.Frame(2);
        Assert.False(toast.isShowing);
        p.Game.Advance(0.1f);
        Assert.InRange(toast.group.Alpha, 0.05f, 0.95f); // on its way out
        p.Game.Advance(0.25f);
        Assert.Equal(0f, toast.group.Alpha);
        Assert.True(p.Game.HasLog("SKIP TOAST"));
    }
}

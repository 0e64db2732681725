/*
 * Plays a started game through the pause popup, the title scene, the background and a quit, and
 * checks which state survives. Most tests begin with the same empty board and three pieces, act by
 * taps and drags, then compare the rendered board, the piece list and the stored record. Popups
 * and scene changes take several frames, so a wait has to stand between a tap and the check of its
 * result. Tests that start the game again hand one preference store to two worlds, and dispose the
 * first before the second begins, because the quit writes the record.
 */
using Tenby.Engine;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Sdb;
using Tenby.Game.Ui;
using Tenby.Game.Util;
using Tenby.Game.Logic;
using Tenby.Game.Tests.Support;

namespace Tenby.Game.Tests.Play;

public class PauseAndResumeTests
{
    /// <summary>
    /// The three pieces have different ids, 7, 3 and 5, so shapeID alone tells which piece lies
    /// where.
    /// </summary>
    private static GameSituation Started() => InGamePlay.Situation(InGamePlay.Empty,
        InGamePlay.Piece(7, "#.", "#.", "##"), InGamePlay.Piece(3, "###"), InGamePlay.Piece(5, "##", "##"));

    /// <summary>
    /// Waits out the entrance, since the popup drops presses that come earlier. Comparing the whole
    /// stack also demands that no other popup is open.
    /// </summary>
    private static void OpenPause(InGamePlay p)
    {
        p.Game.Tap("PauseButton");
        p.WaitPopups();
        Assert.Equal(new[] { PopupType.PausePopup }, p.Popups.popupStack);
    }

    [Fact]
    public void Pause_resume_ignores_presses_during_the_entrance_and_closes_after()
    {
        using var p = InGamePlay.Start(Started());
        p.Game.Tap("PauseButton");
        var pause = (PausePopup)p.Popups.GetPopup(PopupType.PausePopup)!;
        Assert.False(pause.isShown);
        // Calls the handler while isShown is still false. Had the press counted, the popup would
        // be gone from the stack after the wait.
        pause.OnPressedPausePopupButton("Resume");
        p.WaitPopups();
        Assert.Equal(new[] { PopupType.PausePopup }, p.Popups.popupStack);

        p.Game.Tap("ResumeButton");
        p.WaitPopups();
        Assert.Empty(p.Popups.popupStack);
        Assert.True(p.Controller.IsInit);
        // unknown names do nothing
        OpenPause(p);
        pause.OnPressedPausePopupButton("Explode");
        // Enum.TryParse accepts digits even when no member has that value, so a handler that
        // parses names that way needs a further check to ignore "7".
        pause.OnPressedPausePopupButton("7");
        p.WaitPopups();
        Assert.Equal(new[] { PopupType.PausePopup }, p.Popups.popupStack);
    }

    [Fact]
    public void The_sound_switches_of_the_pause_popup()
    {
        using var p = InGamePlay.Start(Started());
        OpenPause(p);
        var sfx = p.Game.Get("SfxToggle").GetComponent<Toggle>()!;
        var bgm = p.Game.Get("BgmToggle").GetComponent<Toggle>()!;
        // The switch runs opposite to the sound: IsOn is false while the effects play and true
        // once they are muted.
        Assert.False(sfx.IsOn);
        p.Game.Tap("SfxToggle");
        Assert.False(SoundManager.Instance.isSFXOn);
        Assert.True(SoundManager.Instance.isBGMOn);
        p.Game.Tap("BgmToggle");
        Assert.False(SoundManager.Instance.isBGMOn);
        // Reads the stored text and not the live setting, so the mute has to be written by the tap
        // itself, before any quit.
        Assert.False(SaveJson.Deserialize<UserInfo>(p.Prefs.GetString("UserInfo")!).userSoundInfo.bgmOn);
        p.Game.Tap("ResumeButton");
        p.WaitPopups();
        OpenPause(p);
        Assert.True(sfx.IsOn && bgm.IsOn);
        p.Game.Tap("SfxToggle");
        Assert.True(SoundManager.Instance.isSFXOn);
    }

    [Fact]
    public void Home_saves_the_game_and_play_brings_back_the_same_board_pieces_and_score()
    {
        using var p = InGamePlay.Start(Started());
        // The bar covers three cells and completes no line, which gives the score of 3 expected at
        // the end.
        p.DragTo(p.Piece(1), 2, 2);
        var board = p.Render();
        var ids = p.Gen.shapeList.Select(s => s.shapeID).ToArray();
        OpenPause(p);
        p.Game.Tap("HomeButton");
        Assert.True(p.Game.WaitForScene(SceneType.TitleScene));
        Assert.False(p.Controller.IsInit);
        Assert.Equal(board, InGamePlay.Rows(p.Stored().boardData));

        p.EnterGame();
        Assert.Equal(board, p.Render());
        Assert.Equal(ids, p.Gen.shapeList.Select(s => s.shapeID).ToArray());
        Assert.Equal(3, p.Data.Score);
    }

    // Which kind rests in which slot, read from where the pieces lie.
    private static Dictionary<int, int> KindBySlot(InGamePlay p) =>
        p.Gen.shapeList.ToDictionary(s => SlotAt(p, s), s => s.shapeID);

    /// <summary>
    /// Compares the local X with the three slot positions. Single throws when none is within one
    /// unit, so a piece still on its way fails the test instead of yielding a wrong slot.
    /// </summary>
    private static int SlotAt(InGamePlay p, Shape s) =>
        Enumerable.Range(0, 3).Single(i => MathF.Abs(p.Gen.GetSlotPos(i).X - s.Transform.LocalPosition.X) < 1);

    [Fact]
    public void Pieces_come_back_in_their_own_slots_after_a_change_and_after_a_placement()
    {
        var prefs = new MemoryPreferenceStore();
        Dictionary<int, int> changed, placed;
        using (var p = InGamePlay.Start(Started(), profile: u => u.coin.val = 500, prefs: prefs))
        {
            // the change item replaces the piece of the first slot: the new one is made last, yet sits first
            p.Game.Tap(TestGame.CenterOf(p.Game.Get<ChangeItem>().GameObject));
            p.Game.Frame();
            p.Game.Host.Tap(p.Piece(0).Transform.Position.Xy());
            p.Game.Advance(0.6f);
            changed = KindBySlot(p);
            Assert.Equal(new[] { 0, 1, 2 }, changed.Keys.Order());
            // Slot 0 held the piece with id 7, so a different id there shows that the item did its
            // work.
            Assert.NotEqual(7, changed[0]);
            OpenPause(p);
            p.Game.Tap("HomeButton");
            Assert.True(p.Game.WaitForScene(SceneType.TitleScene));
            p.EnterGame();
            // Pieces put back by their index in the list would fail here: the new piece, last in
            // the list, would land in slot 2 instead of slot 0.
            Assert.Equal(changed, KindBySlot(p));

            // the middle piece is placed: the others keep their slots, the middle one stays empty
            p.DragTo(p.Gen.shapeList.Single(s => SlotAt(p, s) == 1), 0, 0);
            p.Game.Advance(0.5f);
            placed = KindBySlot(p);
            Assert.Equal(new[] { 0, 2 }, placed.Keys.Order());
        }
        // quit, and started again on the same store
        using var q = InGamePlay.Start(prefs: prefs);
        Assert.Equal(placed, KindBySlot(q));
    }

    [Fact]
    public void Restart_resets_the_saved_game_and_slides_in_a_fresh_board()
    {
        // The best score starts at 1 so that the 3 points of the bar placed below beat it.
        using var p = InGamePlay.Start(Started(), profile: u => u.highScore.val = 1);
        p.DragTo(p.Piece(1), 2, 2);
        OpenPause(p);
        p.Game.Tap("ResetButton");
        p.WaitPopups();
        Assert.Equal(InGamePlay.Empty, p.Render());
        Assert.Equal(InGamePlay.Empty, InGamePlay.Rows(p.Stored().boardData));
        Assert.Equal(0, p.Data.Score);
        Assert.True(p.Controller.IsInit);
        // the abandoned game's score is kept as the best
        Assert.Equal(3, p.User.highScore.val);
        p.Game.Advance(1f);
        Assert.Equal(3, p.Gen.shapeList.Count);
        Assert.Equal(0f, p.Board.Transform.LocalPosition.X, 2);
        p.DragTo(p.Piece(0), 0, 0);
        Assert.NotEqual(InGamePlay.Empty, p.Render());
    }

    [Fact]
    public void A_new_world_over_the_same_store_resumes_board_pieces_score_and_cycles()
    {
        // The two worlds get different seeds, 3 and 9, so that equal pieces point to the stored
        // record and not to a repeated random deal.
        var prefs = new MemoryPreferenceStore();
        string[] board;
        int[] ids;
        bool[][,] layouts;
        Dictionary<OnBlockType, int> cycles;
        using (var p = InGamePlay.Start(prefs: prefs, seed: 3))
        {
            // a fresh game: place pieces until one of them clears nothing, then quit
            p.DragTo(p.Piece(0), 0, 0);
            p.SettleClear();
            board = p.Render();
            ids = p.Gen.shapeList.Select(s => s.shapeID).ToArray();
            layouts = p.Gen.shapeList.Select(s => GameUtil.ArrLayoutToBoolArray(s.shapeArrLayout)).ToArray();
            // These counters change after the last placement and nothing here saves them
            // explicitly, so the write at quit has to carry them over.
            p.Controller.saveTotalLinesForStar = 7;
            p.Controller.spawnBoomCount = 2;
            cycles = SdbInstance<GameSetting>.Get()!.GetSpecialNextClearLine();
            cycles[OnBlockType.LayerBlock2] = 12;
            SdbInstance<GameSetting>.Get()!.ResetspecialBlockCycle(cycles);
            // Without a filled cell the board comparison below would pass on an empty board and
            // prove little.
            Assert.Contains('#', string.Concat(board));
        }
        // the quit saved it; the next start reads it back
        using var q = InGamePlay.Start(prefs: prefs, seed: 9);
        Assert.Equal(board, q.Render());
        Assert.Equal(ids, q.Gen.shapeList.Select(s => s.shapeID).ToArray());
        Assert.Equal(layouts, q.Gen.shapeList.Select(s => GameUtil.ArrLayoutToBoolArray(s.shapeArrLayout)).ToArray());
        // No line was cleared, so the score is one point for each cell still on the board.
        Assert.Equal(board.Sum(r => r.Count(c => c == '#')), q.Data.Score);
        Assert.Equal(7, q.Controller.saveTotalLinesForStar);
        Assert.Equal(2, q.Controller.spawnBoomCount);
        Assert.Equal(cycles, SdbInstance<GameSetting>.Get()!.GetSpecialNextClearLine());
    }

    [Fact]
    public void Going_to_the_background_saves_the_running_game()
    {
        using var p = InGamePlay.Start(Started());
        p.Data.Score = 41;
        p.Host.Pause(true);
        Assert.Equal(41, p.Stored().saveInGameData.currScore);
        // The stored score stays at 41 although 42 is set before the return, which shows that
        // coming back to the foreground does not save.
        p.Data.Score = 42;
        p.Host.Pause(false);
        Assert.Equal(41, p.Stored().saveInGameData.currScore);
    }
}

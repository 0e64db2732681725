using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Logic;
using Tenby.Game.Tests.Support;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Play;

[Collection(AllocationCollection.Name)]
public class GamePlayAllocationTests
{
    private const int WarmUpPlacements = 8;
    private const int MeasuredPlacements = 20;

    // drops the first piece that fits at the first cell where it fits; false when none fits
    private static bool DropFirstFit(InGamePlay p, out long placementFrame, out long drag)
    {
        placementFrame = drag = 0;
        for (int s = 0; s < p.Gen.shapeList.Count; s++)
        {
            var piece = p.Piece(s);
            var arr = piece.blockArr;
            int w = arr.GetLength(0), h = arr.GetLength(1);
            for (int y = 0; y + h <= 10; y++)
                for (int x = 0; x + w <= 10; x++)
                {
                    if (!p.Board.rules.IsCorrectBlockOnBoard(arr, new IntVec2(x, y))) continue;
                    var cell = p.Board.GetBoardBlockTrs(new IntVec2(x + (w - 1) / 2, y + h / 2)).Position;
                    var to = new Vector2(cell.X + 5, cell.Y + 5 - piece.fingerShowHeight);
                    long pressed = GC.GetAllocatedBytesForCurrentThread();
                    p.Host.Drag(piece.Transform.Position.Xy(), to, 0.2f, release: false);
                    drag = GC.GetAllocatedBytesForCurrentThread() - pressed;
                    p.Host.PointerUp(to);
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    p.Game.Frame();
                    placementFrame = GC.GetAllocatedBytesForCurrentThread() - before;
                    return true;
                }
        }
        return false;
    }

    private static bool OnlyPlainBlocksBreak(GameBoard board)
    {
        for (int x = 0; x < 10; x++)
            for (int y = 0; y < 10; y++)
                if (board.AnimationBoard(x, y) is { blockType: not OnBlockType.NormalBlock }) return false;
        return true;
    }

    [Fact]
    public void A_typical_placement_allocates_at_most_8_KB_with_its_save_and_the_drags_the_line_breaks_and_the_still_frames_nothing()
    {
        // a board with rows nearly full, so drops clear lines and set off bombs now and then
        var board = new string[10];
        for (int y = 0; y < 10; y++) board[y] = y < 4 ? ".........." : "#######...";
        var situation = InGamePlay.Situation(board,
            InGamePlay.Piece(3, "###"), InGamePlay.Piece(5, "##", "##"), InGamePlay.Piece(0, "#"));
        situation.boardData[2, 6] = new Save.SaveBlockData(OnBlockType.BoomBlock, 2);
        using var p = InGamePlay.Start(situation);
        var placements = new List<long>();
        long stillBytes = 0, dragBytes = 0, breakBytes = 0;
        int breakFrames = 0;
        var breakAt = new List<string>();
        int lines = 0, saves = 0;
        for (int n = 0; n < WarmUpPlacements + MeasuredPlacements; n++)
        {
            int flushes = p.Prefs.FlushCount;
            Assert.True(DropFirstFit(p, out long placed, out long drag), $"no piece fits after {n} placements");
            bool measured = n >= WarmUpPlacements;
            if (measured)
            {
                placements.Add(placed);
                if (p.Prefs.FlushCount > flushes) saves++;
                dragBytes += drag;
            }
            // the frames in which lines of plain blocks break, from the clear's start until it moves on to the score
            bool plain = OnlyPlainBlocksBreak(p.Board);
            for (int f = 0; f < 600 && p.Controller.isLineClearAnimating; f++)
            {
                bool breaking = p.Board.endAniBlock.Count > 0, animating = p.Board.isBoardAnimating;
                long before = GC.GetAllocatedBytesForCurrentThread();
                p.Game.Frame();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (!measured || !plain || !breaking || !animating || !p.Board.isBoardAnimating || p.Board.endAniBlock.Count == 0) continue;
                breakBytes += bytes;
                breakFrames++;
                if (bytes > 0) breakAt.Add($"{bytes} B {f + 1} frames into the clear of placement {n}");
            }
            // let the new pieces and any popup settle, then stand still
            p.SettleClear();
            p.Game.AdvanceUntil(() => !p.Gen.IsShowingAnimation(), 5f);
            // a popup that opens (a piece kind unlocked) is closed, as a player would
            for (int i = 0; i < 3 && p.Popups.popupStack.Count > 0; i++)
            {
                p.Popups.PopHidePopup();
                p.WaitPopups();
            }
            p.Game.Advance(2f);
            Assert.Empty(p.Popups.popupStack);
            for (int i = 0; i < 30; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                p.Game.Frame();
                if (measured) stillBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            lines = p.Data.BreakLineCount;
        }
        Assert.True(lines >= 5, $"only {lines} lines were cleared: the game did not exercise clears");
        Assert.Equal(MeasuredPlacements, saves);
        // the save makes no string on the frame; what is left is under a kilobyte for a plain drop (its sequences and
        // the score shown), a few more when a clear starts or the tray is dealt again, and never over 8 KB
        placements.Sort();
        string all = "placement frames allocated " + string.Join(", ", placements) + " B";
        Assert.True(placements[placements.Count / 2] <= 2 * 1024, all);
        Assert.True(placements[^1] <= 8 * 1024, all);
        Assert.Equal(0, stillBytes);
        Assert.Equal(0, dragBytes);
        Assert.True(breakFrames >= 100, $"only {breakFrames} frames of lines breaking were measured");
        Assert.True(breakBytes == 0, string.Join("; ", breakAt));
        Assert.Empty(p.Game.Errors);
    }
}

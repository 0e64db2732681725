using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Tests.Support;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Play;

[Collection(AllocationCollection.Name)]
public class GamePlayAllocationTests
{
    private const int WarmUpPlacements = 8;
    private const int MeasuredPlacements = 20;

    // drops the first piece that fits at the first cell where it fits; false when none fits
    private static bool DropFirstFit(InGamePlay p, out long placementFrame)
    {
        placementFrame = 0;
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
                    p.Host.Drag(piece.Transform.Position.Xy(), to, 0.2f, release: false);
                    p.Host.PointerUp(to);
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    p.Game.Frame();
                    placementFrame = GC.GetAllocatedBytesForCurrentThread() - before;
                    return true;
                }
        }
        return false;
    }

    [Fact]
    public void A_typical_placement_allocates_at_most_8_KB_with_its_save_and_the_still_frames_between_placements_nothing()
    {
        // a board with rows nearly full, so drops clear lines and set off bombs now and then
        var board = new string[10];
        for (int y = 0; y < 10; y++) board[y] = y < 4 ? ".........." : "#######...";
        var situation = InGamePlay.Situation(board,
            InGamePlay.Piece(3, "###"), InGamePlay.Piece(5, "##", "##"), InGamePlay.Piece(0, "#"));
        situation.boardData[2, 6] = new Save.SaveBlockData(OnBlockType.BoomBlock, 2);
        using var p = InGamePlay.Start(situation);
        var placements = new List<long>();
        long stillBytes = 0;
        int lines = 0, saves = 0;
        for (int n = 0; n < WarmUpPlacements + MeasuredPlacements; n++)
        {
            int flushes = p.Prefs.FlushCount;
            Assert.True(DropFirstFit(p, out long placed), $"no piece fits after {n} placements");
            bool measured = n >= WarmUpPlacements;
            if (measured)
            {
                placements.Add(placed);
                if (p.Prefs.FlushCount > flushes) saves++;
            }
            // let the clear, the new pieces and any popup settle, then stand still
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
        // the save makes no string on the frame; what is left is the drop's own animations (tweens and sequences),
        // more when the tray is dealt again or a clear starts
        placements.Sort();
        Assert.True(placements[placements.Count / 2] <= 8 * 1024, "placement frames allocated " + string.Join(", ", placements) + " B");
        Assert.Equal(0, stillBytes);
        Assert.Empty(p.Game.Errors);
    }
}

using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Tests.Support;
using Tenby.Game.Save;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Play;

[Collection(AllocationCollection.Name)]
public class PlacementAllocationTests
{
    // the frame a piece is dropped on: the board takes it, the piece slot empties and the game is saved
    private static long PlacementFrame(InGamePlay p, int slot, int x, int y)
    {
        var piece = p.Piece(slot);
        int w = piece.blockArr.GetLength(0), h = piece.blockArr.GetLength(1);
        var cell = p.Board.GetBoardBlockTrs(new IntVec2(x + (w - 1) / 2, y + h / 2)).Position;
        var to = new Vector2(cell.X + 5, cell.Y + 5 - piece.fingerShowHeight);
        var from = piece.Transform.Position.Xy();
        p.Host.PointerDown(from);
        p.Game.Frame();
        for (int i = 1; i <= 12; i++)
        {
            p.Host.PointerMove(Vector2.Lerp(from, to, i / 12f));
            p.Game.Frame();
        }
        p.Host.PointerUp(to);
        long before = GC.GetAllocatedBytesForCurrentThread();
        p.Game.Frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_placement_frame_allocates_at_most_8_KB_with_the_save()
    {
        var situation = InGamePlay.Situation(InGamePlay.Empty,
            InGamePlay.Piece(3, "###"), InGamePlay.Piece(3, "###"), InGamePlay.Piece(3, "###"));
        using var p = InGamePlay.Start(situation);
        PlacementFrame(p, 0, 0, 0); // the first drop warms everything up
        p.Game.Advance(1f);
        long allocated = PlacementFrame(p, 1, 0, 2);
        Assert.NotNull(p.Board.OnBoard(0, 2));
        // the record of about 4,000 chars was saved on that frame: the store holds it and it reads back whole
        Assert.Equal(OnBlockType.NormalBlock, p.Stored().boardData[0, 2].onBlockType);
        Assert.True(allocated <= 8 * 1024, $"the placement frame allocated {allocated} B");
    }
}

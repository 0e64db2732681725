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
    public void A_placement_frame_allocates_little_beyond_the_saved_text()
    {
        var situation = InGamePlay.Situation(InGamePlay.Empty,
            InGamePlay.Piece(3, "###"), InGamePlay.Piece(3, "###"), InGamePlay.Piece(3, "###"));
        using var p = InGamePlay.Start(situation);
        PlacementFrame(p, 0, 0, 0); // the first drop warms everything up
        p.Game.Advance(1f);
        long allocated = PlacementFrame(p, 1, 0, 2);
        Assert.NotNull(p.Board.OnBoard(0, 2));
        // the store keeps the record as a string, which is most of it; everything else stays under 8 KB
        var text = p.Prefs.GetString("GameSituation")!;
        long beyond = allocated - text.Length * sizeof(char);
        Assert.True(beyond <= 8 * 1024, $"the placement frame allocated {allocated} B, {beyond} B beyond the saved text");
    }
}

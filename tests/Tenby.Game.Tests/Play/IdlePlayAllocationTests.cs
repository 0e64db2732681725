using Tenby.Game.Tests.Support;
using Tenby.Game.Save;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Play;

[Collection(AllocationCollection.Name)]
public class IdlePlayAllocationTests
{
    [Fact]
    public void A_game_left_alone_on_the_shipped_screen_allocates_nothing_per_frame()
    {
        // a bomb and a layer block on the board, so their idle effects run too
        var board = new string[10];
        for (int y = 0; y < 10; y++) board[y] = "..........";
        board[9] = "####......";
        var situation = InGamePlay.Situation(board,
            InGamePlay.Piece(7, "#.", "#.", "##"), InGamePlay.Piece(3, "###"), InGamePlay.Piece(5, "##", "##"));
        situation.boardData[2, 9] = new SaveBlockData(OnBlockType.BoomBlock, 2);
        situation.boardData[4, 9] = new SaveBlockData(OnBlockType.LayerBlock2, 4);
        using var p = InGamePlay.Start(situation);
        p.Game.Advance(30f); // warm up: the character, the item, the crown and the blocks have all played their idle effects
        long allocated = 0;
        for (int i = 0; i < 30 * 60; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            p.Game.Frame();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
        Assert.Empty(p.Game.Errors);
    }
}

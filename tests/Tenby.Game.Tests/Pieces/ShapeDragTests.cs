/*
 * Plays whole pointer gestures against pieces in a headless scene and checks the results: preview,
 * landing, refusal, turning, locks, cancel and resting layout. Each test starts its own
 * PieceScene, usually with the same three saved pieces, sends input through s.Host, lets frames or
 * seconds pass, and then reads the piece, the board and the generator. Animations run over
 * simulated time, so their end state can be asserted only after enough Advance. Cells are written
 * (column, row), with row 0 at the top.
 */
using Tenby.Game.Tests.Support;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Logic;
using Tenby.Game.Save;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Pieces;

[Collection(AllocationCollection.Name)]
public class ShapeDragTests
{
    /// <summary>
    /// Fixed saves make the slots predictable: an L in slot 0, a flat bar in slot 1 and a square in
    /// slot 2.
    /// </summary>
    private static SaveShapeData[] ThreePieces() => new[]
    {
        PieceScene.Saved(7, "#.", "#.", "##"),
        PieceScene.Saved(3, "###"),
        PieceScene.Saved(5, "##", "##"),
    };

    [Fact]
    public void A_dragged_piece_hangs_above_the_pointer_previews_in_grey_and_lands()
    {
        using var s = PieceScene.Start(saved: ThreePieces());
        var piece = s.Piece(0);
        // The pointer position that puts the piece's top-left cell on (2, 3). The L then covers
        // (2, 3), (2, 4), (2, 5) and, with its foot, (3, 5).
        var target = s.PointerFor(piece, 2, 3);
        s.Host.Drag(PieceScene.At(piece), target, 0.3f, release: false);

        Assert.True(piece.isDragging);
        Assert.True(Vector2.Distance(target + new Vector2(0, piece.fingerShowHeight), PieceScene.At(piece)) < 0.01f);
        Assert.True(piece.fingerShowHeight > 100, "the piece must clear the finger");
        Assert.Equal(new[] { new IntVec2(2, 3), new IntVec2(2, 4), new IntVec2(2, 5), new IntVec2(3, 5) }, s.Greyed());

        // One frame after the release the preview is gone and the landed cells equal the previewed
        // ones, so preview and landing must compute the same position.
        s.Host.PointerUp(target);
        s.Host.Frame();
        Assert.True(piece.isAttached);
        Assert.Empty(s.Greyed());
        Assert.Equal(new[] { new IntVec2(2, 3), new IntVec2(2, 4), new IntVec2(2, 5), new IntVec2(3, 5) }, s.Board.lastBlockPosList);
        Assert.Equal(OnBlockType.NormalBlock, s.Board.GetSaveBoardData()[3, 5].onBlockType);
        Assert.Equal(7, s.Board.GetSaveBoardData()[3, 5].shapeID);
        Assert.Equal(2, s.Gen.shapeList.Count);
        Assert.DoesNotContain(piece, s.Gen.shapeList);
        Assert.False(piece.GameObject.ActiveSelf);
        // the blocks now belong to the board and slide onto their cells
        s.Host.Advance(0.2f);
        var block = s.Board.OnBoard(3, 5)!;
        Assert.True(Vector2.Distance(s.Board.GetBoardBlockTrs(new IntVec2(3, 5)).Position.Xy(), block.Transform.Position.Xy()) < 0.01f);
        Assert.Same(s.Board.onBlockTrs, block.Transform.Parent);
    }

    /// <summary>
    /// Both boards block the single cell (3, 5): 'x' marks it locked and '#' occupied. The L
    /// dropped at (2, 3) needs that cell for its foot while its other three cells are free, so one
    /// bad cell is enough to refuse the whole drop.
    /// </summary>
    public static TheoryData<string, string[]> RefusedBoards => new()
    {
        { "locked", new[] { "..........", "..........", "..........", "..........", "..........", "...x......", "..........", "..........", "..........", ".........." } },
        { "occupied", new[] { "..........", "..........", "..........", "..........", "..........", "...#......", "..........", "..........", "..........", ".........." } },
    };

    [Theory]
    [MemberData(nameof(RefusedBoards))]
    public void A_drop_on_a_refused_cell_returns_the_piece_to_its_slot_at_resting_scale(string why, string[] board)
    {
        using var s = PieceScene.Start(saved: ThreePieces(), board: board);
        var piece = s.Piece(0);
        var slot = s.Gen.GetSlotPos(0);
        var before = s.Render();
        s.DragTo(piece, 2, 3); // the foot of the L lies on (3, 5)

        Assert.False(piece.isAttached, why);
        Assert.Equal(3, s.Gen.shapeList.Count);
        Assert.Equal(before, s.Render());
        // Two scales are involved: the transform must return to orignalSize, while views has its
        // own resting scale of 0.7.
        Assert.Equal(piece.orignalSize, piece.Transform.LocalScale);
        Assert.Equal(new Vector3(0.7f, 0.7f, 0.7f), piece.views!.LocalScale);
        s.Host.Advance(0.1f);
        Assert.NotEqual(slot, piece.Transform.LocalPosition.Xy()); // still on its way back
        s.Host.Advance(0.15f);
        Assert.Equal(slot, piece.Transform.LocalPosition.Xy());
        // the same piece still lands where it fits
        s.DragTo(piece, 5, 3);
        Assert.True(piece.isAttached);
    }

    [Fact]
    public void A_drop_off_the_board_or_during_a_clear_is_refused()
    {
        using var s = PieceScene.Start(saved: ThreePieces());
        var piece = s.Piece(1);
        s.Host.Drag(PieceScene.At(piece), PieceScene.At(piece) + new Vector2(0, 60));
        Assert.False(piece.isAttached);
        Assert.Equal(1, s.CountLog("EXCEPTING!"));

        s.Host.Advance(0.3f);
        s.Host.Drag(PieceScene.At(piece), s.PointerFor(piece, 0, 0), release: false);
        // Three grey cells show that the spot itself is valid, so the refusal below comes from
        // isBoardAnimating and not from the position.
        Assert.Equal(3, s.Greyed().Count);
        s.Board.isBoardAnimating = true;
        s.Host.PointerUp(s.PointerFor(piece, 0, 0));
        s.Host.Frame();
        Assert.False(piece.isAttached);
        Assert.Equal(1, s.CountLog("ANIMATING~~"));
        Assert.False(s.Occupied(0, 0));
    }

    [Fact]
    public void A_tap_turns_the_piece_a_quarter_turn_and_lowers_its_lift()
    {
        using var s = PieceScene.Start(saved: ThreePieces());
        var piece = s.Piece(0);
        float lift = piece.fingerShowHeight;
        s.Host.Tap(PieceScene.At(piece));

        // A clockwise turn reads each column from the bottom up: the left column gives "###", the
        // right one "#..". The grid changes at once, while the picture needs time to follow.
        Assert.Equal(new[] { "###", "#.." }, PieceScene.Picture(piece.blockArr));
        Assert.True(piece.fingerShowHeight < lift);
        Assert.True(s.Host.Audio.Played.Contains("ShapeRotate"), string.Join(",", s.Host.Audio.Played));
        s.Host.Advance(0.15f);
        Assert.InRange(piece.Transform.LocalRotation, -89f, -1f); // turning
        s.Host.Advance(0.2f);
        Assert.Equal(-90f, piece.Transform.LocalRotation, 3);
        // the picture agrees with the grid: the block of cell (2, 0) is now at the right of the top row
        var topRight = piece.blockArr[2, 0]!.Transform.Position;
        var topLeft = piece.blockArr[0, 0]!.Transform.Position;
        Assert.True(topRight.X > topLeft.X + 100 && MathF.Abs(topRight.Y - topLeft.Y) < 1);

        // a second tap while turning finishes the first turn first
        s.Host.Tap(PieceScene.At(piece));
        // With the earlier turn this makes three, so the angle must end at -270; a tap that
        // dropped the running turn would end short of it.
        s.Host.Tap(PieceScene.At(piece));
        s.Host.Advance(0.4f);
        Assert.Equal(-270f, piece.Transform.LocalRotation, 3);
        // the turned piece lands as turned: three wide, foot at the left of row two
        s.DragTo(piece, 0, 0);
        Assert.True(piece.isAttached);
        Assert.Equal(new[] { "..#", "###" }, s.Render()[..2].Select(r => r[..3]).ToArray());
    }

    public static TheoryData<float, bool> Moves => new()
    {
        { 0f, true },
        { 15f, true },
        { 21f, true },
        { 24f, false },
        { 60f, false },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_press_that_moves_less_than_the_threshold_is_a_tap_however_long_it_is_held(float move, bool rotates)
    {
        using var s = PieceScene.Start(saved: ThreePieces());
        var piece = s.Piece(1);
        var start = PieceScene.At(piece);
        s.Host.PointerDown(start);
        s.Host.Frame();
        // The factors 0.6 and 0.8 spread the travel over both axes and keep its length: 24 becomes
        // (14.4, 19.2), still 24 long though neither part alone passes 21. The threshold is thus
        // tested on distance.
        s.Host.PointerMove(start + new Vector2(move * 0.6f, move * 0.8f));
        s.Host.Advance(2f);
        Assert.Equal(!rotates, piece.isDragging);
        s.Host.PointerUp(start + new Vector2(move * 0.6f, move * 0.8f));
        s.Host.Frame();
        // The second dimension of blockArr is the height: the bar is one row tall, and three once
        // turned.
        Assert.Equal(rotates ? 3 : 1, piece.blockArr.GetLength(1));
        Assert.False(piece.isFingerDown);
    }

    [Fact]
    public void Locks_make_a_drag_a_tap_and_can_forbid_both()
    {
        using var s = PieceScene.Start(saved: ThreePieces());
        var piece = s.Piece(1);
        // Locks dragging for slot 1 alone; a drag there then falls back to a turn.
        s.Gen.SetLockShapes(ShapeLockType.Drag, false, 1);
        Assert.True(s.Piece(0).isCanDrag);
        s.DragTo(piece, 4, 4);
        Assert.False(piece.isAttached);
        Assert.Equal(1, piece.blockArr.GetLength(0)); // turned instead

        // With -1 in place of a slot index the lock reaches piece 1 as well, which must stay
        // upright and unplaced.
        s.Gen.SetLockShapes(ShapeLockType.All, false, -1);
        s.DragTo(piece, 4, 4);
        s.Host.Tap(PieceScene.At(piece));
        Assert.Equal(1, piece.blockArr.GetLength(0));
        Assert.False(piece.isAttached);

        s.Gen.SetLockShapes(ShapeLockType.All, true, -1);
        s.Host.Advance(0.4f);
        s.DragTo(piece, 4, 4);
        Assert.True(piece.isAttached);
    }

    [Fact]
    public void A_cancel_sends_the_piece_home_and_the_release_after_it_does_nothing()
    {
        using var s = PieceScene.Start(saved: ThreePieces());
        var piece = s.Piece(2);
        var pointer = s.PointerFor(piece, 4, 4);
        s.Host.Drag(PieceScene.At(piece), pointer, release: false);
        Assert.Equal(4, s.Greyed().Count);

        s.Gen.AllCancelShpaes();
        Assert.Empty(s.Greyed());
        Assert.False(piece.isDragging);
        s.Host.Frame(3); // the press routine ends by itself; the piece no longer follows the pointer
        s.Host.PointerUp(pointer);
        s.Host.Frame();
        s.Host.Advance(0.3f);
        Assert.False(piece.isAttached);
        Assert.Equal(2, piece.blockArr.GetLength(0));
        Assert.Equal(s.Gen.GetSlotPos(2), piece.Transform.LocalPosition.Xy());
        // The square has the same size after a turn, so its grid cannot reveal one; the missing
        // sound shows that the late release was not taken for a tap.
        Assert.DoesNotContain("ShapeRotate", s.Host.Audio.Played);
    }

    public static TheoryData<string[], float> Layouts => new()
    {
        { new[] { "#", "#", "#", "#", "#" }, 0.75f },
        { new[] { "####", "#..." }, 0.9f },
        { new[] { "###", "###", "###" }, 1f },
        { new[] { "#" }, 1f },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Pieces_rest_at_a_scale_set_by_their_size(string[] layout, float scale)
    {
        using var s = PieceScene.Start(saved: new[] { PieceScene.Saved(4, layout) });
        var piece = s.Piece(0);
        Assert.Equal(new Vector3(scale, scale, scale), piece.Transform.LocalScale);
        Assert.Equal(new Vector3(0.7f, 0.7f, 0.7f), piece.views!.LocalScale);
        // the blocks are laid out row by row from the top, centred on the piece
        var first = piece.blockTrsList[0].LocalPosition;
        var last = piece.blockTrsList[^1].LocalPosition;
        Assert.True(first.Y >= last.Y);
        float step = piece.blockSize + piece.shapeMargin;
        // Blocks sit one step apart and the grid is centred on the piece, so the first block is
        // half the extent away: "####" over "#..." starts at x = -1.5 steps and y = +0.5 step.
        Assert.Equal(-(layout[0].Length - 1) * step / 2, first.X, 3);
        Assert.Equal((layout.Length - 1) * step / 2, first.Y, 3);
    }

    [Fact]
    public void New_pieces_slide_in_from_the_right()
    {
        using var s = PieceScene.Start(saved: ThreePieces());
        // Three placements empty the slots. Index 0 serves each time because a placed piece leaves
        // the list, and the chosen cells neither overlap nor complete a line.
        s.DragTo(s.Piece(0), 0, 0);
        s.DragTo(s.Piece(0), 4, 0);
        s.DragTo(s.Piece(0), 0, 5);
        Assert.Equal(3, s.Gen.shapeList.Count);
        Assert.True(s.Gen.IsShowingAnimation());
        foreach (var p in s.Gen.shapeList) Assert.True(p.Transform.LocalPosition.X > 300);
        s.Host.Advance(0.35f);
        Assert.False(s.Gen.IsShowingAnimation());
        for (int i = 0; i < 3; i++) Assert.Equal(s.Gen.GetSlotPos(i), s.Gen.shapeList[i].Transform.LocalPosition.Xy());
    }

    [Fact]
    public void Steady_drag_frames_allocate_nothing()
    {
        using var s = PieceScene.Start(saved: ThreePieces());
        var piece = s.Piece(0);
        var from = PieceScene.At(piece);
        s.Host.Drag(from, s.PointerFor(piece, 3, 3), release: false);
        // warm up, then move back and forth over the board, previews included
        for (int i = 0; i < 30; i++)
        {
            // Targets stay within columns 0 to 7 and rows 0 to 6, so the L, two wide and three
            // tall, never hangs over the edge. One-time allocations happen here, before the count
            // starts.
            s.Host.PointerMove(s.PointerFor(piece, i % 8, (i / 2) % 7));
            s.Host.Frame();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // The slower row step reaches cells the warm-up skipped, such as (2, 0) at i = 2, so a
            // cost paid per new cell would show.
            s.Host.PointerMove(s.PointerFor(piece, i % 8, (i / 3) % 7));
            s.Host.Frame();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(piece.isDragging);
        Assert.Equal(0, allocated);
    }
}

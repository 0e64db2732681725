/*
 * Tests the board's rules and the timing of its animations by playing on a BoardScene. A typical
 * test draws a board one cell short of a full line, drops a piece into the gap, then steps the
 * host's frames and compares the recorded calls, the cells and the world clock with expected
 * values. Other tests cover refused drops, the saved grid, fixed layouts, the game-over check, the
 * revive, greying and the allocations of the drag preview. Time moves only when a test steps the
 * host, so a check made straight after a call sees the state before any further frame.
 */
using Tenby.Game.Tests.Support;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Logic;
using Tenby.Game.Save;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Board;

/// <summary>
/// xUnit does not run the classes of one collection in parallel with each other, so these tests and
/// the idle effect tests take turns.
/// </summary>
[Collection(AllocationCollection.Name)]
public class GameBoardTests
{
    /// <summary>
    /// One empty row of ten cells; ten rows make a full picture.
    /// </summary>
    private const string E = "..........";

    /// <summary>Frame times (from now) at which each watched cell's block left the animation grid.</summary>
    private static Dictionary<IntVec2, double> WatchBreaks(BoardScene s, IEnumerable<IntVec2> cells, float seconds)
    {
        var start = s.Host.World.Clock.Time;
        var result = new Dictionary<IntVec2, double>();
        // Copied to a list because the cells are walked again on every frame.
        var watched = cells.ToList();
        // Keeps only the first time a cell is seen empty. A cell that never empties gets no entry,
        // so looking it up later throws and fails the test.
        void Sample()
        {
            foreach (var c in watched)
                if (!result.ContainsKey(c) && s.Board.AnimationBoard(c.x, c.y) == null)
                    result[c] = s.Host.World.Clock.Time - start;
        }
        // Sampled once before any frame, so a cell that is already empty is recorded at 0 and not
        // one frame late.
        Sample();
        // The cast drops a partial last frame, so the watch may end slightly before the given
        // seconds.
        int frames = (int)(seconds / HeadlessHost.FrameSeconds);
        for (int i = 0; i < frames; i++) { s.Host.Frame(); Sample(); }
        return result;
    }

    [Fact]
    public void A_row_completed_at_column_zero_breaks_one_cell_per_tenth_of_a_second()
    {
        // Only (0, 9) is missing from the bottom row, so a single block completes it and the wave
        // starts at column 0.
        using var s = new BoardScene(E, E, E, E, E, E, E, E, E, ".#########");
        var piece = s.Piece(3, "#");
        s.Drop(piece, s.Cell(0, 9));
        Assert.True(piece.isAttached);
        Assert.True(s.Board.isBoardAnimating);
        Assert.Equal(new[] { "AddScoreLine(1, 0)", "LineClearAnim", "AddScoreBlock(1, True)" }, s.Game.Calls);
        Assert.Equal(1, s.Game.Eats); // no bomb: the character eats at once
        Assert.Equal(0, s.Game.OpenMouths);
        var times = WatchBreaks(s, Enumerable.Range(1, 9).Select(x => new IntVec2(x, 9)), 1.5f);
        // Cell x should go at 0.1 * x seconds: cell 3 must leave between 0.28 and 0.34. The margin
        // is wider on the late side, as a break is only seen at the end of a frame.
        for (int x = 1; x <= 9; x++)
            Assert.InRange(times[new IntVec2(x, 9)], 0.1 * x - 0.02, 0.1 * x + 0.04);
        s.Host.Advance(0.5f);
        Assert.False(s.Board.isBoardAnimating);
        Assert.Empty(s.Board.endAniBlock);
        Assert.True(s.Board.IsClear());
        Assert.Equal(1, s.Game.Eats);
    }

    [Fact]
    public void A_bomb_reached_by_a_wave_shows_a_vertical_laser_and_breaks_its_column_at_once()
    {
        // The bomb sits at (5, 9). The two loose blocks at (5, 2) and (5, 4) belong to no full
        // line, so only the bomb's blast can remove them.
        using var s = new BoardScene(E, E, ".....#....", E, ".....#....", E, E, E, E, ".####B####");
        var piece = s.Piece(1, "#");
        s.Drop(piece, s.Cell(0, 9));
        Assert.Equal("AddScoreLine(1, 1)", s.Game.Calls[0]);
        Assert.Equal(1, s.Game.OpenMouths);
        Assert.Equal(0, s.Game.Eats);
        var watch = new[] { new IntVec2(5, 9), new IntVec2(5, 2), new IntVec2(5, 4), new IntVec2(4, 9) };
        var start = s.Host.World.Clock.Time;
        BoomLaser? laser = null;
        // Negative means not yet shown; if the laser never appears, this value fails the range
        // check below.
        double laserShown = -1;
        var times = new Dictionary<IntVec2, double>();
        for (int i = 0; i < 200; i++)
        {
            s.Host.Frame();
            double t = s.Host.World.Clock.Time - start;
            foreach (var c in watch)
                if (!times.ContainsKey(c) && s.Board.AnimationBoard(c.x, c.y) == null) times[c] = t;
            // The reference is kept from the first frame the list has an entry, so the laser can
            // still be examined after the loop whatever the list holds by then.
            if (laser == null && s.Board.laserList.Count > 0) laser = s.Board.laserList[0];
            // Being listed and being visible are separate events; the time is taken on the first
            // frame the object is active.
            if (laser != null && laserShown < 0 && laser.GameObject.ActiveSelf) laserShown = t;
        }
        // Column 4 is the last cell before the bomb, and 4 * 0.1 gives 0.4 seconds.
        Assert.InRange(times[new IntVec2(4, 9)], 0.38, 0.45);   // the row wave
        Assert.InRange(times[new IntVec2(5, 9)], 1.08, 1.16);   // the bomb starts its break when its stage begins
        Assert.InRange(laserShown, 1.08, 1.16);
        Assert.NotNull(laser);
        Assert.Equal(-90f, laser!.Transform.LocalRotation);          // reached by a row wave: a vertical laser
        // Cells of one column share their local X, so (5, 4) serves to show that the laser stands
        // on column 5.
        Assert.Equal(s.Board.GetBoardBlockTrs(new IntVec2(5, 4)).LocalPosition.X, laser.Transform.LocalPosition.X);
        Assert.InRange(times[new IntVec2(5, 2)], 2.18, 2.26);   // the blast line breaks all at once
        // Exact equality is meant: both cells must be found empty on the same frame, which a wave
        // running along the column would not give.
        Assert.Equal(times[new IntVec2(5, 2)], times[new IntVec2(5, 4)]);
        Assert.Equal(1, s.Game.Eats);                            // at the stage after the last bomb
        Assert.False(s.Board.isBoardAnimating);
        Assert.True(s.Board.IsClear());
    }

    [Fact]
    public void Drops_are_refused_without_a_preview_during_an_animation_and_after_a_failed_fit()
    {
        using var s = new BoardScene(E, E, E, E, E, "#.........", E, E, E, ".#########");
        var lines = new List<string>();
        // Disposed when the test ends, so the listener does not outlive the list it fills.
        using var _ = Log.Listen((_, line) => lines.Add(line));

        var piece = s.Piece(2, "#");
        // No UpdateShape has run yet, so there is no anchor to place on and the board logs its
        // refusal.
        s.Board.CheckingBoard(piece);
        Assert.Contains("EXCEPTING!", lines);
        Assert.False(piece.isAttached);

        var blocked = s.Piece(2, "##");
        // The nudge to the right makes column 0 the left end of this two-wide piece. With the
        // pivot exactly on the cell's centre, columns -1 and 0 would be equally near.
        blocked.ShapePosition = new Vector3(s.Cell(0, 5) + new Vector2(10, 0), 0);
        s.Board.UpdateShape(blocked);                 // anchors on the occupied cell (0, 5)
        Assert.True(s.Board.isExceptionBlock);
        // An anchor was found although the fit failed, so this refusal takes another path than the
        // missing preview above, one that logs nothing.
        Assert.NotEqual(BoardRules.NoAnchor, s.Board._closeBoardBlockMinPos.x);
        int before = lines.Count;
        s.Board.CheckingBoard(blocked);
        Assert.False(blocked.isAttached);
        Assert.Equal(before, lines.Count);            // silent

        var second = s.Piece(2, "#");
        second.ShapePosition = new Vector3(s.Cell(4, 4), 0);
        s.Board.UpdateShape(second);                  // a legal preview before the clear starts
        // The piece refused at the start is used again: with a preview it can now be placed, and
        // it completes the bottom row.
        s.Drop(piece, s.Cell(0, 9));
        Assert.True(s.Board.isBoardAnimating);
        s.Board.CheckingBoard(second);
        Assert.Contains("ANIMATING~~", lines);
        Assert.False(second.isAttached);
        Assert.Null(s.Board.OnBoard(4, 4));
    }

    [Fact]
    public void A_drop_attaches_row_by_row_and_writes_the_saved_grid_in_place()
    {
        using var s = new BoardScene(E, E, E, E, E, E, E, E, E, E);
        // Fetched before the drop, so the Assert.Same below proves that the drop wrote into this
        // very grid and did not replace it.
        var saved = s.Board.GetSaveBoardData();
        var piece = s.Piece(7, "#.", "##", "#.");
        // a 2 x 3 piece: pivot right of the centre of cell (4, 4) anchors its left column on 4, its top row on 3
        s.Drop(piece, s.Cell(4, 4) + new Vector2(5, 0));
        Assert.True(piece.isAttached);
        // The order is part of the check: row 3 first, then row 4 from left to right, then row 5.
        Assert.Equal(new[] { new IntVec2(4, 3), new IntVec2(4, 4), new IntVec2(5, 4), new IntVec2(4, 5) }, s.Board.lastBlockPosList);
        Assert.Same(saved, s.Board.GetSaveBoardData());
        Assert.Equal(OnBlockType.NormalBlock, saved[5, 4].onBlockType);
        Assert.Equal(7, saved[5, 4].shapeID);
        Assert.Equal(new[] { "AddScoreBlock(4, False)" }, s.Game.Calls);
        // The anchor is cleared once the piece is placed, so another drop needs a new preview.
        Assert.Equal(BoardRules.NoAnchor, s.Board._closeBoardBlockMinPos.x);
        s.Host.Advance(0.1f);
        Assert.Equal(s.Cell(5, 4), s.Board.OnBoard(5, 4)!.Transform.Position.Xy());
    }

    [Fact]
    public void A_fixed_layout_is_read_row_first_and_locks_the_board()
    {
        using var s = new BoardScene(E, E, E, E, E, E, E, E, E, E);
        var layout = new int[10, 10];
        // The layout is indexed [row, column], the reverse of the board's (x, y). This fills (0,
        // 3) to (3, 3); reading it the wrong way round would fill (3, 0), which is checked to be
        // empty.
        for (int x = 0; x < 4; x++) layout[3, x] = 5;
        s.Board.InitForTutorial(layout);
        for (int x = 0; x < 4; x++) Assert.NotNull(s.Board.OnBoard(x, 3));
        Assert.Null(s.Board.OnBoard(3, 0));
        Assert.True(s.Board.boardBlocks[7, 7].isLocked);
        // The fixed layout reaches the board but not the saved grid, whose cells all stay None.
        Assert.All(s.Board.GetSaveBoardData().Cast<SaveBlockData>(), c => Assert.Equal(OnBlockType.None, c.onBlockType));
        var piece = s.Piece(1, "#");
        s.Drop(piece, s.Cell(7, 7));
        Assert.False(piece.isAttached); // locked cells refuse the piece
    }

    [Fact]
    public void The_game_over_test_turns_pieces_back_and_reports_to_the_game()
    {
        // Column 1 is empty in each row, which leaves one gap a single cell wide and ten high.
        var rows = Enumerable.Repeat("#.########", 10).ToArray();
        using var s = new BoardScene(rows);
        var landing = new Landing { canLand = true };
        s.Board.shapeGenerator = landing;
        var bar = s.Piece(3, "###");                       // fits only standing
        s.Board.CheckGameOver(new[] { bar }, true);
        // Four quarter turns bring the bar back to how it lay. A stop at the first fit would leave
        // it standing, with a width of 1.
        Assert.Equal(4, bar.Turns);
        Assert.Equal(3, bar.blockArr.GetLength(0));       // lies as before
        Assert.Equal(new[] { "SaveInGameData" }, s.Game.Calls);
        Assert.Equal(1, landing.updates);

        s.Game.Calls.Clear();
        // Two cells wide whichever way it is turned, so it can never enter the one-wide gap.
        var square = s.Piece(5, "##", "##");
        s.Board.CheckGameOver(new[] { square }, true);
        // While a landing shape can still be had, the first flag is False and the game is saved
        // after the report.
        Assert.Equal(new[] { "OnGameOver(False, False)", "SaveInGameData" }, s.Game.Calls);

        s.Game.Calls.Clear();
        // With no landing shape left, the same square gives True as the first flag, and no save
        // follows.
        landing.canLand = false;
        s.Board.CheckGameOver(new[] { square }, true);
        Assert.Equal(new[] { "OnGameOver(True, False)" }, s.Game.Calls);

        s.Game.Calls.Clear();
        // With false as the second argument, the same hopeless square is not reported at all.
        s.Board.CheckGameOver(new[] { square }, false);
        Assert.Empty(s.Game.Calls);
    }

    /// <summary>
    /// Lets the test choose the answer to whether a landing shape exists, and counts how often the
    /// board asks for a refresh.
    /// </summary>
    private sealed class Landing : IShapeLandingSource
    {
        public bool canLand;
        public int updates;
        public void UpdateCanLandShapeData() => updates++;
        public bool IsHaveCanLandShapeData() => canLand;
    }

    [Fact]
    public void The_revive_opens_its_hole_at_once_and_the_blocks_fall_away()
    {
        var rows = Enumerable.Repeat("##B#L#R###", 10).ToArray();
        using var s = new BoardScene(rows);
        s.Board.ReviveBoard();
        Assert.True(s.Board.isBoardAnimating);
        // The picture fills all 100 cells, so a hole of 25 leaves the 75 blocks counted at the
        // end.
        Assert.Equal(25, s.Board.holeAnimationList.Count);
        Assert.Empty(s.Game.Calls); // no score from a revive
        // Checked before any frame runs: the cells are free as soon as ReviveBoard returns, while
        // the blocks are still to fall.
        foreach (var p in s.Board.holeAnimationList) Assert.Null(s.Board.OnBoard(p.x, p.y));
        s.Host.Advance(1.7f);
        Assert.False(s.Board.isBoardAnimating);
        // The board is ready again before the falling blocks are done with, so endAniBlock gets
        // another second to empty.
        s.Host.Advance(1f);
        Assert.Empty(s.Board.endAniBlock);
        int blocks = 0;
        for (int x = 0; x < 10; x++) for (int y = 0; y < 10; y++) if (s.Board.OnBoard(x, y) != null) blocks++;
        Assert.Equal(75, blocks);
    }

    [Fact]
    public void Position_services_raise_outside_the_board()
    {
        using var s = new BoardScene(E, E, E, E, E, E, E, E, E, E);
        // The board runs from 0 to 9 both ways, so 10 is the first column past the edge; the next
        // two calls try a negative y and a negative x.
        Assert.Throws<BoardServiceException>(() => s.Board.GetBoardTrsPosByPos(new IntVec2(10, 0)));
        Assert.Throws<BoardServiceException>(() => s.Board.GetBlockByOnBoard(new IntVec2(0, -1)));
        Assert.Throws<BoardServiceException>(() => s.Board.ReplaceBlock(OnBlockType.BoomBlock, new IntVec2(-1, 3)));
        // Raises for another reason: the board is empty, so there is no normal block to pick.
        Assert.Throws<BoardServiceException>(() => s.Board.GetRandomPosByNormalBlock());
    }

    [Fact]
    public void The_drag_preview_allocates_nothing_over_600_frames()
    {
        using var s = new BoardScene(E, E, "###.......", E, E, ".....#####", E, E, E, "L........B");
        var piece = s.Piece(6, "#.", "##");
        var from = s.Cell(0, 0) + new Vector2(-120, 60);
        var to = s.Cell(9, 9) + new Vector2(80, -90);
        // warm up once over the whole path
        for (int i = 0; i < 600; i++)
        {
            // Dividing by 599 takes the path from 0 to exactly 1, so both end points are visited.
            piece.ShapePosition = new Vector3(Vector2.Lerp(from, to, i / 599f), 0);
            s.Board.UpdateShape(piece);
        }
        long allocated = 0;
        int previews = 0;
        for (int i = 0; i < 600; i++)
        {
            // Runs the path in reverse, so the measured pass also meets the cells in the other
            // order.
            piece.ShapePosition = new Vector3(Vector2.Lerp(to, from, i / 599f), 0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Only this call lies between the two readings; moving the piece and stepping the
            // frame are left out of the sum.
            s.Board.UpdateShape(piece);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            if (!s.Board.isExceptionBlock) previews++;
            s.Host.Frame();
        }
        Assert.Equal(0, allocated);
        Assert.InRange(previews, 100, 599); // the path really crossed legal and illegal positions
    }

    [Fact]
    public void Greying_row_by_row_waits_after_every_row_and_a_revive_restores_the_colours()
    {
        using var s = new BoardScene("#B#L......", E, E, E, E, E, E, E, E, "R#########");
        var bomb = (BoomBlock)s.Board.OnBoard(1, 0)!;
        var layer = (LayerBlock)s.Board.OnBoard(3, 0)!;
        var last = s.Board.OnBoard(9, 9)!;
        var start = s.Host.World.Clock.Time;
        var co = s.Board.StartCoroutine(s.Board.ActivateAllBlockEach(false, 0.05f, 0.2f));
        // Waits for the coroutine to end and not for a fixed time, so its length can be measured:
        // ten rows at 0.05 seconds make 0.5.
        Assert.True(s.Host.AdvanceUntil(() => co.IsDone, 2f));
        Assert.InRange(s.Host.World.Clock.Time - start, 0.5 - 0.01, 0.5 + 0.04); // ten row delays, the empty rows too
        // Longer than the 0.2 seconds passed above, so the last row has finished greying too.
        s.Host.Advance(0.25f);
        Assert.Equal(OnBoardBlock.DimColor, last.GetBlockColor());
        Assert.Equal(OnBoardBlock.DimColor, bomb.GetBlockColor());
        Assert.Equal(new Vector4(0, -1, 0, 0), bomb.frontImage!.MaterialVector);
        Assert.Equal(new Vector4(0, -1, 0, 0), layer.frontImage!.MaterialVector);

        s.Board.ActivateAllBlock(true, 0.2f);
        // Read without stepping a frame, so the colours must be back as soon as the call returns.
        Assert.Equal(last.oriColor, last.GetBlockColor());
        // Guards the line above: if greying had overwritten oriColor, the two would match while
        // the block was still grey.
        Assert.NotEqual(OnBoardBlock.DimColor, last.oriColor);
        Assert.Equal(Vector4.Zero, bomb.frontImage.MaterialVector);
        Assert.Equal(Vector4.Zero, layer.frontImage.MaterialVector);
    }

    [Fact]
    public void The_spark_and_the_glint_grey_with_their_blocks_and_a_revive_during_the_grey_out_stops_it()
    {
        using var s = new BoardScene("#B#L......", E, E, E, E, E, E, E, E, E);
        var bomb = (BoomBlock)s.Board.OnBoard(1, 0)!;
        var layer = (LayerBlock)s.Board.OnBoard(3, 0)!;
        var spark = bomb.frontImage!.Transform.Find("Spark")!.GameObject.GetComponent<Image>()!;
        var glint = layer.frontImage!.Transform.Find("Glint")!.GameObject.GetComponent<Image>()!;

        s.Board.ActivateAllBlock(false, 0.2f);
        s.Host.Advance(0.3f);
        foreach (var light in new[] { spark, glint })
        {
            Assert.Same(Materials.HslAdjust, light.Material);
            // The lights also take -0.3 in the third component, where the icons they sit on have
            // 0.
            Assert.Equal(new Vector4(0, -1, -0.3f, 0), light.MaterialVector);
        }

        s.Board.ActivateAllBlock(true, 0.2f);
        Assert.Equal(Vector4.Zero, spark.MaterialVector);
        Assert.Equal(Vector4.Zero, glint.MaterialVector);

        // greyed and at once lit again: the grey-out under way is stopped on the shell as on the bomb's icon
        s.Board.ActivateAllBlock(false, 0.2f);
        // Well short of the 0.2 seconds, so the grey-out is still running when the blocks are lit
        // again.
        s.Host.Advance(0.05f);
        s.Board.ActivateAllBlock(true, 0.2f);
        // Long enough for the interrupted grey-out to have finished; had it survived, the vectors
        // would no longer be zero.
        s.Host.Advance(0.3f);
        Assert.Equal(Vector4.Zero, layer.frontImage.MaterialVector);
        Assert.Equal(Vector4.Zero, bomb.frontImage.MaterialVector);
        Assert.Equal(Vector4.Zero, glint.MaterialVector);
    }

    [Fact]
    public void A_bomb_at_a_crossing_shows_two_lasers_one_each_way()
    {
        var rows = Enumerable.Repeat("....#.....", 10).ToArray();
        // Column 4 is full from the start, with the bomb at (4, 5), and row 5 lacks only (9, 5).
        // The one drop therefore reports two lines and one bomb.
        rows[5] = "####B####.";
        using var s = new BoardScene(rows);
        s.Drop(s.Piece(2, "#"), s.Cell(9, 5));
        Assert.Equal("AddScoreLine(2, 1)", s.Game.Calls[0]);
        Assert.True(s.Host.AdvanceUntil(() => s.Board.laserList.Count > 0, 2f));
        Assert.Equal(2, s.Board.laserList.Count);
        // Sorted because the order of the lasers in the list does not matter, only that there is
        // one for each direction.
        var turns = s.Board.laserList.Select(l => l.Transform.LocalRotation).OrderBy(r => r).ToArray();
        Assert.Equal(new[] { -90f, 0f }, turns);
        Assert.True(s.Host.AdvanceUntil(() => !s.Board.isBoardAnimating, 6f));
        Assert.True(s.Board.IsClear());
    }
}

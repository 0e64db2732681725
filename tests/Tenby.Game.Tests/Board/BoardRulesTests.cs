/*
 * Checks the board rules without a scene: clearing lines with bomb chains and layer blocks,
 * placing pieces, the game over fit, the revive hole and a few services. Boards are written as
 * text and turned into BoardRules by BoardPicture.Parse; after the call under test, Render and
 * RenderSaved turn the live and the saved grid back into text for comparison. Coordinates are (x,
 * y) with y counted from the top row, while canvas offsets have y pointing up. Tests with many
 * variants take their rows from TheoryData tables.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Logic;
using Tenby.Game.Sdb;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Board;

public class BoardRulesTests
{
    /// <summary>
    /// Rows and Cols list only the lines that were full, not those a bomb blasted. Bombs counts the
    /// explosions, and Cross holds the bombs reached from two sides in the same step. ToString
    /// gives the name, so a failing case can be told from the others.
    /// </summary>
    public sealed record ClearCase(string Name, string[] Before, string[] After, int[] Rows, int[] Cols, int Bombs, IntVec2[] Cross)
    {
        public override string ToString() => Name;
    }

    private static readonly string E = "..........";

    /// <summary>
    /// A bomb hit by a row blasts its column and one hit by a column blasts its row; one reached by
    /// both, or by a range blast, goes both ways. A range bomb clears the 3 x 3 cells around it. In
    /// "####BR###*" the full row sets off (4, 9) and (5, 9); the column blast of the first and the
    /// range blast of the second both reach the bomb at (4, 8). It explodes once, both ways, which
    /// makes three bombs and one crossing.
    /// </summary>
    public static TheoryData<ClearCase> ClearCases => new()
    {
        new("one full row of normal blocks",
            new[] { E, E, E, E, E, E, E, E, "#.........", "*#########" },
            new[] { E, E, E, E, E, E, E, E, "#.........", E },
            new[] { 9 }, Array.Empty<int>(), 0, Array.Empty<IntVec2>()),
        new("a row and a column crossing at the placed cell",
            new[] { "...#......", "...#......", "...#......", "...#......", "...#......", "###*######", "...#......", "...#......", "...#.....#", "...#......" },
            new[] { E, E, E, E, E, E, E, E, ".........#", E },
            new[] { 5 }, new[] { 3 }, 0, Array.Empty<IntVec2>()),
        new("a bomb in a full row blasts its column too",
            new[] { "....#.....", E, "....#....#", E, E, E, E, E, "....#.....", "####B####*" },
            new[] { E, E, ".........#", E, E, E, E, E, E, E },
            new[] { 9 }, Array.Empty<int>(), 1, Array.Empty<IntVec2>()),
        new("a bomb at the crossing of a row and a column is merged to both and counts once",
            new[] { "....#.....", "....#.....", "....#.....", "....#.....", "....#.....", "....B....*", "....#.....", "....#.....", "....#.....", "....#....." }
                .Select((r, i) => i == 5 ? "####B####*" : r).ToArray(),
            new[] { E, E, E, E, E, E, E, E, E, E },
            new[] { 5 }, new[] { 4 }, 1, new[] { new IntVec2(4, 5) }),
        new("two bombs in the same full row each blast their own column in one step",
            new[] { "..#....#..", "..#.......", E, E, E, E, ".......#.#", E, E, "##B####B#*" },
            new[] { E, E, E, E, E, E, ".........#", E, E, E },
            new[] { 9 }, Array.Empty<int>(), 2, Array.Empty<IntVec2>()),
        new("a bomb inside a range blast explodes both ways",
            new[] { "....#.....", E, E, E, E, E, E, E, "#...B....#", "#####R###*" },
            new[] { E, E, E, E, E, E, E, E, E, E },
            new[] { 9 }, Array.Empty<int>(), 2, Array.Empty<IntVec2>()),
        new("a bomb reached by two blasts of a later step is merged and recorded as crossing",
            new[] { "....#.....", E, E, E, E, E, E, E, "#...B.....", "####BR###*" },
            new[] { E, E, E, E, E, E, E, E, E, E },
            new[] { 9 }, Array.Empty<int>(), 3, new[] { new IntVec2(4, 8) }),
        new("a fresh layer block in a full row survives stripped",
            new[] { E, E, E, E, E, E, E, E, E, "###L#####*" },
            new[] { E, E, E, E, E, E, E, E, E, "...l......" },
            new[] { 9 }, Array.Empty<int>(), 0, Array.Empty<IntVec2>()),
        new("a fresh layer block at a crossing takes one hit only",
            new[] { "...#......", "...#......", "...#......", "...#......", "...#......", "###L#####*", "...#......", "...#......", "...#......", "...*......" },
            new[] { E, E, E, E, E, "...l......", E, E, E, E },
            new[] { 5 }, new[] { 3 }, 0, Array.Empty<IntVec2>()),
        new("a fresh layer block in a full row and a blast of the same clear is destroyed",
            new[] { E, E, E, E, E, E, E, E, E, "###LR####*" },
            new[] { E, E, E, E, E, E, E, E, E, E },
            new[] { 9 }, Array.Empty<int>(), 1, Array.Empty<IntVec2>()),
        new("a stripped layer block reached by a line is destroyed",
            new[] { E, E, E, E, E, E, E, E, E, "###l#####*" },
            new[] { E, E, E, E, E, E, E, E, E, E },
            new[] { 9 }, Array.Empty<int>(), 0, Array.Empty<IntVec2>()),
        new("a bomb at the left edge hit by a column blasts the nine cells to its right",
            new[] { "#.........", "#.........", "#.........", "#.........", "B########.", "#.........", "#.........", "#.........", "#........#", "*........." },
            new[] { E, E, E, E, E, E, E, E, ".........#", E },
            Array.Empty<int>(), new[] { 0 }, 1, Array.Empty<IntVec2>()),
        new("a range bomb in a corner reaches only the four cells on the board",
            new[] { E, E, E, E, E, E, E, "##........", "###.......", "R########*" },
            new[] { E, E, E, E, E, E, E, "##........", "..#.......", E },
            new[] { 9 }, Array.Empty<int>(), 1, Array.Empty<IntVec2>()),
    };

    /// <summary>
    /// One call has to work through the whole chain, since the board is compared straight after it.
    /// A layer block takes one hit from the full lines together, even at a crossing, and a further
    /// hit from a blast, which is why "###L#####*" leaves it stripped and "###LR####*" removes it.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClearCases))]
    public void Clears_follow_the_lines_and_the_bomb_chain(ClearCase c)
    {
        var rules = BoardPicture.Parse(c.Before);
        Assert.True(rules.CheckBoardFullLines());
        Assert.Equal(c.After, BoardPicture.Render(rules));
        Assert.Equal(c.Rows, rules.horizontalLines);
        Assert.Equal(c.Cols, rules.verticalLines);
        Assert.Equal(c.Bombs, rules.specialBlockCount);
        Assert.Equal(c.Cross, rules.crossBoomPosList);
        // Each full line and each exploded bomb counts one: the bomb at the crossing of row 5 and
        // column 4 gives 1 + 1 + 1 = 3.
        Assert.Equal(c.Rows.Length + c.Cols.Length + c.Bombs, rules.ClearedCount);
        // the saved grid follows the board: empty cells are None, a stripped layer is saved as a normal block
        var saved = BoardPicture.RenderSaved(rules);
        Assert.Equal(BoardPicture.Render(rules).Select(r => r.Replace('l', '#')), saved);
    }

    [Fact]
    public void Without_a_full_line_nothing_happens()
    {
        // Row 9 lacks only the cell at x = 8, and the column of the placed cell (0, 9) holds just
        // two blocks, so no line is full.
        var rules = BoardPicture.Parse(E, E, E, E, E, E, E, E, "L.........", "*#######.#");
        var layer = (LayerLogic)rules.onBoard[0, 8]!;
        layer.isFirstBreaked = true;
        Assert.False(rules.CheckBoardFullLines());
        Assert.True(layer.isFirstBreaked); // no per-clear reset without a clear
        Assert.Equal(0, rules.ClearedCount);
        Assert.Equal(new[] { E, E, E, E, E, E, E, E, "L.........", "########.#" }, BoardPicture.Render(rules));
    }

    [Fact]
    public void A_used_bomb_reached_again_does_nothing_and_does_not_count()
    {
        var rules = BoardPicture.Parse(E, E, E, E, E, E, E, E, E, "####B####*");
        var bomb = (BoomLogic)rules.onBoard[4, 9]!;
        // Marks the bomb as already exploded. Without the mark, a hit with BoomDir.Both would
        // clear row 9 around it and raise the count.
        bomb.isUsed = true;
        rules.specialBlockCount = 0;
        bomb.OnDestoryBlock(rules, rules.boardSize, new IntVec2(4, 9), BoomDir.Both);
        Assert.Equal(0, rules.specialBlockCount);
        // Render draws a placed cell as '#', so the expected board is written without the '*'.
        Assert.Equal(BoardPicture.Render(BoardPicture.Parse(E, E, E, E, E, E, E, E, E, "####B#####")), BoardPicture.Render(rules));
    }

    [Fact]
    public void A_layer_block_hit_twice_by_blasts_strips_first_and_is_destroyed_second()
    {
        // both range bombs reach the layer block at (4,8) with blasts in the same clear
        var rules = BoardPicture.Parse(E, E, E, E, E, E, E, E, "....L.....", "###R#R###*");
        Assert.True(rules.CheckBoardFullLines());
        Assert.Null(rules.onBoard[4, 8]);
        // onBoard has already lost the block, but animationBoard still holds it, so that the hits
        // can be replayed one after the other.
        var layer = (LayerLogic)rules.animationBoard[4, 8]!;
        // the animation shows the strip at the first reach and the break at the next
        Assert.True(layer.BreakLayerBlock(false, out var strip) && strip);
        // The call assigns strip before the right side of || reads it, so the assertion demands
        // that the result and strip are both false.
        Assert.False(layer.BreakLayerBlock(false, out strip) || strip);
    }

    /// <summary>
    /// Three positions lie one step past the left, right and bottom edges, and (5, 5) is inside but
    /// empty. Each must return without an exception and without touching the one block at (0, 9).
    /// </summary>
    [Fact]
    public void Destroying_outside_the_board_or_an_empty_cell_is_ignored()
    {
        var rules = BoardPicture.Parse(E, E, E, E, E, E, E, E, E, "#.........");
        rules.DestroyBlock(new IntVec2(-1, 9), BoomDir.Width, false, false);
        rules.DestroyBlock(new IntVec2(10, 9), BoomDir.Width, false, false);
        rules.DestroyBlock(new IntVec2(0, 10), BoomDir.Width, false, false);
        rules.DestroyBlock(new IntVec2(5, 5), BoomDir.Width, false, false);
        Assert.NotNull(rules.onBoard[0, 9]);
        Assert.Null(rules.animationBoard[5, 5]);
    }

    // ---- placement ----

    public static TheoryData<string, int, int, float, float, int, int> AnchorCases => new()
    {
        // name, width, height, pivot offset from the nearest cell's centre (x, y, canvas y up), expected min from close (4, 4)
        { "1x1 sits on its cell", 1, 1, 30, -30, 4, 4 },
        { "odd width: the middle cell", 3, 1, -10, 0, 3, 4 },
        { "even width exactly on the centre counts as right", 2, 1, 0, 0, 4, 4 },
        { "even width slightly left", 2, 1, -0.5f, 0, 3, 4 },
        { "even height slightly below anchors the top row on the cell", 1, 2, 0, -0.5f, 4, 4 },
        { "even height slightly above: one row higher", 1, 2, 0, 0.5f, 4, 3 },
        { "even height exactly on the centre counts as above", 1, 2, 0, 0, 4, 3 },
        { "4 x 4 to the right and below", 4, 4, 5, -5, 3, 3 },
        { "3 x 3 centred", 3, 3, 20, 20, 3, 3 },
    };

    /// <summary>
    /// The result is the top left cell of the piece. An odd size n starts (n - 1) / 2 before the
    /// close cell. An even one starts n / 2 - 1 before it when the pivot lies to the right or
    /// below, and n / 2 before it when it lies to the left or above. So width 4 at +5 gives 4 - 1 =
    /// 3, and width 2 at -0.5 gives 4 - 1 = 3. At offset 0 the width counts as right and the height
    /// as above.
    /// </summary>
    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void The_preview_anchor_follows_odd_and_even_sizes(string name, int w, int h, float dx, float dy, int ex, int ey)
    {
        var cell = new Vector2(500, 800);
        var min = BoardRules.GetCloseBoardBlockMinPos(w, h, cell + new Vector2(dx, dy), cell, new IntVec2(4, 4));
        Assert.True(new IntVec2(ex, ey) == min, $"{name}: got {min}");
    }

    /// <summary>
    /// The inner cell (4, 4) passes even at 500, since the limit concerns edge cells. In a corner
    /// both axes must hold: (-90, 90) passes, and (-90, 100) fails on y alone. As canvas y points
    /// up, row 0 is left at a positive offset and row 9 at a negative one.
    /// </summary>
    public static TheoryData<int, int, float, float, bool> EdgeCases => new()
    {
        // nearest cell, pivot offset, inside?  cell is 92 wide: the edge reach is 46 + 50 = 96 (strict)
        { 4, 4, 500, 500, true },
        { 0, 4, -95.9f, 0, true },
        { 0, 4, -96f, 0, false },
        { 9, 4, 96f, 0, false },
        { 4, 0, 0, 95f, true },
        { 4, 9, 0, -97f, false },
        { 0, 0, -90f, 90f, true },
        { 0, 0, -90f, 100f, false },
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void Edge_cells_preview_only_within_half_a_cell_plus_the_tolerance(int cx, int cy, float dx, float dy, bool inside)
    {
        var rules = new BoardRules();
        var cell = new Vector2(100, 100);
        Assert.Equal(inside, rules.IsInSideBoard(cell + new Vector2(dx, dy), cell, new IntVec2(cx, cy), 92, 92));
    }

    [Fact]
    public void The_fit_test_checks_only_filled_cells_against_bounds_locks_and_blocks()
    {
        var rules = BoardPicture.Parse("x#........", E, E, E, E, E, E, E, E, E);
        var l = BoardPicture.Grid("#.", "##");
        // The piece fills (0, 1), (0, 2) and (1, 2), which are all free.
        Assert.True(rules.IsCorrectBlockOnBoard(l, new IntVec2(0, 1)));
        // the empty corner of the piece may lie over a locked or an occupied cell
        Assert.True(rules.IsCorrectBlockOnBoard(BoardPicture.Grid(".#", "##"), new IntVec2(0, 0)) == false);
        // The filled row lands on (0, 1) and (1, 1); the lock at (0, 0) and the block at (1, 0)
        // lie under empty cells of the piece.
        Assert.True(rules.IsCorrectBlockOnBoard(BoardPicture.Grid("..", "##"), new IntVec2(0, 0)));
        Assert.False(rules.IsCorrectBlockOnBoard(l, new IntVec2(0, 0)));   // locked cell under a filled cell
        Assert.False(rules.IsCorrectBlockOnBoard(l, new IntVec2(1, 0)));   // occupied cell
        // Its lower right cell would be at (10, 6), one past the last column.
        Assert.False(rules.IsCorrectBlockOnBoard(l, new IntVec2(9, 5)));   // sticks out on the right
        Assert.False(rules.IsCorrectBlockOnBoard(l, new IntVec2(3, -1)));  // sticks out at the top
    }

    // ---- game over ----

    [Fact]
    public void A_single_cell_fits_the_one_empty_cell_and_nothing_fits_a_full_board()
    {
        // Full rows stay in place here because nothing calls CheckBoardFullLines. The only gap is
        // (5, 6), which takes one cell but not two side by side.
        var rows = Enumerable.Repeat("##########", 10).ToArray();
        rows[6] = "#####.####";
        var rules = BoardPicture.Parse(rows);
        Assert.True(rules.FitsSomewhere(BoardPicture.Grid("#")));
        Assert.False(rules.FitsSomewhere(BoardPicture.Grid("##")));
        rules.Attach(new IntVec2(5, 6), new BlockLogic());
        Assert.False(rules.FitsSomewhere(BoardPicture.Grid("#")));
    }

    /// <summary>
    /// FitsSomewhere looks only at blocks, unlike IsCorrectBlockOnBoard, which also refuses a
    /// locked cell. Here the one cell without a block, (3, 2), is locked, and the piece still
    /// counts as fitting.
    /// </summary>
    [Fact]
    public void Locked_cells_do_not_block_the_game_over_fit()
    {
        var rows = Enumerable.Repeat("##########", 10).ToArray();
        rows[2] = "###x######";
        Assert.True(BoardPicture.Parse(rows).FitsSomewhere(BoardPicture.Grid("#")));
    }

    /// <summary>
    /// Column 1 is free from top to bottom and one cell wide, so the bar fits only upright. The
    /// second argument is the number of orientations to try: 1 tests the bar as drawn, 2 also tests
    /// it turned.
    /// </summary>
    [Fact]
    public void A_bar_that_fits_only_turned_counts_in_its_orientations()
    {
        var rows = Enumerable.Repeat("#.########", 10).ToArray();
        var rules = BoardPicture.Parse(rows);
        var bar = ArrayLayout.FromPicture("###");
        Assert.False(rules.IsOverlapedShape(bar, 1));
        Assert.True(rules.IsOverlapedShape(bar, 2));
    }

    // ---- revive and services ----

    [Fact]
    public void The_revive_hole_is_always_five_by_five_inside_the_board_and_forced()
    {
        var corners = new HashSet<IntVec2>();
        for (int seed = 0; seed < 200; seed++)
        {
            // Bombs stand in columns 2 and 6, and any five neighbouring columns include at least
            // one of them. Each seed therefore puts bombs in the hole, and the check below that
            // none explodes has something to catch.
            var rows = Enumerable.Repeat("##B#L#R###", 10).ToArray();
            var rules = BoardPicture.Parse(rows);
            rules.ReviveBoard(new RandomSource(seed));
            // The cells are listed in reading order, so the first is the top left corner. It may
            // be at most 5 on either axis, since 5 + 5 reaches the edge of the board.
            var hole = rules.holeAnimationList;
            Assert.Equal(25, hole.Count);
            var first = hole[0];
            Assert.InRange(first.x, 0, 5);
            Assert.InRange(first.y, 0, 5);
            corners.Add(first);
            for (int i = 0; i < 25; i++)
            {
                // Index 7, for example, is two to the right and one down.
                Assert.Equal(new IntVec2(first.x + i % 5, first.y + i / 5), hole[i]);
                Assert.Null(rules.onBoard[hole[i].x, hole[i].y]);
                Assert.Equal(OnBlockType.None, rules.saveBlockData[hole[i].x, hole[i].y].onBlockType);
            }
            Assert.Empty(rules.boomBlockList);      // bombs in the hole do not explode
            Assert.Equal(0, rules.specialBlockCount);
            // The board was full, so 100 - 25 cells remain. Fresh layer blocks in the hole must go
            // at once as well, not just lose their layer.
            Assert.Equal(75, BoardPicture.Render(rules).Sum(r => r.Count(ch => ch != '.')));
        }
        // Both extreme corners must turn up among the 200 seeds, so the range is really used to
        // its ends, 5 included.
        Assert.Contains(new IntVec2(5, 5), corners);
        Assert.Contains(new IntVec2(0, 0), corners);
    }

    [Fact]
    public void A_random_normal_cell_is_never_a_bomb_or_a_fresh_layer_and_none_raises()
    {
        // Only the stripped layer block at (9, 0), which is saved as a normal block, and the
        // normal block at (9, 1) qualify.
        var rules = BoardPicture.Parse("BRLBRLBRLl", "BRLBRLBRL#", E, E, E, E, E, E, E, E);
        var seen = new HashSet<IntVec2>();
        var random = new RandomSource(3);
        for (int i = 0; i < 100; i++) seen.Add(rules.GetRandomPosByNormalBlock(random));
        // Comparing whole sets demands that both cells came up in the 100 draws and that no other
        // did.
        Assert.Equal(new HashSet<IntVec2> { new(9, 0), new(9, 1) }, seen);
        // Holds blocks but no normal one, so the search must raise instead of returning some
        // position.
        var none = BoardPicture.Parse("BRL.......", E, E, E, E, E, E, E, E, E);
        Assert.Throws<BoardServiceException>(() => none.GetRandomPosByNormalBlock(random));
        Assert.Throws<BoardServiceException>(() => none.CheckInside(new IntVec2(10, 0)));
        Assert.Throws<BoardServiceException>(() => none.CheckInside(new IntVec2(0, -1)));
    }

    /// <summary>
    /// The text is compared exactly: a space follows "X:" but not "Y:", and one more space ends the
    /// string.
    /// </summary>
    [Theory]
    [InlineData(3, -1, "[IntVec2] X: 3, Y:-1 ")]
    [InlineData(0, 12, "[IntVec2] X: 0, Y:12 ")]
    public void A_position_prints_in_the_log_format(int x, int y, string text) =>
        Assert.Equal(text, new IntVec2(x, y).ToString());
}

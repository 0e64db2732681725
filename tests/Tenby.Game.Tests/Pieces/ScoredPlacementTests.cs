using System.Collections;
using Tenby.Game.Logic;
using Tenby.Game.Save;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Pieces;

/// <summary>Pieces dropped through the pointer onto the board, with the board's reports going to the play data.</summary>
public class ScoredPlacementTests
{
    private sealed class Game : IBoardHost
    {
        public GameBoard? board;
        public ShapeGenerator? gen;
        public readonly List<string> calls = new();
        public readonly List<List<SaveShapeData>> saves = new();

        public void AddScoreLine(int lineCnt, int boomLineCount)
        {
            calls.Add($"line {lineCnt} {boomLineCount}");
            InGameData.Instance.AddScoreLine(lineCnt, boomLineCount);
        }

        public void AddScoreBlock(int cnt, bool isLineClear)
        {
            calls.Add($"block {cnt} {isLineClear}");
            InGameData.Instance.AddScoreBlock(cnt, isLineClear);
        }

        public void LineClearAnim() => board!.StartCoroutine(board.PlayBoardAnimation(BoardActionAni.BreakBlock));
        public bool isPlayCharacterAblity => false;
        public void CharacterOpenMouth() { }
        public void CharacterEat() { }
        public IEnumerator? UseCharacterAbility() => null;

        public void SaveInGameData()
        {
            calls.Add("save");
            saves.Add(gen!.GetSaveShapeData());
        }

        public void OnGameOver(bool foreceEnd, bool isPopupRespone) => calls.Add($"over {foreceEnd} {isPopupRespone}");
    }

    private static (PieceScene s, Game game) Start(string[] board, params SaveShapeData[] pieces)
    {
        var game = new Game();
        var s = PieceScene.Start(board: board, saved: pieces, host: game);
        game.board = s.Board;
        game.gen = s.Gen;
        return (s, game);
    }

    private const string E = "..........";

    [Fact]
    public void A_clearing_drop_scores_the_line_before_the_blocks_then_saves_and_plays_the_clear()
    {
        var (s, game) = Start(new[] { E, E, E, E, E, E, E, E, E, "...#######" },
            PieceScene.Saved(3, "###"), PieceScene.Saved(0, "#"), PieceScene.Saved(5, "##", "##"));
        using var _ = s;
        s.DragTo(s.Piece(0), 0, 9);

        Assert.Equal(new[] { "line 1 0", "block 3 True", "save" }, game.calls);
        var data = InGameData.Instance;
        Assert.Equal(10 + 3, data.Score); // the table's one-line entry, then a point per block
        Assert.Equal(1, data.BreakLineCount);
        Assert.Equal(0, data.lastScore);
        Assert.True(s.Board.isBoardAnimating);
        // the saved slots hold the two pieces left
        Assert.Equal(new[] { 0, 5 }, game.saves[0].Select(p => p.shapeID));

        // a drop while the clear plays is refused
        s.DragTo(s.Piece(0), 5, 5);
        Assert.Equal(2, s.Gen.shapeList.Count);
        Assert.True(s.AdvanceUntilQuiet());
        Assert.Equal(E, s.Render()[9]);
        s.DragTo(s.Piece(0), 5, 5);
        Assert.Single(s.Gen.shapeList);
        Assert.Equal(14, data.Score);
        Assert.Equal(14, data.lastScore);
    }

    [Fact]
    public void A_row_and_a_column_at_once_score_the_two_line_entry()
    {
        var board = new[] { ".#########", "#.........", "#.........", "#.........", "#.........", "#.........", "#.........", "#.........", "#.........", "#........." };
        var (s, game) = Start(board, PieceScene.Saved(0, "#"), PieceScene.Saved(3, "###"));
        using var _ = s;
        s.DragTo(s.Piece(0), 0, 0);
        Assert.Equal("line 2 0", game.calls[0]);
        Assert.Equal(30 + 1, InGameData.Instance.Score);
        Assert.Equal(2, InGameData.Instance.BreakLineCount);
    }

    // Two single holes in every row and column, none next to another: only a single cell fits, and filling
    // one hole completes no line.
    private static readonly string[] SingleHoles = Enumerable.Range(0, 10)
        .Select(y => new string(Enumerable.Range(0, 10).Select(x => (x + 2 * y) % 5 == 0 ? '.' : '#').ToArray()))
        .ToArray();

    [Fact]
    public void When_no_piece_left_fits_the_game_over_test_hands_over_to_the_end()
    {
        var (s, game) = Start(SingleHoles, PieceScene.Saved(3, "###"), PieceScene.Saved(0, "#"), PieceScene.Saved(5, "##", "##"));
        using var _ = s;
        s.DragTo(s.Piece(1), 0, 0);
        Assert.True(s.Occupied(0, 0));
        // single cells still fit somewhere, so the ordinary end with its revive offer
        Assert.Equal(new[] { "block 1 False", "over False False", "save" }, game.calls);
        // the pieces left came back to their orientation after being tried in all four
        Assert.Equal(new[] { "###" }, PieceScene.Picture(s.Piece(0).blockArr));
    }

    [Fact]
    public void The_last_piece_placed_deals_a_full_set_before_the_game_over_test_saves()
    {
        var (s, game) = Start(new[] { E, E, E, E, E, E, E, E, E, E }, PieceScene.Saved(0, "#"));
        using var _ = s;
        Assert.Single(s.Gen.shapeList);
        s.DragTo(s.Piece(0), 4, 4);
        Assert.Equal(new[] { "block 1 False", "save" }, game.calls);
        Assert.Equal(3, game.saves[0].Count);
        Assert.Equal(3, s.Gen.shapeList.Count);
    }

    /// <summary>The first cell, rows from the top, where the piece fits as it lies; null when it fits nowhere.</summary>
    private static IntVec2? FirstFit(PieceScene s, Shape piece)
    {
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 10; x++)
                if (s.Board.rules.IsCorrectBlockOnBoard(piece.blockArr, new IntVec2(x, y))) return new IntVec2(x, y);
        return null;
    }

    [Fact]
    public void A_bot_plays_a_long_game_through_the_pointer_and_every_legal_drop_lands()
    {
        var game = new Game();
        using var s = PieceScene.Start(seed: 11, host: game);
        game.board = s.Board;
        game.gen = s.Gen;
        int placed = 0, turns = 0;
        for (int move = 0; move < 150 && !game.calls.Any(c => c.StartsWith("over")); move++)
        {
            Assert.True(s.AdvanceUntilQuiet());
            s.Host.Advance(0.35f); // pieces home
            Shape? piece = null;
            IntVec2? at = null;
            foreach (var p in s.Gen.shapeList)
            {
                at = FirstFit(s, p);
                if (at != null) { piece = p; break; }
            }
            if (piece == null)
            {
                // some piece fits in another orientation (else the end would have been called): turn one, look again
                s.Host.Tap(PieceScene.At(s.Gen.shapeList[turns % s.Gen.shapeList.Count]));
                turns++;
                continue;
            }
            int before = InGameData.Instance.Score;
            int blocks = piece.BlockCount;
            s.DragTo(piece, at!.Value.x, at.Value.y);
            placed++;
            Assert.True(game.calls.Count(c => c.StartsWith("block")) == placed, $"move {move}: a legal drop at {at} was refused");
            Assert.Equal(blocks, s.Board.lastBlockPosList.Count);
            Assert.Equal(at.Value, s.Board.lastBlockPosList[0] - FirstFilledOffset(s.Board.lastBlockPosList));
            Assert.True(InGameData.Instance.Score >= before + blocks);
            Assert.InRange(s.Gen.shapeList.Count, 1, 3);
        }
        Assert.True(placed > 30, $"only {placed} placements");
        Assert.True(InGameData.Instance.BreakLineCount > 5, "the bot should have cleared lines");
        Assert.DoesNotContain(s.Logs, l => l.Contains("Exception"));
        Assert.True(turns < placed, $"{turns} turns for {placed} placements");
    }

    // The first filled cell of a piece need not be its top-left corner: (x, 0) of the grid's top row.
    private static IntVec2 FirstFilledOffset(List<IntVec2> cells)
    {
        int minX = cells.Min(c => c.x);
        return new IntVec2(cells[0].x - minX, 0);
    }
}

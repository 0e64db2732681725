using System.Collections;
using Tenby.Game;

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
}

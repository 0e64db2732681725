/*
 * Builds a real game board in a headless world from rows of text, so that a test can drop pieces
 * and step frames to watch what follows. The constructor registers settings and managers, builds
 * the board, loads the picture through InitGameBoard and runs one frame. Piece takes its blocks
 * from the board's own pool, and Drop previews before it places, because the board refuses a piece
 * that has no preview. RecordingHost takes the game's side: it logs the board's reports in order
 * and starts the clear animation when the board asks for it.
 */
using System.Collections;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Tests.Support;
using Tenby.Game.Content.Board;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Sdb;
using Tenby.Game.Util;
using Tenby.Game.Save;

namespace Tenby.Game.Tests.Board;

/// <summary>The real board built into a headless world on its own, filled from a text picture.</summary>
public sealed class BoardScene : IDisposable
{
    public HeadlessHost Host { get; }
    public GameBoard Board { get; private set; } = null!;
    public RecordingHost Game { get; } = new();

    public BoardScene(params string[] rows)
    {
        Host = new HeadlessHost(world =>
        {
            SdbLoader.Register(world.Resources, typeof(GameSetting), typeof(ShapeArray), typeof(TestDefaultSkinData));
            world.System<TweenRunner>();
            Managers.PlaceForPlay(world);
            var canvas = new GameObject(world, "Canvas");
            canvas.AddComponent<Canvas>();
            canvas.Transform.SizeDelta = new Vector2(1080, 1920);
            var templates = new GameObject(world, "Templates");
            templates.SetActive(false);
            Board = GameBoardBuilder.Build(canvas.Transform, new Vector2(540, 1000), templates.Transform);
            Board.host = Game;
            // Each side needs the other: the board reports to Game, and Game starts the clear
            // coroutine on Board. Both links must be set before the first drop.
            Game.Board = Board;
            Board.blockPool!.PreInitDynamicBlockpool();
            Board.PreInit();
        });
        var grid = BoardRules.NewSaveGrid();
        // The row index is y and the character index is x, so rows[9][0] lands in grid[0, 9].
        // Cells the picture does not cover keep what NewSaveGrid gave them.
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
            {
                // Digits and '#' both reach the default case and become normal blocks; a digit
                // only adds a chosen shape id below.
                var kind = rows[y][x] switch
                {
                    'B' => OnBlockType.BoomBlock,
                    'R' => OnBlockType.BoomRangeBlock,
                    'L' => OnBlockType.LayerBlock2,
                    '.' => OnBlockType.None,
                    _ => OnBlockType.NormalBlock,
                };
                grid[x, y].onBlockType = kind;
                // A digit is its own shape id; any other character takes one from its position, so
                // cell (7, 5) gets 12 % 10 = 2. Empty cells get an id too.
                grid[x, y].shapeID = char.IsDigit(rows[y][x]) ? rows[y][x] - '0' : (x + y) % 10;
            }
        Board.InitGameBoard(grid);
        Host.Frame();
    }

    /// <summary>World position of a cell.</summary>
    public Vector2 Cell(int x, int y) => Board.GetBoardBlockTrs(new IntVec2(x, y)).Position.Xy();

    /// <summary>A piece of normal blocks from the pool, laid out as the picture ('#' filled).</summary>
    public TestShape Piece(int shapeId, params string[] picture)
    {
        // Indexed [column, row], with the width taken from the first picture row. A '#' further
        // right in a later row would be out of range; cells without '#' stay null.
        var arr = new OnBoardBlock?[picture[0].Length, picture.Length];
        int count = 0;
        for (int y = 0; y < picture.Length; y++)
            for (int x = 0; x < picture[y].Length; x++)
            {
                if (picture[y][x] != '#') continue;
                var b = Board.blockPool!.GetBlock(OnBlockType.NormalBlock)!;
                b.InitOnBoardBlock(shapeId, SkinManager.Instance.skinData.GetShapeColor(shapeId));
                arr[x, y] = b;
                count++;
            }
        return new TestShape(arr, count);
    }

    /// <summary>Previews the piece with its pivot at a world point, then drops it.</summary>
    public void Drop(TestShape shape, Vector2 at)
    {
        // The position must be set before UpdateShape, which chooses the anchor cell from it.
        shape.ShapePosition = new Vector3(at, 0);
        Board.UpdateShape(shape);
        Board.CheckingBoard(shape);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>A dragged piece as the board sees it.</summary>
public sealed class TestShape : IBoardShape
{
    public TestShape(OnBoardBlock?[,] arr, int count) { blockArr = arr; BlockCount = count; }
    public OnBoardBlock?[,] blockArr { get; private set; }
    public int BlockCount { get; }
    public Vector3 ShapePosition { get; set; }
    public bool isAttached { get; set; }
    public int Turns { get; private set; }
    public void RotateShape(bool isShow)
    {
        // The property takes the returned array, so callers must read blockArr again after a turn.
        // isShow has no effect here; Turns lets a test check that a piece was turned full circle.
        blockArr = GameUtil.RotateToRightArray(blockArr);
        Turns++;
    }
}

/// <summary>The game around the board: records what the board reports and plays the clear when asked.</summary>
public sealed class RecordingHost : IBoardHost
{
    public GameBoard Board = null!;
    public readonly List<string> Calls = new();
    public bool isPlayCharacterAblity { get; set; }
    /// <summary>
    /// Counted apart from Calls, so tests can compare the whole call list without the character's
    /// reactions in it.
    /// </summary>
    public int Eats, OpenMouths;

    public void AddScoreLine(int lineCnt, int boomLineCount) => Calls.Add($"AddScoreLine({lineCnt}, {boomLineCount})");
    public void AddScoreBlock(int cnt, bool isLineClear) => Calls.Add($"AddScoreBlock({cnt}, {isLineClear})");
    public void LineClearAnim()
    {
        // Logged before the coroutine starts, so whatever the animation reports comes after this
        // entry.
        Calls.Add("LineClearAnim");
        Board.StartCoroutine(Board.PlayBoardAnimation(BoardActionAni.BreakBlock));
    }
    public void CharacterOpenMouth() => OpenMouths++;
    public void CharacterEat() => Eats++;
    public IEnumerator? UseCharacterAbility() => null;
    public void SaveInGameData() => Calls.Add("SaveInGameData");
    public void OnGameOver(bool foreceEnd, bool isPopupRespone) => Calls.Add($"OnGameOver({foreceEnd}, {isPopupRespone})");
}

using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Tests.Support;
using Tenby.Game.Content;
using Tenby.Game.Content.Board;
using Tenby.Game.Content.Pieces;
using Tenby.Game.Content.Sound;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Sdb;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Pieces;

/// <summary>
/// A small in-game scene in the headless host: one canvas with the board and the three slots, the pointer events
/// and the tweens, with the play data reset. Its methods drag pieces onto cells and read the board.
/// </summary>
public sealed class PieceScene : IDisposable
{
    public static readonly Vector2 BoardCenter = new(540, 1160);
    public static readonly Vector2 SlotsCenter = new(540, 380);

    private readonly IDisposable _listen;
    public HeadlessHost Host { get; }
    public GameBoard Board { get; }
    public ShapeGenerator Gen { get; }
    public List<string> Logs { get; }

    private PieceScene(HeadlessHost host, GameBoard board, ShapeGenerator gen, IDisposable listen, List<string> logs)
    {
        Host = host;
        Board = board;
        Gen = gen;
        _listen = listen;
        Logs = logs;
    }

    /// <param name="configure">Runs on the generator before it is prepared (to give it other settings).</param>
    /// <param name="board">The starting board as text, rows from the top: '.' empty, '#' a block, 'x' a locked cell.</param>
    /// <param name="saved">Pieces to restore instead of a deal.</param>
    public static PieceScene Start(int seed = 1, Action<ShapeGenerator>? configure = null, string[]? board = null,
        SaveShapeData[]? saved = null, List<int>? ignore = null, int breakLines = 0, IBoardHost? host = null)
    {
        var logs = new List<string>();
        var listen = Log.Listen((_, line) => { lock (logs) logs.Add(line); });
        GameBoard? gameBoard = null;
        ShapeGenerator? gen = null;
        var headless = new HeadlessHost(w =>
        {
            RegisterSounds(w.Resources);
            SdbLoader.Register(w.Resources, typeof(CommonSetting), typeof(GameSetting), typeof(ShapeArray), typeof(TestDefaultSkinData));
            w.System<EventSystem>();
            Managers.PlaceForPlay(w);
            Tweens.Init();
            var templates = new GameObject(w, "Templates");
            templates.SetActive(false);
            var canvas = UiKit.Canvas(w, "InGameCanvas", 0);
            gameBoard = GameBoardBuilder.Build(canvas, BoardCenter, templates.Transform);
            gen = ShapeSlotsBuilder.Build(canvas, SlotsCenter, templates.Transform, gameBoard);
        }, seed);

        SoundManager.Instance.InitSoundManager(true);
        var setting = SdbInstance<GameSetting>.Get()!;
        setting.ResetspecialBlockCycle(null);
        var data = InGameData.Instance;
        data.PreInitInGameData(setting.gameScoreSetting, null);
        var fresh = new SaveInGameData();
        fresh.ResetData(setting.changeCount);
        fresh.breakLineCount = breakLines;
        data.ResetInGameData(fresh);
        data.currTutoRotateCnt = 0;

        configure?.Invoke(gen!);
        gen!.PreInit();
        gameBoard!.PreInit();
        gameBoard.host = host;
        gameBoard.InitGameBoard(Grid(board));
        if (board != null) LockCells(gameBoard, board);
        gen.InitShapeGenerator(saved, ignore ?? new List<int>());
        var scene = new PieceScene(headless, gameBoard, gen, listen, logs);
        scene.Settle();
        return scene;
    }

    private const int SampleRate = 22050;
    private static readonly Dictionary<EffectSound, AudioClip> Effects = new();

    // The effects are made once for all tests; the music is a moment of silence.
    private static void RegisterSounds(ResourceRegistry resources)
    {
        resources.Register(SoundManager.MusicResource, () => new AudioClip("Main", new float[64], SampleRate));
        foreach (var effect in Enum.GetValues<EffectSound>())
        {
            var e = effect;
            resources.Register(SoundManager.EffectResourcePrefix + e, () =>
            {
                lock (Effects)
                {
                    if (!Effects.TryGetValue(e, out var clip))
                        Effects[e] = clip = new AudioClip(e.ToString(), SoundContent.MakeEffect(e), SampleRate);
                    return clip;
                }
            });
        }
    }

    private static SaveBlockData[,] Grid(string[]? rows)
    {
        var grid = BoardRules.NewSaveGrid(10, 10);
        if (rows == null) return grid;
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 10; x++)
                if (rows[y][x] == '#') grid[x, y] = new SaveBlockData(OnBlockType.NormalBlock, 1);
        return grid;
    }

    private static void LockCells(GameBoard board, string[] rows)
    {
        var locked = new List<IntVec2>();
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 10; x++)
                if (rows[y][x] == 'x') locked.Add(new IntVec2(x, y));
        board.AllLockBoard(locked.ToArray(), true);
    }

    /// <summary>Lets the pieces finish sliding into their slots.</summary>
    public void Settle() => Host.Advance(0.5f);

    /// <summary>Runs until no board animation plays and every broken block is back in the pool.</summary>
    public bool AdvanceUntilQuiet(float maxSeconds = 5f) =>
        Host.AdvanceUntil(() => !Board.isBoardAnimating && Board.endAniBlock.Count == 0, maxSeconds);

    public Shape Piece(int slot) => Gen.shapeList[slot];

    /// <summary>Where the piece's pivot must hang so that its top-left cell lands on (x, y).</summary>
    public Vector2 PivotFor(Shape piece, int x, int y)
    {
        int w = piece.blockArr.GetLength(0), h = piece.blockArr.GetLength(1);
        var cell = Board.GetBoardBlockTrs(new IntVec2(x + (w - 1) / 2, y + h / 2)).Position;
        // a nudge up and right keeps even sizes off the tie between two cells
        return new Vector2(cell.X + 5, cell.Y + 5);
    }

    /// <summary>The pointer position that holds the piece with its top-left cell over (x, y).</summary>
    public Vector2 PointerFor(Shape piece, int x, int y) => PivotFor(piece, x, y) - new Vector2(0, piece.fingerShowHeight);

    public static Vector2 At(Shape piece) => piece.Transform.Position.Xy();

    /// <summary>Presses on the piece, drags it over (x, y) and releases.</summary>
    public void DragTo(Shape piece, int x, int y)
    {
        Host.Drag(At(piece), PointerFor(piece, x, y), 0.3f);
    }

    public bool Occupied(int x, int y) => Board.OnBoard(x, y) != null;

    /// <summary>The board as text: '#' a block, '.' empty.</summary>
    public string[] Render()
    {
        var rows = new string[10];
        for (int y = 0; y < 10; y++)
        {
            var c = new char[10];
            for (int x = 0; x < 10; x++) c[x] = Occupied(x, y) ? '#' : '.';
            rows[y] = new string(c);
        }
        return rows;
    }

    /// <summary>The cells painted in the preview grey.</summary>
    public List<IntVec2> Greyed()
    {
        var list = new List<IntVec2>();
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 10; x++)
                if (Board.boardBlocks[x, y].GetBlockColor() == GameBoard.PreviewColor) list.Add(new IntVec2(x, y));
        return list;
    }

    public int CountLog(string line)
    {
        lock (Logs) return Logs.Count(l => l == line);
    }

    public void Dispose()
    {
        try { Host.Dispose(); }
        finally { _listen.Dispose(); }
    }

    /// <summary>A piece record as saved, from a picture ('#' filled, 'L' a layer block), rows from the top.</summary>
    public static SaveShapeData Saved(int shapeID, params string[] rows)
    {
        var grid = new bool[rows[0].Length, rows.Length];
        var kinds = new List<OnBlockType>();
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
            {
                if (rows[y][x] == '.') continue;
                grid[x, y] = true;
                kinds.Add(rows[y][x] == 'L' ? OnBlockType.LayerBlock2 : OnBlockType.NormalBlock);
            }
        return new SaveShapeData { shapeID = shapeID, blockArr = grid, onBlockTypes = kinds };
    }

    /// <summary>A layout as text, rows from the top.</summary>
    public static string[] Picture(bool[,] grid)
    {
        int w = grid.GetLength(0), h = grid.GetLength(1);
        var rows = new string[h];
        for (int y = 0; y < h; y++)
        {
            var c = new char[w];
            for (int x = 0; x < w; x++) c[x] = grid[x, y] ? '#' : '.';
            rows[y] = new string(c);
        }
        return rows;
    }

    public static string[] Picture(OnBoardBlock?[,] grid)
    {
        var b = new bool[grid.GetLength(0), grid.GetLength(1)];
        for (int x = 0; x < b.GetLength(0); x++)
            for (int y = 0; y < b.GetLength(1); y++)
                b[x, y] = grid[x, y] != null;
        return Picture(b);
    }
}

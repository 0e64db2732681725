using System.Globalization;
using System.Numerics;
using Tenby.Engine;
using Tenby.Engine.Raylib;
using Tenby.Game;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Util;
using Tenby.Game.Content;

/// <summary>
/// The game in a real window, driven from inside: it enters the board, sits idle, drops a piece that clears
/// nothing, then one that sets off a chain of bombs. Prints the markers the parent times the idle by, and at
/// the end the frame work and the allocation it saw. Run by <see cref="WindowBench"/> as a child process.
/// </summary>
sealed class PlayScenario
{
    private const int IdleFrames = 8 * 60;
    private const int ClearFrames = 4 * 60;

    private readonly double[] _work = new double[20000];
    private int _frames;
    private readonly long[] _alloc = new long[20000];
    private long _lastAlloc;
    private int _stage, _stageFrame, _idleStart, _quietPlacement = -1, _chainPlacement = -1;
    private readonly Queue<(PointerEventKind Kind, Vector2 At)> _pointer = new();

    public static int Run(string dataDir)
    {
        WriteSituation(dataDir);
        var scenario = new PlayScenario();
        var options = new DesktopHostOptions
        {
            DataDir = dataDir,
            Frames = 20000,
            AfterFrame = scenario.AfterFrame,
            FrameWork = scenario.FrameWork,
        };
        int code = DesktopHost.Run(options, TenbyGame.Build);
        scenario.Report();
        return code;
    }

    // three empty rows to drop a piece into quietly; below them rows full but for the last column, with bombs
    // that set each other off once the bottom row is completed
    private static void WriteSituation(string dataDir)
    {
        var s = new GameSituation();
        s.ResetGameSituation(3);
        for (int y = 3; y < 10; y++)
            for (int x = 0; x < 9; x++)
                s.boardData[x, y] = new SaveBlockData(OnBlockType.NormalBlock, (x + y) % 10);
        s.boardData[4, 9] = new SaveBlockData(OnBlockType.BoomBlock, 2);
        s.boardData[4, 3] = new SaveBlockData(OnBlockType.BoomBlock, 2);
        s.boardData[4, 6] = new SaveBlockData(OnBlockType.BoomBlock, 2);
        s.boardData[7, 6] = new SaveBlockData(OnBlockType.BoomRangeBlock, 2);
        s.boardData[1, 3] = new SaveBlockData(OnBlockType.BoomRangeBlock, 2);
        s.shapeDataList = new List<SaveShapeData> { Piece(0, 1, 1), Piece(3, 3, 1), Piece(5, 2, 2) };
        BenchPlayer.Seed(dataDir, store => store.SetString("GameSituation", SaveJson.Serialize(s)));
    }

    private static SaveShapeData Piece(int id, int w, int h)
    {
        var grid = new bool[w, h];
        var kinds = new List<OnBlockType>();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) { grid[x, y] = true; kinds.Add(OnBlockType.NormalBlock); }
        return new SaveShapeData { shapeID = id, blockArr = grid, onBlockTypes = kinds };
    }

    private void FrameWork(double seconds)
    {
        if (_frames < _work.Length) _work[_frames] = seconds;
    }

    private void AfterFrame(World world, int frame)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (_frames < _alloc.Length) _alloc[_frames] = now - _lastAlloc;
        _frames++;
        try { Drive(world); }
        // what the scenario itself does here (its lines, its queue of pointer moves) is not the game's frame
        finally { _lastAlloc = GC.GetAllocatedBytesForCurrentThread(); }
    }

    private void Drive(World world)
    {
        _stageFrame++;
        if (_pointer.Count > 0)
        {
            var (kind, at) = _pointer.Dequeue();
            world.Input.QueuePointer(kind, at);
            if (kind == PointerEventKind.Up)
            {
                // the next frame handles the release: that is the placement frame
                if (_quietPlacement < 0) _quietPlacement = _frames;
                else _chainPlacement = _frames;
            }
            return;
        }
        var scenes = GameSceneManager.Instance;
        switch (_stage)
        {
            case 0 when _frames == 30:
                scenes.ChangeScene(SceneType.InGameScene);
                Next();
                break;
            case 1 when scenes.currSceneType == SceneType.InGameScene && !scenes.isTransition && _stageFrame > 120:
                Console.WriteLine("idle-start");
                _idleStart = _frames;
                Next();
                break;
            case 2 when _stageFrame >= IdleFrames:
                Console.WriteLine("idle-end");
                Drag(InGameController.Instance.shapeGenerator!.shapeList[1], 0, 0);
                Next();
                break;
            case 3 when _stageFrame > 90:
                Drag(InGameController.Instance.shapeGenerator!.shapeList[0], 9, 9);
                Next();
                break;
            case 4 when _chainPlacement > 0 && _frames > _chainPlacement + ClearFrames:
                world.App.Quit();
                break;
        }
    }

    private void Next()
    {
        _stage++;
        _stageFrame = 0;
    }

    // the same path a player's drag takes: a press on the piece, moves over a fifth of a second, a release
    private void Drag(Shape piece, int x, int y)
    {
        var board = InGameController.Instance.gameBoard!;
        int w = piece.blockArr.GetLength(0), h = piece.blockArr.GetLength(1);
        var cell = board.GetBoardBlockTrs(new IntVec2(x + (w - 1) / 2, y + h / 2)).Position;
        var to = new Vector2(cell.X + 5, cell.Y + 5 - piece.fingerShowHeight);
        var from = piece.Transform.Position.Xy();
        _pointer.Enqueue((PointerEventKind.Down, from));
        for (int i = 1; i <= 12; i++) _pointer.Enqueue((PointerEventKind.Move, Vector2.Lerp(from, to, i / 12f)));
        _pointer.Enqueue((PointerEventKind.Up, to));
    }

    private void Report()
    {
        var inv = CultureInfo.InvariantCulture;
        if (_chainPlacement < 0) { Console.WriteLine("error the scenario did not reach the bomb chain"); return; }
        var clear = _work.Skip(_chainPlacement).Take(ClearFrames).Select(s => s * 1000).ToArray();
        var late = _work.Skip(60).Take(_frames - 60).Select(s => s * 1000).ToArray();
        Console.WriteLine("clear-work " + string.Join(' ', clear.Select(v => v.ToString("F3", inv))));
        Console.WriteLine("late-max " + late.Max().ToString("F3", inv) + " over " + late.Count(v => v > 16));
        Console.WriteLine($"placement-alloc {_alloc[_quietPlacement]} {_alloc[_chainPlacement]}");
        var idle = _alloc.Skip(_idleStart).Take(IdleFrames).ToArray();
        Console.WriteLine($"idle-alloc {idle.Average().ToString("F1", inv)} {Median(idle)}");
        // every frame in the game but the two placement frames, clears included
        var rest = _alloc.Skip(_idleStart).Take(_frames - _idleStart).Where((_, i) => i + _idleStart != _quietPlacement && i + _idleStart != _chainPlacement).ToArray();
        Console.WriteLine($"other-alloc {rest.Average().ToString("F1", inv)} {Median(rest)} {rest.Max()}");
    }

    private static long Median(long[] v)
    {
        var s = v.OrderBy(x => x).ToArray();
        return s.Length == 0 ? 0 : s[s.Length / 2];
    }
}

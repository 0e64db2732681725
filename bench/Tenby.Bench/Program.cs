/*
 * Routes the command line to one of the benchmarks, or, with no matching argument, times two board
 * operations itself. For the latter it builds a board in a headless host, fills it from a text
 * pattern, and times the game-over test and then the drag preview, each after an untimed warm-up.
 * The local functions Piece and Preview use the board that the host's build callback assigns, so
 * they can run only after the host exists.
 */
using System.Diagnostics;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Board;
using Tenby.Game.Logic;
using Tenby.Game.Sdb;
using Tenby.Game.Util;

// Times the board's game-over test for a full set of three pieces on a crowded board, and the drag preview.
// With "bot [games]" it plays whole games instead; with "window [start|title|play|sound...]" the window figures.
if (args.Length > 0 && args[0] == "window")
    return WindowBench.Run(args.Skip(1));
// WindowBench starts this same program again with this argument and a data folder.
if (args.Length > 1 && args[0] == "window-play")
    return PlayScenario.Run(args[1]);
if (args.Length > 0 && args[0] == "bot")
    return BotBench.Run(args.Length > 1 && int.TryParse(args[1], out var g) && g > 0 ? g : 20);

const int Rounds = 20000;

// One string per row, '#' filled. The longest run of gaps is two cells, such as column 6 of rows 4
// and 5, so no piece of four or more cells fits.
string[] crowded =
{
    "##.#######",
    "#.##.###.#",
    "###.###.##",
    ".####.####",
    "##.###.#.#",
    "#.####.###",
    "####.##.##",
    "#.#.######",
    "###.##.###",
    ".######.##",
};

GameBoard board = null!;
using var host = new HeadlessHost(world =>
{
    SdbLoader.Register(world.Resources, typeof(GameSetting), typeof(ShapeArray), typeof(TestDefaultSkinData));
    world.System<TweenRunner>();
    var canvas = new GameObject(world, "Canvas");
    canvas.AddComponent<Canvas>();
    canvas.Transform.SizeDelta = new Vector2(1080, 1920);
    var templates = new GameObject(world, "Templates");
    templates.SetActive(false);
    board = GameBoardBuilder.Build(canvas.Transform, new Vector2(540, 1000), templates.Transform);
    board.blockPool!.PreInitDynamicBlockpool();
    board.PreInit();
});
var grid = BoardRules.NewSaveGrid();
// The strings are indexed row first, the grid column first.
for (int y = 0; y < 10; y++)
    for (int x = 0; x < 10; x++)
        if (crowded[y][x] == '#') { grid[x, y].onBlockType = OnBlockType.NormalBlock; grid[x, y].shapeID = (x + y) % 10; }
board.InitGameBoard(grid);
host.Frame();

// three pieces that fit nowhere in any orientation: the test has to try everything
var pieces = new[] { Piece("###", "#..", "#.."), Piece("##", "##"), Piece("####") };

for (int i = 0; i < 2000; i++) board.CountFittingShapes(pieces);
var sw = Stopwatch.StartNew();
int fitting = 0;
// Every call gives the same count, so dividing the sum by Rounds later gives the pieces that fit
// per test.
for (int i = 0; i < Rounds; i++) fitting += board.CountFittingShapes(pieces);
sw.Stop();
double gameOverUs = sw.Elapsed.TotalMilliseconds * 1000.0 / Rounds;

var moving = Piece("#.", "##");
var from = board.GetBoardTrsPosByPos(new IntVec2(0, 0)) - new Vector2(100, -60);
var to = board.GetBoardTrsPosByPos(new IntVec2(9, 9)) + new Vector2(80, -90);
for (int i = 0; i < 2000; i++) Preview(i);
// Counts only this thread's allocations, which is where Preview runs.
long before = GC.GetAllocatedBytesForCurrentThread();
sw.Restart();
for (int i = 0; i < Rounds; i++) Preview(i);
sw.Stop();
long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
double previewUs = sw.Elapsed.TotalMilliseconds * 1000.0 / Rounds;

Console.WriteLine($"game-over test, 3 pieces x 4 orientations, crowded board: {gameOverUs:F2} us per test ({fitting / Rounds} pieces fit)");
Console.WriteLine($"drag preview: {previewUs:F2} us per frame, {allocated} bytes allocated over {Rounds} frames");
return 0;

void Preview(int i)
{
    // Sweeps from 0 at i = 0 to 1 at i = 599, then jumps back to 0 at i = 600.
    float t = (i % 600) / 599f;
    moving.ShapePosition = new Vector3(Vector2.Lerp(from, to, t), 0);
    board.UpdateShape(moving);
}

BenchShape Piece(params string[] rows)
{
    // The width comes from the first row, so no later row may be longer. Cells left blank stay
    // null.
    var arr = new OnBoardBlock?[rows[0].Length, rows.Length];
    int n = 0;
    for (int y = 0; y < rows.Length; y++)
        for (int x = 0; x < rows[y].Length; x++)
            if (rows[y][x] == '#')
            {
                var b = board.blockPool!.GetBlock(OnBlockType.NormalBlock)!;
                b.InitOnBoardBlock(0, Color.White);
                arr[x, y] = b;
                n++;
            }
    return new BenchShape(arr, n);
}

/// <summary>A piece as the board sees it; turning reuses two buffers, as a piece on screen would keep its grid.</summary>
sealed class BenchShape(OnBoardBlock?[,] arr, int count) : IBoardShape
{
    private readonly OnBoardBlock?[,] _a = arr;
    private readonly OnBoardBlock?[,] _b = new OnBoardBlock?[arr.GetLength(1), arr.GetLength(0)];
    public OnBoardBlock?[,] blockArr { get; private set; } = arr;
    public int BlockCount => count;
    public Vector3 ShapePosition { get; set; }
    public bool isAttached { get; set; }
    /// <summary>
    /// Each turn writes into the buffer not in use, whose sides are swapped. A grid taken from
    /// blockArr is therefore overwritten by the second turn after it.
    /// </summary>
    public void RotateShape(bool isShow)
    {
        var target = ReferenceEquals(blockArr, _a) ? _b : _a;
        GameUtil.RotateToRightArray(blockArr, target);
        blockArr = target;
    }
}

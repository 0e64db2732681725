/*
 * Renders a fixed ten by ten board in the desktop host and compares pixel brightness at three
 * moments of a clear. Shoot opens a window for each picture, runs it for a given number of frames
 * and loads the saved screenshot. Within a run, Build sets up the world and leaves the board in a
 * static field, where AfterFrame finds it to drop the missing block. The three runs play the same
 * scene from the start and differ in their frame count.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Engine.Raylib;
using Tenby.Game.Content.Blocks;
using Tenby.Game.Content.Board;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Sdb;
using Tenby.Game.Util;

namespace Tenby.Desktop.Tests.Board;

/// <summary>The board in the real window: a placement that clears a row with a bomb and a layer block in it.</summary>
[Collection(DesktopCollection.Name)]
public sealed class BoardScreenshotTests(DesktopFixture fixture)
{
    /// <summary>
    /// The string index is y, with row 0 on top, and the character index is x. The bottom row lacks
    /// only x = 0, so one block completes it; its B sits at x = 3 and its L at x = 7.
    /// </summary>
    private static readonly string[] Picture =
    {
        "..........",
        "....3.....",
        "..12.5....",
        "....7..R..",
        "...8#6....",
        ".1..9...2.",
        "....4..L..",
        "3...#.6...",
        "55..0.1122",
        ".12B456L89",
    };

    /// <summary>
    /// A shape of one cell, enough to fill the gap. Turning it would change nothing, so RotateShape
    /// is empty.
    /// </summary>
    private sealed class Piece(OnBoardBlock block) : IBoardShape
    {
        public OnBoardBlock?[,] blockArr { get; } = new OnBoardBlock?[1, 1] { { block } };
        public int BlockCount => 1;
        public Vector3 ShapePosition { get; set; }
        public bool isAttached { get; set; }
        public void RotateShape(bool isShow) { }
    }

    /// <summary>
    /// Carries the board from Build to AfterFrame. Each run overwrites it, so two runs must not
    /// overlap.
    /// </summary>
    private static GameBoard? _board;

    private static void Build(World world)
    {
        SdbLoader.Register(world.Resources, typeof(GameSetting), typeof(ShapeArray), typeof(TestDefaultSkinData));
        world.System<TweenRunner>();
        new GameObject(world, "GameDataManager2").AddComponent<GameDataManager2>();
        new GameObject(world, "SoundManager").AddComponent<SoundManager>();
        new GameObject(world, "SkinManager").AddComponent<SkinManager>().skinPainter = BlockArt.Skin;
        var canvasGo = new GameObject(world, "Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        canvasGo.Transform.SizeDelta = new Vector2(1080, 1920);
        canvasGo.Transform.LocalPosition = new Vector3(540, 960, 0);
        var bg = new GameObject(world, "Background", canvasGo.Transform);
        bg.Transform.SizeDelta = new Vector2(1080, 1920);
        bg.AddComponent<Image>().Color = new Color(0.09f, 0.08f, 0.2f);
        var templates = new GameObject(world, "Templates");
        templates.SetActive(false);
        // The offset of 100 above the canvas centre at 960 puts the board's centre at y = 1060,
        // the number CellCanvas counts from; the two must change together.
        var board = GameBoardBuilder.Build(canvasGo.Transform, new Vector2(0, 100), templates.Transform);
        board.blockPool!.PreInitDynamicBlockpool();
        board.PreInit();
        var grid = BoardRules.NewSaveGrid();
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 10; x++)
            {
                char c = Picture[y][x];
                if (c == '.') continue;
                grid[x, y].onBlockType = c switch { 'B' => OnBlockType.BoomBlock, 'R' => OnBlockType.BoomRangeBlock, 'L' => OnBlockType.LayerBlock2, _ => OnBlockType.NormalBlock };
                // A digit is the shape id itself. Other characters get one from their place: the B
                // at (3, 9) gives (9 + 9) % 10 = 8.
                grid[x, y].shapeID = char.IsDigit(c) ? c - '0' : (x * 3 + y) % 10;
            }
        board.InitGameBoard(grid);
        board.host = null;
        _board = board;
    }

    /// <summary>Drops a single block on the row's gap at frame 2 and starts the clear the game would start.</summary>
    private static void AfterFrame(World world, int frame)
    {
        if (frame != 2 || _board == null) return;
        var block = _board.blockPool!.GetBlock(OnBlockType.NormalBlock)!;
        block.InitOnBoardBlock(11, SkinManager.Instance.skinData.GetShapeColor(11));
        // Cell (0, 9) is the gap in the bottom row. The piece is put exactly over it, and the same
        // piece goes through UpdateShape and CheckingBoard before the animation starts.
        var piece = new Piece(block) { ShapePosition = new Vector3(_board.GetBoardTrsPosByPos(new IntVec2(0, 9)), 0) };
        _board.UpdateShape(piece);
        _board.CheckingBoard(piece);
        _board.StartCoroutine(_board.PlayBoardAnimation(BoardActionAni.BreakBlock));
    }

    private Png Shoot(string name, int frames)
    {
        // With TENBY_SHOTS set, the pictures stay in that folder for viewing; otherwise they go
        // under the fixture's temporary root, which is deleted when the fixture is disposed of.
        var dir = Environment.GetEnvironmentVariable("TENBY_SHOTS") ?? fixture.NewTempDir("board");
        var shot = Path.Combine(dir, name);
        var options = new DesktopHostOptions
        {
            WindowWidth = 540, WindowHeight = 960, Title = "TenbyBoard", Frames = frames, ScreenshotPath = shot,
            DataDir = fixture.NewTempDir("data"), AfterFrame = AfterFrame,
        };
        // The exit code is checked first, so a failed run is reported as such and not as a missing
        // picture.
        Assert.Equal(0, DesktopHost.Run(options, Build));
        return Png.Load(shot);
    }

    // canvas point to pixel in a 540 x 960 window (half scale, y down)
    private static (int, int) Px(Vector2 canvas) => ((int)(canvas.X / 2), (int)((1920 - canvas.Y) / 2));

    /// <summary>
    /// Cells are 96 canvas units apart, and y is turned over because canvas y grows upwards. Cell
    /// (9, 9) gives (972, 628), which Px turns into pixel (486, 646).
    /// </summary>
    private static Vector2 CellCanvas(int x, int y) =>
        new(540 + (x - 4.5f) * 96, 1060 + (4.5f - y) * 96);

    [Fact]
    public void The_board_shows_its_wave_its_laser_and_the_board_after_the_clear()
    {
        // Frame counts include the 2 frames up to the drop; the second number is how far the clear
        // has run.
        var midWave = Shoot("board-mid-wave.png", 2 + 30);
        var laser = Shoot("board-laser.png", 2 + 108);
        var after = Shoot("board-after.png", 2 + 300);

        // mid-wave: the near end of the row is gone, the far end still shows its bright blocks
        Assert.True(Brightness(midWave, CellCanvas(9, 9)) > Brightness(midWave, CellCanvas(1, 9)) + 0.2f);
        // A blank or flat picture would have few colours.
        Assert.True(midWave.DistinctColours() > 500);
        // laser: the bomb's column carries a bright beam where empty cells lie
        Assert.True(Brightness(laser, CellCanvas(3, 0)) > Brightness(after, CellCanvas(3, 0)) + 0.1f);
        // after: the row and the bomb's column are empty cells, the layer block stayed, the range bomb untouched
        var empty = Brightness(after, CellCanvas(1, 9));
        Assert.InRange(Brightness(after, CellCanvas(9, 9)), empty - 0.05f, empty + 0.05f);
        // Cell (3, 8) is empty in Picture from the start, so it ties the measure taken at (1, 9)
        // to a truly empty cell.
        Assert.InRange(Brightness(after, CellCanvas(3, 8)), empty - 0.05f, empty + 0.05f);
        Assert.True(Brightness(after, CellCanvas(7, 9)) > empty + 0.2f);
        Assert.True(Brightness(after, CellCanvas(7, 3) + new Vector2(-36, -36)) > empty + 0.1f); // the range bomb's block, beside its icon
    }

    /// <summary>
    /// Reads a single pixel and takes its strongest channel, from 0 to 1, so a pure red counts as
    /// bright as white.
    /// </summary>
    private static float Brightness(Png png, Vector2 canvas)
    {
        var (x, y) = Px(canvas);
        var c = png[x, y];
        return Math.Max(c.R, Math.Max(c.G, c.B)) / 255f;
    }
}

using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Sdb;
using Tenby.Game.Tests.Support;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Play;

/// <summary>
/// The whole game in the headless host, on the in-game screen: a situation and a profile can be stored before the
/// start, then the play button is pressed and the pieces are dragged with pointer events.
/// </summary>
public sealed class InGamePlay : IDisposable
{
    public TestGame Game { get; }
    public MemoryPreferenceStore Prefs { get; }

    private InGamePlay(TestGame game, MemoryPreferenceStore prefs)
    {
        Game = game;
        Prefs = prefs;
    }

    /// <param name="store">Puts another store in front of the memory store before the first frame.</param>
    public static InGamePlay Start(GameSituation? situation = null, Action<UserInfo>? profile = null,
        MemoryPreferenceStore? prefs = null, int seed = 1, bool play = true, Action<GameSetting>? tune = null,
        Func<IPreferenceStore, IPreferenceStore>? store = null, bool firstTutorial = false)
    {
        prefs ??= new MemoryPreferenceStore();
        if (situation != null) prefs.SetString("GameSituation", SaveJson.Serialize(situation));
        // the coin x2 offer waits an hour, so it does not open over the game a test plays
        if (!prefs.HasKey("AdInfo")) prefs.SetString("AdInfo", SaveJson.Serialize(AdInfo.CreateNew(DateTime.Now.AddHours(1))));
        if (profile != null)
        {
            var user = UserInfo.CreateNew(100, 0, CharacterType.Panda);
            profile(user);
            prefs.SetString("UserInfo", SaveJson.Serialize(user));
        }
        var game = TestGame.Start(prefs, seed: seed, firstTutorial: firstTutorial, addContent: w =>
        {
            tune?.Invoke(SdbInstance<GameSetting>.Get()!);
            if (store != null) w.Prefs = store(w.Prefs);
        });
        var p = new InGamePlay(game, prefs);
        if (play) p.EnterGame();
        return p;
    }

    /// <summary>Presses play and waits until the screen has slid in and the pieces rest in their slots.</summary>
    public void EnterGame()
    {
        Game.Tap("PlayButton");
        if (!Game.WaitForScene(SceneType.InGameScene)) throw new InvalidOperationException("the in-game screen did not show");
        Game.Advance(0.5f);
    }

    public InGameController Controller => InGameController.Instance;
    public GameBoard Board => Controller.gameBoard!;
    public ShapeGenerator Gen => Controller.shapeGenerator!;
    public InGameData Data => InGameData.Instance;
    public UserInfo User => GameDataManager2.userInfo_Cache;
    public PopupManager Popups => PopupManager.Instance;
    public HeadlessHost Host => Game.Host;

    public Shape Piece(int slot) => Gen.shapeList[slot];

    /// <summary>Drags the piece so that its top-left cell lands on (x, y), and lets the drop settle.</summary>
    public void DragTo(Shape piece, int x, int y)
    {
        int w = piece.blockArr.GetLength(0), h = piece.blockArr.GetLength(1);
        var cell = Board.GetBoardBlockTrs(new IntVec2(x + (w - 1) / 2, y + h / 2)).Position;
        var pivot = new Vector2(cell.X + 5, cell.Y + 5);
        Host.Drag(piece.Transform.Position.Xy(), pivot - new Vector2(0, piece.fingerShowHeight), 0.3f);
    }

    /// <summary>Waits until no clear sequence runs.</summary>
    public void SettleClear() => Game.AdvanceUntil(() => !Controller.isLineClearAnimating, 10f);

    public void WaitPopups() => Game.AdvanceUntil(() => !Popups.isTransition, 10f);

    /// <summary>The board as text: '#' a block, '.' empty.</summary>
    public string[] Render()
    {
        var rows = new string[10];
        for (int y = 0; y < 10; y++)
        {
            var c = new char[10];
            for (int x = 0; x < 10; x++) c[x] = Board.OnBoard(x, y) != null ? '#' : '.';
            rows[y] = new string(c);
        }
        return rows;
    }

    /// <summary>The stored situation, read back as the next start would.</summary>
    public GameSituation Stored() => SaveJson.Deserialize<GameSituation>(Prefs.GetString("GameSituation")!);

    public static string[] Rows(SaveBlockData[,] grid)
    {
        var rows = new string[10];
        for (int y = 0; y < 10; y++)
        {
            var c = new char[10];
            for (int x = 0; x < 10; x++) c[x] = grid[x, y].onBlockType != OnBlockType.None ? '#' : '.';
            rows[y] = new string(c);
        }
        return rows;
    }

    /// <summary>A board where every row and column keeps holes and no 3 x 3 square is free; (0, 0) is open.</summary>
    public static string[] Striped()
    {
        var rows = new string[10];
        for (int y = 0; y < 10; y++)
        {
            var c = new char[10];
            for (int x = 0; x < 10; x++) c[x] = (x + y) % 3 == 0 ? '.' : '#';
            rows[y] = new string(c);
        }
        return rows;
    }

    /// <summary>A situation from a board picture ('#' a block of shape 1) and saved pieces.</summary>
    public static GameSituation Situation(string[] board, params SaveShapeData[] pieces)
    {
        var s = new GameSituation();
        s.ResetGameSituation(3);
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 10; x++)
                if (board[y][x] == '#') s.boardData[x, y] = new SaveBlockData(OnBlockType.NormalBlock, 1);
        s.shapeDataList = pieces.ToList();
        return s;
    }

    /// <summary>A piece record from a picture ('#' filled), rows from the top.</summary>
    public static SaveShapeData Piece(int shapeID, params string[] rows)
    {
        var grid = new bool[rows[0].Length, rows.Length];
        var kinds = new List<OnBlockType>();
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
            {
                if (rows[y][x] == '.') continue;
                grid[x, y] = true;
                kinds.Add(OnBlockType.NormalBlock);
            }
        return new SaveShapeData { shapeID = shapeID, blockArr = grid, onBlockTypes = kinds };
    }

    public static readonly string[] Empty =
    {
        "..........", "..........", "..........", "..........", "..........",
        "..........", "..........", "..........", "..........", "..........",
    };

    public void Dispose() => Game.Dispose();
}

/*
 * Builds a running game with the heads-up display on top, so that HUD tests can press, read and
 * advance the widgets. Start runs the game start with a content callback that makes the canvas,
 * board, shape slots and HUD, then BeginGame fills the shared save and score singletons and
 * initialises the widgets. The static Data and User accessors read those singletons, so a test
 * changes the same state the widgets use. Dispose ends the game. FakeCounter implements the end
 * countdown interface by counting calls and keeping a playing flag.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content;
using Tenby.Game.Content.Board;
using Tenby.Game.Content.Hud;
using Tenby.Game.Content.Pieces;
using Tenby.Game.Tests.Support;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Sdb;
using Tenby.Game.Ui;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Hud;

/// <summary>A stand-in for the end countdown that records what the item asks of it.</summary>
public sealed class FakeCounter : IEndCounterView
{
    public bool IsPlaying { get; set; }
    public void PreInitEndCounter(int maxTime) { }
    public void OnStartCounter(GameBoard? gameBoard) => IsPlaying = true;
    public int pauses, resumes, stops;
    public void PauseCounter() => pauses++;
    public void ResumeCounter() => resumes++;
    /// <summary>
    /// Stopping also clears the shared isCounting flag in InGameData, so code that reads the flag
    /// sees the countdown as over, not only this object.
    /// </summary>
    public void StopCounter()
    {
        stops++;
        IsPlaying = false;
        InGameData.Instance.isCounting = false;
    }
}

/// <summary>
/// The whole game started to its title screen, with an in-game canvas on top holding a board, the slots and the
/// heads-up widgets as the builder makes them, and a game begun on it.
/// </summary>
public sealed class HudScene : IDisposable
{
    public TestGame Game { get; }
    public GameBoard Board { get; private set; } = null!;
    public ShapeGenerator Gen { get; private set; } = null!;
    public HudParts Hud { get; private set; } = null!;

    public TopArea Top => Hud.topArea;
    public BottomArea Bottom => Hud.bottomArea;
    public ChangeItem Item => Hud.changeItem;
    public static InGameData Data => InGameData.Instance;
    public static UserInfo User => GameDataManager2.userInfo_Cache;

    private HudScene(TestGame game) => Game = game;

    /// <param name="popups">Test popups to register (the pause popup, the shop).</param>
    public static HudScene Start(int coins = 500, int changes = 3, int highScore = 0, params PopupType[] popups)
    {
        // The callback below assigns these while TestGame.Start is running; they are null until
        // then, which is why the scene object is created only afterwards.
        GameBoard? board = null;
        ShapeGenerator? gen = null;
        HudParts? hud = null;
        var game = TestGame.Start(addContent: w =>
        {
            foreach (var p in popups) TestPopups.Add<TitledTestPopup>(w, p);
            var templates = new GameObject(w, "HudTemplates");
            templates.SetActive(false);
            var canvas = UiKit.Canvas(w, "HudCanvas", 1);
            var root = UiKit.Fill(canvas, "HudRoot");
            board = GameBoardBuilder.Build(root, new Vector2(540, 1160), templates.Transform);
            gen = ShapeSlotsBuilder.Build(root, new Vector2(540, 420), templates.Transform, board);
            hud = HudBuilder.Build(root, board, gen);
        });
        var scene = new HudScene(game) { Board = board!, Gen = gen!, Hud = hud! };
        scene.BeginGame(coins, changes, highScore);
        return scene;
    }

    /// <summary>Prepares the widgets once and starts a fresh game with the given purse and changes.</summary>
    private void BeginGame(int coins, int changes, int highScore)
    {
        // The score settings and the top area go into InGameData before the save is reset into it,
        // and the widgets all get their PreInit before the first Init call below.
        var setting = SdbInstance<GameSetting>.Get()!;
        setting.ResetspecialBlockCycle(null);
        Data.PreInitInGameData(setting.gameScoreSetting, Top);
        var fresh = new SaveInGameData();
        fresh.ResetData(changes);
        Data.ResetInGameData(fresh);
        User.coin.val = coins;
        User.highScore.val = highScore;

        Top.PreInit();
        Board.PreInit();
        Bottom.PreInit();
        Hud.congText.PreInit();
        Hud.goodsToast.PreInit();
        Top.InitTopArea(highScore, 0);
        Board.InitGameBoard(BoardRules.NewSaveGrid(10, 10));
        Bottom.InitBottomArea(null, changes, new List<int>());
        Hud.goodsToast.Init();
        Settle();
    }

    public void Settle() => Game.Advance(0.5f);

    public Shape Piece(int slot) => Gen.shapeList[slot];

    public static Vector2 At(Shape piece) => piece.Transform.Position.Xy();

    public void PressItem() => Game.Host.Tap(TestGame.CenterOf(Hud.itemButton.GameObject));

    public void TapPiece(int slot) => Game.Host.Tap(At(Piece(slot)));

    /// <summary>
    /// Reads the user record back through the data manager instead of the cached UserInfo, so it
    /// shows what was stored; -1 means the record has no coin value and cannot be mistaken for an
    /// empty purse of 0.
    /// </summary>
    public int SavedCoins()
    {
        var saved = GameDataManager2.Instance.LoadDataFromJson(DataType.UserInfo, new UserInfo());
        return saved.coin?.val ?? -1;
    }

    public void Dispose() => Game.Dispose();
}

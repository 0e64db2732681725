using static Tenby.Desktop.Tests.GameWindow;
using Tenby.Engine;
using Tenby.Engine.Raylib;
using Tenby.Game;
using Tenby.Game.Content.Hud;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Scene;
using Tenby.Game.Ui;
using Tenby.Game.Util;
using Tenby.Game.Content;

namespace Tenby.Desktop.Tests.End;

/// <summary>The end of a game in the real window, played with the mouse from a prepared dead end.</summary>
[Collection(DesktopCollection.Name)]
public sealed class EndWindowTests(DesktopFixture fixture)
{
    private static readonly TimeSpan Quick = TimeSpan.FromSeconds(20);

    // Every row and column keeps holes and no 3 x 3 square is free; the single block goes into (0, 0), after
    // which the two squares fit nowhere.
    private static GameSituation DeadEnd()
    {
        var s = new GameSituation();
        s.ResetGameSituation(3);
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 10; x++)
                if ((x + y) % 3 != 0) s.boardData[x, y] = new SaveBlockData(OnBlockType.NormalBlock, (x * 3 + y) % 8);
        var square = new bool[3, 3];
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++) square[x, y] = true;
        s.shapeDataList = new List<SaveShapeData>
        {
            new() { shapeID = 0, blockArr = new bool[1, 1] { { true } }, onBlockTypes = Normal(1) },
            new() { shapeID = 10, blockArr = square, onBlockTypes = Normal(9) },
            new() { shapeID = 10, blockArr = (bool[,])square.Clone(), onBlockTypes = Normal(9) },
        };
        s.saveInGameData.currScore = 480;
        return s;
    }

    private static int Count(ChildProcess game, string text) => game.ErrorLines.Count(l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void A_dead_end_counts_down_offers_the_revive_and_after_no_thanks_shows_the_final_popup()
    {
        var data = DataWith(fixture, "end", DeadEnd());
        var (game, wid) = StartAndPlay(fixture, data);
        using var _ = game;

        // the single block from slot 0 into the top-left hole: nothing fits any more, the countdown starts
        double lift = 60 + 96 * 0.55;
        var slot = Layout.Center("ShapePos0");
        Drag(wid, slot.X, slot.Y, CellX(0) + 5, CellY(0) + 5 - lift);
        Thread.Sleep(1200);
        var countdown = Path.Combine(ShotDir, "end-countdown.png");
        Snap(wid, countdown);
        Assert.Equal(0, Count(game, "SHOW PopUP: GameOverAdPopup"));

        // skip: the board greys out and the offer opens
        var skip = Layout.Center("SkipButton");
        Click(wid, skip.X, skip.Y);
        Assert.True(game.WaitForError("SHOW PopUP: GameOverAdPopup", TimeSpan.FromSeconds(6)), game.Transcript());
        Thread.Sleep(1200);
        var offer = Path.Combine(ShotDir, "end-revive-offer.png");
        Snap(wid, offer);

        // no thanks: the final popup, a new best score
        var noThanks = Layout.Center("GameOverAdPopup", "CloseButton");
        Click(wid, noThanks.X, noThanks.Y);
        Assert.True(game.WaitForError("SHOW PopUP: GameOverPopup", TimeSpan.FromSeconds(5)), game.Transcript());
        Thread.Sleep(1800);
        var final = Path.Combine(ShotDir, "end-final-highscore.png");
        Snap(wid, final);

        // home: the title, and a fresh game stored
        var home = Layout.Center("GameOverPopup", "HomeButton");
        Click(wid, home.X, home.Y);
        Thread.Sleep(1500);
        Assert.True(Count(game, "ChangeScene TitleScene") >= 2, game.Transcript());
        WindowManagerMessages.Close(wid);
        Assert.True(game.WaitForExit(Quick), game.Transcript());
        Assert.True(game.ExitCode == 0, game.Transcript());

        var saved = SaveJson.Deserialize<GameSituation>(ReadKey(data, "GameSituation"));
        Assert.Equal(GameEndState.None, saved.saveInGameData.gameEndState);
        Assert.Equal(0, saved.saveInGameData.currScore);
        Assert.False(saved.saveInGameData.isReviveRespone);
        var user = SaveJson.Deserialize<UserInfo>(ReadKey(data, "UserInfo"));
        Assert.Equal(481, user.highScore.val);

        // the pictures differ where the end shows: the countdown's dial, the offer's panel, the final panel
        var c = Png.Load(countdown);
        var o = Png.Load(offer);
        var f = Png.Load(final);
        Assert.True(c.DistinctColours() > 50, "the countdown screen is nearly blank");
        Assert.NotEqual(Png.Describe(c[270, 380]), Png.Describe(o[270, 380]));
        Assert.NotEqual(Png.Describe(o[270, 330]), Png.Describe(f[270, 330]));
    }

    /// <summary>
    /// The countdown with the heads-up display on the screen, run in this process: the change item below the board
    /// glows while the countdown offers it.
    /// </summary>
    [Fact]
    public void The_countdown_shows_over_the_board_with_the_change_item_glowing()
    {
        var data = Path.Combine(fixture.NewTempDir("endhud"), "data");
        DailySeen(data);
        using (var store = SqlitePreferenceStore.Open(data))
        {
            store.SetString("UserInfo", TutorialSeenProfile);
            store.SetString("GameSituation", SaveJson.Serialize(DeadEnd()));
            store.Flush();
        }
        var shot = Path.Combine(ShotDir, "end-countdown-change-item.png");
        bool asked = false, ended = false, glowing = false;
        double inGameAt = -1;
        var options = new DesktopHostOptions
        {
            WindowWidth = 540, WindowHeight = 960, Title = "TenbyEnd", Frames = 480, ScreenshotPath = shot, DataDir = data,
            AfterFrame = (world, frame) =>
            {
                var scenes = GameSceneManager.Instance;
                if (scenes.isTransition) return;
                if (!asked && scenes.currSceneType == SceneType.TitleScene)
                {
                    asked = true;
                    scenes.ChangeScene(SceneType.InGameScene);
                }
                else if (scenes.currSceneType == SceneType.InGameScene && !ended)
                {
                    if (inGameAt < 0) inGameAt = world.Clock.Time;
                    // the board's game-over test finds no fit for the dealt squares
                    if (world.Clock.Time - inGameAt > 0.8) { ended = true; InGameController.Instance.OnGameOver(false, false); }
                }
                else if (ended) glowing = InGameController.Instance.bottomArea is BottomArea b && b.changeItem!.isEffecting;
            },
        };
        int code = DesktopHost.Run(options, w =>
        {
            TenbyGame.Build(w);
            var scene = (InGameScene)GameSceneManager.Instance.sceneDic[SceneType.InGameScene];
            HudBuilder.Attach(scene.ingameController!, scene.Transform);
        });
        Assert.Equal(0, code);
        Assert.True(ended, "the game never reached its end");
        Assert.True(glowing, "the change item did not glow during the countdown");
        var png = Png.Load(shot);
        Assert.True(png.DistinctColours() > 50);
        // the dial's ring in the middle of the board differs from the board's cells around it
        Assert.NotEqual(Png.Describe(png[270, 380]), Png.Describe(png[30, 380]));
    }

}

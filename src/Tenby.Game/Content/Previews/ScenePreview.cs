using System.Collections;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Util;

namespace Tenby.Game.Content.Previews;

/// <summary>
/// Opens one screen, or one popup over its screen, on sample data: a player with coins and stars who has seen
/// the tutorial and today's reward, and a game half played. It writes the sample records into the store before
/// the game reads them, so it is meant for a store that keeps nothing.
/// </summary>
public sealed class ScenePreview : NuvObject
{
    public const int SampleScore = 1280;

    public SceneType screen = SceneType.TitleScene;
    public PopupType? popup;

    protected override void Awake()
    {
        base.Awake();
        var prefs = World.Prefs;
        var user = UserInfo.CreateNew(250, 12, CharacterType.Panda);
        user.isFirstTutorial.val = false;
        user.highScore.val = 2450;
        user.lastDailyPopupDayOfYear.val = DateTime.Now.DayOfYear;
        prefs.SetString(GameDataManager2.KeyOf(DataType.UserInfo), SaveJson.Serialize(user));
        prefs.SetString(GameDataManager2.KeyOf(DataType.GameSituation), SaveJson.Serialize(SampleGame()));
    }

    /// <summary>A game with a score and a board a third full, in the colours of several pieces.</summary>
    public static GameSituation SampleGame()
    {
        var game = new GameSituation();
        game.ResetGameSituation(3);
        string[] rows =
        {
            "..........", "..........", "..........", "....11....", "...2222...",
            "..33..444.", ".5555.444.", "66.77777.8", "66.9999.88", "0000.11188",
        };
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
                if (rows[y][x] != '.') game.boardData[x, y] = new SaveBlockData(OnBlockType.NormalBlock, rows[y][x] - '0');
        game.saveInGameData.currScore = SampleScore;
        game.saveInGameData.breakLineCount = 14;
        return game;
    }

    protected override void Start()
    {
        base.Start();
        StartCoroutine(OpenRoutine());
    }

    private IEnumerator OpenRoutine()
    {
        var scenes = GameSceneManager.Instance;
        while (scenes.currSceneType != SceneType.TitleScene || scenes.isTransition) yield return null;
        if (screen != SceneType.TitleScene)
        {
            scenes.ChangeScene(screen);
            while (scenes.currSceneType != screen || scenes.isTransition) yield return null;
            // the pieces slide into their slots
            yield return new WaitForSeconds(0.6f);
        }
        if (popup is not { } type) yield break;
        if (type == PopupType.ShapeUnlockPopup) InGameData.Instance.unlockShowShapeID = 11;
        var popups = PopupManager.Instance;
        if (popups.GetPopup(type) == null)
        {
            Log.Error("ScenePreview: the game has no " + type);
            yield break;
        }
        popups.ShowPopup(type, false);
    }
}

using Tenby.Engine;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Sdb;
using Tenby.Game.Util;

namespace Tenby.Game.Tutorial;

/// <summary>
/// Asks for the first-play tutorial again. The tutorial plays on a board of its own and the game goes on from what it
/// leaves, so a saved game cannot resume after it: asking ends that game, whose score still counts as the best.
/// </summary>
public static class TutorialReplay
{
    /// <summary>A saved game with something on the board, points or an ending under way.</summary>
    public static bool IsGameInProgress()
    {
        var s = StoredSituation();
        if (s == null) return false;
        if (s.saveInGameData.currScore > 0 || s.saveInGameData.gameEndState != GameEndState.None) return true;
        foreach (var cell in s.boardData)
            if (cell != null && cell.onBlockType != OnBlockType.None) return true;
        return false;
    }

    /// <summary>The next game starts with the tutorial; a saved game ends here and its score is kept if it is the best.</summary>
    public static void Request()
    {
        var manager = GameDataManager2.Instance;
        var user = GameDataManager2.userInfo_Cache;
        var s = StoredSituation();
        if (s != null)
        {
            if (s.saveInGameData.currScore > user.highScore.val) user.highScore.val = s.saveInGameData.currScore;
            Log.Info("the saved game ends for the tutorial, score " + s.saveInGameData.currScore);
            s.ResetGameSituation(SdbInstance<GameSetting>.Get()?.changeCount ?? 0);
            manager.SaveDataToJson(DataType.GameSituation, s);
        }
        user.isFirstTutorial.val = true;
        manager.SaveCache(DataType.UserInfo);
    }

    private static GameSituation? StoredSituation()
    {
        if (!World.Current.Prefs.HasKey(GameDataManager2.KeyOf(DataType.GameSituation))) return null;
        var fresh = new GameSituation();
        fresh.ResetGameSituation(SdbInstance<GameSetting>.Get()?.changeCount ?? 0);
        return GameDataManager2.Instance.InitData(DataType.GameSituation, fresh);
    }
}

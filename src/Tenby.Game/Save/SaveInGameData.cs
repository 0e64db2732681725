using Tenby.Engine;
using Tenby.Game.Logic;

namespace Tenby.Game.Save;

/// <summary>Score and flags of the running game.</summary>
public sealed class SaveInGameData
{
    public int currScore;
    public int breakLineCount;
    public int leftChangeItemCount;
    public bool isReviveRespone;
    public bool isCounting;
    public bool isCounted;
    public bool isShowBestScore;
    public GameEndState gameEndState;

    /// <summary>Back to the start of a game with <paramref name="changeItemMax"/> change items.</summary>
    public void ResetData(int changeItemMax)
    {
        Log.Info("REST DAAT");
        currScore = 0;
        breakLineCount = 0;
        leftChangeItemCount = changeItemMax;
        isReviveRespone = false;
        isCounting = false;
        isCounted = false;
        isShowBestScore = true;
        gameEndState = GameEndState.None;
    }
}

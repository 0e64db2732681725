using Tenby.Game.Save;

namespace Tenby.Game.Logic;

/// <summary>The area below the board: the piece slots and the change item.</summary>
public interface IInGameBottomArea
{
    void PreInit();
    void InitBottomArea(SaveShapeData[] shapeDatas, int leftChangeItemCount, List<int> ignoreBlockIdList);
    void OnGameEnd();
    /// <summary>The countdown offers the change item: its wiggle stops and its glow turns on.</summary>
    void OnGameOver();
    void OnCounterEnd();
    /// <summary>The change item learns of the end countdown.</summary>
    void SetEndCounter(IEndCounterView? counter);
    /// <summary>Play goes on after a revive: the change item shakes its icon again.</summary>
    void OnReviveBoard();
    void Release();
}

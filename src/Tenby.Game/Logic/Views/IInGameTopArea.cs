namespace Tenby.Game.Logic;

/// <summary>The score area above the board: best and current score, and the gained points of a clear.</summary>
public interface IInGameTopArea : IScoreDisplay
{
    void PreInit();
    void InitTopArea(int bestScore, int currScore);
    /// <summary>Stores the current score as the best score when it is higher.</summary>
    void SaveBestScore();
    void OnGameEnd();
    void Release();
}

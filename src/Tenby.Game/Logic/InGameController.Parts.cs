using System.Collections;
using Tenby.Game.Save;
using Tenby.Game.Util;

namespace Tenby.Game.Logic;

/// <summary>The congratulation a clear earns.</summary>
public enum CongTextType
{
    None = 0,
    Common = 1,
    HighScore = 2,
}

// The parts of the in-game screen the controller drives. Each is a role: the screen's builder plugs in the widget
// that plays it, and a missing one is simply skipped.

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

/// <summary>The area below the board: the piece slots and the change item.</summary>
public interface IInGameBottomArea
{
    void PreInit();
    void InitBottomArea(SaveShapeData[] shapeDatas, int leftChangeItemCount, List<int> ignoreBlockIdList);
    void OnGameEnd();
    /// <summary>The countdown offers the change item: its wiggle stops and its glow turns on.</summary>
    void OnGameOver();
    void OnCounterEnd();
    void Release();
}

/// <summary>The congratulation text shown after a clear.</summary>
public interface ICongTextView
{
    void PreInit();
    IEnumerator ShowCongText(CongTextType type);
}

/// <summary>The toast that shows the stars a clear earned.</summary>
public interface IGoodsToastView
{
    void PreInit();
    void InitGoodsToast();
    IEnumerator ShowGoodsToast(int starCount);
}

/// <summary>The character beside the board.</summary>
public interface IInGameCharacter
{
    void ChangeCharacter(CharacterType characterType);
    void CharacterOpenMouth();
    void CharacterEat();
    /// <summary>The character's ability as a sequence to wait for; null when it has none.</summary>
    IEnumerator? UseAbility();
    void OnGameEndCharacter();
    /// <summary>The game goes on after a revive: the character leaves its sad pose.</summary>
    void OnReviveCharacter();
}

/// <summary>The in-game buttons, switched as a group.</summary>
public interface IInGameButtons
{
    void SetInteractable(bool isInteractable);
}

/// <summary>The countdown at the end of a game.</summary>
public interface IEndCounterView
{
    void StopCounter();
    void PauseCounter();
    void ResumeCounter();
}

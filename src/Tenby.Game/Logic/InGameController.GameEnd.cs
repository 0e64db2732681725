using System.Collections;
using Tenby.Engine;

namespace Tenby.Game;

// The end of a game when no piece fits: the board and the pieces grey out and the final popup offers a new game
// or the way home. The end is saved, so a game closed here comes back to its final popup. The revive offer and the
// countdown come in before the final popup when they are built.
public sealed partial class InGameController
{
    private static readonly WaitForSeconds EndWait = new(0.5f);

    /// <summary>Starts the end of the game.</summary>
    public void OnGameOver(bool foreceEnd, bool isPopupRespone)
    {
        if (gameOverRoutine != null && !gameOverRoutine.IsDone) return;
        gameOverRoutine = StartCoroutine(GameOverRoutine(foreceEnd, isPopupRespone));
    }

    private IEnumerator GameOverRoutine(bool foreceEnd, bool isPopupRespone)
    {
        var data = Data;
        buttonController?.SetInteractable(false);
        shapeGenerator?.SetLockShapes(ShapeLockType.All, false, -1);
        if (foreceEnd) data.isCounted = true;

        data.gameEndState = GameEndState.GameEnd;
        bottomArea?.OnGameEnd();
        topArea?.OnGameEnd();

        while (isLineClearAnimating) yield return null;

        if (!isPopupRespone)
        {
            charMgrInstance?.OnGameEndCharacter();
            SoundManager.Instance.PlayEffect(EffectSound.GameOver);
            if (gameBoard != null) yield return gameBoard.ActivateAllBlockEach(false, 0.05f, 0.2f);
            if (shapeGenerator != null) yield return shapeGenerator.ActivateAllBlockEach(false, 0.2f);
        }
        yield return EndWait;
        OnGameEnd(false);

        shapeGenerator?.SetLockShapes(ShapeLockType.All, true, -1);
        buttonController?.SetInteractable(true);
        gameOverRoutine = null;
    }

    /// <summary>Shows the revive offer (true) or ends the game with the final popup (false).</summary>
    public void OnGameEnd(bool isReviveAsk)
    {
        bottomArea?.OnCounterEnd();
        // the score goes to the leaderboard here once the game services are in
        PopupManager.Instance.ShowPopup(PopupType.GameOverPopup, true);
    }
}

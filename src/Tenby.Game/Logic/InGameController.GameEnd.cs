using System.Collections;
using Tenby.Engine;
using Tenby.Game.Manager;
using Tenby.Game.Util;
using Tenby.Game.Save;

namespace Tenby.Game.Logic;

// The end of a game. When no piece fits, a countdown first offers the change item while it has uses left; then the
// board greys out and the revive offer opens once per game; declined, or dead again after a revive, the final popup
// shows the score. The state is saved with the game, so a game closed anywhere in its end comes back there.
public sealed partial class InGameController
{
    public const float EndWaitTime = 0.5f;
    public const float RowGreyDelay = 0.05f;
    public const float BlockFadeTime = 0.2f;
    private readonly WaitForSeconds _endWait = new(EndWaitTime);

    // Called from PreInit: the countdown gets its length, and the change item learns of it.
    private void PreInitGameEnd()
    {
        endCounter?.PreInitEndCounter(gameSetting.endCountingTime);
        bottomArea?.SetEndCounter(endCounter);
    }

    /// <summary>Starts the end of the game (again, when it runs already).</summary>
    public void OnGameOver(bool foreceEnd, bool isPopupRespone) =>
        gameOverRoutine = RestartCo(gameOverRoutine, GameOverRoutine(foreceEnd, isPopupRespone));

    private IEnumerator GameOverRoutine(bool foreceEnd, bool isPopupRespone)
    {
        var data = Data;
        buttonController?.SetInteractable(false);
        shapeGenerator?.SetLockShapes(ShapeLockType.All, false, -1);
        if (foreceEnd) data.isCounted = true;

        GameEndState state;
        if (data.isReviveRespone)
        {
            state = GameEndState.GameEnd;
            bottomArea?.OnGameEnd();
            topArea?.OnGameEnd();
        }
        // the countdown offers the change item first, while it has uses left
        else if (!data.isCounted && data.CurChangeCount > 0 && endCounter != null) state = GameEndState.EndCount;
        else state = GameEndState.ReviveBoard;
        data.gameEndState = state;
        // a declined offer is written at once, so a game closed from here on resumes at its final popup
        if (isPopupRespone) SaveInGameData();

        while (isLineClearAnimating) yield return null;

        switch (state)
        {
            case GameEndState.EndCount:
                endCounter!.OnStartCounter(gameBoard);
                bottomArea?.OnGameOver();
                break;
            case GameEndState.ReviveBoard:
                // no pause popup may open under the grey-out and the offer that follows it
                BackKeyManager.Instance.isEnable = false;
                yield return GreyOut();
                yield return _endWait;
                yield return WaitPopupsSettled();
                BackKeyManager.Instance.isEnable = true;
                OnGameEnd(true);
                break;
            default:
                BackKeyManager.Instance.isEnable = false;
                if (!isPopupRespone) yield return GreyOut();
                yield return _endWait;
                yield return WaitPopupsSettled();
                BackKeyManager.Instance.isEnable = true;
                OnGameEnd(false);
                break;
        }

        shapeGenerator?.SetLockShapes(ShapeLockType.All, true, -1);
        buttonController?.SetInteractable(true);
        gameOverRoutine = null;
    }

    // The offer and the final popup wait until every other popup has gone (the shape unlock announced by the last
    // clear, for one): opened over it, the offer would be closed by that popup's own timer.
    private static IEnumerator WaitPopupsSettled()
    {
        var popups = PopupManager.Instance;
        while (popups.isTransition || popups.popupStack.Count > 0) yield return null;
    }

    // The character turns sad and the board, then the pieces, fade to grey.
    private IEnumerator GreyOut()
    {
        SoundManager.Instance.PlayEffect(EffectSound.GameOver);
        charMgrInstance?.OnGameEndCharacter();
        if (gameBoard != null) yield return gameBoard.ActivateAllBlockEach(false, RowGreyDelay, BlockFadeTime);
        if (shapeGenerator != null) yield return shapeGenerator.ActivateAllBlockEach(false, BlockFadeTime);
    }

    /// <summary>Shows the revive offer (true) or ends the game with the final popup (false).</summary>
    public void OnGameEnd(bool isReviveAsk)
    {
        bottomArea?.OnCounterEnd();
        if (isReviveAsk)
        {
            PopupManager.Instance.ShowPopup(PopupType.GameOverAdPopup, false);
            return;
        }
        GameServiceManager.Instance.ReportHighScore(Data.Score);
        PopupManager.Instance.ShowPopup(PopupType.GameOverPopup, true);
    }

    /// <summary>A revive: the board and the pieces light up again, a hole opens and play goes on.</summary>
    public void OnReviveBoard()
    {
        gameBoard?.ActivateAllBlock(true, BlockFadeTime);
        shapeGenerator?.ActivateAllBlock(true, BlockFadeTime);
        Data.gameEndState = GameEndState.None;
        shapeGenerator?.SetLockShapes(ShapeLockType.All, true, -1);
        gameBoard?.ReviveBoard();
        charMgrInstance?.OnReviveCharacter();
        bottomArea?.OnReviveBoard();
        SaveInGameData();
    }
}

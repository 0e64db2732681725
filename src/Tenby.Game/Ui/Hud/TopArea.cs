/*
 * Runs the score display above the board and decides whether a game set a new best. InitTopArea
 * fills both cells, starts the crown's wobble and clears the best-score flag; SetScore passes
 * changes on during play. OnGameEnd stops the crown and stores a new best, and GameEndPopup later
 * reads the flag in InGameData to choose its title and sound. Release stops the crown too and
 * passes the release on to the cells.
 */
using System.Collections;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Save;
using Tenby.Game.Util;

namespace Tenby.Game.Ui;

/// <summary>Above the board: the best score with its crown, the current score, the gained points and the pause button.</summary>
public sealed class TopArea : NuvObject, IInGameTopArea
{
    // authored
    public ScoreCell? bestScoreCell;
    public ScoreCell? currScoreCell;
    public Transform? crownTrs;
    public AddingScore? _addingScore;

    private Coroutine? _crownCo;

    public override void PreInit()
    {
        base.PreInit();
        bestScoreCell?.PreInit();
        currScoreCell?.PreInit();
        _addingScore?.PreInit();
    }

    public void InitTopArea(int highScore, int currScore)
    {
        Init();
        bestScoreCell?.InitScoreCell(highScore);
        currScoreCell?.InitScoreCell(currScore);
        _addingScore?.Init();
        _crownCo = RestartCo(_crownCo, CrownRoutine());
        InGameData.Instance.isBestScore = false;
    }

    public void SetScore(int newScore, bool isClearLine, bool isShowAdding, int lastScore)
    {
        // After a line clear the cell keeps its old number here; the gained points can still be
        // shown, as the two flags are independent.
        if (!isClearLine) currScoreCell?.SetScore(newScore);
        if (isShowAdding) _addingScore?.SetScore(newScore, lastScore);
    }

    /// <summary>Stores the score as the best when it beats the best shown since the game was opened.</summary>
    public void SaveBestScore()
    {
        var data = InGameData.Instance;
        // Compares with the best given to InitTopArea. A tie is no new best: with 500 shown, 500
        // returns here and 501 goes on.
        if (bestScoreCell == null || bestScoreCell.CurrScore >= data.Score) return;
        // Set before the user data is looked up, so the final popup announces the best even when
        // there is no cache to store it in.
        data.isBestScore = true;
        var user = GameDataManager2.userInfo_Cache;
        if (user == null) return;
        user.highScore.val = data.Score;
        GameDataManager2.Instance.SaveCache(DataType.UserInfo);
    }

    public void OnGameEnd()
    {
        StopCrown();
        SaveBestScore();
    }

    public override void Release()
    {
        base.Release();
        StopCrown();
        bestScoreCell?.Release();
        currScoreCell?.Release();
        _addingScore?.Release();
    }

    public void OnPressedPauseButton()
    {
        // Ignored before InitTopArea, while the back key is disabled and during a tutorial.
        if (!isInit || !BackKeyManager.Instance.isEnable || InGameData.Instance.isTutorial) return;
        PopupManager.Instance.ShowPopup(PopupType.PausePopup, false);
    }

    /// <summary>True while the crown's sequence runs.</summary>
    public bool IsCrownRunning => _crownCo is { IsDone: false };

    private void StopCrown()
    {
        if (_crownCo != null) StopCoroutine(_crownCo);
        _crownCo = null;
        if (crownTrs != null)
        {
            Tweens.Kill(crownTrs);
            // Stopping in the middle of a wobble would otherwise leave the crown tilted.
            crownTrs.LocalRotation = 0;
        }
    }

    // Every 20 to 29 seconds the crown gives a quick wobble, worked out per frame so it creates nothing.
    private IEnumerator CrownRoutine()
    {
        if (crownTrs == null) yield break;
        crownTrs.LocalRotation = 0;
        while (true)
        {
            int wait = RandomValue.Range(20, 30);
            float t = 0;
            while (t < wait)
            {
                t += Time.DeltaTime;
                yield return null;
            }
            for (int i = 0; i < _wobbleTargets.Length; i++)
            {
                // Each swing starts from where the last one ended. The second goes from 15 to -15
                // in 0.1 seconds; at 0.05 the easing gives 0.5, so the crown stands at 15 - 30 *
                // 0.5 = 0.
                float from = crownTrs.LocalRotation, to = _wobbleTargets[i], length = _wobbleLengths[i];
                float e = 0;
                while (true)
                {
                    e += Time.DeltaTime;
                    if (e >= length) break;
                    crownTrs.LocalRotation = from + (to - from) * Easing.Evaluate(Ease.InOutQuad, e / length);
                    yield return null;
                }
                // The loop breaks before it writes the end of the swing, so the exact target is
                // set here and held for a frame.
                crownTrs.LocalRotation = to;
                yield return null;
            }
        }
    }

    // made with the area rather than at the first wobble
    private readonly float[] _wobbleTargets = { 15f, -15f, 15f, -15f, 15f, 0f };
    /// <summary>
    /// Paired by index with the targets, so both arrays must keep the same length. The first and
    /// last swings cover half the angle in half the time, and the final target of 0 leaves the
    /// crown upright.
    /// </summary>
    private readonly float[] _wobbleLengths = { 0.05f, 0.1f, 0.1f, 0.1f, 0.1f, 0.05f };
}

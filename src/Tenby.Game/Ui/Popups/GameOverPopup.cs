/*
 * Presents the final score and leads on to a new game or the title screen. Init puts the score at
 * zero and the crown at its oversized start; ShowPopup counts the score up during the entrance
 * and, for a new best only, plays flowers and crown one after the other; Release stops what is
 * still running. The isShown flag gates the buttons and the back key, and ShowPopup clears it for
 * the length of the celebration.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Ui;

/// <summary>
/// The final popup of a game: counts the score up, celebrates a new best score with the crown, and offers a new
/// game or the way home. Its buttons do nothing until the entrance and the celebration have finished.
/// </summary>
public sealed class GameOverPopup : PopupBase
{
    public const float CountTime = 0.6f;
    public const float CrownDropTime = 0.05f;
    public const float CrownDropScale = 0.83f;
    /// <summary>
    /// While the crown drops, the flowers play 0.05 s at normal speed; ShowPopup then passes the
    /// missing (3 - 1) * 0.05 = 0.1 s to Simulate, making 0.15 s in all.
    /// </summary>
    public const float FlowerSpeed = 3f;
    private static readonly Vector3 Punch = new(0.3f, 0.3f, 0.3f);

    // authored
    public Text? scoreNameText;
    public Text? scoreText;
    public Transform? crownTrs;
    public ParticleSystem? flowerParticle;
    public ParticleSystem? crownParticle;
    /// <summary>The crown's size before it drops into place.</summary>
    public float crownStartScale = 1.6f;

    public bool isBestScoreMode;
    private int currScore;
    private Tween? _countTween;
    private Func<int>? _getScore;
    private Action<int>? _setScore;
    private Action? _punchScore;

    /// <summary>The number shown; setting it writes the text.</summary>
    public int CurrScore
    {
        get => currScore;
        set
        {
            currScore = value;
            if (scoreText != null) scoreText.Value = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public override void Init()
    {
        base.Init();
        isBestScoreMode = InGameData.Instance.isBestScore;
        if (scoreNameText != null) scoreNameText.Value = isBestScoreMode ? "NEW HIGH SCORE" : "SCORE";
        if (crownTrs != null)
        {
            // A tween left from an earlier showing would go on writing the scale and undo the
            // start size set below.
            Tweens.Kill(crownTrs);
            crownTrs.GameObject.SetActive(isBestScoreMode);
            float s = crownStartScale;
            crownTrs.LocalScale = new Vector3(s, s, s);
        }
        if (scoreText != null)
        {
            Tweens.Kill(scoreText.Transform);
            scoreText.Transform.LocalScale = Vector3.One;
        }
        CurrScore = 0;
    }

    public override IEnumerator ShowPopup()
    {
        SoundManager.Instance.PlayEffect(EffectSound.ScoreText);
        // The delegates are created on the first showing and reused by later ones.
        _getScore ??= () => CurrScore;
        _setScore ??= v => CurrScore = v;
        _punchScore ??= () => scoreText?.Transform.PunchScale(Punch, 0.4f, 2, 0f);
        // Two counts running together would both write CurrScore and make the number jump.
        _countTween?.Kill();
        // The tween is not waited for, so the score climbs while the entrance plays. A negative
        // score counts to 0, and the text is punched once the final number is reached.
        _countTween = Tweens.To(_getScore, _setScore, Math.Max(0, InGameData.Instance.Score), CountTime)
            .SetEase(Ease.Linear).SetTarget(this).OnComplete(_punchScore);

        yield return base.ShowPopup();
        if (!isBestScoreMode) yield break;

        // the celebration: no button answers until the crown has landed
        isShown = false;
        SoundManager.Instance.PlayEffect(EffectSound.GameOverHighScore);
        if (flowerParticle != null)
        {
            flowerParticle.GameObject.SetActive(true);
            flowerParticle.Play();
        }
        // With the default start size the crown shrinks from 1.6 to 0.83, slightly under its
        // resting size, before the punch. Waiting here keeps the crown's particles back until it
        // has landed.
        if (crownTrs != null) yield return crownTrs.TweenScale(CrownDropScale, CrownDropTime);
        // the flowers ran at three times their speed while the crown dropped
        flowerParticle?.Simulate((FlowerSpeed - 1f) * CrownDropTime);

        if (crownParticle != null)
        {
            crownParticle.GameObject.SetActive(true);
            crownParticle.Play();
        }
        if (crownTrs != null)
        {
            yield return crownTrs.PunchScale(Punch, 0.4f, 2, 0f);
            // The drop ended at 0.83 and the punch does not aim for full size, so the resting
            // scale is set outright.
            crownTrs.LocalScale = Vector3.One;
        }
        isShown = true;
    }

    public override void Release()
    {
        base.Release();
        // Without this, a popup closed during the count would keep having its score text
        // rewritten.
        _countTween?.Kill();
        _countTween = null;
        if (flowerParticle != null)
        {
            flowerParticle.Stop(true);
            flowerParticle.GameObject.SetActive(false);
        }
        if (crownParticle != null)
        {
            crownParticle.Stop(true);
            crownParticle.GameObject.SetActive(false);
        }
    }

    /// <summary>Bound to the buttons with a <see cref="PausePopupButtonType"/> name.</summary>
    public void OnPressedGameOverPopup(string stringButtonType)
    {
        if (!isShown || PopupManager.Instance.isTransition) return;
        // TryParse also accepts numeric text, so "9" would parse to a value with no name;
        // IsDefined rejects it.
        if (!Enum.TryParse<PausePopupButtonType>(stringButtonType, out var type) || !Enum.IsDefined(type)) return;
        // Any defined value closes the popup. Shop and Resume have no case below, so for them
        // closing is all that happens.
        PopupManager.Instance.PopHidePopup();
        switch (type)
        {
            case PausePopupButtonType.Reset:
                InGameController.Instance.ResetGame();
                break;
            case PausePopupButtonType.GoHome:
                ResetAndGoTitle();
                break;
        }
    }

    public override void OnPressedBackKey()
    {
        if (!isShown || PopupManager.Instance.isTransition) return;
        ResetAndGoTitle();
        PopupManager.Instance.PopHidePopup();
    }

    /// <summary>
    /// Shared by the home button and the back key. The game is reset and saved before the scene
    /// change is requested.
    /// </summary>
    private static void ResetAndGoTitle()
    {
        InGameController.Instance.ResetAndSaveGame();
        GameSceneManager.Instance.ChangeScene(SceneType.TitleScene);
    }
}

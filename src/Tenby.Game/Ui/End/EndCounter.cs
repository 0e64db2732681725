using System.Collections;
using System.Globalization;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Logic;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Ui;

/// <summary>
/// The countdown shown when no piece fits while the change item still has uses: it counts down from
/// <see cref="maxTime"/>, one step every two seconds, and then the game goes on to the revive offer. A tap on the
/// counter takes one step off, the skip button ends it at once.
/// </summary>
public sealed class EndCounter : CanvasRootObject, IEndCounterView
{
    public const float MicroMaxTime = 2.0f;
    public const float ShowFadeTime = 0.4f;
    private readonly WaitForSeconds _tickWait = new(1f);

    // authored
    /// <summary>The glowing backgrounds, on only while counting.</summary>
    public Graphic[] gradientBGs = Array.Empty<Graphic>();
    public Transform? skipDimmingTrs;
    public Text? counterText;
    public Image? microFillImage;
    public SkipButton? skipButton;

    public int maxTime;
    public bool isPause;
    public Coroutine? countingRoutine;
    public Coroutine? soundRoutine;
    public float microTime;
    public float microMaxTime;
    public Transform? counterTextTrs;

    private int currTime;
    private string[] _numbers = Array.Empty<string>();

    public bool IsPlaying { get; private set; }

    /// <summary>The remaining count; never below 0.</summary>
    public int CurrTime
    {
        get => currTime;
        set
        {
            currTime = Math.Max(value, 0);
            if (counterText != null)
                counterText.Value = currTime < _numbers.Length ? _numbers[currTime] : currTime.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void PreInitEndCounter(int maxTime)
    {
        SetActiveCanvasGroup(false, 0);
        this.maxTime = Math.Max(0, maxTime);
        microTime = microMaxTime = MicroMaxTime;
        counterTextTrs = counterText?.Transform;
        // the numbers are written once, so a running countdown builds no strings
        _numbers = new string[this.maxTime + 1];
        for (int i = 0; i < _numbers.Length; i++) _numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        SetGradients(false);
    }

    public void OnStartCounter(GameBoard? gameBoard)
    {
        SetGradients(true);
        if (skipDimmingTrs != null) skipDimmingTrs.LocalScale = new System.Numerics.Vector3(0, 1, 0);
        CurrTime = maxTime;
        microTime = microMaxTime;
        if (microFillImage != null) microFillImage.FillAmount = 1f;
        SetActiveCanvasGroup(true, ShowFadeTime);
        isPause = false;
        skipButton?.InitSkipButton();
        if (countingRoutine != null)
        {
            StopCoroutine(countingRoutine);
            countingRoutine = null;
        }

        if (counterTextTrs != null)
        {
            Tweens.Kill(counterTextTrs);
            counterTextTrs.LocalScale = System.Numerics.Vector3.One;
            counterTextTrs.TweenScale(0.8f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        skipDimmingTrs?.TweenScale(new System.Numerics.Vector3(1, 1, 0), 0.3f);
        skipButton?.ShowSkipButton();

        IsPlaying = true;
        InGameData.Instance.isCounting = true;
        countingRoutine = StartCoroutine(CountingRoutine());
        soundRoutine = RestartCo(soundRoutine, TickRoutine());
        BackKeyManager.Instance.isEnable = false;
    }

    private IEnumerator CountingRoutine()
    {
        while (currTime > 0)
        {
            while (microTime > 0 && currTime > 0)
            {
                if (microFillImage != null) microFillImage.FillAmount = microTime / microMaxTime;
                if (!isPause) microTime -= Time.DeltaTime;
                yield return null;
            }
            if (microTime <= 0)
            {
                CurrTime = currTime - 1;
                microTime = microMaxTime;
            }
        }
        countingRoutine = null;
        StopCounter();
        InGameData.Instance.isCounted = true;
        InGameController.Instance?.OnGameOver(false, false);
        SetActiveCanvasGroup(false, 0);
    }

    private IEnumerator TickRoutine()
    {
        while (true)
        {
            if (isPause)
            {
                yield return null;
                continue;
            }
            SoundManager.Instance.PlayEffect(EffectSound.EndCounter);
            yield return _tickWait;
        }
    }

    /// <summary>A tap on the counter takes a step off, unless paused.</summary>
    public void OnPressedCounter()
    {
        if (!IsPlaying || isPause) return;
        CurrTime = currTime - 1;
        microTime = microMaxTime;
    }

    /// <summary>
    /// Ends the countdown on its next step. Not while paused: a piece being chosen for a change, or a popup over the
    /// game, must not be overtaken by the grey-out.
    /// </summary>
    public void OnPressedSkipButton()
    {
        if (!IsPlaying || isPause) return;
        CurrTime = 0;
        microTime = microMaxTime;
    }

    public void PauseCounter()
    {
        if (!IsPlaying) return;
        isPause = true;
        if (counterTextTrs != null) Tweens.Pause(counterTextTrs);
    }

    public void ResumeCounter()
    {
        if (!IsPlaying) return;
        isPause = false;
        if (counterTextTrs != null) Tweens.Play(counterTextTrs);
    }

    /// <summary>Stops and hides the countdown; safe when it never ran.</summary>
    public void StopCounter()
    {
        SetGradients(false);
        if (countingRoutine != null)
        {
            StopCoroutine(countingRoutine);
            countingRoutine = null;
            microTime = microMaxTime;
        }
        StopAllCoroutines();
        soundRoutine = null;
        if (counterTextTrs != null)
        {
            Tweens.Kill(counterTextTrs);
            counterTextTrs.LocalScale = System.Numerics.Vector3.One;
        }
        IsPlaying = false;
        isPause = false;
        InGameData.Instance.isCounting = false;
        var backKey = BackKeyManager.Instance;
        if (backKey != null) backKey.isEnable = true;
        SetActiveCanvasGroup(false, 0);
    }

    private void SetGradients(bool on)
    {
        for (int i = 0; i < gradientBGs.Length; i++)
        {
            var g = gradientBGs[i];
            if (g == null) continue;
            Tweens.Kill(g);
            g.GameObject.SetActive(on);
            if (!on) continue;
            // a slow glow while counting
            g.Color = g.Color.WithAlpha(0.35f);
            g.TweenFade(1f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }
}

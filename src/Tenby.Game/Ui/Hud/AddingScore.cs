/*
 * Shows the points gained as a number that pops, holds, then drifts up while it fades. PreInit
 * records the resting position and prepares the tweens; ShowAddingScore cuts short a showing in
 * progress, resets the transform and runs ShowLoop again. The loop clears _showCo at its end,
 * which is what IsShowing reads.
 */
using System.Collections;
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;

namespace Tenby.Game.Ui;

/// <summary>The "+N" that pops up by the score after a clear and floats away.</summary>
public sealed class AddingScore : CanvasRootObject
{
    // authored
    public Text? _addingText;
    public Transform? _plusRectTrs;

    /// <summary>
    /// World position taken in PreInit. The rise is relative, so without going back here first, a
    /// new showing would start 30 higher than the one before.
    /// </summary>
    public Vector3 startPos;
    private Coroutine? _showCo;
    private readonly WaitForSeconds _hold = new(0.4f);
    // the indicator's showing and its tweens, replayed each time; only it holds them
    private KeptRoutine? _show;
    private Tween? _pop, _settle, _rise;

    public override void PreInit()
    {
        base.PreInit();
        startPos = Transform.Position;
        SetActiveCanvasGroup(false, 0);
        PrepareFade();
        _show ??= new KeptRoutine(this, ShowLoop);
        _pop ??= Transform.TweenScale(1.2f, 0.1f).SetEase(Ease.Linear).AtRest();
        _settle ??= Transform.TweenScale(1f, 0.3f).AtRest();
        _rise ??= Transform.TweenMoveY(30f, 0.4f).SetRelative().AtRest();
    }

    public override void Init() { }

    public override void Release() { }

    public void SetScore(int newScore, int lastScore) => ShowAddingScore(newScore - lastScore);

    public void ShowAddingScore(int addScore)
    {
        if (_showCo != null) StopCoroutine(_showCo);
        // Tweens left from a showing that was cut short would go on writing scale and position
        // after the resets below.
        Tweens.Kill(Transform);
        if (_addingText != null)
        {
            Span<char> digits = stackalloc char[16];
            _addingText.SetChars(addScore.TryFormat(digits, out int n) ? digits[..n] : addScore.ToString());
            // Shifts the rect left by half the text's width: a text 80 wide gives x = -40.
            if (_plusRectTrs != null) _plusRectTrs.AnchoredPosition = new Vector2(-0.5f * _addingText.PreferredWidth, 5);
        }
        Transform.LocalScale = Vector3.One;
        Transform.Position = startPos;
        SetActiveCanvasGroup(true, 0);
        _showCo = (_show ??= new KeptRoutine(this, ShowLoop)).Start(this);
    }

    private IEnumerator ShowLoop()
    {
        while (true)
        {
            yield return (_pop ??= Transform.TweenScale(1.2f, 0.1f).SetEase(Ease.Linear).AtRest()).Replay();
            yield return _hold;
            SetActiveCanvasGroup(false, 0.4f);
            (_settle ??= Transform.TweenScale(1f, 0.3f).AtRest()).Replay();
            // Waits for the rise alone: its 0.4 seconds outlast the 0.3 of the settle and match
            // the fade.
            yield return (_rise ??= Transform.TweenMoveY(30f, 0.4f).SetRelative().AtRest()).Replay();
            _showCo = null;
            yield return KeptRoutine.EndOfRun;
        }
    }

    /// <summary>True while the indicator is on its way.</summary>
    public bool IsShowing => _showCo != null;
}

/*
 * Shows the points just gained as a number that pops, holds briefly, then hides while it rises.
 * PreInit must run first, because it records the resting position that each showing starts from.
 * SetScore turns two scores into their difference and passes it to ShowAddingScore, which resets
 * the object and starts ShowRoutine.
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

    public Vector3 startPos;
    private Coroutine? _showCo, _showHandle;
    private static readonly WaitForSeconds Hold = new(0.4f);
    // the indicator's own tweens, replayed each time; only it holds them
    private Tween? _pop, _settle, _rise;

    public override void PreInit()
    {
        base.PreInit();
        startPos = Transform.Position;
        SetActiveCanvasGroup(false, 0);
    }

    public override void Init() { }

    public override void Release() { }

    public void SetScore(int newScore, int lastScore) => ShowAddingScore(newScore - lastScore);

    public void ShowAddingScore(int addScore)
    {
        if (_showCo != null) StopCoroutine(_showCo);
        // A showing that was cut short leaves the object scaled and partly risen, so its tweens
        // stop before scale and position are reset.
        Tweens.Kill(Transform);
        if (_addingText != null)
        {
            _addingText.Value = addScore.ToString();
            // Depends on the text set just above: a preferred width of 60 puts the plus at x =
            // -30.
            if (_plusRectTrs != null) _plusRectTrs.AnchoredPosition = new Vector2(-0.5f * _addingText.PreferredWidth, 5);
        }
        Transform.LocalScale = Vector3.One;
        Transform.Position = startPos;
        SetActiveCanvasGroup(true, 0);
        _showCo = _showHandle = StartCoroutine(ShowRoutine(), _showHandle);
    }

    private IEnumerator ShowRoutine()
    {
        yield return (_pop ??= Transform.TweenScale(1.2f, 0.1f).SetEase(Ease.Linear).AtRest()).Replay();
        yield return Hold;
        // Not awaited, so the hiding runs alongside the 0.4 s rise below.
        SetActiveCanvasGroup(false, 0.4f);
        (_settle ??= Transform.TweenScale(1f, 0.3f).AtRest()).Replay();
        yield return (_rise ??= Transform.TweenMoveY(30f, 0.4f).SetRelative().AtRest()).Replay();
        _showCo = null;
    }

    /// <summary>True while the indicator is on its way.</summary>
    public bool IsShowing => _showCo != null;
}

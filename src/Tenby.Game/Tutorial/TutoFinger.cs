using System.Collections;
using System.Numerics;
using Tenby.Engine;

namespace Tenby.Game.Tutorial;

/// <summary>A pointing finger that taps on a target or drags from one point to another, with a ripple each time it lands.</summary>
public sealed class TutoFinger : Behaviour
{
    // authored
    public Transform? fingerTrs;
    public Image? pointImage;
    public Vector2 fingerBasePos = new(40, -40);
    public float cycleTime = 0.6f;

    public bool isFirePoint;
    public bool isOnce = true;
    private Action? _onStep;
    public const float RippleSeconds = 0.4f;
    public const float DragEntrySeconds = 0.4f;
    public const float DragSeconds = 1f;
    private static readonly Vector2 DragEntryOffset = new(50, -50);
    private readonly WaitForSeconds _dragHold = new(0.9f);
    private readonly WaitForSeconds _dragRest = new(0.5f);
    // time into the ripple's growth and fade; negative when none runs
    private float _rippleTime = -1f;

    /// <summary>The finger is on screen.</summary>
    public bool IsShown => GameObject.ActiveSelf;

    public void Init()
    {
        isFirePoint = pointImage != null;
        ResetTweens();
        SetShown(false);
    }

    public void Release()
    {
        ResetTweens();
        SetShown(false);
    }

    /// <summary>Taps on a position of the parent, moving back and forth between the resting offset and the target.</summary>
    public void PlayTouchFinger(Vector2 targetPos, bool firePoint)
    {
        ResetTweens();
        isFirePoint = firePoint && pointImage != null;
        SetShown(true);
        Transform.LocalPosition = new Vector3(targetPos.X, targetPos.Y, 0);
        if (fingerTrs == null) return;
        fingerTrs.GameObject.SetActive(true);
        fingerTrs.AnchoredPosition = fingerBasePos;
        isOnce = true;
        _onStep ??= OnTapStep;
        fingerTrs.TweenAnchorPos(Vector2.Zero, cycleTime).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(_onStep);
    }

    // Every other step ends on the target: that is when the ripple fires.
    private void OnTapStep()
    {
        if (isOnce)
        {
            FirePoint();
            isOnce = false;
        }
        else isOnce = true;
    }

    /// <summary>
    /// Over and over: the finger comes in beside <paramref name="startPos"/>, presses there and carries the press to
    /// <paramref name="endPos"/> (both world positions). Runs until stopped.
    /// </summary>
    public IEnumerator PlayDragFinger(Vector2 startPos, Vector2 endPos)
    {
        ResetTweens();
        SetShown(true);
        var entry = startPos + DragEntryOffset;
        if (fingerTrs != null)
        {
            fingerTrs.GameObject.SetActive(true);
            fingerTrs.AnchoredPosition = Vector2.Zero;
        }
        var start = new Vector3(startPos.X, startPos.Y, 0);
        var end = new Vector3(endPos.X, endPos.Y, 0);
        while (true)
        {
            Transform.Position = new Vector3(entry.X, entry.Y, 0);
            yield return Transform.TweenMove(start, DragEntrySeconds);
            FirePoint();
            Transform.TweenMove(end, DragSeconds).SetEase(Ease.InOutCubic);
            yield return _dragHold;
            FirePoint();
            yield return _dragRest;
        }
    }

    private void FirePoint()
    {
        if (!isFirePoint || pointImage == null) return;
        var t = pointImage.Transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        pointImage.Color = Color.White;
        _rippleTime = 0f;
    }

    // The ripple grows to 1.4 and fades out; it is worked out each frame so a tapping finger creates nothing.
    protected override void Update()
    {
        if (_rippleTime < 0f || pointImage == null) return;
        _rippleTime += Time.DeltaTime;
        float k = Easing.Evaluate(Ease.OutQuad, _rippleTime / RippleSeconds);
        float s = 1f + 0.4f * k;
        pointImage.Transform.LocalScale = new Vector3(s, s, 1f);
        pointImage.Color = Color.White.WithAlpha(1f - k);
        if (_rippleTime >= RippleSeconds) _rippleTime = -1f;
    }

    public void StopTutoFinger()
    {
        ResetTweens();
        if (fingerTrs != null) fingerTrs.GameObject.SetActive(false);
        SetShown(false);
    }

    public void ResetTweens()
    {
        _rippleTime = -1f;
        Tweens.Kill(Transform);
        if (fingerTrs != null) Tweens.Kill(fingerTrs, true);
        if (isFirePoint && pointImage != null)
        {
            Tweens.Kill(pointImage, true);
            Tweens.Kill(pointImage.Transform, true);
        }
        if (pointImage != null) pointImage.Color = Color.Clear;
    }

    private void SetShown(bool shown) => GameObject.SetActive(shown);
}

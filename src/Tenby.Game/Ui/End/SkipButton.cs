using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;

namespace Tenby.Game.Ui;

/// <summary>The skip button of the end countdown: slides in from the left and sinks a little while held.</summary>
public sealed class SkipButton : CanvasRootObject, IPointerDownHandler, IPointerUpHandler
{
    public const float HiddenX = -60f;
    public const float PressedY = -12f;

    /// <summary>The graphic that is pressed down.</summary>
    public Transform? buttonBgTrs;

    public void InitSkipButton()
    {
        Tweens.Kill(Transform);
        SetActiveCanvasGroup(false, 0);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(HiddenX, p.Y, p.Z);
        if (buttonBgTrs != null)
        {
            Tweens.Kill(buttonBgTrs);
            var b = buttonBgTrs.LocalPosition;
            buttonBgTrs.LocalPosition = new Vector3(b.X, 0, b.Z);
        }
    }

    public void ShowSkipButton()
    {
        SetActiveCanvasGroup(true, 0.2f);
        Transform.TweenLocalMoveX(0, 0.3f);
    }

    public void OnPointerDown(PointerEventData e) => buttonBgTrs?.TweenLocalMoveY(PressedY, 0.2f);

    public void OnPointerUp(PointerEventData e) => buttonBgTrs?.TweenLocalMoveY(0, 0.2f);
}

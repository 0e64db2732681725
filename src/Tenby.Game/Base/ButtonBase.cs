using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Base;

/// <summary>
/// A pressable element: shrinks while held, springs back when released, and clicks when released on it.
/// The engine button on the same object reports the click itself.
/// </summary>
public class ButtonBase : NuvObject, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private static readonly Vector3 Pressed = new(0.8f, 0.8f, 0.8f);
    private static readonly Vector3 Punch = new(0.2f, 0.2f, 0.2f);

    /// <summary>The transform that is animated (the visible face, so the hit area stays put).</summary>
    public Transform? graphicTrs;
    public bool isButtonAnimation = true;
    public bool isPressed;
    public bool isPlayButtonClickSound;
    public Button? button;

    protected override void Awake() => button ??= GetComponent<Button>();

    private bool IsInteractable
    {
        get
        {
            var b = button ??= GetComponent<Button>();
            return b == null || b.IsInteractable();
        }
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        isPressed = true;
        isPlayButtonClickSound = true;
        if (isButtonAnimation && graphicTrs != null)
        {
            Tweens.Complete(graphicTrs);
            graphicTrs.TweenScale(Pressed, 0.2f);
        }
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        if (isPressed) isPlayButtonClickSound = false;
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        if (isPressed) isPlayButtonClickSound = true;
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (!IsInteractable) return;
        isPressed = false;
        if (isButtonAnimation && graphicTrs != null)
        {
            Tweens.Complete(graphicTrs);
            graphicTrs.LocalScale = Vector3.One;
            graphicTrs.PunchScale(Punch, 0.4f, 10, 5f);
        }
        if (isPlayButtonClickSound) World.Single<IEffectPlayer>().PlayEffect(EffectSound.ButtonClick, 0);
    }
}

/*
 * Keeps one scale tween at a time on the button's face: a looping pulse from Init, a shrink while
 * held, the pulse again on release, a punch on a press. Each step rewinds and kills the running
 * tween first, so two never compete for the scale.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;
using Tenby.Game.Util;

namespace Tenby.Game.Ui;

/// <summary>The title's play button: it pulses while it waits, shrinks while held and punches when pressed.</summary>
public sealed class PlayButton : NuvObject, IPointerDownHandler, IPointerUpHandler
{
    private static readonly Vector3 Punch = new(0.2f, 0.2f, 0.2f);

    /// <summary>The button's face, which is scaled.</summary>
    public Transform? buttonImageTrs;
    public bool isPressed;

    public override void Init()
    {
        base.Init();
        if (buttonImageTrs != null)
        {
            Tweens.RewindAndKill(buttonImageTrs);
            Pulse(0.85f);
        }
        isPressed = false;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (buttonImageTrs == null) return;
        isPressed = true;
        Tweens.RewindAndKill(buttonImageTrs);
        buttonImageTrs.TweenScale(0.8f, 0.2f);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (buttonImageTrs == null) return;
        isPressed = false;
        Tweens.RewindAndKill(buttonImageTrs);
        // The pulse swings from whatever scale it starts at, so full size is restored first.
        buttonImageTrs.LocalScale = Vector3.One;
        Pulse(0.9f);
    }

    public void OnPressedPlayButton()
    {
        World.Single<IEffectPlayer>().PlayEffect(EffectSound.ButtonClick, 0);
        if (buttonImageTrs == null) return;
        // This ends the pulse as well; Init or the next OnPointerUp starts it again.
        Tweens.RewindAndKill(buttonImageTrs);
        buttonImageTrs.PunchScale(Punch, 0.4f, 10, 2f);
    }

    /// <summary>
    /// Callers check buttonImageTrs for null first. From scale 1, Pulse(0.9f) shrinks to 0.9 in 0.4
    /// s, returns in another 0.4 s, and repeats until killed.
    /// </summary>
    private void Pulse(float scale) =>
        buttonImageTrs!.TweenScale(scale, 0.4f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
}

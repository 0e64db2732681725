using System.Numerics;
using Tenby.Engine;

namespace Tenby.Game.Ui;

/// <summary>A button's call for attention: a gentle endless pulse of its scale, restarted and rewound on request.</summary>
public sealed class AttentionAni : Behaviour
{
    public float scale = 1.08f;
    public float halfPeriod = 0.45f;

    public bool IsPlaying => Tweens.IsTweening(Transform);

    public void Restart()
    {
        Rewind();
        Transform.TweenScale(scale, halfPeriod).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    public void Rewind()
    {
        Tweens.Kill(Transform);
        Transform.LocalScale = Vector3.One;
    }
}

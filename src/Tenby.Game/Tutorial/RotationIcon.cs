using System.Numerics;
using Tenby.Engine;

namespace Tenby.Game.Tutorial;

/// <summary>The turning-arrows hint over a piece that is to be tapped: it spins slowly, a full turn every few seconds.</summary>
public sealed class RotationIcon : Behaviour
{
    public const float TurnSeconds = 3f;

    public void Init() => GameObject.SetActive(false);

    public void PlayRotationIcon(Vector2 spawnPos)
    {
        Tweens.Kill(Transform);
        GameObject.SetActive(true);
        Transform.Position = new Vector3(spawnPos.X, spawnPos.Y, 0);
        Transform.LocalRotation = 0;
        Transform.TweenRotate(-360f, TurnSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    public void Release()
    {
        Tweens.Kill(Transform);
        GameObject.SetActive(false);
    }
}

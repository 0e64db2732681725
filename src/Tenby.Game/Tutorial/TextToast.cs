using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;

namespace Tenby.Game.Tutorial;

/// <summary>A speech bubble of the tutorial overlay: a short text that drops into place and fades in.</summary>
public sealed class TextToast : CanvasRootObject
{
    public enum TextSize
    {
        Small = 0,
        Medium = 1,
    }

    public const float ShowSeconds = 0.5f;
    public const float DropHeight = 50f;
    public static readonly Vector2 SmallSize = new(600, 187);
    public static readonly Vector2 MediumSize = new(810, 225);

    // authored
    public Text? contentText;

    public Transform? rectTrs;

    public override void Init()
    {
        base.Init();
        rectTrs = Transform;
        SetActiveCanvasGroup(false, 0);
    }

    /// <summary>Shows a text at a local position of the overlay, dropping from a little above it.</summary>
    public void ShowTextToast(string content, Vector2 spawnPos, TextSize textSize)
    {
        var t = rectTrs ?? Transform;
        Tweens.Kill(t);
        SetActiveCanvasGroup(false, 0);
        t.SizeDelta = textSize == TextSize.Small ? SmallSize : MediumSize;
        if (contentText != null) contentText.Value = content;
        t.LocalPosition = new Vector3(spawnPos.X, spawnPos.Y + DropHeight, 0);
        t.TweenLocalMoveY(spawnPos.Y, ShowSeconds);
        SetActiveCanvasGroup(true, ShowSeconds);
    }

    public void HideTextToast() => SetActiveCanvasGroup(false, 0.3f);

    public override void Release()
    {
        base.Release();
        Tweens.Kill(rectTrs ?? Transform);
        SetActiveCanvasGroup(false, 0);
    }
}

using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Content.Hud;
using Tenby.Game.Tutorial;

namespace Tenby.Game.Content.Tutorial;

/// <summary>The pointing finger with its tap ripple, as the hints use it.</summary>
public static class FingerBuilder
{
    public static TutoFinger Build(Transform parent)
    {
        var root = new GameObject(parent.World, "TutoFinger", parent).Transform;
        var finger = root.GameObject.AddComponent<TutoFinger>();
        var ripple = new GameObject(parent.World, "Ripple", root).Transform;
        ripple.SizeDelta = new Vector2(110, 110);
        finger.pointImage = UiKit.Image(ripple, HudArt.Ripple, Color.Clear);

        // the picture's upper-left corner (the finger tip) sits on the target
        var picture = new GameObject(parent.World, "Finger", root).Transform;
        picture.AnchorMin = picture.AnchorMax = new Vector2(0.5f, 0.5f);
        picture.Pivot = new Vector2(0.1f, 0.9f);
        picture.SizeDelta = new Vector2(110, 140);
        UiKit.Image(picture, HudArt.Finger, Color.White);
        finger.fingerTrs = picture;
        finger.fingerBasePos = new Vector2(50, 10);
        root.GameObject.SetActive(false);
        return finger;
    }
}

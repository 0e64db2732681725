using System.Numerics;
using Tenby.Engine;
using Tenby.Game.Base;

namespace Tenby.Game.Content;

/// <summary>Shortcuts the builders use to lay out UI in canvas units (origin lower left, y up).</summary>
public static class UiKit
{
    public static readonly Font MainFont = new("Comfortaa", "Fonts/Comfortaa-Bold.ttf");

    /// <summary>A root canvas of the reference size.</summary>
    public static Transform Canvas(World world, string name, int sortingOrder)
    {
        var go = new GameObject(world, name);
        go.AddComponent<Canvas>().SortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        var t = go.Transform;
        t.Pivot = Vector2.Zero;
        t.SizeDelta = CanvasScaler.DefaultReference;
        return t;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static Transform Fill(Transform parent, string name)
    {
        var t = new GameObject(parent.World, name, parent).Transform;
        t.Stretch();
        return t;
    }

    /// <summary>A rectangle of the given size whose centre sits at the given point of its parent (from its lower-left corner).</summary>
    public static Transform Rect(Transform parent, string name, Vector2 center, Vector2 size)
    {
        var t = new GameObject(parent.World, name, parent).Transform;
        t.AnchorMin = Vector2.Zero;
        t.AnchorMax = Vector2.Zero;
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.SizeDelta = size;
        t.AnchoredPosition = center;
        return t;
    }

    public static Image Image(Transform t, Sprite? sprite, Color color, bool raycast = false)
    {
        var image = t.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = raycast;
        if (sprite != null && sprite.HasBorder) image.Type = ImageType.Sliced;
        return image;
    }

    public static Text Label(Transform t, string value, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = t.GameObject.AddComponent<Text>();
        text.Font = MainFont;
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>
    /// A button: an invisible hit area with the engine button and a <see cref="ButtonBase"/>, and a face child
    /// (the sprite and the label) that the press animation scales.
    /// </summary>
    public static ButtonBase Button(Transform parent, string name, Vector2 center, Vector2 size, Sprite face, string label,
        int labelSize, Action onClick)
    {
        var bb = Button(parent, name, center, size, face, onClick);
        Label(Fill(bb.graphicTrs!, "Label"), label, labelSize, Art.Palette.Text);
        return bb;
    }

    /// <summary>A button with a bare face: what goes on it is the caller's.</summary>
    public static ButtonBase Button(Transform parent, string name, Vector2 center, Vector2 size, Sprite face, Action onClick)
    {
        var bb = ButtonOn<ButtonBase>(Rect(parent, name, center, size), face, Color.White, out _);
        bb.button!.OnClick.AddListener(onClick);
        return bb;
    }

    /// <summary>
    /// Makes <paramref name="root"/> a button with the behaviour <typeparamref name="T"/>: an invisible hit area with
    /// the engine button, and a face child showing <paramref name="face"/> that the press animation scales. What
    /// goes on the face and what a click does are the caller's.
    /// </summary>
    public static T ButtonOn<T>(Transform root, Sprite? face, Color tint, out Image faceImage) where T : ButtonBase, new()
    {
        Image(root, null, Color.Clear, raycast: true);
        var button = root.GameObject.AddComponent<Button>();
        var faceTrs = Fill(root, "Face");
        faceImage = Image(faceTrs, face, tint);
        button.TargetGraphic = faceImage;
        var behaviour = root.GameObject.AddComponent<T>();
        behaviour.button = button;
        behaviour.graphicTrs = faceTrs;
        return behaviour;
    }
}

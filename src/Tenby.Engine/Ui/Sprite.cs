using System.Numerics;

namespace Tenby.Engine;

/// <summary>A region of a texture, drawn one pixel per canvas unit at native size, with an optional nine-slice border.</summary>
public sealed class Sprite
{
    public string Name { get; }
    public Texture2D Texture { get; }
    /// <summary>The region in texture pixels (origin lower left).</summary>
    public Rect Region { get; }
    /// <summary>Nine-slice border in pixels: left, bottom, right, top. Zero for none.</summary>
    public Vector4 Border { get; }

    public Sprite(string name, Texture2D texture, Rect? region = null, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Region = region ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
    }

    public Vector2 Size => Region.Size;
    public bool HasBorder => Border != Vector4.Zero;

    public static Sprite FromTexture(Texture2D texture, Vector4 border = default) => new(texture.Name, texture, null, border);

    public override string ToString() => Name;
}

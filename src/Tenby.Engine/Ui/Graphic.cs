using System.Numerics;

namespace Tenby.Engine;

/// <summary>Something drawn in a rectangle: a colour, and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;
    private bool _raycastTarget = true;

    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => SetHierarchyValue(ref _raycastTarget, value);
    }
    /// <summary>A shader the desktop host applies, by name; null for plain drawing.</summary>
    public string? Material { get; set; }
    /// <summary>The shader's parameter (e.g. hue, saturation, lightness shifts).</summary>
    public Vector4 MaterialVector { get; set; }

    /// <summary>Colour after the canvas groups above.</summary>
    public Color DrawColor => Color.WithAlpha(Color.A * CanvasGroup.EffectiveAlpha(Transform));

    /// <summary>True when a canvas point is inside this graphic's rectangle.</summary>
    public virtual bool HitTest(Vector2 canvasPoint) => Transform.ContainsWorldPoint(canvasPoint);
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite (or a plain coloured rectangle when there is none).</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>0..1 of the fill shown.</summary>
    public float FillAmount { get; set; } = 1f;
    public bool FillClockwise { get; set; } = true;
    /// <summary>Radial fills start at the top; horizontal at the left, vertical at the bottom.</summary>
    public int FillOrigin { get; set; }
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) Transform.SetSize(Sprite.Size);
    }
}

/// <summary>A whole texture, with a region of it in 0..1 texture coordinates.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);
}

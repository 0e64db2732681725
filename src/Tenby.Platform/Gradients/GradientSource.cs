namespace Tenby.Platform.Gradients;

/// <summary>A description of a gradient that <see cref="GradientTexture"/> turns into a texture.</summary>
public abstract class GradientSource
{
    public abstract GradientKind Kind { get; }

    /// <summary>Size of the texture made when no other size is asked for.</summary>
    public int Width { get; set; } = 128;
    public int Height { get; set; } = 128;
}

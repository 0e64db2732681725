using System.Numerics;

namespace Tenby.Platform.Gradients;

/// <summary>
/// Colour stops from a centre outwards. Centre and radius are fractions of the texture (0..1 across each side), so
/// on a texture that is not square the rings are ellipses.
/// </summary>
public sealed class RadialGradient : GradientSource
{
    public override GradientKind Kind => GradientKind.Radial;
    public Vector2 Center { get; set; } = new(0.5f, 0.5f);
    public float Radius { get; set; } = 0.5f;
    public GradientStop[] Stops { get; set; } = [];
}

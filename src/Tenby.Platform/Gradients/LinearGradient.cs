namespace Tenby.Platform.Gradients;

/// <summary>
/// Colour stops along a straight line across the texture. An angle of 0 runs from left to right, 90 from bottom to
/// top; the two corners furthest along the line get positions 0 and 1.
/// </summary>
public sealed class LinearGradient : GradientSource
{
    public override GradientKind Kind => GradientKind.Linear;
    public float Angle { get; set; }
    public GradientStop[] Stops { get; set; } = [];
}

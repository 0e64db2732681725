/*
 * Holds the four corner colours, white until set, that GradientTexture blends up the left and
 * right edges and then across each row.
 */
using Tenby.Engine;

namespace Tenby.Platform.Gradients;

/// <summary>One colour per corner, blended bilinearly in between.</summary>
public sealed class FourCornerGradient : GradientSource
{
    public override GradientKind Kind => GradientKind.FourCorner;
    public Color BottomLeft { get; set; } = Color.White;
    public Color BottomRight { get; set; } = Color.White;
    public Color TopLeft { get; set; } = Color.White;
    public Color TopRight { get; set; } = Color.White;
}

/*
 * Labels gradient shapes; GradientTexture picks its drawing by source type instead.
 */
namespace Tenby.Platform.Gradients;

public enum GradientKind
{
    Linear = 0,
    FourCorner = 1,
    Radial = 2,
}

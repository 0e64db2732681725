using Tenby.Engine;

namespace Tenby.Platform.Gradients;

/// <summary>A colour at a position from 0 (start) to 1 (end) of a gradient.</summary>
public readonly record struct GradientStop(float Position, Color Color);

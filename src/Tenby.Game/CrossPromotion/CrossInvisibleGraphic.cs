using Tenby.Engine;

namespace Tenby.Game.CrossPromotion;

/// <summary>A graphic with no picture: it draws nothing but takes the presses inside its rectangle.</summary>
public sealed class CrossInvisibleGraphic : Graphic
{
}

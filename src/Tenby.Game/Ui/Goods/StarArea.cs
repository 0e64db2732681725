namespace Tenby.Game;

/// <summary>The character shop's star display.</summary>
public sealed class StarArea : GoodsArea
{
}

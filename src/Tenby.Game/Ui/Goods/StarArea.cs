namespace Tenby.Game.Ui;

/// <summary>The character shop's star display.</summary>
public sealed class StarArea : GoodsArea
{
}

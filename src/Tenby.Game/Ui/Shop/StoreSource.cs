using Tenby.Engine;

namespace Tenby.Game.Ui;

/// <summary>The look of one shop offer.</summary>
public sealed class StoreSource
{
    public Color themeColor = Color.White;
    public Sprite? iconSource;
}

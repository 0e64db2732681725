namespace Tenby.Game.Scene;

/// <summary>The title screen's bottom buttons; each passes its value's name.</summary>
public enum TitleBottomButtonType
{
    CharacterShop = 0,
    Shop = 1,
    Ranking = 2,
    Setting = 3,
}

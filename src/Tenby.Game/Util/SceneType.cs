/*
 * Names the scenes by number, with None as the default value.
 */
using Tenby.Game.Scene;

namespace Tenby.Game.Util;

public enum SceneType
{
    None = 0,
    TitleScene = 1,
    InGameScene = 2,
    CharacterShopScene = 3,
}

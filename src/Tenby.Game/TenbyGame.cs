using Tenby.Engine;
using Tenby.Game.Content;
using Tenby.Game.Content.Characters;
using Tenby.Game.Content.Sound;

namespace Tenby.Game;

/// <summary>The game's entry: registers its resources and builds the scene into a world. Both hosts call it.</summary>
public static class TenbyGame
{
    public static void Build(World world)
    {
        SoundContent.Register(world.Resources);
        SdbLoader.Register(world.Resources, typeof(CommonSetting), typeof(GameSetting), typeof(ShapeArray), typeof(TestDefaultSkinData));
        CharacterBuilder.Register(world);
        SceneBuilder.Build(world);
    }
}

using Tenby.Engine;

namespace Tenby.Game;

/// <summary>The game's entry: builds the scene into a world. Both hosts call it.</summary>
public static class TenbyGame
{
    public static void Build(World world)
    {
        // The authored scene is built here by the content builders.
        _ = world;
    }
}

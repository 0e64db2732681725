using Tenby.Engine;
using Tenby.Game.Content.Blocks;
using Tenby.Game.Manager;

namespace Tenby.Game.Tests.Support;

/// <summary>Places managers into a partial scene, the way the scene builder places them into the whole one.</summary>
public static class Managers
{
    /// <summary>The save, sound and skin managers that boards and pieces reach.</summary>
    public static void PlaceForPlay(World world)
    {
        Place<GameDataManager2>(world);
        Place<SoundManager>(world);
        Place<SkinManager>(world).skinPainter = BlockArt.Skin;
    }

    public static T Place<T>(World world) where T : Component, new()
        => new GameObject(world, typeof(T).Name).AddComponent<T>();
}

using Tenby.Engine;

namespace Tenby.Game.Base;

/// <summary>
/// A manager placed once in the scene and reached through <see cref="Instance"/>, which resolves through the
/// current world: each world has its own managers, and a manager the scene was never given fails loudly with
/// its name.
/// </summary>
public abstract class Singleton<T> : NuvObject where T : Singleton<T>
{
    /// <summary>The manager of the current world.</summary>
    public static T Instance => World.Current.Single<T>("[Singleton] Singleton more than 1...! It's wrong!");

    /// <summary>True once the current world has shut down (its managers are destroyed).</summary>
    public static bool IsQuit => World.HasCurrent && World.Current.IsShutDown;
}

using Tenby.Engine;

namespace Tenby.Game;

/// <summary>
/// A manager placed once in the scene and reached through <see cref="Instance"/>. The accessor finds the scene's
/// object on first use, or makes an empty one when there is none; once a manager of the type has been destroyed
/// (the application is closing) it never makes another.
/// </summary>
public abstract class Singleton<T> : NuvObject where T : Singleton<T>, new()
{
    private static T? instance;
    private static readonly object _lock = new();
    private static bool isQuit;
    // The world the quit happened in: a new world (a fresh run) resolves afresh.
    private static World? quitWorld;

    /// <summary>The manager; null only after it was destroyed while the application closes.</summary>
    public static T Instance
    {
        get
        {
            var world = World.Current;
            if (isQuit && quitWorld == world) return instance!;
            lock (_lock)
            {
                if (isQuit && quitWorld != world)
                {
                    isQuit = false;
                    quitWorld = null;
                }
                if (!Component.IsAlive(instance) || instance!.World != world)
                {
                    instance = null;
                    var found = world.FindObjectsOfType<T>();
                    if (found.Count > 0) instance = found[0];
                    if (found.Count > 1)
                    {
                        Log.Error("[Singleton] Singleton more than 1...! It's wrong!");
                    }
                    else if (instance == null)
                    {
                        var go = new GameObject(world, "[Singleton]" + typeof(T).Name);
                        instance = go.AddComponent<T>();
                        Log.Info("[singleton] " + go + " created");
                    }
                }
                return instance!;
            }
        }
    }

    /// <summary>True once a manager of this type has been destroyed in the current world.</summary>
    public static bool IsQuit => isQuit && World.HasCurrent && quitWorld == World.Current;

    protected override void OnDestroy()
    {
        isQuit = true;
        quitWorld = World;
    }
}

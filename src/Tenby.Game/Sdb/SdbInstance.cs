using Newtonsoft.Json;
using Tenby.Engine;

namespace Tenby.Game.Sdb;

/// <summary>
/// A settings asset by type: loaded once per world from the resources path "Sdb/" plus the type's name and
/// shared by that world's game for its life.
/// </summary>
public static class SdbInstance<T> where T : class
{
    /// <summary>The loaded settings of the current world; null when the asset does not exist.</summary>
    public static T? Get()
    {
        var loaded = World.Current.State<LoadedSettings>();
        if (loaded.ByType.TryGetValue(typeof(T), out var known)) return (T?)known;
        var value = World.Current.Resources.Load<T>("Sdb/" + typeof(T).Name);
        loaded.ByType[typeof(T)] = value;
        return value;
    }

    /// <summary>Forgets the loaded object so the next Get reads the file again (tests that change settings).</summary>
    public static void Reload()
    {
        World.Current.State<LoadedSettings>().ByType.Remove(typeof(T));
        World.Current.Resources.Forget("Sdb/" + typeof(T).Name);
    }
}

/// <summary>The settings a world has loaded, by type.</summary>
public sealed class LoadedSettings
{
    public Dictionary<Type, object?> ByType { get; } = new();
}

/// <summary>Reads settings files from the assets folder for the resource registry.</summary>
public static class SdbLoader
{
    /// <summary>Makes "Sdb/TypeName" load assets/Sdb/TypeName.json into the type of that name.</summary>
    public static void Register(ResourceRegistry resources, params Type[] settingTypes) => Register(resources, null, settingTypes);

    /// <summary>The same, taking first what <paramref name="ahead"/> has read from the same assets folder.</summary>
    public static void Register(ResourceRegistry resources, SettingsReadAhead? ahead, params Type[] settingTypes)
    {
        foreach (var type in settingTypes)
        {
            var t = type;
            resources.Register("Sdb/" + t.Name, () => ahead?.Take(resources.AssetsRoot, t) ?? Load(resources.AssetsRoot, t));
        }
    }

    /// <summary>Reads and checks one settings file; a missing or broken file is a build fault and throws.</summary>
    public static object Load(string assetsRoot, Type type)
    {
        var relative = Path.Combine("Sdb", type.Name + ".json");
        var path = Path.Combine(assetsRoot, relative);
        if (!File.Exists(path)) throw new SettingsException(relative, "the file is missing");
        object? value;
        try
        {
            value = JsonConvert.DeserializeObject(File.ReadAllText(path), type, SdbJson.Settings);
        }
        catch (JsonException e)
        {
            throw new SettingsException(relative, e.Message, e);
        }
        if (value == null) throw new SettingsException(relative, "the file is empty");
        if (value is ISettingsAsset checkable)
        {
            var problem = checkable.Validate();
            if (problem != null) throw new SettingsException(relative, problem);
        }
        return value;
    }
}

/// <summary>A settings asset that can check its own rules after loading.</summary>
public interface ISettingsAsset
{
    /// <summary>The first broken rule, or null when the asset is sound.</summary>
    string? Validate();
}

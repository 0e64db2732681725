using Newtonsoft.Json;
using Tenby.Engine;

namespace Tenby.Game;

/// <summary>
/// A settings asset by type: loaded once from the resources path "Sdb/" plus the type's name and shared
/// for the life of the process.
/// </summary>
public static class SdbInstance<T> where T : class
{
    private static T? _instance;
    private static readonly object Gate = new();

    /// <summary>The loaded settings; null when the asset does not exist.</summary>
    public static T? Get()
    {
        if (_instance != null) return _instance;
        lock (Gate)
        {
            _instance ??= World.Current.Resources.Load<T>("Sdb/" + typeof(T).Name);
            return _instance;
        }
    }

    /// <summary>Forgets the loaded object so the next Get reads the file again (tests that change settings).</summary>
    public static void Reload()
    {
        lock (Gate) _instance = null;
    }
}

/// <summary>Reads settings files from the assets folder for the resource registry.</summary>
public static class SdbLoader
{
    /// <summary>Makes "Sdb/TypeName" load assets/Sdb/TypeName.json into the type of that name.</summary>
    public static void Register(ResourceRegistry resources, params Type[] settingTypes)
    {
        foreach (var type in settingTypes)
        {
            var t = type;
            resources.Register("Sdb/" + t.Name, () => Load(resources.AssetsRoot, t));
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

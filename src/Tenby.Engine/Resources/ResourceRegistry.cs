namespace Tenby.Engine;

/// <summary>
/// Resources by path. Content registers a maker for a path or for a path prefix; a resource is made on first
/// load and then shared. Unknown paths load as null.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<object?>> _makers = new(StringComparer.Ordinal);
    private readonly List<(string Prefix, Func<string, object?> Maker)> _prefixMakers = new();
    private readonly Dictionary<string, object?> _loaded = new(StringComparer.Ordinal);

    /// <summary>The folder of authored data files (settings JSON and the like).</summary>
    public string AssetsRoot { get; set; } = FindAssetsRoot();

    public void Register(string path, Func<object?> maker) => _makers[path] = maker;

    public void RegisterPrefix(string prefix, Func<string, object?> maker) => _prefixMakers.Add((prefix, maker));

    public T? Load<T>(string path) where T : class
    {
        if (!_loaded.TryGetValue(path, out var value))
        {
            value = Make(path);
            _loaded[path] = value;
        }
        return value as T;
    }

    /// <summary>Forgets one loaded resource so the next load makes it again.</summary>
    public void Forget(string path) => _loaded.Remove(path);

    private object? Make(string path)
    {
        if (_makers.TryGetValue(path, out var maker)) return maker();
        foreach (var (prefix, m) in _prefixMakers)
            if (path.StartsWith(prefix, StringComparison.Ordinal)) return m(path[prefix.Length..]);
        return null;
    }

    /// <summary>Forgets loaded resources that nothing registered keeps (the shared ones are made again on demand).</summary>
    public void UnloadUnused() => _loaded.Clear();

    /// <summary>The assets folder beside the program, or the source checkout's while developing and testing.</summary>
    public static string FindAssetsRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate) && Directory.EnumerateFiles(dir.FullName, "*.sln").Any()) return candidate;
        }
        return beside;
    }
}

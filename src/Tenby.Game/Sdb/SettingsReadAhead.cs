namespace Tenby.Game.Sdb;

/// <summary>
/// Settings files read on worker threads before the world that uses them is made (while the window opens). The
/// world takes each one at its first load; a fault of the read is thrown there, as a read on the spot would throw it.
/// </summary>
public sealed class SettingsReadAhead
{
    private readonly string _assetsRoot;
    private readonly Dictionary<Type, Task<object>> _reads = new();

    private SettingsReadAhead(string assetsRoot) => _assetsRoot = assetsRoot;

    /// <summary>Starts reading every type's file from the assets folder.</summary>
    public static SettingsReadAhead Start(string assetsRoot, IEnumerable<Type> settingTypes)
    {
        var ahead = new SettingsReadAhead(assetsRoot);
        foreach (var type in settingTypes)
        {
            var t = type;
            ahead._reads[t] = Task.Run(() => SdbLoader.Load(assetsRoot, t));
        }
        return ahead;
    }

    /// <summary>
    /// The settings read ahead for the type from this assets folder, waiting for the read to end, or null when none
    /// was read there or it was taken already: each object goes to one world only.
    /// </summary>
    public object? Take(string assetsRoot, Type type)
    {
        Task<object>? read;
        lock (_reads)
        {
            if (!string.Equals(assetsRoot, _assetsRoot, StringComparison.Ordinal) || !_reads.Remove(type, out read)) return null;
        }
        return read.GetAwaiter().GetResult();
    }
}

using Tenby.Engine;

namespace Tenby.Game.Tests.Support;

/// <summary>
/// A store in front of another that can be made to fail like a full disk: while full, a flush writes nothing and
/// keeps the changes for the next one, as the desktop store does.
/// </summary>
public sealed class FullDiskStore(IPreferenceStore disk) : IPreferenceStore
{
    private readonly Dictionary<string, string?> _pending = new();

    public bool Full { get; set; }
    public IPreferenceStore Disk => disk;
    public bool IsPersistent => disk.IsPersistent;

    public string? GetString(string key) => _pending.TryGetValue(key, out var v) ? v : disk.GetString(key);
    public bool HasKey(string key) => _pending.TryGetValue(key, out var v) ? v != null : disk.HasKey(key);
    public void SetString(string key, string value) => _pending[key] = value;
    public void DeleteKey(string key) => _pending[key] = null;

    public void DeleteAll()
    {
        disk.DeleteAll();
        _pending.Clear();
    }

    public bool Flush()
    {
        if (Full) return false;
        foreach (var (key, value) in _pending)
        {
            if (value == null) disk.DeleteKey(key);
            else disk.SetString(key, value);
        }
        _pending.Clear();
        return disk.Flush();
    }

    public bool WaitForWrites() => Flush() && disk.WaitForWrites();
}

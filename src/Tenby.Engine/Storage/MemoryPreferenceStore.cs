namespace Tenby.Engine;

/// <summary>A preference store that lives in memory only (the headless host, and the fallback when no folder can be written).</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, string> _values = new();

    public int FlushCount { get; private set; }
    public bool IsPersistent => false;

    public string? GetString(string key) => _values.TryGetValue(key, out var v) ? v : null;
    public void SetString(string key, string value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public bool Flush()
    {
        FlushCount++;
        return true;
    }

    public bool WaitForWrites() => Flush();
    public IReadOnlyDictionary<string, string> Snapshot() => new Dictionary<string, string>(_values);
}

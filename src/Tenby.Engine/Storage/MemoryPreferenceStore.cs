namespace Tenby.Engine;

/// <summary>A preference store that lives in memory only (the headless host, and the fallback when no folder can be written).</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    // strings, or StoredText for values set as chars (each key keeps its buffer for the next set)
    private readonly Dictionary<string, object> _values = new();

    public int FlushCount { get; private set; }
    public bool IsPersistent => false;

    public string? GetString(string key) => _values.TryGetValue(key, out var v) ? v.ToString() : null;
    public void SetString(string key, string value) => _values[key] = value;

    public void SetText(string key, ReadOnlySpan<char> value)
    {
        if (_values.TryGetValue(key, out var v) && v is StoredText kept) kept.Fill(value);
        else
        {
            var text = new StoredText(value.Length);
            text.Fill(value);
            _values[key] = text;
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    public bool Flush()
    {
        FlushCount++;
        return true;
    }

    public bool WaitForWrites() => Flush();
    public IReadOnlyDictionary<string, string> Snapshot() => _values.ToDictionary(kv => kv.Key, kv => kv.Value.ToString()!);
}

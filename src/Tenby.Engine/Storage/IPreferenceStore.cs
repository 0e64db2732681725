namespace Tenby.Engine;

/// <summary>The key-value preference store: strings by key, written to lasting storage on Flush.</summary>
public interface IPreferenceStore
{
    string? GetString(string key);
    void SetString(string key, string value);
    /// <summary>
    /// Sets the value from chars the caller may reuse as soon as this returns. A store may keep them without
    /// making a string until the value is read or written out.
    /// </summary>
    void SetText(string key, ReadOnlySpan<char> value) => SetString(key, value.ToString());
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>
    /// Writes every change since the last flush as one unit; the writing may finish a moment later. False when an
    /// earlier write failed (its changes stay pending and go again with this flush) or the store is closed.
    /// </summary>
    bool Flush();
    /// <summary>
    /// Flushes and waits until everything flushed has reached lasting storage (on pause and before exit). False
    /// when it could not be written: the changes stay pending, and the next flush tries them again.
    /// </summary>
    bool WaitForWrites();
    /// <summary>False when changes will not outlive the process.</summary>
    bool IsPersistent { get; }
}

namespace Tenby.Engine;

/// <summary>The key-value preference store: strings by key, written to lasting storage on Flush.</summary>
public interface IPreferenceStore
{
    string? GetString(string key);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>
    /// Writes every change since the last flush as one unit. False when they could not be written: they stay
    /// pending, and the next flush tries them again.
    /// </summary>
    bool Flush();
    /// <summary>False when changes will not outlive the process.</summary>
    bool IsPersistent { get; }
}

namespace Tenby.Engine;

/// <summary>What the game knows of the application and the machine it runs on.</summary>
public interface IAppInfo
{
    string Version { get; }
    string ProductName { get; }
    string Platform { get; }
    /// <summary>Two-letter language code, e.g. "en".</summary>
    string SystemLanguage { get; }
    /// <summary>Two-letter region code, e.g. "US"; empty when unknown.</summary>
    string Region { get; }
    bool QuitRequested { get; }
    void Quit();
    /// <summary>Opens an http or https address in the user's browser; refuses (and logs) anything else.</summary>
    bool OpenUrl(string url);
}

namespace Tenby.Game.Sdb;

/// <summary>A shipped settings file is missing, unreadable or breaks a rule the game relies on.</summary>
public sealed class SettingsException : Exception
{
    public string File { get; }

    public SettingsException(string file, string problem, Exception? inner = null)
        : base($"settings file {file}: {problem}", inner) => File = file;
}

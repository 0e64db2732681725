namespace Tenby.Engine;

/// <summary>Where the game keeps its data on the desktop.</summary>
public static class DataFolder
{
    /// <summary>
    /// The folder given on the command line, else $XDG_DATA_HOME/&lt;app&gt; when that is an absolute path, else
    /// ~/.local/share/&lt;app&gt;, where &lt;app&gt; is the application's folder name (the running program's when
    /// null). <paramref name="getEnv"/> and <paramref name="home"/> stand in for the process's environment and home
    /// folder.
    /// </summary>
    public static string Resolve(string? overrideDir, Func<string, string?>? getEnv = null, string? home = null,
        string? appFolderName = null)
    {
        var folderName = appFolderName ?? AppIdentity.Entry.FolderName;
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);

        getEnv ??= Environment.GetEnvironmentVariable;
        var xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            return Path.Combine(xdg, folderName);

        home ??= Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = getEnv("HOME");
        if (string.IsNullOrEmpty(home)) home = Directory.GetCurrentDirectory();
        return Path.Combine(home, ".local", "share", folderName);
    }
}

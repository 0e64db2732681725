using System.Diagnostics;
using System.Reflection;

namespace Tenby.Engine;

/// <summary>
/// Application facts on the desktop: version from the entry assembly, language and region from the locale
/// variables, and addresses opened with the system's opener program (never through a shell).
/// </summary>
public sealed class DesktopAppInfo : IAppInfo
{
    private readonly Func<ProcessStartInfo, bool> _startProcess;

    public string Version { get; }
    public string ProductName { get; }
    public string Platform { get; }
    public string SystemLanguage { get; }
    public string Region { get; }
    public bool QuitRequested { get; private set; }

    /// <param name="getEnv">Reads an environment variable; the process environment when null.</param>
    /// <param name="startProcess">Starts a program and tells whether it started; <see cref="Process.Start(ProcessStartInfo)"/> when null.</param>
    /// <param name="platform">"Linux", "Windows" or "macOS"; taken from the running system when null.</param>
    /// <param name="entryAssembly">Where the version comes from; the entry assembly when null.</param>
    public DesktopAppInfo(
        Func<string, string?>? getEnv = null,
        Func<ProcessStartInfo, bool>? startProcess = null,
        string? platform = null,
        Assembly? entryAssembly = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        _startProcess = startProcess ?? StartDetached;
        Platform = platform ?? CurrentPlatform();
        var identity = entryAssembly == null ? AppIdentity.Entry : AppIdentity.Of(entryAssembly);
        Version = identity.Version;
        ProductName = identity.ProductName;
        (SystemLanguage, Region) = ParseLocale(FirstNonEmpty(getEnv, "LC_ALL", "LC_MESSAGES", "LANG"));
    }

    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsWebAddress(url))
        {
            Log.Warning($"refused to open a non-web address: {UrlPolicy.Describe(url)}");
            return false;
        }

        var opener = OpenerFor(Platform);
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            if (_startProcess(start)) return true;
            Log.Warning($"{opener} did not start to open an address");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"could not start {opener} to open an address: {e.Message}");
        }
        return false;
    }

    /// <summary>The program that hands an address to the user's browser on each system.</summary>
    public static string OpenerFor(string platform) => platform switch
    {
        "Windows" => "explorer",
        "macOS" => "open",
        _ => "xdg-open",
    };

    /// <summary>
    /// Language and region of a locale name such as "de_AT.UTF-8" ("de", "AT") or "pt_BR" ("pt", "BR").
    /// "C", "POSIX", an empty value or anything unreadable gives ("en", "").
    /// </summary>
    public static (string Language, string Region) ParseLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return ("en", "");
        var name = locale.Trim();
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];

        var sep = name.IndexOfAny(['_', '-']);
        var language = sep >= 0 ? name[..sep] : name;
        var region = sep >= 0 ? name[(sep + 1)..] : "";

        if (language.Length is < 2 or > 3 || !AllLetters(language)) return ("en", "");
        bool regionOk = region.Length == 0
                        || (region.Length == 2 && AllLetters(region))
                        || (region.Length == 3 && AllDigits(region));
        return (language.ToLowerInvariant(), regionOk ? region.ToUpperInvariant() : "");
    }

    private static string? FirstNonEmpty(Func<string, string?> getEnv, params string[] names)
    {
        foreach (var n in names)
        {
            var v = getEnv(n);
            if (!string.IsNullOrEmpty(v)) return v;
        }
        return null;
    }

    private static bool AllLetters(string s)
    {
        foreach (var c in s) if (!char.IsAsciiLetter(c)) return false;
        return true;
    }

    private static bool AllDigits(string s)
    {
        foreach (var c in s) if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    private static string CurrentPlatform() =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";

    private static bool StartDetached(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
        return process is not null;
    }
}

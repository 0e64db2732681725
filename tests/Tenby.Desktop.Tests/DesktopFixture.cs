using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tenby.Desktop.Tests;

/// <summary>
/// An X display and a silent sound card for the window tests: the one in DISPLAY, or an Xvfb of our own on a free
/// display number; ALSA pointed at a null device so the real audio path opens.
/// </summary>
public sealed class DesktopFixture : IDisposable
{
    private XvfbServer? _xvfb;

    public string Display { get; }
    public string TempRoot { get; }
    public string AlsaConfig { get; }

    public DesktopFixture()
    {
        TempRoot = Path.Combine(Path.GetTempPath(), "tenby-desktop-tests-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(TempRoot);
        AlsaConfig = Path.Combine(TempRoot, "alsa-null.conf");
        File.WriteAllText(AlsaConfig, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");

        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        Display = string.IsNullOrEmpty(existing) ? StartXvfb() : existing;

        // the window and sound libraries read the C environment, not .NET's copy of it
        SetNative("DISPLAY", Display);
        SetNative("ALSA_CONFIG_PATH", AlsaConfig);
    }

    public string NewTempDir(string name)
    {
        var dir = Path.Combine(TempRoot, name + "-" + Guid.NewGuid().ToString("N")[..6]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>The environment a child process of the tests gets.</summary>
    public void Apply(ProcessStartInfo info)
    {
        info.Environment["DISPLAY"] = Display;
        info.Environment["ALSA_CONFIG_PATH"] = AlsaConfig;
        info.Environment["XDG_DATA_HOME"] = Path.Combine(TempRoot, "xdg-data");
    }

    // It must not reset when its last client leaves: a resetting server drops the connections that arrive
    // meanwhile, and the tests open one window after another.
    private string StartXvfb()
    {
        _xvfb = XvfbServer.Start("-noreset");
        return _xvfb.Display;
    }

    public static string? FindProgram(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "/usr/local/bin:/usr/bin:/bin";
        foreach (var dir in path.Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int NativeSetEnv(string name, string value, int overwrite);

    private static void SetNative(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        NativeSetEnv(name, value, 1);
    }

    public void Dispose()
    {
        _xvfb?.Dispose();
        try { Directory.Delete(TempRoot, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class DesktopCollection : ICollectionFixture<DesktopFixture>
{
    public const string Name = "desktop";
}

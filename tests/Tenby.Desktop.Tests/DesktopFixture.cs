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
    private readonly Lazy<string> _published;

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
        _published = new Lazy<string>(Publish);
    }

    /// <summary>
    /// The shipped build of the game (dotnet publish: its own runtime, trimmed, compiled ahead of time), made the
    /// first time a test asks for it; the path of its program.
    /// </summary>
    public string PublishedGame => _published.Value;

    private string Publish()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Tenby.sln"))) root = root.Parent;
        Assert.True(root != null, "no Tenby.sln above " + AppContext.BaseDirectory);
        var output = Path.Combine(TempRoot, "published");
        ChildProcess.Run("dotnet", TimeSpan.FromMinutes(10), "publish", Path.Combine(root.FullName, "src", "Tenby", "Tenby.csproj"),
            "-c", "Release", "-o", output, "-nologo", "-v:q");
        var program = Path.Combine(output, "tenby");
        Assert.True(File.Exists(program), "the published build has no program: " + program);
        return program;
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

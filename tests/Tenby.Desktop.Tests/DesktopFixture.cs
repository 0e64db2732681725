using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tenby.Desktop.Tests;

/// <summary>
/// An X display and a silent sound card for the window tests: the one in DISPLAY, or an Xvfb of our own on a free
/// display number; ALSA pointed at a null device so the real audio path opens.
/// </summary>
public sealed class DesktopFixture : IDisposable
{
    private Process? _xvfb;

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

    private string StartXvfb()
    {
        var xvfb = FindProgram("Xvfb")
            ?? throw new InvalidOperationException(
                "The desktop tests need an X display: DISPLAY is not set and Xvfb is not installed. " +
                "Install xvfb and xdotool (apt-get install xvfb xdotool), or run `bash .ci/run`, which does.");
        for (int n = 90; n < 190; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var info = new ProcessStartInfo(xvfb)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
            var p = Process.Start(info)!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(25);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                _xvfb = p;
                return $":{n}";
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("Xvfb could not start on any display from :90 to :189");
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

    private const int SigTerm = 15;

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int NativeKill(int pid, int signal);

    private static void SetNative(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        NativeSetEnv(name, value, 1);
    }

    public void Dispose()
    {
        if (_xvfb != null)
        {
            // a terminated X server removes its socket and lock file; a killed one leaves them behind
            try
            {
                if (!_xvfb.HasExited) NativeKill(_xvfb.Id, SigTerm);
                if (!_xvfb.WaitForExit(5000)) _xvfb.Kill();
            }
            catch (InvalidOperationException) { }
            _xvfb.Dispose();
        }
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

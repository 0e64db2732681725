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

    // Xvfb picks a free display number itself (-displayfd) and tells it on standard output, so two test runs on
    // one machine never share or take over each other's server. It must not reset when its last client leaves:
    // a resetting server drops the connections that arrive meanwhile, and the tests open one window after another.
    // A small shell watches this process and ends the server if the tests die without cleaning up.
    private string StartXvfb()
    {
        var xvfb = FindProgram("Xvfb")
            ?? throw new InvalidOperationException(
                "The desktop tests need an X display: DISPLAY is not set and Xvfb is not installed. " +
                "Install xvfb and xdotool (apt-get install xvfb xdotool), or run `bash .ci/run`, which does.");
        const string watch = """
            "$1" -displayfd 1 -noreset -screen 0 1280x1024x24 -nolisten tcp & x=$!
            trap 'kill $x 2>/dev/null; wait $x; exit 0' TERM
            while kill -0 "$2" 2>/dev/null && kill -0 $x 2>/dev/null; do sleep 0.5; done
            kill $x 2>/dev/null; wait $x
            """;
        var info = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-c", watch, "xvfb-watch", xvfb, Environment.ProcessId.ToString() }) info.ArgumentList.Add(a);
        var number = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new List<string>();
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) number.TrySetResult(e.Data.Trim()); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        if (!number.Task.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(number.Task.Result, out int n))
        {
            if (!p.HasExited) NativeKill(p.Id, SigTerm);
            string said;
            lock (errors) said = string.Join("\n", errors);
            throw new InvalidOperationException("Xvfb did not start:\n" + said);
        }
        _xvfb = p;
        return $":{n}";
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
            // the watching shell ends the server with a terminate signal, so the server removes its socket and lock file
            try
            {
                if (!_xvfb.HasExited) NativeKill(_xvfb.Id, SigTerm);
                if (!_xvfb.WaitForExit(5000)) _xvfb.Kill(true);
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

using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tenby.Desktop.Tests;

/// <summary>
/// An Xvfb of our own. It picks a free display number itself (-displayfd) and tells it on standard output, so two
/// test runs on one machine never share or take over each other's server. A small shell watches this process and
/// ends the server if the tests die without cleaning up.
/// </summary>
public sealed class XvfbServer : IDisposable
{
    private readonly Process _watch;

    private XvfbServer(Process watch, string display)
    {
        _watch = watch;
        Display = display;
    }

    /// <summary>":N"</summary>
    public string Display { get; }

    /// <summary>Starts a 1280 x 1024 server with these options added (e.g. -noreset).</summary>
    public static XvfbServer Start(params string[] options)
    {
        var xvfb = DesktopFixture.FindProgram("Xvfb")
            ?? throw new InvalidOperationException(
                "The desktop tests need an X display: DISPLAY is not set and Xvfb is not installed. " +
                "Install xvfb and xdotool (apt-get install xvfb xdotool), or run `bash .ci/run`, which does.");
        const string watch = """
            server="$1"; owner="$2"; shift 2
            "$server" -displayfd 1 -screen 0 1280x1024x24 -nolisten tcp "$@" & x=$!
            trap 'kill $x 2>/dev/null; wait $x; exit 0' TERM
            while kill -0 "$owner" 2>/dev/null && kill -0 $x 2>/dev/null; do sleep 0.5; done
            kill $x 2>/dev/null; wait $x
            """;
        var info = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-c", watch, "xvfb-watch", xvfb, Environment.ProcessId.ToString() }) info.ArgumentList.Add(a);
        foreach (var a in options) info.ArgumentList.Add(a);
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
        return new XvfbServer(p, $":{n}");
    }

    private const int SigTerm = 15;

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int NativeKill(int pid, int signal);

    public void Dispose()
    {
        // the watching shell ends the server with a terminate signal, so the server removes its socket and lock file
        try
        {
            if (!_watch.HasExited) NativeKill(_watch.Id, SigTerm);
            if (!_watch.WaitForExit(5000)) _watch.Kill(true);
        }
        catch (InvalidOperationException) { }
        _watch.Dispose();
    }
}

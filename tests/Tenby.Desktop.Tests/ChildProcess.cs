using System.Diagnostics;
using System.Text;

namespace Tenby.Desktop.Tests;

/// <summary>A program started by a test, its output gathered line by line; killed if still running at the end.</summary>
public sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _out = new();
    private readonly List<string> _err = new();
    private readonly object _gate = new();

    private ChildProcess(Process process) => _process = process;

    public static ChildProcess Start(string program, IEnumerable<string> args, Action<ProcessStartInfo>? setup = null)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        setup?.Invoke(info);
        var p = new Process { StartInfo = info, EnableRaisingEvents = true };
        var child = new ChildProcess(p);
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (child._gate) child._out.Add(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (child._gate) child._err.Add(e.Data); };
        p.Start();
        p.StandardInput.Close();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return child;
    }

    /// <summary>Starts the game (tenby.dll beside the tests) with the fixture's display and sound.</summary>
    public static ChildProcess StartGame(DesktopFixture fixture, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "tenby.dll");
        Assert.True(File.Exists(dll), $"the game is not built beside the tests: {dll}");
        var all = new List<string> { dll };
        all.AddRange(args);
        return Start("dotnet", all, fixture.Apply);
    }

    public int ExitCode => _process.ExitCode;
    public bool HasExited => _process.HasExited;

    public IReadOnlyList<string> ErrorLines { get { lock (_gate) return _err.ToArray(); } }
    public IReadOnlyList<string> OutputLines { get { lock (_gate) return _out.ToArray(); } }

    public string Transcript()
    {
        lock (_gate)
        {
            var sb = new StringBuilder();
            sb.AppendLine("stdout:");
            foreach (var l in _out) sb.AppendLine("  " + l);
            sb.AppendLine("stderr:");
            foreach (var l in _err) sb.AppendLine("  " + l);
            return sb.ToString();
        }
    }

    /// <summary>Waits for the exit and the end of its output; false when it is still running after the time-out.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit((int)timeout.TotalMilliseconds)) return false;
        _process.WaitForExit();
        return true;
    }

    /// <summary>Waits until a line of standard error contains the text.</summary>
    public bool WaitForError(string text, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            lock (_gate)
                foreach (var l in _err)
                    if (l.Contains(text, StringComparison.Ordinal)) return true;
            if (DateTime.UtcNow > deadline || _process.HasExited && !HasLine(text)) return HasLine(text);
            Thread.Sleep(25);
        }
    }

    private bool HasLine(string text)
    {
        _process.WaitForExit(50);
        lock (_gate)
            foreach (var l in _err)
                if (l.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Runs a tool (xdotool and the like) to its end and returns its standard output.</summary>
    public static string Run(string program, TimeSpan timeout, params string[] args)
    {
        using var child = Start(program, args);
        if (!child.WaitForExit(timeout))
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish in {timeout.TotalSeconds} s");
        if (child.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({child.ExitCode}):\n{child.Transcript()}");
        return string.Join('\n', child.OutputLines);
    }

    /// <summary>Ends the program at once, as kill -9 does: it gets no chance to clean up.</summary>
    public void KillHard()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(true); }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}

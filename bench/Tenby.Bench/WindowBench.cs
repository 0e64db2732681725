/*
 * Measures the game and a bare window as separate processes and prints the two side by side as a
 * table. Run checks the groups and the display, builds both programs into a temporary folder, lets
 * Report collect the rows, and deletes the folder at the end. Start times come from whole runs,
 * idle CPU and memory from /proc while a program is running, and the in-game figures from lines
 * that a scripted child prints. The paths set by Run and Build are shared static state, so nothing
 * can be measured before both have set them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

/// <summary>
/// The window figures, each beside a bare raylib window that only clears and presents at 60 Hz, in one run under
/// the current display: start to first frame, idle CPU on the title and in the game, peak memory at the title,
/// frame work during a chain of bomb blasts and the allocation of a placement frame. Builds the shipped game
/// and the bare window first.
/// </summary>
static class WindowBench
{
    /// <summary>
    /// The table's label spells out this count, so change the two together.
    /// </summary>
    private const int StartRuns = 7;
    private const double SettleSeconds = 3, SampleSeconds = 8;

    private static string _out = "", _game = "", _bare = "";

    /// <summary>
    /// Empty means that every group is wanted.
    /// </summary>
    private static HashSet<string> _only = new();

    /// <summary>Takes every figure, or only the groups named: start, title, play, sound.</summary>
    public static int Run(IEnumerable<string> only)
    {
        _only = new HashSet<string>(only);
        // Names are checked before the build, so a typing error costs no waiting.
        foreach (var group in _only)
            if (group is not ("start" or "title" or "play" or "sound"))
            {
                Console.Error.WriteLine($"window: unknown group {group} (start, title, play or sound)");
                return 2;
            }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("window: needs an X display (DISPLAY is not set)");
            return 2;
        }
        var root = FindRoot();
        // The process id keeps two benchmark runs from sharing a folder.
        _out = Path.Combine(Path.GetTempPath(), $"tenby-bench-{Environment.ProcessId}");
        try
        {
            Build(root);
            Report();
            return 0;
        }
        finally { Directory.Delete(_out, true); }
    }

    /// <summary>
    /// Rows are printed only once all are collected, because the column widths depend on the
    /// longest cell. A measurement that throws therefore leaves no table at all.
    /// </summary>
    private static void Report()
    {
        var rows = new List<string[]>();
        void Row(string what, string game, string bare, string ratio) => rows.Add(new[] { what, game, bare, ratio });

        if (Wanted("start"))
        {
            // DataDir() is called inside the lambda, so each of the runs gets its own new folder
            // rather than one shared by all.
            var (gameStart, bareStart) = (Median(StartRuns, () => WallTime(_game, "--frames", "1", "--data-dir", DataDir())),
                Median(StartRuns, () => WallTime(_bare, "--frames", "1")));
            Row("start to first frame and exit (--frames 1, median of 7)", S(gameStart), S(bareStart), X(gameStart / bareStart));
        }

        // One sample of the bare window serves both groups. The default value is never read, as
        // only those two groups use it.
        var bare = Wanted("title") || Wanted("play") ? Idle(_bare, null) : default;
        if (Wanted("title"))
        {
            var title = Idle(_game, null, "--data-dir", PlayerDataDir());
            Row("CPU idle on the title, no sound device", P(title.Cpu), P(bare.Cpu), X(title.Cpu / bare.Cpu));
            var calendar = Idle(_game, null, "--data-dir", DataDir());
            Row("the same under the first start's daily calendar", P(calendar.Cpu), P(bare.Cpu), X(calendar.Cpu / bare.Cpu));
            Row("peak RSS at the title", M(title.PeakRss), M(bare.PeakRss), X((double)title.PeakRss / bare.PeakRss));
        }
        if (Wanted("play")) ReportPlay(Row, bare);
        if (Wanted("sound")) ReportSound(Row);

        // The least width of 4 is the length of the headings "game" and "bare".
        int w0 = rows.Max(r => r[0].Length), w1 = Math.Max(4, rows.Max(r => r[1].Length)), w2 = Math.Max(4, rows.Max(r => r[2].Length));
        Console.WriteLine($"| {"measure".PadRight(w0)} | {"game".PadRight(w1)} | {"bare".PadRight(w2)} | ratio |");
        Console.WriteLine($"|{new string('-', w0 + 2)}|{new string('-', w1 + 2)}|{new string('-', w2 + 2)}|-------|");
        foreach (var r in rows) Console.WriteLine($"| {r[0].PadRight(w0)} | {r[1].PadRight(w1)} | {r[2].PadRight(w2)} | {r[3],5} |");
    }

    private static bool Wanted(string group) => _only.Count == 0 || _only.Contains(group);

    private static void ReportPlay(Action<string, string, string, string> row, IdleResult bare)
    {
        var play = Play();
        row("CPU idle in the game, no sound device", P(play.Cpu), P(bare.Cpu), X(play.Cpu / bare.Cpu));

        // The bare window prints its frame times as one "work" line at exit. Pct needs them in
        // ascending order, hence the sort.
        var bareWork = Numbers(RunFor(_bare, null, "--frames", "600", "--work"), "work");
        Array.Sort(bareWork);
        var clear = play.Lines.TryGetValue("clear-work", out var cw) ? Numbers(cw) : Array.Empty<double>();
        Array.Sort(clear);
        row("frame work p99 during a bomb-chain clear, 4 s", Ms(Pct(clear, 0.99)) + $" (max {Ms(clear.LastOrDefault())})",
            Ms(Pct(bareWork, 0.99)) + $" (max {Ms(bareWork.LastOrDefault())})", X(Pct(clear, 0.99) / Pct(bareWork, 0.99)));
        // The child's line reads like "12.345 over 3": the first word is the longest frame in
        // milliseconds, the last the number of frames over the limit.
        var late = play.Lines.GetValueOrDefault("late-max", "?").Split(' ');
        row("longest frame after the first second (frames over 16 ms)", Ms(D(late[0])) + $" ({late.LastOrDefault()})", "", "");
        // The fallback has as many words as the real line, so the indexing below holds when the
        // child sent no such line. The zeros in the bare column are fixed text, not measurements.
        var placed = play.Lines.GetValueOrDefault("placement-alloc", "? ?").Split(' ');
        row("allocation on a placement frame (quiet, bomb chain)", $"{placed[0]} B, {placed[1]} B", "0", "");
        var other = play.Lines.GetValueOrDefault("other-alloc", "? ? ?").Split(' ');
        var idleAlloc = play.Lines.GetValueOrDefault("idle-alloc", "? ?").Split(' ');
        row("allocation per idle game frame (mean, median)", $"{idleAlloc[0]} B, {idleAlloc[1]} B", "0", "");
        row("allocation per other game frame (mean, median, max)", $"{other[0]} B, {other[1]} B, {other[2]} B", "0", "");
    }

    private static void ReportSound(Action<string, string, string, string> row)
    {
        // the same idle with ALSA's null device: how much of the CPU is the device's own doing
        var alsa = Path.Combine(_out, "alsa-null.conf");
        // Redefines ALSA's default output as its null device, which discards what is played. The
        // bare window needs --audio to open a device too.
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var titleSound = Idle(_game, alsa, "--data-dir", PlayerDataDir());
        var bareSound = Idle(_bare, alsa, "--audio");
        row("CPU idle on the title, ALSA null device", P(titleSound.Cpu), P(bareSound.Cpu) + " (bare, device open)", X(titleSound.Cpu / bareSound.Cpu));
    }

    private static string S(double s) => s.ToString("F3", CultureInfo.InvariantCulture) + " s";
    private static string P(double f) => (f * 100).ToString("F0", CultureInfo.InvariantCulture) + " %";
    private static string M(long b) => (b / 1048576.0).ToString("F0", CultureInfo.InvariantCulture) + " MiB";
    private static string Ms(double ms) => ms.ToString("F2", CultureInfo.InvariantCulture) + " ms";
    /// <summary>
    /// A bare figure of zero makes the ratio infinite or NaN, which is shown as "-".
    /// </summary>
    private static string X(double r) => double.IsFinite(r) ? r.ToString("F2", CultureInfo.InvariantCulture) + " x" : "-";
    /// <summary>
    /// Text that is no number becomes NaN, which Numbers then filters out.
    /// </summary>
    private static double D(string s) => double.TryParse(s, CultureInfo.InvariantCulture, out var v) ? v : double.NaN;

    /// <summary>
    /// Nearest rank on an ascending array: for 240 frames and p = 0.99, 237.6 rounds up to 238, so
    /// index 237, the third largest, is taken. An empty array gives NaN.
    /// </summary>
    private static double Pct(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    private static double[] Numbers(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(D).Where(double.IsFinite).ToArray();

    private static double[] Numbers(Dictionary<string, string> lines, string key) =>
        lines.TryGetValue(key, out var v) ? Numbers(v) : Array.Empty<double>();

    private static double Median(int runs, Func<double> measure)
    {
        // With 7 runs this takes index 3, the fourth smallest. An even count would give the upper
        // of the two middle values, and there must be at least one run.
        var v = Enumerable.Range(0, runs).Select(_ => measure()).OrderBy(x => x).ToArray();
        return v[v.Length / 2];
    }

    private static int _dataDirs;

    // a fresh data folder for each run, so every start is a first start
    private static string DataDir() => Directory.CreateDirectory(Path.Combine(_out, "data" + ++_dataDirs)).FullName;

    // a fresh folder holding the benchmark player, who sees the title with no first-start popup over it
    private static string PlayerDataDir()
    {
        var dir = DataDir();
        BenchPlayer.Seed(dir);
        return dir;
    }

    // ---- building ----

    private static string FindRoot()
    {
        // Climbs from the folder of the running binary, so the benchmark works from any current
        // directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tenby.sln"))) return dir.FullName;
        throw new InvalidOperationException("cannot find Tenby.sln above " + AppContext.BaseDirectory);
    }

    private static void Build(string root)
    {
        var gameDir = Path.Combine(_out, "game");
        var bareDir = Path.Combine(_out, "bare");
        Dotnet(root, "publish", "src/Tenby/Tenby.csproj", "-c", "Release", "-o", gameDir);
        Dotnet(root, "build", "bench/Tenby.BareWindow/Tenby.BareWindow.csproj", "-c", "Release", "-o", bareDir);
        _game = Path.Combine(gameDir, "tenby");
        _bare = Path.Combine(bareDir, "bare-window");
    }

    private static void Dotnet(string root, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { WorkingDirectory = root, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.ArgumentList.Add("-nologo");
        info.ArgumentList.Add("-v:q");
        using var p = Process.Start(info)!;
        // Output is read to its end before waiting, since a child blocked on a full pipe would
        // never exit. Errors are not redirected and go straight to the console.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"dotnet {string.Join(' ', args)} failed:\n{output}");
    }

    // ---- running ----

    private static ProcessStartInfo Start(string exe, string? alsa, string[] args)
    {
        // Both streams are redirected, so each caller has to drain both or the child may block
        // while writing.
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        // without a configuration ALSA finds no device on a machine without a sound card
        info.Environment.Remove("ALSA_CONFIG_PATH");
        if (alsa != null) info.Environment["ALSA_CONFIG_PATH"] = alsa;
        return info;
    }

    /// <summary>
    /// Covers process creation through exit. RunFor throws on a non-zero exit code, so a failed run
    /// never counts as a time.
    /// </summary>
    private static double WallTime(string exe, params string[] args)
    {
        var sw = Stopwatch.StartNew();
        RunFor(exe, null, args);
        return sw.Elapsed.TotalSeconds;
    }

    private static Dictionary<string, string> RunFor(string exe, string? alsa, params string[] args)
    {
        using var p = Process.Start(Start(exe, alsa, args))!;
        // Read in the background while the loop below reads standard output, so neither pipe can
        // fill up and stall the child.
        var err = p.StandardError.ReadToEndAsync();
        var lines = new Dictionary<string, string>();
        for (string? line; (line = p.StandardOutput.ReadLine()) != null;)
        {
            int space = line.IndexOf(' ');
            // The first word becomes the key and the rest the value; a repeated key keeps its last
            // line, and a line without a space is dropped.
            if (space > 0) lines[line[..space]] = line[(space + 1)..];
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{exe} exited with {p.ExitCode}: {err.Result}");
        return lines;
    }

    /// <summary>
    /// Cpu is a fraction of one core, so several busy threads can take it above 1. PeakRss is in
    /// bytes.
    /// </summary>
    private readonly record struct IdleResult(double Cpu, long PeakRss);

    /// <summary>Lets the program settle, then takes its CPU share over a few seconds and its peak memory.</summary>
    private static IdleResult Idle(string exe, string? alsa, params string[] args)
    {
        using var p = Process.Start(Start(exe, alsa, args))!;
        // The text is not wanted; reading it only keeps the pipes from filling.
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
        long t0 = CpuTicks(p.Id);
        var sw = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(SampleSeconds));
        long t1 = CpuTicks(p.Id);
        // For example, 40 ticks over 8 seconds are 0.4 s of CPU time, a share of 0.05. Measured
        // time is used because Sleep may overrun.
        double cpu = (t1 - t0) / Ticks / sw.Elapsed.TotalSeconds;
        // Has to come before Stop, as the /proc entry goes away with the process.
        long rss = PeakRss(p.Id);
        Stop(p);
        return new IdleResult(cpu, rss);
    }

    private readonly record struct PlayResult(double Cpu, Dictionary<string, string> Lines);

    /// <summary>The scripted game (<see cref="PlayScenario"/>) in a child process, its idle CPU taken between its markers.</summary>
    private static PlayResult Play()
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        var args = new List<string>();
        // When started through the dotnet host, the process path is the host itself, which needs
        // the assembly as its first argument. The program's own executable does not.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") args.Add(typeof(WindowBench).Assembly.Location);
        args.Add("window-play");
        args.Add(DataDir());
        using var p = Process.Start(Start(self, null, args.ToArray()))!;
        var err = p.StandardError.ReadToEndAsync();
        var lines = new Dictionary<string, string>();
        long t0 = 0;
        var sw = new Stopwatch();
        // Stays NaN if the child never prints "idle-end".
        double cpu = double.NaN;
        for (string? line; (line = p.StandardOutput.ReadLine()) != null;)
        {
            // The sample is taken as the marker arrives, so these lines must be handled while the
            // child runs, not after its exit.
            if (line == "idle-start") { t0 = CpuTicks(p.Id); sw.Restart(); continue; }
            if (line == "idle-end") { cpu = (CpuTicks(p.Id) - t0) / Ticks / sw.Elapsed.TotalSeconds; continue; }
            // Checked before the split below, which would otherwise store the message under the
            // key "error".
            if (line.StartsWith("error ")) throw new InvalidOperationException(line);
            int space = line.IndexOf(' ');
            if (space > 0) lines[line[..space]] = line[(space + 1)..];
        }
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"the scripted game exited with {p.ExitCode}: {err.Result}");
        return new PlayResult(cpu, lines);
    }

    private static void Stop(Process p)
    {
        // Signal 15 is SIGTERM, which lets the program shut down by itself; it is killed only if
        // it is still running after 10 seconds.
        kill(p.Id, 15);
        if (!p.WaitForExit(10000)) p.Kill();
    }

    private const double Ticks = 100.0; // USER_HZ

    // user and system time of every thread, in clock ticks
    private static long CpuTicks(int pid)
    {
        // The program name stands in parentheses and may contain spaces, so splitting starts after
        // the last ')'. Index 0 is then field 3, the state, which puts user time (field 14) at
        // index 11 and system time (field 15) at 12.
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11]) + long.Parse(fields[12]);
    }

    private static long PeakRss(int pid)
    {
        // VmHWM is the highest resident size so far, given in units of 1024 bytes. Without such a
        // line the result is 0.
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmHWM:")) return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
        return 0;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}

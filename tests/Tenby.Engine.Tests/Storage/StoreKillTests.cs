using System.Diagnostics;
using System.Reflection;

namespace Tenby.Engine.Tests.Storage;

/// <summary>Kills a process in the middle of its saves and checks that every save is whole or absent.</summary>
public class StoreKillTests
{
    // Filler characters per payload key, so each save has real work to do.
    private const int PayloadLength = 100_000;

    private static string WriterDll() =>
        typeof(StoreKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .First(a => a.Key == "StoreWriterDll").Value!;

    [Fact]
    public void A_killed_writer_leaves_the_last_or_the_next_round_in_every_key()
    {
        long previousRound = -1;
        KillRuns(queued: false, (run, reported, _, round) =>
        {
            Assert.True(round == reported || round == reported + 1, $"run {run}: store holds round {round} after round {reported} was reported");
            Assert.True(round > previousRound, $"run {run}: round went back from {previousRound} to {round}");
            previousRound = round;
        });
    }

    [Fact]
    public void A_killed_writer_that_does_not_wait_keeps_whole_rounds_in_order_and_every_durable_one()
    {
        long previousRound = -1;
        KillRuns(queued: true, (run, queuedRound, durable, round) =>
        {
            // a round handed over may be lost, or one handed over just before the kill may have made it
            Assert.True(round >= durable && round <= queuedRound + 1,
                $"run {run}: store holds round {round}; durable {durable}, last queued {queuedRound}");
            Assert.True(round >= previousRound, $"run {run}: round went back from {previousRound} to {round}");
            previousRound = round;
        });
    }

    /// <summary>Six runs of the writer, each killed at a random moment; after each the store must hold one whole round.</summary>
    private static void KillRuns(bool queued, Action<int, long, long, long> check)
    {
        var dll = WriterDll();
        Assert.True(File.Exists(dll), $"the writer program was not built: {dll}");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet)) dotnet = "dotnet";

        using var dir = new TempFolder();
        var random = new Random();
        long durable = -1;
        for (int run = 0; run < 6; run++)
        {
            int extraRounds = random.Next(0, 4);
            int killDelayMs = random.Next(0, 25);
            var (lastQueued, lastDurable) = RunAndKill(dotnet, dll, dir.Path, 2 + extraRounds, killDelayMs, queued);
            durable = Math.Max(durable, lastDurable);

            using var store = SqlitePreferenceStore.Open(dir.Path);
            var k0 = store.GetString("k0");
            Assert.NotNull(k0);
            long round = long.Parse(k0!);
            check(run, lastQueued, durable, round);
            for (int i = 0; i < 10; i++)
            {
                Assert.Equal(k0, store.GetString("k" + i));
                var payload = store.GetString("p" + i);
                Assert.NotNull(payload);
                Assert.StartsWith(k0 + ":", payload);
                Assert.Equal(k0!.Length + 1 + PayloadLength, payload!.Length);
                // the writer overwrites its buffer after each key: the stored text is the one it had then
                Assert.Equal(-1, payload.AsSpan(k0.Length + 1).IndexOfAnyExcept('x'));
            }
        }
    }

    /// <summary>
    /// Starts the writer, waits until it reported <paramref name="rounds"/> rounds, kills it; returns the last round
    /// it reported and the last it reported on disk.
    /// </summary>
    private static (long Last, long Durable) RunAndKill(string dotnet, string dll, string folder, int rounds, int killDelayMs, bool queued)
    {
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(PayloadLength.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (queued) start.ArgumentList.Add("--queued");

        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        long last = -1, durable = -1;
        int seen = 0;
        var deadline = Stopwatch.StartNew();
        while (seen < rounds)
        {
            var line = process.StandardOutput.ReadLine();
            if (line is null)
                Assert.Fail($"the writer stopped early: {stderr.Result}");
            if (Read(line!, ref last, ref durable)) seen++;
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(60), "the writer is too slow");
        }

        Thread.Sleep(killDelayMs);
        process.Kill(entireProcessTree: true);
        // Lines written before the kill still count as reported.
        string? rest;
        while ((rest = process.StandardOutput.ReadLine()) is not null)
            Read(rest, ref last, ref durable);
        process.WaitForExit();
        return (last, durable);
    }

    // "round n" is on disk; "queued n" is handed to the writer; "durable n" is on disk. True for a new round.
    private static bool Read(string line, ref long last, ref long durable)
    {
        var parts = line.Split(' ');
        Assert.True(parts.Length == 2 && parts[0] is "round" or "queued" or "durable", $"unexpected line: {line}");
        long n = long.Parse(parts[1]);
        if (parts[0] != "queued") durable = n;
        if (parts[0] == "durable") return false;
        last = n;
        return true;
    }
}

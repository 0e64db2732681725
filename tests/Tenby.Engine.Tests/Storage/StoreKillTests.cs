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
        var dll = WriterDll();
        Assert.True(File.Exists(dll), $"the writer program was not built: {dll}");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet)) dotnet = "dotnet";

        using var dir = new TempFolder();
        var random = new Random();
        long previousRound = -1;

        for (int run = 0; run < 6; run++)
        {
            int extraRounds = random.Next(0, 4);
            int killDelayMs = random.Next(0, 25);
            long lastReported = RunAndKill(dotnet, dll, dir.Path, 2 + extraRounds, killDelayMs);
            var context = $"run {run}, kill {killDelayMs} ms after round {lastReported}";

            using var store = SqlitePreferenceStore.Open(dir.Path);
            var k0 = store.GetString("k0");
            Assert.NotNull(k0);
            long round = long.Parse(k0!);
            Assert.True(round == lastReported || round == lastReported + 1, $"{context}: store holds round {round}");
            Assert.True(round > previousRound, $"{context}: round went back from {previousRound} to {round}");
            for (int i = 0; i < 10; i++)
            {
                Assert.Equal(k0, store.GetString("k" + i));
                var payload = store.GetString("p" + i);
                Assert.NotNull(payload);
                Assert.StartsWith(k0 + ":", payload);
                Assert.Equal(k0!.Length + 1 + PayloadLength, payload!.Length);
            }
            previousRound = round;
        }
    }

    /// <summary>Starts the writer, waits until it reported <paramref name="rounds"/> rounds, kills it; returns the last round it reported.</summary>
    private static long RunAndKill(string dotnet, string dll, string folder, int rounds, int killDelayMs)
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

        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        long lastReported = -1;
        int seen = 0;
        var deadline = Stopwatch.StartNew();
        while (seen < rounds)
        {
            var line = process.StandardOutput.ReadLine();
            if (line is null)
                Assert.Fail($"the writer stopped early: {stderr.Result}");
            lastReported = ParseRound(line!);
            seen++;
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(60), "the writer is too slow");
        }

        Thread.Sleep(killDelayMs);
        process.Kill(entireProcessTree: true);
        // Lines written before the kill still count as reported.
        string? rest;
        while ((rest = process.StandardOutput.ReadLine()) is not null)
            lastReported = ParseRound(rest);
        process.WaitForExit();
        return lastReported;
    }

    private static long ParseRound(string line)
    {
        Assert.StartsWith("round ", line);
        return long.Parse(line["round ".Length..]);
    }
}

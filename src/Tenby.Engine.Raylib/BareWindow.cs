using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tenby.Engine.Raylib;

/// <summary>
/// The floor the window benchmarks hold the game against: a window of the game's size that opens, clears and
/// presents at 60 frames per second in raylib's own loop, and does nothing else.
/// </summary>
public static class BareWindow
{
    /// <param name="frames">Stops after this many frames; null runs until closed or sent SIGTERM.</param>
    /// <param name="audio">Opens the sound device as well.</param>
    /// <param name="work">Paces the frames itself and prints each frame's work (clear and present) in milliseconds at the end.</param>
    public static void Run(int? frames, bool audio, bool work)
    {
        bool stop = false;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop = true; });

        RL.SetTraceLogLevel(TraceLogLevel.None);
        RL.InitWindow(DesktopHostOptions.DefaultWidth, DesktopHostOptions.DefaultHeight, "bare");
        if (audio) RL.InitAudioDevice();
        RL.SetTargetFPS(work ? 0 : 60);
        var times = new List<double>(4096);
        long period = Stopwatch.Frequency / 60;
        long next = Stopwatch.GetTimestamp();
        for (int n = 0; (frames == null || n < frames) && !stop && !RL.WindowShouldClose(); n++)
        {
            long start = Stopwatch.GetTimestamp();
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(14, 12, 26, 255));
            RL.EndDrawing();
            if (!work) continue;
            long end = Stopwatch.GetTimestamp();
            times.Add((end - start) * 1000.0 / Stopwatch.Frequency);
            next += period;
            long wait = next - end;
            if (wait > 0) RL.WaitTime((double)wait / Stopwatch.Frequency);
            else next = end;
        }
        if (audio) RL.CloseAudioDevice();
        RL.CloseWindow();
        if (work) Console.WriteLine("work " + string.Join(' ', times.Select(t => t.ToString("F3", CultureInfo.InvariantCulture))));
    }
}

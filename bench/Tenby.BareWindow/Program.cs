using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// The floor the window benchmarks compare the game with: a raylib window that opens, clears and presents at
// 60 frames per second and does nothing else.
//   --frames N   stop after N frames
//   --audio      open the sound device as well
//   --work       pace the frames itself and print each frame's work (clear and present) in milliseconds at exit
int frames = int.MaxValue;
bool audio = false, work = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i]); break;
        case "--audio": audio = true; break;
        case "--work": work = true; break;
        default: Console.Error.WriteLine($"bare-window: unknown option {args[i]}"); return 2;
    }
}

bool stop = false;
using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
    System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop = true; });

RL.SetTraceLogLevel(TraceLogLevel.None);
RL.InitWindow(540, 960, "bare");
if (audio) RL.InitAudioDevice();
RL.SetTargetFPS(work ? 0 : 60);
var times = new List<double>(4096);
long period = Stopwatch.Frequency / 60;
long next = Stopwatch.GetTimestamp();
for (int n = 0; n < frames && !stop && !RL.WindowShouldClose(); n++)
{
    long start = Stopwatch.GetTimestamp();
    RL.BeginDrawing();
    RL.ClearBackground(new Color(14, 12, 26, 255));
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
if (work) Console.WriteLine("work " + string.Join(' ', times.Select(t => t.ToString("F3", System.Globalization.CultureInfo.InvariantCulture))));
return 0;

using Tenby.Engine.Raylib;

// The floor of the window benchmarks (see BareWindow).
//   --frames N   stop after N frames
//   --audio      open the sound device as well
//   --work       pace the frames itself and print each frame's work in milliseconds at exit
int? frames = null;
bool audio = false, work = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0: frames = n; i++; break;
        case "--audio": audio = true; break;
        case "--work": work = true; break;
        default: Console.Error.WriteLine($"bare-window: unknown option {args[i]}"); return 2;
    }
}
BareWindow.Run(frames, audio, work);
return 0;

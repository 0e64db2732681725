using System.Numerics;

namespace Tenby.Engine;

/// <summary>
/// Runs a world without a window: a virtual clock advanced in 1/60 s frames, input given at canvas positions,
/// an in-memory store and a silent audio device. Tests play the whole game through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public World World { get; }
    public HeadlessAppInfo App { get; }
    public MemoryPreferenceStore Prefs { get; }
    public SilentAudioDevice Audio { get; }

    /// <param name="boot">Builds the scene into the new world.</param>
    /// <param name="seed">Seeds the engine's random source.</param>
    /// <param name="prefs">A store to start from (to play on from an earlier run).</param>
    public HeadlessHost(Action<World> boot, int seed = 1, MemoryPreferenceStore? prefs = null)
    {
        App = new HeadlessAppInfo();
        World = new World(App)
        {
            Random = new RandomSource(seed),
        };
        Prefs = prefs ?? new MemoryPreferenceStore();
        Audio = new SilentAudioDevice();
        World.Prefs = Prefs;
        World.Audio = Audio;
        World.MakeCurrent();
        boot(World);
    }

    /// <summary>Runs the given number of frames.</summary>
    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++) World.Step(FrameSeconds);
    }

    /// <summary>Runs frames until the given seconds of game time have passed.</summary>
    public void Advance(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));
        Frame(frames);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool AdvanceUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        int frames = (int)(maxSeconds / FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            World.Step(FrameSeconds);
        }
        return condition();
    }

    public void PointerDown(Vector2 canvas) => World.Input.QueuePointer(PointerEventKind.Down, canvas);
    public void PointerMove(Vector2 canvas) => World.Input.QueuePointer(PointerEventKind.Move, canvas);
    public void PointerUp(Vector2 canvas) => World.Input.QueuePointer(PointerEventKind.Up, canvas);
    public void PressKey(Key key) => World.Input.QueueKeyDown(key);

    /// <summary>A press and release at one spot, a frame apart.</summary>
    public void Tap(Vector2 canvas)
    {
        PointerDown(canvas);
        Frame();
        PointerUp(canvas);
        Frame();
    }

    /// <summary>Presses at one spot, moves in even steps over the given time, and releases at the other.</summary>
    public void Drag(Vector2 from, Vector2 to, float seconds = 0.3f, bool release = true)
    {
        PointerDown(from);
        Frame();
        int steps = Math.Max(2, (int)(seconds / FrameSeconds));
        for (int i = 1; i <= steps; i++)
        {
            PointerMove(Vector2.Lerp(from, to, (float)i / steps));
            Frame();
        }
        if (!release) return;
        PointerUp(to);
        Frame();
    }

    public void Pause(bool paused) => World.Pause(paused);

    /// <summary>Shuts the world down; the thread no longer runs it, so nothing can reach it by accident.</summary>
    public void Dispose()
    {
        World.Shutdown();
        World.StopBeingCurrent();
    }
}

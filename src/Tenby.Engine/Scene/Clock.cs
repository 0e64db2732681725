namespace Tenby.Engine;

/// <summary>Frame time of a world. The host advances it once per frame.</summary>
public sealed class Clock
{
    public const float FixedStep = 0.02f;

    /// <summary>Seconds of game time since start (scaled).</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime => FixedStep;
    public int FrameCount { get; private set; }
    public int TargetFrameRate { get; set; } = 60;

    internal void Advance(float realSeconds)
    {
        if (realSeconds < 0 || float.IsNaN(realSeconds)) realSeconds = 0;
        UnscaledDeltaTime = realSeconds;
        DeltaTime = realSeconds * TimeScale;
        UnscaledTime += realSeconds;
        Time += DeltaTime;
        FrameCount++;
    }
}

/// <summary>Static access to the current world's clock, for game code.</summary>
public static class Time
{
    public static float DeltaTime => World.Current.Clock.DeltaTime;
    public static float UnscaledDeltaTime => World.Current.Clock.UnscaledDeltaTime;
    public static float Now => (float)World.Current.Clock.Time;
    public static float FixedDeltaTime => Clock.FixedStep;
    public static int FrameCount => World.Current.Clock.FrameCount;
}

namespace Tenby.Engine;

/// <summary>When in a frame a system runs.</summary>
public enum FramePhase
{
    /// <summary>After input is taken, before behaviours update (pointer events).</summary>
    Input = 0,
    /// <summary>After behaviours and sequences (tweens, particles).</summary>
    Late = 1,
}

/// <summary>An engine part that runs once per frame (the event system, the tween runner ...).</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }
    void Tick(World world);
}

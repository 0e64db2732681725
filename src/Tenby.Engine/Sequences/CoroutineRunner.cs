using System.Collections;

namespace Tenby.Engine;

/// <summary>Holds every running timed sequence of a world and resumes them once per frame.</summary>
public sealed class CoroutineRunner
{
    private readonly World _world;
    private readonly List<Coroutine> _running = new();

    internal CoroutineRunner(World world) => _world = world;

    public int Count => _running.Count;

    /// <param name="anyOwner">The ended handle may have been another behaviour's; it moves to this one.</param>
    internal Coroutine Start(Behaviour owner, IEnumerator routine, Coroutine? reuse = null, bool anyOwner = false)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Coroutine couldn't be started because {owner} is inactive");
            return Coroutine.Finished(owner);
        }
        if (reuse != null && reuse.IsDone && !reuse.listed && (anyOwner || reuse.Owner == owner)) reuse.Rearm(owner, routine, _world.Clock.FrameCount);
        else reuse = null;
        var c = reuse ?? new Coroutine(owner, routine) { startedFrame = _world.Clock.FrameCount };
        c.listed = true;
        _running.Add(c);
        c.Step(_world);
        return c;
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].Stop();
    }

    internal void Tick()
    {
        // Sequences started during this loop land beyond count, and have already run their first
        // step in Start.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _running[i];
            if (c.IsDone || c.startedFrame == _world.Clock.FrameCount || c.IsWaiting(_world)) continue;
            c.Step(_world);
        }
        // Compacts in place, keeping start order: with A, ended B, C, C moves to slot 1 and one
        // trailing entry is cut.
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var c = _running[i];
            if (c.IsDone) { c.listed = false; continue; }
            _running[kept++] = c;
        }
        if (kept < _running.Count) _running.RemoveRange(kept, _running.Count - kept);
    }

    /// <summary>Resumes at once the sequences whose tween has just ended, so they go on in the frame it ends.</summary>
    internal void ResumeEndedTweenWaits()
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _running[i];
            if (c.IsDone || c.waitingOn is not Tween t || t.IsActive) continue;
            c.Step(_world);
        }
    }
}

using System.Collections;

namespace Tenby.Engine;

/// <summary>The handle of a running timed sequence. Yield it from another sequence to wait for it.</summary>
public sealed class Coroutine
{
    private IEnumerator? _top;
    private Stack<IEnumerator>? _outer;
    internal object? waitingOn;
    internal double resumeAt;
    internal bool resumeRealtime;
    /// <summary>The frame the sequence was started in; it resumes on a later frame, not in the same one.</summary>
    internal int startedFrame = -1;
    /// <summary>Still in the runner's list (an ended sequence stays there until the end of the frame's pass).</summary>
    internal bool listed;

    public Behaviour Owner { get; private set; }
    public bool IsDone { get; private set; }

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _top = routine;
    }

    /// <summary>Takes a new routine into this ended handle, as though it were a new one of the owner.</summary>
    internal void Rearm(Behaviour owner, IEnumerator routine, int frame)
    {
        Owner = owner;
        _top = routine;
        _outer?.Clear();
        waitingOn = null;
        IsDone = false;
        startedFrame = frame;
    }

    internal static Coroutine Finished(Behaviour owner)
    {
        var c = new Coroutine(owner, EmptyRoutine());
        c.IsDone = true;
        c._top = null;
        return c;
    }

    private static IEnumerator EmptyRoutine() { yield break; }

    public void Stop()
    {
        IsDone = true;
        _top = null;
        _outer = null;
        waitingOn = null;
    }

    internal bool IsWaiting(World world)
    {
        switch (waitingOn)
        {
            case null:
                return false;
            case WaitForSeconds:
                return (resumeRealtime ? world.Clock.UnscaledTime : world.Clock.Time) < resumeAt;
            case Coroutine other:
                return !other.IsDone;
            case IYieldInstruction y:
                return y.KeepWaiting;
            default:
                return false;
        }
    }

    /// <summary>Runs the sequence until it yields something to wait for, or ends.</summary>
    internal void Step(World world)
    {
        waitingOn = null;
        while (_top != null && !IsDone)
        {
            bool moved;
            object? yielded;
            try
            {
                moved = _top.MoveNext();
                yielded = moved ? _top.Current : null;
            }
            catch (Exception e)
            {
                Log.Exception(e, $"timed sequence on {Owner}");
                Stop();
                return;
            }
            if (IsDone) return;
            if (!moved)
            {
                _top = _outer != null && _outer.Count > 0 ? _outer.Pop() : null;
                if (_top == null) { IsDone = true; return; }
                continue;
            }
            switch (yielded)
            {
                case IEnumerator nested:
                    (_outer ??= new Stack<IEnumerator>()).Push(_top);
                    _top = nested;
                    continue;
                case WaitForSeconds w:
                    resumeRealtime = w.Realtime;
                    resumeAt = (w.Realtime ? world.Clock.UnscaledTime : world.Clock.Time) + w.Seconds;
                    waitingOn = w;
                    return;
                case Coroutine other when !other.IsDone:
                    waitingOn = other;
                    return;
                case IYieldInstruction y when y.KeepWaiting:
                    waitingOn = y;
                    return;
                case Coroutine:
                case IYieldInstruction:
                    continue;
                default:
                    return; // null or anything else: the next frame
            }
        }
    }
}

/// <summary>Something a sequence can wait on; it resumes once KeepWaiting turns false.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Waits the given seconds of game time (or real time).</summary>
public sealed class WaitForSeconds
{
    public float Seconds { get; }
    public bool Realtime { get; }
    public WaitForSeconds(float seconds, bool realtime = false) { Seconds = seconds; Realtime = realtime; }
}

public sealed class WaitUntil : IYieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) => _condition = condition;
    public bool KeepWaiting => !_condition();
}

public sealed class WaitWhile : IYieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) => _condition = condition;
    public bool KeepWaiting => _condition();
}

namespace Tenby.Engine;

/// <summary>
/// Plays a world's tweens once per frame, after behaviours and timed sequences. A tween made during a frame
/// first moves on the next one. Tweens on destroyed components are dropped without callbacks.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    // a tween replayed while still listed leaves an empty slot behind and plays from the end, as a new one would
    private readonly List<Tween?> _tweens = new(64);

    public FramePhase Phase => FramePhase.Late;

    /// <summary>Tweens that have neither finished nor been killed.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (_tweens[i] is { ended: false }) n++;
            return n;
        }
    }

    /// <summary>Lists a replayed tween again at the end; one still listed leaves its old slot empty.</summary>
    internal void Requeue(Tween tween)
    {
        if (tween.queued)
        {
            int i = _tweens.IndexOfSame(tween);
            if (i >= 0) _tweens[i] = null;
        }
        Add(tween);
    }

    internal void Add(Tween tween)
    {
        tween.queued = true;
        _tweens.Add(tween);
    }

    public void Tick(World world)
    {
        var clock = world.Clock;
        int frame = clock.FrameCount;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t == null || t.ended) continue;
            if (t.HasDeadTarget) { t.KillSilently(); continue; }
            if (t.createdFrame == frame || t.Paused) continue;
            try { t.Tick(t.ignoreTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime); }
            catch (Exception e) { t.Fail(e); }
        }
        if (RemoveEnded()) world.Coroutines.ResumeEndedTweenWaits();
    }

    /// <summary>Drops ended tweens in place; true if there were any.</summary>
    private bool RemoveEnded()
    {
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t == null) continue;
            if (t.ended) { t.queued = false; continue; }
            if (kept != i) _tweens[kept] = t;
            kept++;
        }
        int removed = _tweens.Count - kept;
        if (removed > 0) _tweens.RemoveRange(kept, removed);
        return removed > 0;
    }

    // ---- lookups by target ----

    internal int Kill(object target, bool complete)
    {
        int n = 0, count = _tweens.Count;
        for (int i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t == null || t.ended || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    internal int Complete(object target)
    {
        int n = 0, count = _tweens.Count;
        for (int i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t == null || t.ended || !ReferenceEquals(t.Target, target)) continue;
            t.Complete();
            n++;
        }
        return n;
    }

    internal int Pause(object target)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t == null || t.ended || !t.IsPlaying || !ReferenceEquals(t.Target, target)) continue;
            t.Pause();
            n++;
        }
        return n;
    }

    internal int Play(object target)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t == null || t.ended || t.IsPlaying || !ReferenceEquals(t.Target, target)) continue;
            t.Play();
            n++;
        }
        return n;
    }

    internal int Rewind(object target)
    {
        int n = 0, count = _tweens.Count;
        // later tweens first, so the value ends where the earliest one began
        for (int i = Math.Min(count, _tweens.Count) - 1; i >= 0; i--)
        {
            var t = _tweens[i];
            if (t == null || t.ended || !ReferenceEquals(t.Target, target)) continue;
            t.Rewind();
            n++;
        }
        return n;
    }

    internal bool IsTweening(object target)
    {
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i] is { ended: false } t && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    internal int KillAll(bool complete)
    {
        int n = 0, count = _tweens.Count;
        for (int i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t == null || t.ended) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }
}

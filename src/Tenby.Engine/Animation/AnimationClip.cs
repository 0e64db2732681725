namespace Tenby.Engine;

/// <summary>A callback a clip raises when its playback passes a time.</summary>
public readonly record struct AnimationEvent(float Time, Action Action);

/// <summary>A named animation of a given length: tracks sampled at a time, and events raised as time passes.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();

    public string Name { get; }
    /// <summary>Length in seconds (always above zero).</summary>
    public float Length { get; }
    /// <summary>A looping clip starts over at its end; otherwise it stops on its last pose.</summary>
    public bool Loop { get; set; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!(length > 0)) throw new ArgumentOutOfRangeException(nameof(length), "a clip needs a length above zero");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public AnimationClip Add(AnimationTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    /// <summary>Adds an event at a time within the clip (clamped to it).</summary>
    public AnimationClip AddEvent(float time, Action action)
    {
        var e = new AnimationEvent(Math.Clamp(time, 0, Length), action);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
        return this;
    }

    /// <summary>Writes the pose at a time of the clip into every target.</summary>
    public void Sample(float time)
    {
        for (int i = 0; i < _tracks.Count; i++) _tracks[i].Sample(time);
    }

    /// <summary>Raises the events whose time lies in (from, to]; with <paramref name="includeFrom"/> also at from.</summary>
    internal void RaiseEvents(float from, float to, bool includeFrom)
    {
        for (int i = 0; i < _events.Count; i++)
        {
            float t = _events[i].Time;
            if ((t > from || (includeFrom && t == from)) && t <= to)
            {
                try { _events[i].Action(); }
                catch (Exception e) { Log.Exception(e, "animation event of " + Name); }
            }
        }
    }
}

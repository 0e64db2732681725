namespace Tenby.Engine;

/// <summary>The sound output. Voices are one-shot or looping plays of a clip.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a play and returns its voice id.</summary>
    int Play(AudioClip clip, bool loop, float volume);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    /// <summary>Called once per frame by the host.</summary>
    void Update(float deltaTime);
}

/// <summary>
/// No sound: keeps each voice's timing from its clip's length so the game sees plays start and end,
/// and remembers the latest plays so tests can hear them.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private struct Voice { public int Id; public bool Loop; public double Remaining; }

    private readonly List<Voice> _voices = new();
    private int _next = 1;

    /// <summary>The names of the clips played, oldest first; only the latest are kept, so a long run does not pile them up.</summary>
    public PlayRecord Played { get; } = new(PlayRecord.DefaultCapacity);

    public int Play(AudioClip clip, bool loop, float volume)
    {
        var id = _next++;
        _voices.Add(new Voice { Id = id, Loop = loop, Remaining = clip.Length });
        Played.Add(clip.Name);
        return id;
    }

    public void Stop(int voice)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Id == voice) _voices.RemoveAt(i);
    }

    public bool IsPlaying(int voice)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Id == voice) return true;
        return false;
    }

    public void SetVolume(int voice, float volume) { }

    public void Update(float deltaTime)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Loop) continue;
            v.Remaining -= deltaTime;
            if (v.Remaining <= 0) _voices.RemoveAt(i);
            else _voices[i] = v;
        }
    }
}

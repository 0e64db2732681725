namespace Tenby.Engine;

/// <summary>Plays clips on the world's audio device: one main clip (music, optionally looping) and overlapping one-shots.</summary>
public sealed class AudioSource : Component
{
    private int _voice;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;

    public bool IsPlaying => _voice != 0 && World.Audio.IsPlaying(_voice);

    /// <summary>Plays the main clip from its start, stopping a play already running.</summary>
    public void Play()
    {
        Stop();
        if (Clip != null) _voice = World.Audio.Play(Clip, Loop, Volume);
    }

    public void Stop()
    {
        if (_voice != 0) World.Audio.Stop(_voice);
        _voice = 0;
    }

    /// <summary>Plays a clip once, over whatever else plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => World.Audio.Play(clip, false, Volume * volumeScale);
}

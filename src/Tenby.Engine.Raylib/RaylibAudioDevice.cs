using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tenby.Engine.Raylib;

/// <summary>
/// Sound through raylib. One-shots play on a small set of aliases of the clip's sound, so the same effect can
/// overlap itself; looping voices stream the clip as music, which wraps around without a gap. A clip whose samples
/// are still being made is silent until they are there, then starts.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int MaxOverlapPerClip = 8;
    private const int WavHeaderBytes = 44;

    private sealed class ClipSound
    {
        // the clip at the output's rate as a 16-bit wave file, kept while a stream may read it
        public byte* Wav;
        public int WavBytes;
        public int Frames;
        public int Rate;
        public bool Streamed;
        public bool Empty;
        public bool NoSound;
        public readonly List<Sound> Slots = new(MaxOverlapPerClip);
        public readonly List<int> SlotVoice = new(MaxOverlapPerClip);
    }

    private struct Voice
    {
        public int Id;
        public ClipSound Clip;
        public int Slot;      // one-shots: which alias; -1 for a looping voice
        public Music Music;
    }

    // a play whose clip is still being made
    private struct Waiting
    {
        public int Id;
        public AudioClip Clip;
        public bool Loop;
        public float Volume;
    }

    private readonly Dictionary<AudioClip, ClipSound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _voices = new(64);
    private readonly List<Waiting> _waiting = new(4);
    private readonly HashSet<AudioClip> _failed = new(ReferenceEqualityComparer.Instance);
    private int _nextId = 1;
    private bool _disposed;

    private RaylibAudioDevice(int rate) => SampleRate = rate;

    /// <summary>The output's own rate: every clip is brought to it once, when first played, so nothing is resampled while it sounds.</summary>
    public int SampleRate { get; }

    /// <summary>Opens the default output; when there is none the game plays silently (one log line says so).</summary>
    public static IAudioDevice Open()
    {
        QuietAlsa();
        RL.InitAudioDevice();
        if (RL.IsAudioDeviceReady()) return new RaylibAudioDevice(DeviceRate());
        Log.Warning("no audio device could be opened; playing without sound");
        return new SilentAudioDevice();
    }

    // raylib converts a loaded wave to the output's rate; a second of silence at 1000 Hz comes back as one
    // second of the output's frames
    private static int DeviceRate()
    {
        const int ProbeRate = 1000;
        var silence = (short*)NativeMemory.AllocZeroed(ProbeRate * sizeof(short));
        try
        {
            var sound = RL.LoadSoundFromWave(new Wave { SampleCount = ProbeRate, SampleRate = ProbeRate, SampleSize = 16, Channels = 1, Data = silence });
            int rate = (int)sound.FrameCount;
            RL.UnloadSound(sound);
            return rate > 0 ? rate : 0;
        }
        finally { NativeMemory.Free(silence); }
    }

    // ALSA prints its own complaints to standard error when there is no card; our one log line says it all.
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_lib_error_set_handler(&IgnoreAlsaError); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // The handler is variadic in C; the fixed arguments come first, so a handler that reads none of the rest is safe.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    public int Play(AudioClip clip, bool loop, float volume)
    {
        int id = _nextId++;
        if (_disposed) return id;
        volume = Math.Clamp(volume, 0f, 1f);
        if (!clip.IsReady && clip.SampleCount > 0 && clip.SampleRate > 0)
        {
            clip.SamplesAsync();
            _waiting.Add(new Waiting { Id = id, Clip = clip, Loop = loop, Volume = volume });
            return id;
        }
        Start(id, clip, loop, volume);
        return id;
    }

    private void Start(int id, AudioClip clip, bool loop, float volume)
    {
        var data = Prepare(clip);
        if (data.Empty) return;
        if (loop)
        {
            if (!EnsureWav(data, clip)) return;
            var music = RL.LoadMusicStreamFromMemory(WavType, data.Wav, data.WavBytes);
            if (music.FrameCount == 0) return;
            data.Streamed = true;
            music.Looping = true;
            RL.SetMusicVolume(music, volume);
            RL.PlayMusicStream(music);
            _voices.Add(new Voice { Id = id, Clip = data, Slot = -1, Music = music });
            return;
        }

        if (!EnsureSound(data, clip)) return;
        int slot = FreeSlot(data);
        var sound = data.Slots[slot];
        ForgetVoiceOn(data, slot);
        data.SlotVoice[slot] = id;
        RL.SetSoundVolume(sound, volume);
        RL.PlaySound(sound);
        _voices.Add(new Voice { Id = id, Clip = data, Slot = slot });
    }

    // ".wav", null-terminated, for the music loader; lives as long as the program
    private static readonly sbyte* WavType = (sbyte*)Marshal.StringToCoTaskMemUTF8(".wav");

    private int FreeSlot(ClipSound data)
    {
        for (int i = 0; i < data.Slots.Count; i++)
            if (!RL.IsSoundPlaying(data.Slots[i])) return i;
        if (data.Slots.Count < MaxOverlapPerClip)
        {
            data.Slots.Add(RL.LoadSoundAlias(data.Slots[0]));
            data.SlotVoice.Add(0);
            return data.Slots.Count - 1;
        }
        // all busy: take the one started longest ago
        int oldest = 0;
        for (int i = 1; i < data.SlotVoice.Count; i++)
            if (data.SlotVoice[i] < data.SlotVoice[oldest]) oldest = i;
        RL.StopSound(data.Slots[oldest]);
        return oldest;
    }

    private void ForgetVoiceOn(ClipSound data, int slot)
    {
        int owner = data.SlotVoice[slot];
        if (owner == 0) return;
        int i = IndexOf(owner);
        if (i >= 0) _voices.RemoveAt(i);
    }

    private ClipSound Prepare(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var data)) return data;
        data = new ClipSound { Empty = clip.SampleCount == 0 || clip.SampleRate <= 0 };
        _clips[clip] = data;
        return data;
    }

    // The wave a stream reads, or a sound is loaded from: the clip at the output's rate, converted in one pass.
    private bool EnsureWav(ClipSound data, AudioClip clip)
    {
        if (data.Wav != null) return true;
        var samples = clip.Samples;
        int rate = SampleRate > 0 ? SampleRate : clip.SampleRate;
        int frames = Pcm16.LengthAt(samples.Length, clip.SampleRate, rate);
        data.WavBytes = WavHeaderBytes + frames * 2;
        data.Wav = (byte*)NativeMemory.Alloc((nuint)data.WavBytes);
        data.Frames = frames;
        data.Rate = rate;
        WriteWavHeader(new Span<byte>(data.Wav, WavHeaderBytes), frames, rate);
        Pcm16.Resample(samples, clip.SampleRate, rate, new Span<short>(data.Wav + WavHeaderBytes, frames));
        return true;
    }

    // Raylib keeps a sound's own copy of the samples, so a wave no stream reads goes as soon as the sound is made.
    private bool EnsureSound(ClipSound data, AudioClip clip)
    {
        if (data.Slots.Count > 0) return true;
        if (data.NoSound || !EnsureWav(data, clip)) return false;
        var sound = RL.LoadSoundFromWave(new Wave
        {
            SampleCount = (uint)data.Frames,
            SampleRate = (uint)data.Rate,
            SampleSize = 16,
            Channels = 1,
            Data = data.Wav + WavHeaderBytes,
        });
        if (!data.Streamed) FreeWav(data);
        if (sound.FrameCount == 0)
        {
            data.NoSound = true;
            return false;
        }
        data.Slots.Add(sound);
        data.SlotVoice.Add(0);
        return true;
    }

    private static void FreeWav(ClipSound data)
    {
        if (data.Wav != null) NativeMemory.Free(data.Wav);
        data.Wav = null;
    }

    /// <summary>The header of a 16-bit mono PCM wave file: the music stream reads the file, the sound its samples.</summary>
    private static void WriteWavHeader(Span<byte> span, int frames, int rate)
    {
        int dataBytes = frames * 2;
        "RIFF"u8.CopyTo(span);
        BitConverter.TryWriteBytes(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BitConverter.TryWriteBytes(span[16..], 16);
        BitConverter.TryWriteBytes(span[20..], (short)1);
        BitConverter.TryWriteBytes(span[22..], (short)1);
        BitConverter.TryWriteBytes(span[24..], rate);
        BitConverter.TryWriteBytes(span[28..], rate * 2);
        BitConverter.TryWriteBytes(span[32..], (short)2);
        BitConverter.TryWriteBytes(span[34..], (short)16);
        "data"u8.CopyTo(span[36..]);
        BitConverter.TryWriteBytes(span[40..], dataBytes);
    }

    private int IndexOf(int voice)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Id == voice) return i;
        return -1;
    }

    private int WaitingIndex(int voice)
    {
        for (int i = 0; i < _waiting.Count; i++)
            if (_waiting[i].Id == voice) return i;
        return -1;
    }

    public void Stop(int voice)
    {
        int w = WaitingIndex(voice);
        if (w >= 0) _waiting.RemoveAt(w);
        int i = IndexOf(voice);
        if (i < 0) return;
        var v = _voices[i];
        _voices.RemoveAt(i);
        if (v.Slot < 0)
        {
            RL.StopMusicStream(v.Music);
            RL.UnloadMusicStream(v.Music);
        }
        else if (v.Clip.SlotVoice[v.Slot] == voice)
        {
            RL.StopSound(v.Clip.Slots[v.Slot]);
            v.Clip.SlotVoice[v.Slot] = 0;
        }
    }

    public bool IsPlaying(int voice)
    {
        if (WaitingIndex(voice) >= 0) return true;
        int i = IndexOf(voice);
        if (i < 0) return false;
        var v = _voices[i];
        if (v.Slot < 0) return true;
        return v.Clip.SlotVoice[v.Slot] == voice && RL.IsSoundPlaying(v.Clip.Slots[v.Slot]);
    }

    public void SetVolume(int voice, float volume)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        int w = WaitingIndex(voice);
        if (w >= 0)
        {
            var wait = _waiting[w];
            wait.Volume = volume;
            _waiting[w] = wait;
            return;
        }
        int i = IndexOf(voice);
        if (i < 0) return;
        var v = _voices[i];
        if (v.Slot < 0) RL.SetMusicVolume(v.Music, volume);
        else if (v.Clip.SlotVoice[v.Slot] == voice) RL.SetSoundVolume(v.Clip.Slots[v.Slot], volume);
    }

    public void Update(float deltaTime)
    {
        StartWhenReady();
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Slot < 0)
            {
                RL.UpdateMusicStream(v.Music);
                continue;
            }
            if (v.Clip.SlotVoice[v.Slot] != v.Id || !RL.IsSoundPlaying(v.Clip.Slots[v.Slot]))
            {
                if (v.Clip.SlotVoice[v.Slot] == v.Id) v.Clip.SlotVoice[v.Slot] = 0;
                _voices.RemoveAt(i);
            }
        }
    }

    // plays whose clip has been made since start now; a clip that could not be made stays silent, said once
    private void StartWhenReady()
    {
        for (int i = 0; i < _waiting.Count;)
        {
            var w = _waiting[i];
            var making = w.Clip.SamplesAsync();
            if (!making.IsCompleted)
            {
                i++;
                continue;
            }
            _waiting.RemoveAt(i);
            if (making.IsCompletedSuccessfully) Start(w.Id, w.Clip, w.Loop, w.Volume);
            else if (_failed.Add(w.Clip)) Log.Exception(making.Exception!.GetBaseException(), $"making the sound {w.Clip.Name}");
        }
    }

    /// <summary>Voices now sounding or streaming (for tests and diagnostics).</summary>
    public int ActiveVoices => _voices.Count;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Slot >= 0) continue;
            RL.StopMusicStream(_voices[i].Music);
            RL.UnloadMusicStream(_voices[i].Music);
        }
        _voices.Clear();
        _waiting.Clear();
        foreach (var data in _clips.Values)
        {
            for (int i = data.Slots.Count - 1; i >= 0; i--)
            {
                RL.StopSound(data.Slots[i]);
                if (i == 0) RL.UnloadSound(data.Slots[i]);
                else RL.UnloadSoundAlias(data.Slots[i]);
            }
            data.Slots.Clear();
            FreeWav(data);
        }
        _clips.Clear();
        RL.CloseAudioDevice();
    }
}

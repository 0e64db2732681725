using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tenby.Engine.Raylib;

/// <summary>
/// Sound through raylib. One-shots play on a small set of aliases of the clip's sound, so the same effect can
/// overlap itself; looping voices stream the clip as music, which wraps around without a gap.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int MaxOverlapPerClip = 8;
    private const int WavHeaderBytes = 44;

    private sealed class ClipSound
    {
        public byte* Wav;
        public int WavBytes;
        public bool Empty;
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

    private readonly Dictionary<AudioClip, ClipSound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _voices = new(64);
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
        var data = Prepare(clip);
        if (data.Empty) return id;
        volume = Math.Clamp(volume, 0f, 1f);
        if (loop)
        {
            var music = RL.LoadMusicStreamFromMemory(WavType, data.Wav, data.WavBytes);
            if (music.FrameCount == 0) return id;
            music.Looping = true;
            RL.SetMusicVolume(music, volume);
            RL.PlayMusicStream(music);
            _voices.Add(new Voice { Id = id, Clip = data, Slot = -1, Music = music });
            return id;
        }

        int slot = FreeSlot(data);
        var sound = data.Slots[slot];
        ForgetVoiceOn(data, slot);
        data.SlotVoice[slot] = id;
        RL.SetSoundVolume(sound, volume);
        RL.PlaySound(sound);
        _voices.Add(new Voice { Id = id, Clip = data, Slot = slot });
        return id;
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
        data = new ClipSound();
        _clips[clip] = data;
        var samples = clip.Samples;
        if (samples.Length == 0 || clip.SampleRate <= 0)
        {
            data.Empty = true;
            return data;
        }
        int rate = clip.SampleRate;
        if (SampleRate > 0 && SampleRate != rate)
        {
            samples = Resample(samples, rate, SampleRate);
            rate = SampleRate;
        }
        data.WavBytes = WavHeaderBytes + samples.Length * 2;
        data.Wav = (byte*)NativeMemory.Alloc((nuint)data.WavBytes);
        WriteWav(data.Wav, samples, rate);
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = (uint)rate,
            SampleSize = 16,
            Channels = 1,
            Data = data.Wav + WavHeaderBytes,
        };
        var sound = RL.LoadSoundFromWave(wave);
        if (sound.FrameCount == 0)
        {
            data.Empty = true;
            return data;
        }
        data.Slots.Add(sound);
        data.SlotVoice.Add(0);
        return data;
    }

    /// <summary>Linear interpolation between neighbouring samples, as the mixer would do while playing.</summary>
    internal static float[] Resample(float[] samples, int from, int to)
    {
        long count = Math.Max(1, (long)samples.Length * to / from);
        var result = new float[count];
        double step = (double)from / to;
        int last = samples.Length - 1;
        for (long i = 0; i < count; i++)
        {
            double at = i * step;
            int j = (int)at;
            if (j >= last) { result[i] = samples[last]; continue; }
            float f = (float)(at - j);
            result[i] = samples[j] + (samples[j + 1] - samples[j]) * f;
        }
        return result;
    }

    /// <summary>A 16-bit mono PCM wave file in memory: the music stream reads it, the sound copies its samples.</summary>
    private static void WriteWav(byte* p, float[] samples, int rate)
    {
        int dataBytes = samples.Length * 2;
        var span = new Span<byte>(p, WavHeaderBytes + dataBytes);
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
        var pcm = MemoryMarshal.Cast<byte, short>(span[WavHeaderBytes..]);
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (float.IsNaN(s)) s = 0;
            pcm[i] = (short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f);
        }
    }

    private int IndexOf(int voice)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Id == voice) return i;
        return -1;
    }

    public void Stop(int voice)
    {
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
        int i = IndexOf(voice);
        if (i < 0) return false;
        var v = _voices[i];
        if (v.Slot < 0) return true;
        return v.Clip.SlotVoice[v.Slot] == voice && RL.IsSoundPlaying(v.Clip.Slots[v.Slot]);
    }

    public void SetVolume(int voice, float volume)
    {
        int i = IndexOf(voice);
        if (i < 0) return;
        var v = _voices[i];
        volume = Math.Clamp(volume, 0f, 1f);
        if (v.Slot < 0) RL.SetMusicVolume(v.Music, volume);
        else if (v.Clip.SlotVoice[v.Slot] == voice) RL.SetSoundVolume(v.Clip.Slots[v.Slot], volume);
    }

    public void Update(float deltaTime)
    {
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
        foreach (var data in _clips.Values)
        {
            for (int i = data.Slots.Count - 1; i >= 0; i--)
            {
                RL.StopSound(data.Slots[i]);
                if (i == 0) RL.UnloadSound(data.Slots[i]);
                else RL.UnloadSoundAlias(data.Slots[i]);
            }
            data.Slots.Clear();
            if (data.Wav != null) NativeMemory.Free(data.Wav);
            data.Wav = null;
        }
        _clips.Clear();
        RL.CloseAudioDevice();
    }
}

namespace Tenby.Game.Content.Sound;

/// <summary>A small additive synthesizer: notes and noise mixed into a mono float buffer.</summary>
internal sealed class Synth
{
    public const int SampleRate = 22050;

    private readonly float[] _buffer;
    private readonly bool _wrap;
    private uint _noise = 0x9E3779B9u;

    /// <param name="seconds">Length of the buffer.</param>
    /// <param name="wrap">Whether sound past the end continues at the start (for seamless loops).</param>
    public Synth(float seconds, bool wrap = false)
    {
        _buffer = new float[Math.Max(1, (int)(seconds * SampleRate))];
        _wrap = wrap;
    }

    public int Length => _buffer.Length;

    public static float Hz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    private void Add(int index, float value)
    {
        if (index < 0) return;
        if (index >= _buffer.Length)
        {
            if (!_wrap) return;
            index %= _buffer.Length;
        }
        _buffer[index] += value;
    }

    /// <summary>
    /// A tone with a linear attack and an exponential decay, gliding from one frequency to another.
    /// Harmonics: the amplitude of partials 2, 3 ... relative to the fundamental.
    /// </summary>
    public void Tone(float start, float duration, float fromHz, float toHz, float volume,
        float attack = 0.005f, float decay = 0f, float release = 0.05f, float[]? harmonics = null, float vibrato = 0f)
    {
        int first = (int)(start * SampleRate);
        int count = (int)((duration + release) * SampleRate);
        double phase = 0;
        bool glide = fromHz != toHz;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float along = MathF.Min(1f, t / MathF.Max(duration, 1e-4f));
            float hz = glide ? fromHz * MathF.Pow(toHz / fromHz, along) : fromHz;
            if (vibrato > 0) hz *= 1f + vibrato * MathF.Sin(2f * MathF.PI * 5.5f * t);
            phase += hz / SampleRate;
            float env = t < attack ? t / attack : 1f;
            if (decay > 0) env *= MathF.Exp(-(t - MathF.Min(t, attack)) / decay);
            if (t > duration) env *= MathF.Max(0f, 1f - (t - duration) / MathF.Max(release, 1e-4f));
            float p = (float)(phase - Math.Floor(phase)) * 2f * MathF.PI;
            float v = MathF.Sin(p);
            if (harmonics != null)
                for (int h = 0; h < harmonics.Length; h++) v += harmonics[h] * MathF.Sin(p * (h + 2));
            Add(first + i, v * env * volume);
        }
    }

    /// <summary>Filtered noise with a decay; smoothing 0..1 (higher is darker).</summary>
    public void Noise(float start, float duration, float volume, float smoothing = 0f, float decay = 0f, bool rising = false)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(duration * SampleRate);
        float last = 0;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            _noise ^= _noise << 13; _noise ^= _noise >> 17; _noise ^= _noise << 5;
            float white = (_noise / (float)uint.MaxValue) * 2f - 1f;
            last = last * smoothing + white * (1f - smoothing);
            float env = rising ? t / duration : 1f - t / duration;
            if (decay > 0) env *= MathF.Exp(-t / decay);
            Add(first + i, last * env * volume);
        }
    }

    /// <summary>The buffer with a short fade at both ends (unless it loops) and its peak kept below 0.9.</summary>
    public float[] Finish(bool fadeEnds = true)
    {
        float peak = 0;
        for (int i = 0; i < _buffer.Length; i++) peak = MathF.Max(peak, MathF.Abs(_buffer[i]));
        float gain = peak > 0.9f ? 0.9f / peak : 1f;
        int fade = Math.Min(_buffer.Length / 4, SampleRate / 200);
        for (int i = 0; i < _buffer.Length; i++)
        {
            float g = gain;
            if (fadeEnds && fade > 0)
            {
                if (i < fade) g *= (float)i / fade;
                int fromEnd = _buffer.Length - 1 - i;
                if (fromEnd < fade) g *= (float)fromEnd / fade;
            }
            _buffer[i] *= g;
        }
        return _buffer;
    }
}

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
        _buffer = new float[SamplesFor(seconds)];
        _wrap = wrap;
    }

    public int Length => _buffer.Length;

    /// <summary>How many samples a buffer of the given length holds.</summary>
    public static int SamplesFor(float seconds) => Math.Max(1, (int)(seconds * SampleRate));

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
    /// Harmonics: the amplitude of partials 2, 3 and 4 relative to the fundamental.
    /// </summary>
    public void Tone(float start, float duration, float fromHz, float toHz, float volume,
        float attack = 0.005f, float decay = 0f, float release = 0.05f, float[]? harmonics = null, float vibrato = 0f)
    {
        int first = (int)(start * SampleRate);
        int count = (int)((duration + release) * SampleRate);
        int attackEnd = Math.Max(1, (int)(attack * SampleRate));
        int releaseStart = (int)(duration * SampleRate);
        float releaseLength = MathF.Max(1f, release * SampleRate);
        float decayStep = decay > 0 ? MathF.Exp(-1f / (decay * SampleRate)) : 1f;
        float h2 = harmonics is { Length: > 0 } ? harmonics[0] : 0f;
        float h3 = harmonics is { Length: > 1 } ? harmonics[1] : 0f;
        float h4 = harmonics is { Length: > 2 } ? harmonics[2] : 0f;
        bool steady = fromHz == toHz && vibrato == 0;

        // a steady tone turns a unit phasor by a fixed step; a gliding one works out its phase each sample
        double step = 2 * Math.PI * fromHz / SampleRate;
        double cosStep = Math.Cos(step), sinStep = Math.Sin(step);
        double re = 1, im = 0, phase = 0;
        float decayEnv = 1f;
        for (int i = 0; i < count; i++)
        {
            float sn, cs;
            if (steady)
            {
                sn = (float)im;
                cs = (float)re;
                double nre = re * cosStep - im * sinStep;
                im = re * sinStep + im * cosStep;
                re = nre;
                if ((i & 1023) == 1023)
                {
                    double len = Math.Sqrt(re * re + im * im);
                    re /= len;
                    im /= len;
                }
            }
            else
            {
                float t = (float)i / SampleRate;
                float along = MathF.Min(1f, t / MathF.Max(duration, 1e-4f));
                float hz = fromHz * MathF.Pow(toHz / fromHz, along);
                if (vibrato > 0) hz *= 1f + vibrato * MathF.Sin(2f * MathF.PI * 5.5f * t);
                phase += 2 * Math.PI * hz / SampleRate;
                sn = MathF.Sin((float)phase);
                cs = MathF.Cos((float)phase);
            }
            // partials from the fundamental: sin 2p, sin 3p, sin 4p
            float s2 = 2f * sn * cs;
            float s3 = sn * (3f - 4f * sn * sn);
            float s4 = 2f * s2 * (1f - 2f * sn * sn);
            float v = sn + h2 * s2 + h3 * s3 + h4 * s4;

            float env = i < attackEnd ? (float)i / attackEnd : decayEnv;
            if (i >= attackEnd) decayEnv *= decayStep;
            if (i > releaseStart) env *= MathF.Max(0f, 1f - (i - releaseStart) / releaseLength);
            Add(first + i, v * env * volume);
        }
    }

    /// <summary>
    /// A soft pad note: two slightly detuned sines with a second partial, a slow attack and a long release.
    /// </summary>
    public void Pad(float start, float duration, float hz, float detune, float volume, float attack, float release, float second)
    {
        int first = (int)(start * SampleRate);
        int count = (int)((duration + release) * SampleRate);
        int attackEnd = Math.Max(1, (int)(attack * SampleRate));
        int releaseStart = (int)(duration * SampleRate);
        float releaseLength = MathF.Max(1f, release * SampleRate);
        double a = 2 * Math.PI * hz * (1 - detune) / SampleRate, b = 2 * Math.PI * hz * (1 + detune) / SampleRate;
        float ca = (float)Math.Cos(a), sa = (float)Math.Sin(a), cb = (float)Math.Cos(b), sb = (float)Math.Sin(b);
        float re1 = 1, im1 = 0, re2 = 1, im2 = 0;
        var buffer = _buffer;
        int length = buffer.Length;
        for (int i = 0; i < count; i++)
        {
            float v = im1 + im2 + second * 2f * (im1 * re1 + im2 * re2);
            float n1 = re1 * ca - im1 * sa; im1 = re1 * sa + im1 * ca; re1 = n1;
            float n2 = re2 * cb - im2 * sb; im2 = re2 * sb + im2 * cb; re2 = n2;
            if ((i & 511) == 511)
            {
                float l1 = 1f / MathF.Sqrt(re1 * re1 + im1 * im1), l2 = 1f / MathF.Sqrt(re2 * re2 + im2 * im2);
                re1 *= l1; im1 *= l1; re2 *= l2; im2 *= l2;
            }
            float env = i < attackEnd ? (float)i / attackEnd : 1f;
            if (i > releaseStart) env *= MathF.Max(0f, 1f - (i - releaseStart) / releaseLength);
            int index = first + i;
            if (index >= length)
            {
                if (!_wrap) break;
                index %= length;
            }
            buffer[index] += v * env * volume;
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

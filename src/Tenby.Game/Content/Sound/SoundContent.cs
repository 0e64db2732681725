using Tenby.Engine;
using Tenby.Game.Manager;
using Tenby.Game.Util;

namespace Tenby.Game.Content.Sound;

/// <summary>
/// The game's sounds, synthesized when first loaded: the music at "Sounds/BGM/Main" and one effect per
/// <see cref="EffectSound"/> at "Sounds/SFX/" plus its name.
/// </summary>
public static class SoundContent
{
    public const string MusicPath = SoundManager.MusicResource;
    public const string EffectPrefix = SoundManager.EffectResourcePrefix;

    // Clips never change once made, so every world of the process shares them. The effects are synthesized on
    // worker threads from the moment the game registers them, while the scene is being built; a load waits for
    // its clip. The music, long and heard only through a sound card, is made when a device first asks for it.
    private static readonly AudioClip music = new("Main", Synth.SamplesFor(Music.Seconds), Synth.SampleRate, MakeMusic);
    private static readonly Lazy<Task<AudioClip>>[] effects = MakeEffectClips();

    public static void Register(ResourceRegistry resources)
    {
        resources.Register(MusicPath, () => music);
        foreach (var effect in Enum.GetValues<EffectSound>())
        {
            var clip = effects[(int)effect].Value;
            resources.Register(EffectPrefix + effect, () => clip.GetAwaiter().GetResult());
        }
    }

    private static Lazy<Task<AudioClip>>[] MakeEffectClips()
    {
        var values = Enum.GetValues<EffectSound>();
        var clips = new Lazy<Task<AudioClip>>[values.Length];
        foreach (var effect in values)
        {
            var e = effect;
            clips[(int)e] = new Lazy<Task<AudioClip>>(() => Task.Run(() => new AudioClip(e.ToString(), MakeEffect(e), Synth.SampleRate)));
        }
        return clips;
    }

    public static float SampleRate => Synth.SampleRate;

    /// <summary>Synthesizes the music afresh.</summary>
    public static float[] MakeMusic() => Music.Make();

    private static readonly float[] Bell = { 0.35f, 0.0f, 0.12f };
    private static readonly float[] Brass = { 0.6f, 0.45f, 0.3f };
    private static readonly float[] Hollow = { 0.0f, 0.4f, 0.0f };

    /// <summary>Synthesizes one effect afresh.</summary>
    public static float[] MakeEffect(EffectSound effect)
    {
        switch (effect)
        {
            case EffectSound.BoomLaser:
            {
                // A zap: a buzzy tone sweeping down fast, over a burst of noise.
                var s = new Synth(0.42f);
                s.Tone(0, 0.32f, 1800, 140, 0.45f, attack: 0.002f, release: 0.06f, harmonics: Hollow);
                s.Noise(0, 0.25f, 0.25f, smoothing: 0.3f, decay: 0.08f);
                return s.Finish();
            }
            case EffectSound.ButtonClick:
            {
                // A short soft click.
                var s = new Synth(0.06f);
                s.Tone(0, 0.035f, 1350, 900, 0.5f, attack: 0.001f, decay: 0.012f, release: 0.01f);
                s.Noise(0, 0.008f, 0.25f, smoothing: 0.2f);
                return s.Finish();
            }
            case EffectSound.BuyCharacter:
            {
                // A cheerful rising arpeggio that ends on a ringing chord.
                var s = new Synth(0.75f);
                int[] notes = { 72, 76, 79, 84 };
                for (int i = 0; i < notes.Length; i++)
                    s.Tone(i * 0.07f, 0.5f - i * 0.05f, Synth.Hz(notes[i]), Synth.Hz(notes[i]), 0.28f, decay: 0.25f, release: 0.1f, harmonics: Bell);
                s.Tone(0.3f, 0.3f, Synth.Hz(88), Synth.Hz(88), 0.12f, decay: 0.15f, release: 0.1f);
                return s.Finish();
            }
            case EffectSound.GetStar:
            {
                // A twinkle: two high bells and a shimmer.
                var s = new Synth(0.55f);
                s.Tone(0, 0.4f, Synth.Hz(91), Synth.Hz(91), 0.3f, decay: 0.15f, release: 0.1f, harmonics: Bell);
                s.Tone(0.09f, 0.35f, Synth.Hz(96), Synth.Hz(96), 0.3f, decay: 0.14f, release: 0.1f, harmonics: Bell, vibrato: 0.01f);
                s.Noise(0.05f, 0.3f, 0.05f, smoothing: 0f, decay: 0.1f);
                return s.Finish();
            }
            case EffectSound.LandBlock:
            {
                // A thud: a low tone dropping in pitch with a dull knock.
                var s = new Synth(0.2f);
                s.Tone(0, 0.12f, 150, 55, 0.8f, attack: 0.001f, decay: 0.05f, release: 0.04f);
                s.Noise(0, 0.05f, 0.35f, smoothing: 0.85f, decay: 0.015f);
                return s.Finish();
            }
            case EffectSound.LineClear:
            {
                // A bright, quick arpeggio upwards.
                var s = new Synth(0.6f);
                int[] notes = { 84, 88, 91, 96, 100 };
                for (int i = 0; i < notes.Length; i++)
                    s.Tone(i * 0.055f, 0.3f, Synth.Hz(notes[i]), Synth.Hz(notes[i]), 0.22f, decay: 0.12f, release: 0.08f, harmonics: Bell);
                s.Noise(0, 0.2f, 0.06f, smoothing: 0f, decay: 0.06f);
                return s.Finish();
            }
            case EffectSound.EndCounter:
            {
                // A dry tick.
                var s = new Synth(0.07f);
                s.Tone(0, 0.03f, 2200, 2000, 0.5f, attack: 0.0005f, decay: 0.008f, release: 0.01f, harmonics: Hollow);
                return s.Finish();
            }
            case EffectSound.ReviveBoard:
            {
                // A rising whoosh with a tone climbing through it.
                var s = new Synth(0.75f);
                s.Noise(0, 0.6f, 0.3f, smoothing: 0.6f, rising: true);
                s.Tone(0, 0.6f, 220, 880, 0.25f, attack: 0.15f, release: 0.12f, harmonics: Bell);
                return s.Finish();
            }
            case EffectSound.Congratulate:
            {
                // A major chord struck at once, ringing out.
                var s = new Synth(0.7f);
                foreach (var n in new[] { 72, 76, 79, 84 })
                    s.Tone(0, 0.5f, Synth.Hz(n), Synth.Hz(n), 0.2f, decay: 0.3f, release: 0.15f, harmonics: Bell);
                return s.Finish();
            }
            case EffectSound.GameOverHighScore:
            {
                // A short fanfare: three quick notes and a held final chord.
                var s = new Synth(0.8f);
                s.Tone(0, 0.09f, Synth.Hz(67), Synth.Hz(67), 0.22f, attack: 0.01f, release: 0.03f, harmonics: Brass);
                s.Tone(0.11f, 0.09f, Synth.Hz(72), Synth.Hz(72), 0.22f, attack: 0.01f, release: 0.03f, harmonics: Brass);
                s.Tone(0.22f, 0.09f, Synth.Hz(76), Synth.Hz(76), 0.22f, attack: 0.01f, release: 0.03f, harmonics: Brass);
                foreach (var n in new[] { 72, 76, 79 })
                    s.Tone(0.34f, 0.32f, Synth.Hz(n), Synth.Hz(n), 0.18f, attack: 0.02f, release: 0.12f, harmonics: Brass, vibrato: 0.004f);
                return s.Finish();
            }
            case EffectSound.HighScoreText:
            {
                // A sparkling glide upwards.
                var s = new Synth(0.5f);
                s.Tone(0, 0.35f, Synth.Hz(79), Synth.Hz(103), 0.25f, attack: 0.01f, release: 0.1f, harmonics: Bell);
                s.Noise(0.1f, 0.3f, 0.05f, decay: 0.1f);
                return s.Finish();
            }
            case EffectSound.ScoreText:
            {
                // A quick counting blip.
                var s = new Synth(0.08f);
                s.Tone(0, 0.04f, 880, 990, 0.35f, attack: 0.002f, decay: 0.02f, release: 0.02f, harmonics: Hollow);
                return s.Finish();
            }
            case EffectSound.RevivePopup:
            {
                // A two-note call asking for attention.
                var s = new Synth(0.45f);
                s.Tone(0, 0.13f, Synth.Hz(76), Synth.Hz(76), 0.3f, attack: 0.005f, release: 0.04f, harmonics: Hollow);
                s.Tone(0.17f, 0.18f, Synth.Hz(81), Synth.Hz(81), 0.3f, attack: 0.005f, release: 0.08f, harmonics: Hollow);
                return s.Finish();
            }
            case EffectSound.ShapeChange:
            {
                // A pop that bends up and back down.
                var s = new Synth(0.3f);
                s.Tone(0, 0.1f, 400, 1100, 0.35f, attack: 0.003f, release: 0.01f, harmonics: Bell);
                s.Tone(0.1f, 0.12f, 1100, 600, 0.3f, attack: 0.002f, release: 0.05f, harmonics: Bell);
                s.Noise(0, 0.03f, 0.2f, smoothing: 0.5f);
                return s.Finish();
            }
            case EffectSound.GameOver:
            {
                // A sad fall: three descending notes, the last sliding down.
                var s = new Synth(0.8f);
                s.Tone(0, 0.15f, Synth.Hz(67), Synth.Hz(67), 0.3f, attack: 0.01f, release: 0.05f, harmonics: Hollow);
                s.Tone(0.2f, 0.15f, Synth.Hz(66), Synth.Hz(66), 0.3f, attack: 0.01f, release: 0.05f, harmonics: Hollow);
                s.Tone(0.4f, 0.3f, Synth.Hz(65), Synth.Hz(58), 0.3f, attack: 0.01f, release: 0.08f, harmonics: Hollow, vibrato: 0.008f);
                return s.Finish();
            }
            case EffectSound.ShapeRotate:
            {
                // A short swish upwards.
                var s = new Synth(0.1f);
                s.Tone(0, 0.06f, 520, 940, 0.3f, attack: 0.003f, release: 0.03f);
                s.Noise(0, 0.07f, 0.12f, smoothing: 0.4f, rising: false);
                return s.Finish();
            }
            default:
                return new Synth(0.05f).Finish();
        }
    }
}

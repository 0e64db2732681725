namespace Tenby.Game.Content.Sound;

/// <summary>
/// The calm music: eight bars of soft pads over a gentle bass with a simple bell melody, 24 seconds that loop
/// without a seam (tails past the end are mixed into the start).
/// </summary>
internal static class Music
{
    private const float Beat = 0.75f; // 80 beats a minute
    private const float Bar = Beat * 4;

    // Chords as MIDI notes: Cmaj7, Am7, Fmaj7, G6, Cmaj7, Em7, Fmaj7, Gsus4.
    private static readonly int[][] Chords =
    {
        new[] { 60, 64, 67, 71 }, new[] { 57, 60, 64, 67 }, new[] { 53, 57, 60, 64 }, new[] { 55, 59, 62, 64 },
        new[] { 60, 64, 67, 71 }, new[] { 52, 55, 59, 62 }, new[] { 53, 57, 60, 64 }, new[] { 55, 60, 62, 67 },
    };

    private static readonly int[] Bass = { 36, 33, 29, 31, 36, 28, 29, 31 };

    // Melody: (beat, MIDI note, beats held), pentatonic and sparse.
    private static readonly (float Beat, int Note, float Length)[] Melody =
    {
        (0, 76, 1.5f), (2, 79, 1), (3, 81, 1),
        (4, 79, 2), (6, 76, 1), (7, 74, 1),
        (8, 72, 2), (10, 74, 1), (11, 76, 1),
        (12, 74, 3),
        (16, 76, 1.5f), (18, 79, 1), (19, 84, 1),
        (20, 83, 2), (22, 79, 2),
        (24, 81, 1.5f), (26, 79, 1), (27, 76, 1),
        (28, 74, 2), (30, 72, 1.5f),
    };

    private static readonly float[] BellHarmonics = { 0.3f, 0f, 0.08f };

    public static float Seconds => Chords.Length * Bar;

    public static float[] Make()
    {
        var s = new Synth(Seconds, wrap: true);
        for (int c = 0; c < Chords.Length; c++)
        {
            float start = c * Bar;
            foreach (var note in Chords[c])
            {
                float hz = Synth.Hz(note);
                // two slightly detuned voices make the pad breathe
                s.Pad(start, Bar, hz, 0.0025f, 0.035f, attack: 1.0f, release: 1.4f, second: 0.18f);
            }
            float bass = Synth.Hz(Bass[c]);
            s.Tone(start, Beat * 2.5f, bass, bass, 0.12f, attack: 0.05f, decay: 1.6f, release: 0.5f);
            s.Tone(start + Beat * 3f, Beat * 0.8f, bass * 1.5f, bass * 1.5f, 0.06f, attack: 0.05f, decay: 0.6f, release: 0.3f);
        }
        foreach (var (beat, note, length) in Melody)
        {
            float hz = Synth.Hz(note);
            s.Tone(beat * Beat, length * Beat, hz, hz, 0.09f, attack: 0.01f, decay: 0.9f, release: 0.6f, harmonics: BellHarmonics);
        }
        return s.Finish(fadeEnds: false);
    }
}

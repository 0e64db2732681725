/*
 * Composes a portrait for every character and compares the pixels, so that a blank, overfilled or
 * duplicated drawing fails the test. It then writes sheets of portraits and of posed faces as PNG
 * files, which no assertion reads.
 */
using Tenby.Engine;
using Tenby.Game.Content.Characters;
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Characters;

public sealed class CharacterArtTests
{
    private static readonly Color Backdrop = GameUtil.HexToColor("2E2A6B");

    /// <summary>
    /// Every character is drawn, covers a good part of its texture, and differs from every other one. The sheets are
    /// written to the temporary folder at full size and at the size a 540 x 960 window shows them, for looking at.
    /// </summary>
    [Fact]
    public void Every_character_is_drawn_and_distinct()
    {
        var types = Enum.GetValues<CharacterType>();
        var portraits = new List<Texture2D>();
        foreach (var t in types) portraits.Add(CharacterPortrait.Compose(t, EyeState.Open, MouthState.Smile));

        for (int i = 0; i < portraits.Count; i++)
        {
            // The low byte of a packed pixel is read as its alpha, and only values above 200 count
            // as drawn, which leaves out soft edges.
            int opaque = portraits[i].Pixels.Count(p => (p & 0xFF) > 200);
            // Of 65,536 pixels, between 16,384 and 58,982 must be drawn, so a nearly empty texture
            // and a nearly filled one both fail.
            Assert.InRange(opaque, 256 * 256 / 4, 256 * 256 * 9 / 10);
            // Comparing only with earlier portraits visits each pair once; more than 6,553 pixels
            // must differ.
            for (int j = 0; j < i; j++)
            {
                int differing = 0;
                for (int k = 0; k < portraits[i].Pixels.Length; k++) if (portraits[i].Pixels[k] != portraits[j].Pixels[k]) differing++;
                Assert.True(differing > 256 * 256 / 10, $"{types[i]} looks too much like {types[j]}");
            }
        }

        var dir = Path.Combine(Path.GetTempPath(), "tenby-characters");
        Directory.CreateDirectory(dir);
        PngFile.Write(Path.Combine(dir, "roster.png"), PngFile.Sheet(portraits, 6, 256, Backdrop));
        PngFile.Write(Path.Combine(dir, "roster-540.png"), PngFile.Sheet(portraits, 6, 128, Backdrop));

        var poses = new List<Texture2D>();
        // Each of the three characters adds six poses, matching the 6 passed to Sheet below.
        foreach (var t in new[] { CharacterType.Panda, CharacterType.Parrot, CharacterType.MrNacho })
        {
            poses.Add(CharacterPortrait.Compose(t, EyeState.Open, MouthState.Smile));
            poses.Add(CharacterPortrait.Compose(t, EyeState.Happy, MouthState.Grin));
            poses.Add(CharacterPortrait.Compose(t, EyeState.Sad, MouthState.Frown));
            poses.Add(CharacterPortrait.Compose(t, EyeState.Wide, MouthState.Open));
            poses.Add(CharacterPortrait.Compose(t, EyeState.Happy, MouthState.Chew));
            poses.Add(CharacterPortrait.Compose(t, EyeState.Blink, MouthState.Smile));
        }
        PngFile.Write(Path.Combine(dir, "faces.png"), PngFile.Sheet(poses, 6, 192, Backdrop));
    }
}

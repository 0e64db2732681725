/*
 * Checks Damage by painting its boxes onto a pixel grid and comparing them with the boxes that
 * were added. Hand-made cases and seeded random ones both end in Check, which requires that every
 * added pixel is drawn exactly once and limits how many others are drawn. A last test covers reuse
 * after Clear.
 */
using Tenby.Engine.Raylib;

namespace Tenby.Desktop.Tests;

/// <summary>The boxes a frame draws again: they cover every changed pixel, never overlap, and waste little.</summary>
public sealed class DamageTests
{
    /// <summary>
    /// Side of the square grid in Check. Boxes must stay inside it, since drawn boxes are not
    /// clipped there; the random ones reach at most 279 + 39 = 318.
    /// </summary>
    private const int Size = 320;

    // what is added (x, y, width, height), and how many pixels the cut may draw at most beyond the exact union
    public static TheoryData<string, int[][], int> Cases => new()
    {
        { "one box", new[] { new[] { 10, 10, 50, 40 } }, 0 },
        { "a box inside another", new[] { new[] { 10, 10, 100, 100 }, new[] { 30, 30, 10, 10 } }, 0 },
        { "a box around another", new[] { new[] { 30, 30, 10, 10 }, new[] { 10, 10, 100, 100 } }, 0 },
        // a small block over a corner of a wide logo, as on the title: no box around both
        { "a block over the logo's corner", new[] { new[] { 35, 180, 70, 70 }, new[] { 48, 204, 180, 30 } }, 0 },
        { "a cross", new[] { new[] { 100, 0, 20, 200 }, new[] { 0, 100, 200, 20 } }, 0 },
        { "side by side, touching", new[] { new[] { 0, 0, 50, 50 }, new[] { 50, 0, 50, 50 } }, 0 },
        { "far apart", new[] { new[] { 0, 0, 20, 20 }, new[] { 200, 200, 20, 20 } }, 0 },
        // a strip a pixel high above a box a pixel lower: drawn as one
        { "a strip on a box", new[] { new[] { 58, 10, 140, 1 }, new[] { 0, 11, 258, 86 } }, 1024 },
        { "empty boxes", new[] { new[] { 5, 5, 0, 10 }, new[] { 5, 5, 10, -1 } }, 0 },
    };

    /// <summary>
    /// A slack of 0 demands the exact union: the cross must cost 4000 + 4000 - 400 = 7600 pixels,
    /// not the 40000 of a box around it. The strip may be joined to its box, as 258 x 87 draws only
    /// 118 pixels too many.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_cut_covers_the_boxes_alone_and_without_overlap(string what, int[][] boxes, int slack)
    {
        var added = boxes.Select(b => new PixelBox(b[0], b[1], b[2], b[3])).ToArray();
        var damage = new Damage();
        foreach (var box in added) damage.Add(box);
        Check(what, damage, added, slack);
    }

    [Fact]
    public void Many_scattered_boxes_are_merged_but_still_covered_without_overlap()
    {
        // The fixed seed repeats the same boxes on each run, so a failing round can be run again.
        var random = new Random(7);
        var damage = new Damage();
        for (int round = 0; round < 20; round++)
        {
            // One Damage serves all rounds, so boxes left over from an earlier round could show up
            // as overlaps or empty the check of meaning.
            damage.Clear();
            var added = new PixelBox[random.Next(1, 60)];
            for (int i = 0; i < added.Length; i++)
                added[i] = new PixelBox(random.Next(0, Size - 40), random.Next(0, Size - 40), random.Next(1, 40), random.Next(1, 40));
            foreach (var box in added) damage.Add(box);
            // This slack switches off the limit on waste; cover and overlap are still checked.
            Check($"round {round}", damage, added, int.MaxValue);
        }
    }

    [Fact]
    public void A_cleared_damage_is_empty_and_takes_new_boxes()
    {
        var damage = new Damage();
        damage.Add(new PixelBox(0, 0, 10, 10));
        Assert.Equal(1, damage.Count);
        damage.Clear();
        Assert.Equal(0, damage.Count);
        // The new box must come back at index 0, with nothing of the old one before it.
        damage.Add(new PixelBox(20, 20, 5, 5));
        Assert.Equal(new PixelBox(20, 20, 5, 5), damage[0]);
    }

    private static void Check(string what, Damage damage, PixelBox[] added, int slack)
    {
        var wanted = new bool[Size, Size];
        foreach (var box in added)
            for (int y = Math.Max(0, box.Y); y < Math.Min(Size, box.Bottom); y++)
                for (int x = Math.Max(0, box.X); x < Math.Min(Size, box.Right); x++)
                    wanted[x, y] = true;
        // Counts boxes per pixel instead of marking them, so that an overlap shows as 2.
        var drawn = new int[Size, Size];
        long area = 0;
        for (int i = 0; i < damage.Count; i++)
        {
            var box = damage[i];
            // Also settles the case of empty boxes: they may not be handed back, so the damage has
            // to have no boxes at all.
            Assert.False(box.IsEmpty, $"{what}: empty box {box}");
            area += box.Area;
            for (int y = box.Y; y < box.Bottom; y++)
                for (int x = box.X; x < box.Right; x++)
                    drawn[x, y]++;
        }
        long union = 0;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                if (wanted[x, y]) union++;
                Assert.True(drawn[x, y] <= 1, $"{what}: pixel ({x}, {y}) is in {drawn[x, y]} boxes");
                Assert.True(!wanted[x, y] || drawn[x, y] == 1, $"{what}: pixel ({x}, {y}) changed but is not drawn");
            }
        // With no overlap and every wanted pixel drawn, the difference is exactly the number of
        // pixels drawn needlessly.
        Assert.True(area - union <= slack, $"{what}: {area} pixels drawn for a union of {union}");
    }
}

/*
 * Checks textures made by Texture2D.Painted, which hands back a named and sized texture at once
 * and gets its pixels from a maker function later. Reading Pixels or GetPixel waits for the maker,
 * and its faults surface there. The second class covers ReleasePixels, which lets go of pixels
 * that the maker can produce again and refuses for others. The makers count their runs or wait on
 * an event, so the tests can tell when and how often painting happens.
 */
using Tenby.Engine;

namespace Tenby.Engine.Tests.Ui;

public class PaintedTextureTests
{
    /// <summary>
    /// Red follows x and green follows y, so no two pixels of one picture match and a shifted or
    /// swapped one shows. At (3, 4) of 7 by 5 they are 3/7 and 4/5; without the casts to float both
    /// would be integer divisions giving 0.
    /// </summary>
    private static Texture2D Gradient(string name, int w, int h)
    {
        var t = new Texture2D(name, w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, new Color(x / (float)w, y / (float)h, 0.5f, 1));
        t.Apply();
        return t;
    }

    [Fact]
    public void A_painted_texture_has_its_size_at_once_and_the_pixels_of_its_painting()
    {
        using var release = new ManualResetEventSlim();
        bool painted = false;
        var texture = Texture2D.Painted("gradient", 7, 5, () =>
        {
            // a maker that painted on the spot would wait here for nothing and then find the flag set
            release.Wait(TimeSpan.FromSeconds(2));
            painted = true;
            return Gradient("scratch", 7, 5);
        });
        // made, sized and named before any pixel is painted
        Assert.False(Volatile.Read(ref painted));
        Assert.Equal((7, 5, "gradient"), (texture.Width, texture.Height, texture.Name));
        Assert.Equal(1, texture.Version);

        // Lets the maker finish; the read of Pixels on the next line waits until it has.
        release.Set();
        Assert.Equal(Gradient("eager", 7, 5).Pixels, texture.Pixels);
        // A second read gives the very same array, not a copy or a new painting.
        Assert.Same(texture.Pixels, texture.Pixels);
        Assert.Equal(Gradient("eager", 7, 5).GetPixel(3, 4), texture.GetPixel(3, 4));
    }

    [Fact]
    public async Task Readers_on_many_threads_get_one_painting()
    {
        int paintings = 0;
        using var start = new ManualResetEventSlim();
        var texture = Texture2D.Painted("once", 4, 4, () =>
        {
            // Counted before the wait, so a second painting shows in the count even if it began
            // while the first was held up.
            Interlocked.Increment(ref paintings);
            start.Wait();
            return Gradient("scratch", 4, 4);
        });
        var readers = Enumerable.Range(0, 8).Select(_ => Task.Run(() => texture.Pixels)).ToArray();
        start.Set();
        var results = await Task.WhenAll(readers);
        Assert.Equal(1, paintings);
        Assert.All(results, r => Assert.Same(texture.Pixels, r));
    }

    [Fact]
    public void Art_painted_over_other_painted_art_waits_for_it()
    {
        var under = Texture2D.Painted("under", 6, 6, () => Gradient("scratch", 6, 6));
        var over = Texture2D.Painted("over", 6, 6, () =>
        {
            var t = new Texture2D("scratch", 6, 6);
            // This read happens inside a maker, so one painting has to wait for another without
            // the two locking up.
            Array.Copy(under.Pixels, t.Pixels, t.Pixels.Length);
            t.SetPixel(0, 0, Color.White);
            return t;
        });
        // The corner was overwritten and the far pixel only copied, so together they show both
        // layers.
        Assert.Equal(Color.White, over.GetPixel(0, 0));
        Assert.Equal(under.GetPixel(5, 5), over.GetPixel(5, 5));
    }

    [Fact]
    public void A_painting_of_the_wrong_size_or_a_failing_one_fails_where_the_pixels_are_read()
    {
        // Making the texture does not fail although the maker returns 4 by 3 for 4 by 4; the sizes
        // are compared once it has run. The message carries the texture's name and the size
        // received.
        var wrong = Texture2D.Painted("wrong", 4, 4, () => Gradient("scratch", 4, 3));
        var e = Assert.Throws<InvalidOperationException>(() => wrong.Pixels);
        Assert.Contains("wrong", e.Message);
        Assert.Contains("4 x 3", e.Message);

        var failing = Texture2D.Painted("failing", 2, 2, () => throw new ArgumentException("no brush"));
        Assert.Equal("no brush", Assert.Throws<ArgumentException>(() => failing.Pixels).Message);
        // asked again, the same fault: no half-painted picture is handed out
        Assert.Throws<ArgumentException>(() => failing.GetPixel(0, 0));
    }
}

public class ReleasedPixelsTests
{
    private static Texture2D Gradient(int w, int h)
    {
        var t = new Texture2D("scratch", w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, new Color(x / (float)w, y / (float)h, 0.25f, 1));
        return t;
    }

    [Fact]
    public void Released_art_is_painted_again_when_next_read()
    {
        int paintings = 0;
        var texture = Texture2D.Painted("art", 5, 3, () =>
        {
            Interlocked.Increment(ref paintings);
            return Gradient(5, 3);
        });
        // Reading first makes sure the picture was painted once, so the count is 1 before the
        // release.
        var first = texture.Pixels;
        Assert.True(texture.ReleasePixels());
        // the painting queued ahead, whenever it runs, does not paint the released art again
        Thread.Sleep(50);
        Assert.Equal(1, Volatile.Read(ref paintings));
        // a read paints it once more: the same picture in a new array, kept again
        var again = texture.Pixels;
        Assert.Equal(2, paintings);
        Assert.NotSame(first, again);
        Assert.Equal(first, again);
        Assert.Same(again, texture.Pixels);
        // Painting the same picture again is no change of content, so the version does not move.
        Assert.Equal(1, texture.Version);
    }

    [Fact]
    public void Pixels_no_painting_can_give_back_are_kept()
    {
        var plain = Gradient(4, 4);
        var plainPixels = plain.Pixels;

        var changed = Texture2D.Painted("changed", 4, 4, () => Gradient(4, 4));
        // The maker knows nothing of this white pixel; painting again would lose it, so the
        // texture must keep its pixels.
        changed.SetPixel(1, 1, Color.White);
        changed.Apply();
        var changedPixels = changed.Pixels;

        var failing = Texture2D.Painted("failing", 2, 2, () => throw new ArgumentException("no brush"));
        Assert.Throws<ArgumentException>(() => failing.Pixels);

        // Three reasons to refuse: no maker at all, pixels edited since the painting, and a
        // painting that failed.
        Assert.Equal((false, false, false), (plain.ReleasePixels(), changed.ReleasePixels(), failing.ReleasePixels()));
        Assert.Same(plainPixels, plain.Pixels);
        Assert.Same(changedPixels, changed.Pixels);
        Assert.Equal(Color.White, changed.GetPixel(1, 1));
        Assert.Throws<ArgumentException>(() => failing.Pixels);
    }
}

/*
 * Tests how an opaque image spares what lies under it from being drawn again, in three separate
 * steps. OpaqueArea finds the opaque rectangle of a texture, ImageCover turns such a rectangle
 * into covered window pixels, and PictureDiff leaves covered pixels out of the damage. No step is
 * fed by the one before: each gets its input written by hand, so a failure points at one step.
 * DamageUnder builds the two pictures for the last step and returns the damage between them.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Engine.Raylib;

namespace Tenby.Desktop.Tests;

/// <summary>Where an opaque image hides what is under it, and the damage a change hidden there leaves out.</summary>
public sealed class CoverTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so objects made in this world do
    /// not carry over to another case.
    /// </summary>
    private readonly World _world = new(new HeadlessAppInfo());

    [Fact]
    public void The_opaque_area_is_the_largest_rectangle_of_fully_opaque_texels()
    {
        var area = new OpaqueArea();
        // The two differ only in the lowest byte, 255 against 254, so being one step short of
        // opaque already counts as translucent.
        const uint Solid = 0x336699ff, Faint = 0x336699fe;
        // 6 x 4, rows from the first: a translucent texel in the first row, a clear column at the right
        uint[] pixels =
        {
            Solid, Faint, Solid, Solid, Solid, 0,
            Solid, Solid, Solid, Solid, Solid, 0,
            Solid, Solid, Solid, Solid, Solid, 0,
            Solid, Solid, Solid, Solid, Solid, 0,
        };
        // Leaving out the first row gives 5 x 3 = 15 texels; keeping it allows only the 3 x 4 = 12
        // to the right of Faint, so the wider box wins.
        Assert.Equal(new PixelBox(0, 1, 5, 3), area.Find(pixels, 6, 4));
        Assert.True(area.Find(new uint[16], 4, 4).IsEmpty);
        Assert.Equal(new PixelBox(0, 0, 300, 2), area.Find(Enumerable.Repeat(Solid, 600).ToArray(), 300, 2));
        // a picture shorter than its size says is not read past its end
        Assert.True(area.Find(new uint[3], 2, 2).IsEmpty);
    }

    /// <summary>
    /// Each row holds a factory and not an image, because this static table has no world of its
    /// own. The last two arrays are the opaque texels and the expected pixels, both as x, y, width,
    /// height. The opaque box first loses a texel on each side: 2, 2, 4, 4 becomes 3, 3, 2, 2, and
    /// at 10 pixels a texel that is 30, 30, 20, 20. In the squeezed panel the two 34 borders shrink
    /// to fit 40, so texel 9 lands at 9 x 40 / 68 = 5.3 and the cover starts at pixel 6.
    /// </summary>
    public static TheoryData<string, Func<World, Image>, Rect, Matrix3x2, int[], int[]> Images => new()
    {
        { "a plain rectangle", Plain, new Rect(0, 0, 100, 50), Matrix3x2.Identity, None, new[] { 0, 0, 100, 50 } },
        { "pixels only where their centre is inside", Plain, new Rect(0.5f, 0.5f, 10, 10), Matrix3x2.Identity, None, new[] { 1, 1, 9, 9 } },
        { "a picture's opaque middle, one texel in", Simple, new Rect(0, 0, 80, 80), Matrix3x2.Identity, new[] { 2, 2, 4, 4 }, new[] { 30, 30, 20, 20 } },
        { "nine-slice: the corners keep their size", Panel, new Rect(0, 0, 900, 1210), Matrix3x2.Identity, new[] { 8, 8, 80, 80 }, new[] { 9, 9, 882, 1192 } },
        { "nine-slice squeezed into a narrow rectangle", Panel, new Rect(0, 0, 40, 1210), Matrix3x2.Identity, new[] { 8, 8, 80, 80 }, new[] { 6, 9, 28, 1192 } },
        { "canvas to window: halved and upside down", Plain, new Rect(0, 0, 100, 60), new Matrix3x2(0.5f, 0, 0, -0.5f, 10, 960), None, new[] { 10, 930, 50, 30 } },
        { "turned", Plain, new Rect(0, 0, 100, 100), Matrix3x2.CreateRotation(0.1f), None, None },
        { "filled", Filled, new Rect(0, 0, 100, 100), Matrix3x2.Identity, None, None },
        { "no opaque texel", Simple, new Rect(0, 0, 100, 100), Matrix3x2.Identity, None, None },
        { "opaque texels two wide leave nothing once their edges are left out", Simple, new Rect(0, 0, 100, 100), Matrix3x2.Identity, new[] { 4, 0, 2, 8 }, None },
    };

    [Theory]
    [MemberData(nameof(Images))]
    public void An_upright_opaque_image_covers_the_pixels_it_paints_whole(string what, Func<World, Image> make, Rect rect, Matrix3x2 toPixel, int[] opaque, int[] expected)
    {
        // Assert.True is used for its message, which names the failing row.
        Assert.True(Box(expected) == ImageCover.Of(make(_world), rect, toPixel, Box(opaque)), what);
    }

    private static readonly int[] None = Array.Empty<int>();

    /// <summary>
    /// An empty array becomes the default box, which stands both for no opaque texels given and for
    /// no cover expected.
    /// </summary>
    private static PixelBox Box(int[] b) => b.Length == 0 ? default : new PixelBox(b[0], b[1], b[2], b[3]);

    private static Image Plain(World world) => new GameObject(world, "plain").AddComponent<Image>();

    private static Image Simple(World world)
    {
        var image = Plain(world);
        image.Sprite = Sprite.FromTexture(new Engine.Texture2D("simple", 8, 8));
        return image;
    }

    /// <summary>
    /// The borders of 34 on a 96 texel texture leave a middle of 28 that stretches, while the
    /// corners keep their size as long as they fit.
    /// </summary>
    private static Image Panel(World world)
    {
        var image = Plain(world);
        image.Sprite = Sprite.FromTexture(new Engine.Texture2D("panel", 96, 96), new Vector4(34));
        image.Type = ImageType.Sliced;
        return image;
    }

    private static Image Filled(World world)
    {
        var image = Plain(world);
        image.Type = ImageType.Filled;
        return image;
    }

    // graphic 0 changes under graphic 1, whose cover is given; graphic 2, drawn last, changes too
    private Damage DamageUnder(PixelBox changed, PixelBox cover, int coverAt = 1)
    {
        var graphics = Enumerable.Range(0, 3).Select(i => (Graphic)new GameObject(_world, "g" + i).AddComponent<Image>()).ToArray();
        // Bounds follow the graphic's place, but the cover goes to coverAt alone, so a test can
        // move the cover without moving any graphic.
        DrawnState State(int g, float red) => new()
        {
            Graphic = graphics[g], Color = new Color(red, 0, 0), Bounds = g == 1 ? cover : changed,
            Cover = g == coverAt ? cover : default,
        };
        // Only entry 0 differs between the lists, its red going from 1 to 0.5, so all damage comes
        // from its box.
        var was = new[] { State(0, 1), State(1, 1), State(2, 1) };
        var now = new[] { State(0, 0.5f), State(1, 1), State(2, 1) };
        var diff = new PictureDiff();
        diff.Compare(was, now, 0);
        return diff.Window;
    }

    [Fact]
    public void A_change_under_a_cover_damages_only_what_the_cover_leaves_showing()
    {
        var cover = new PixelBox(100, 100, 200, 200);
        Assert.Equal(0, DamageUnder(new PixelBox(120, 120, 50, 50), cover).Count);

        // across the cover's left edge and its top: the parts outside it, all of them, and nothing inside
        var across = new PixelBox(60, 80, 100, 100);
        // The change spans 60 to 160 across and 80 to 180 down; the cover hides 60 x 80 = 4800 of
        // its 10000 pixels, and the other 5200 must be damaged.
        var damage = DamageUnder(across, cover);
        for (int y = across.Y; y < across.Bottom; y++)
            for (int x = across.X; x < across.Right; x++)
            {
                var pixel = new PixelBox(x, y, 1, 1);
                bool damaged = Enumerable.Range(0, damage.Count).Any(d => damage[d].Overlaps(pixel));
                // Exactly one of the two must hold: a pixel both damaged and covered fails, and so
                // does one that is neither.
                Assert.True(damaged != cover.Overlaps(pixel), $"pixel {x},{y}");
            }
    }

    [Fact]
    public void A_cover_hides_nothing_drawn_after_it_and_little_overlaps_are_drawn_whole()
    {
        // With the cover starting at x 160, only 500 of this box's 2500 pixels are hidden, and the
        // box is expected back uncut.
        var changed = new PixelBox(120, 120, 50, 50);
        // the cover belongs to the graphic that changed itself, drawn below the last one
        Assert.Equal(changed, Single(DamageUnder(changed, new PixelBox(0, 0, 400, 400), coverAt: 0)));
        // a sliver of 10 x 50 pixels under the cover is not worth cutting the box for
        Assert.Equal(changed, Single(DamageUnder(changed, new PixelBox(160, 0, 400, 400))));
    }

    private static PixelBox Single(Damage damage)
    {
        // Checking the count first makes a split or missing box fail here, before the index is
        // used.
        Assert.Equal(1, damage.Count);
        return damage[0];
    }
}

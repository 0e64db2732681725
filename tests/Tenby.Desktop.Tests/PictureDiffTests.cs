/*
 * Checks the comparison of two draw orders by writing each order as a string of digits. Frame
 * turns the digits into drawn states, PictureDiff compares the old list with the new, and Damaged
 * turns the resulting rectangles back into digits. The third argument of Compare says how many
 * graphics from the bottom of the old frame the kept picture holds.
 */
using Tenby.Engine;
using Tenby.Engine.Raylib;

namespace Tenby.Desktop.Tests;

/// <summary>Where a change in the draw order damages the picture, and what it does to the kept bottom of it.</summary>
public sealed class PictureDiffTests
{
    private const int Count = 8;

    // each graphic stands on a box of its own, apart from the others, so the damage names the graphics it covers
    private readonly Graphic[] _graphics;

    /// <summary>
    /// The graphics are made once per test instance, so the same digit in two frames stands for the
    /// same Graphic object.
    /// </summary>
    public PictureDiffTests()
    {
        var world = new World(new HeadlessAppInfo());
        _graphics = Enumerable.Range(0, Count).Select(i => (Graphic)new GameObject(world, "g" + i).AddComponent<Image>()).ToArray();
    }

    private static PixelBox Box(int g) => new(g * 100, 0, 50, 50);

    private DrawnState State(int g, float red = 1) =>
        new() { Graphic = _graphics[g], Color = new Color(red, 0, 0), Bounds = Box(g) };

    /// <summary>
    /// Digits must stay within 0 to 7, since each one indexes the eight graphics.
    /// </summary>
    private DrawnState[] Frame(string order) => order.Select(c => State(c - '0')).ToArray();

    /// <summary>
    /// Lists each graphic once, however many rectangles touch it, in rising order, so the expected
    /// strings must rise too.
    /// </summary>
    private static int[] Damaged(Damage damage)
    {
        var hit = new List<int>();
        for (int g = 0; g < Count; g++)
            for (int d = 0; d < damage.Count; d++)
                if (damage[d].Overlaps(Box(g))) { hit.Add(g); break; }
        return hit.ToArray();
    }

    /// <summary>
    /// In the sixth case graphic 0 moves from the bottom to the top: only its box is damaged, yet
    /// the orders already differ at index 0.
    /// </summary>
    [Theory]
    [InlineData("01234567", "01234567", "", 8)]
    [InlineData("01234567", "0123567", "4", 4)]
    [InlineData("0123567", "01234567", "4", 4)]
    [InlineData("01234567", "1234567", "0", 0)]
    [InlineData("01234567", "0123456", "7", 7)]
    [InlineData("01234567", "12345670", "0", 0)]
    [InlineData("01234567", "70123456", "7", 0)]
    [InlineData("01234567", "01243567", "4", 3)]
    [InlineData("01234567", "01256", "347", 3)]
    [InlineData("0123", "01234567", "4567", 4)]
    public void A_change_in_the_order_damages_only_the_graphics_that_came_went_or_moved(string was, string now, string damaged, int first)
    {
        var diff = new PictureDiff();
        diff.Compare(Frame(was), Frame(now), 0);
        Assert.Equal(damaged.Select(c => c - '0').ToArray(), Damaged(diff.Window));
        Assert.Equal(first, diff.FirstChange);
    }

    [Fact]
    public void A_graphic_that_looks_different_damages_where_it_is_and_was()
    {
        var was = Frame("01234567");
        var now = Frame("01234567");
        now[5] = State(5, red: 0.5f);
        var diff = new PictureDiff();
        diff.Compare(was, now, 0);
        Assert.Equal(new[] { 5 }, Damaged(diff.Window));
        Assert.Equal(5, diff.FirstChange);
    }

    // the kept picture holds the first four graphics of the last frame
    [Theory]
    [InlineData("01234567", "", 4)]
    [InlineData("0134567", "2", 3)]
    [InlineData("01253467", "5", 5)]
    [InlineData("0124567", "3", 3)]
    [InlineData("0123467", "", 4)]
    [InlineData("1234567", "0", 3)]
    [InlineData("4567", "0123", 0)]
    public void A_change_under_the_top_of_the_kept_picture_is_drawn_into_it(string now, string kept, int keptCount)
    {
        // With four kept, losing 2 leaves 0, 1, 3, so the count is 3; bringing 5 in below 3 makes
        // it 5.
        var diff = new PictureDiff();
        diff.Compare(Frame("01234567"), Frame(now), 4);
        Assert.Equal(kept.Select(c => c - '0').ToArray(), Damaged(diff.Kept));
        Assert.Equal(keptCount, diff.KeptCount);
    }
}

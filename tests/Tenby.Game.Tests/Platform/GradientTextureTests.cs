/*
 * Renders small gradients with GradientTexture.Generate and samples single pixels to pin down
 * where colours fall. Pixel (0, 0) is the bottom-left corner, and an index runs from 0 at one edge
 * to size - 1 at the other, so odd sizes give an exact middle pixel. Near compares channel by
 * channel with a tolerance that leaves room for rounding.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Platform.Gradients;

namespace Tenby.Game.Tests.Platform;

public class GradientTextureTests
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);
    private static readonly Color Green = new(0, 1, 0);
    private static readonly Color Yellow = new(1, 1, 0);

    private static void Near(Color expected, Color actual, float tolerance = 0.02f)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance
                    && MathF.Abs(expected.G - actual.G) <= tolerance
                    && MathF.Abs(expected.B - actual.B) <= tolerance
                    && MathF.Abs(expected.A - actual.A) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    [Theory]
    // angle, colour at bottom-left, bottom-right, top-left, top-right
    [InlineData(0f, "red", "blue", "red", "blue")]
    [InlineData(90f, "red", "red", "blue", "blue")]
    [InlineData(180f, "blue", "red", "blue", "red")]
    [InlineData(45f, "red", "mid", "mid", "blue")]
    public void Linear_gradient_runs_along_its_angle(float angle, string bl, string br, string tl, string tr)
    {
        // The stops are given in reverse to show that Generate orders them by position. At 45
        // degrees the run is stretched from corner to corner, so the two corners off the diagonal
        // are both halfway.
        var g = new LinearGradient { Angle = angle, Stops = [new(1, Blue), new(0, Red)] };
        var tex = GradientTexture.Generate(g, 33, 33);

        Color Named(string n) => n switch { "red" => Red, "blue" => Blue, _ => Color.Lerp(Red, Blue, 0.5f) };
        Near(Named(bl), tex.GetPixel(0, 0));
        Near(Named(br), tex.GetPixel(32, 0));
        Near(Named(tl), tex.GetPixel(0, 32));
        Near(Named(tr), tex.GetPixel(32, 32));
        Near(Color.Lerp(Red, Blue, 0.5f), tex.GetPixel(16, 16));
    }

    [Fact]
    public void Linear_gradient_with_three_stops_holds_the_middle_stop_and_clamps_outside()
    {
        var g = new LinearGradient { Angle = 0, Stops = [new(0.25f, Red), new(0.5f, Green), new(0.75f, Blue)] };
        var tex = GradientTexture.Generate(g, 101, 3);

        Near(Red, tex.GetPixel(0, 1));
        Near(Red, tex.GetPixel(25, 1));
        Near(Green, tex.GetPixel(50, 1));
        // A width of 101 makes pixel x stand for x / 100. Pixel 63 is 0.52 of the way from 0.5 to
        // 0.75, slightly past the middle, hence the wider tolerance.
        Near(Color.Lerp(Green, Blue, 0.5f), tex.GetPixel(63, 1), 0.03f);
        Near(Blue, tex.GetPixel(100, 1));
    }

    [Fact]
    public void Four_corner_gradient_puts_each_colour_in_its_corner_and_blends_in_the_middle()
    {
        var g = new FourCornerGradient { BottomLeft = Red, BottomRight = Green, TopLeft = Blue, TopRight = Yellow };
        var tex = GradientTexture.Generate(g, 21, 11);

        Near(Red, tex.GetPixel(0, 0));
        Near(Green, tex.GetPixel(20, 0));
        Near(Blue, tex.GetPixel(0, 10));
        Near(Yellow, tex.GetPixel(20, 10));
        // Average of the four: (0.5, 0.5, 0.25)
        Near(new Color(0.5f, 0.5f, 0.25f), tex.GetPixel(10, 5));
        // Middle of the bottom edge blends only the two bottom corners.
        Near(Color.Lerp(Red, Green, 0.5f), tex.GetPixel(10, 0));
    }

    [Fact]
    public void Radial_gradient_is_inner_colour_at_the_centre_and_outer_colour_beyond_the_radius()
    {
        // Centre and radius are fractions of the texture. (40, 20) is 0.5 from the centre, exactly
        // the radius; the corners are 0.71 away and keep the outer colour; (30, 20) is 0.25 away,
        // so halfway. Alpha blends like the other channels.
        var g = new RadialGradient { Center = new Vector2(0.5f, 0.5f), Radius = 0.5f, Stops = [new(0, Color.White), new(1, Color.Black.WithAlpha(0))] };
        var tex = GradientTexture.Generate(g, 41, 41);

        Near(Color.White, tex.GetPixel(20, 20));
        Near(Color.Black.WithAlpha(0), tex.GetPixel(0, 0));
        Near(Color.Black.WithAlpha(0), tex.GetPixel(40, 40));
        Near(Color.Black.WithAlpha(0), tex.GetPixel(40, 20));
        // Halfway out along a side.
        Near(Color.Lerp(Color.White, Color.Black.WithAlpha(0), 0.5f), tex.GetPixel(30, 20));
    }

    [Fact]
    public void Radial_gradient_follows_an_off_centre_centre()
    {
        // The centre (0, 1) is the top-left corner. Two corners are exactly 1 away, and the
        // bottom-right, at 1.41, is clamped to the last stop.
        var g = new RadialGradient { Center = new Vector2(0, 1), Radius = 1, Stops = [new(0, Red), new(1, Blue)] };
        var tex = GradientTexture.Generate(g, 11, 11);

        Near(Red, tex.GetPixel(0, 10));
        Near(Blue, tex.GetPixel(10, 10));
        Near(Blue, tex.GetPixel(0, 0));
        Near(Blue, tex.GetPixel(10, 0));
    }

    [Fact]
    public void Generated_texture_has_the_asked_size_and_degenerate_inputs_do_not_throw()
    {
        var tex = GradientTexture.Generate(new LinearGradient { Stops = [new(0, Red)], Width = 7, Height = 3 });
        Assert.Equal((7, 3), (tex.Width, tex.Height));
        Near(Red, tex.GetPixel(6, 2));

        // An empty stop list gives a clear texture instead of an error.
        var empty = GradientTexture.Generate(new LinearGradient(), 4, 4);
        Near(Color.Clear, empty.GetPixel(1, 1));

        // Radius 0 and a single-pixel size both invite a division by zero; the result must still
        // be the first stop.
        var dot = GradientTexture.Generate(new RadialGradient { Radius = 0, Stops = [new(0, Red), new(1, Blue)] }, 1, 1);
        Near(Red, dot.GetPixel(0, 0));
        Assert.Equal(1, GradientTexture.Generate(new FourCornerGradient(), 0, -5).Width);
    }
}

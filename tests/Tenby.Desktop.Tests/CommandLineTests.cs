/*
 * Checks what CommandLine.Parse makes of argument arrays and how Letterbox fits the canvas into a
 * window, with no window opened. Parse reports a bad line through Error instead of throwing, so
 * the refused cases are judged by that text. The class stays out of the desktop collection and so
 * does not need its display or sound set-up.
 */
using Tenby.Engine.Raylib;

namespace Tenby.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void No_options_opens_the_default_window_and_runs_until_closed()
    {
        var line = CommandLine.Parse(Array.Empty<string>());
        Assert.Null(line.Error);
        Assert.False(line.Help || line.Log);
        Assert.Equal((540, 960), (line.Host.WindowWidth, line.Host.WindowHeight));
        // Null means the option was not given, which differs from the window size, where a default
        // is filled in.
        Assert.Null(line.Host.Frames);
        Assert.Null(line.Host.ScreenshotPath);
        Assert.Null(line.Host.DataDir);
        Assert.Null(line.PromoBase);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // The five options that take a value are given once with the value as the next argument
        // and once behind an equals sign; the loop holds both results to the same values. --log is
        // a bare switch and looks alike in both.
        var spaced = CommandLine.Parse(new[] { "--window", "720x1280", "--frames", "30", "--screenshot", "out/a.png", "--data-dir", "/tmp/d", "--log",
            "--promo-base", "http://127.0.0.1:8080/" });
        var joined = CommandLine.Parse(new[] { "--window=720x1280", "--frames=30", "--screenshot=out/a.png", "--data-dir=/tmp/d", "--log",
            "--promo-base=http://127.0.0.1:8080/" });
        foreach (var line in new[] { spaced, joined })
        {
            Assert.Null(line.Error);
            Assert.Equal((720, 1280), (line.Host.WindowWidth, line.Host.WindowHeight));
            Assert.Equal(30, line.Host.Frames);
            Assert.Equal("out/a.png", line.Host.ScreenshotPath);
            Assert.Equal("/tmp/d", line.Host.DataDir);
            Assert.True(line.Log);
            Assert.Equal("http://127.0.0.1:8080/", line.PromoBase);
        }
        Assert.True(CommandLine.Parse(new[] { "--help" }).Help);
        Assert.True(CommandLine.Parse(new[] { "-h" }).Help);
    }

    /// <summary>
    /// A row holds the start of the expected message, then the arguments, which params gathers into
    /// an array. '0x100' is a width of zero, not a hexadecimal number, and 99999999999 does not fit
    /// an int. The .jpg case passes --frames too, so that the file ending is the only thing left to
    /// refuse.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unknown option 'play'", "play")]
    [InlineData("unknown option '-x'", "-x")]
    [InlineData("--window needs a value", "--window")]
    [InlineData("bad value for --window: 'abc'", "--window", "abc")]
    [InlineData("bad value for --window: '0x100'", "--window", "0x100")]
    [InlineData("bad value for --window: '540x'", "--window", "540x")]
    [InlineData("bad value for --window: '-540x960'", "--window", "-540x960")]
    [InlineData("bad value for --window: '540x960x3'", "--window", "540x960x3")]
    [InlineData("bad value for --window: '99999x960'", "--window", "99999x960")]
    [InlineData("bad value for --frames: '0'", "--frames", "0")]
    [InlineData("bad value for --frames: '-3'", "--frames", "-3")]
    [InlineData("bad value for --frames: 'ten'", "--frames", "ten")]
    [InlineData("bad value for --frames: '99999999999'", "--frames", "99999999999")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--screenshot needs --frames", "--screenshot", "a.png")]
    [InlineData("bad value for --screenshot: 'a.jpg'", "--frames", "1", "--screenshot", "a.jpg")]
    [InlineData("bad value for --data-dir: ''", "--data-dir", "")]
    [InlineData("--log takes no value", "--log=yes")]
    [InlineData("--promo-base needs a value", "--promo-base")]
    [InlineData("bad value for --promo-base: 'file:///srv/promo'", "--promo-base", "file:///srv/promo")]
    [InlineData("bad value for --promo-base: '127.0.0.1:8080'", "--promo-base", "127.0.0.1:8080")]
    [InlineData("unknown option '--bad?name'", "--bad\nname")]
    [InlineData("--scene needs a value", "--scene")]
    [InlineData("bad value for --scene: 'Nowhere' (--scene list prints the names)", "--scene", "Nowhere")]
    public void Bad_arguments_are_refused_with_one_line(string expected, params string[] args)
    {
        var line = CommandLine.Parse(args);
        Assert.NotNull(line.Error);
        // Only the start is compared, so a message may go on after it. It must still be one line:
        // the line break inside '--bad\nname' is expected back as a question mark.
        Assert.StartsWith(expected, line.Error);
        Assert.DoesNotContain('\n', line.Error);
    }

    [Fact]
    public void A_scene_preview_keeps_nothing_and_list_asks_for_the_names()
    {
        var preview = CommandLine.Parse(new[] { "--scene", "pausepopup" });
        Assert.Null(preview.Error);
        Assert.Equal("pausepopup", preview.Scene);
        Assert.True(preview.Host.KeepNothing);

        // The word list is not kept as a scene: Scene stays null and ListScenes is set, on which
        // Program prints the names and returns before opening a window.
        var list = CommandLine.Parse(new[] { "--scene=list" });
        Assert.True(list.ListScenes);
        Assert.Null(list.Scene);
        Assert.False(CommandLine.Parse(Array.Empty<string>()).Host.KeepNothing);
    }

    /// <summary>
    /// The expected numbers follow from a canvas of 1080 x 1920 scaled by the smaller of w / 1080
    /// and h / 1920, with the rest split evenly. At 720 x 960 the scale is 0.5, the canvas is 540
    /// wide and each bar is (720 - 540) / 2 = 90.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]      // the canvas exactly
    [InlineData(720, 960, 0.5f, 90f, 0f)]     // wider: bars left and right
    [InlineData(540, 1100, 0.5f, 0f, 70f)]    // taller: bars above and below
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    public void The_canvas_is_centred_at_nine_by_sixteen(int w, int h, float scale, float offsetX, float offsetY)
    {
        var box = new Letterbox(w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(offsetX, box.OffsetX, 3);
        Assert.Equal(offsetY, box.OffsetY, 3);
        // the canvas's lower-left corner is the area's bottom-left pixel; y runs the other way
        var corner = box.ToPixel(new System.Numerics.Vector2(0, 0));
        Assert.Equal(offsetX, corner.X, 3);
        // Pixel y grows downwards: at 540 x 1100 with bars of 70, canvas y = 0 lies at pixel y =
        // 1030.
        Assert.Equal(h - offsetY, corner.Y, 3);
        // There and back must give the same point. Height 640 is off the middle on purpose of the
        // check: a y turned over only once would come back as 1280.
        var back = box.ToCanvas(box.ToPixel(new System.Numerics.Vector2(540, 640)));
        Assert.Equal(540, back.X, 3);
        Assert.Equal(640, back.Y, 3);
    }
}

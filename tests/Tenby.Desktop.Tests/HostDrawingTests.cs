using System.Numerics;
using Tenby.Engine;
using Tenby.Engine.Raylib;
using RlColor = Raylib_cs.Color;

namespace Tenby.Desktop.Tests;

/// <summary>The host draws a known scene in a real window; the screenshot is read back pixel by pixel.</summary>
[Collection(DesktopCollection.Name)]
public sealed class HostDrawingTests(DesktopFixture fixture)
{
    private static readonly RlColor Bg = new(26, 26, 77, 255);
    private static readonly RlColor Bar = new(14, 12, 26, 255);

    private static readonly (string What, float X, float Y, RlColor Expected)[] Samples =
    {
        ("flat colour", 200, 1700, new(255, 0, 0, 255)),
        ("hue turned by a third", 540, 1700, new(0, 255, 0, 255)),
        ("greyscale of green", 880, 1700, new(150, 150, 150, 255)),
        ("red made lighter by a half", 540, 1525, new(255, 255, 255, 255)),
        ("red with its saturation taken away", 880, 1525, new(128, 128, 128, 255)),
        ("radial quarter, top right", 275, 1375, new(255, 255, 0, 255)),
        ("radial quarter, top left empty", 125, 1375, Bg),
        ("radial quarter, bottom right empty", 275, 1225, Bg),
        ("radial quarter, bottom left empty", 125, 1225, Bg),
        ("horizontal half, left filled", 465, 1300, new(0, 255, 255, 255)),
        ("horizontal half, right empty", 615, 1300, Bg),
        ("inside the mask", 880, 1300, new(255, 0, 255, 255)),
        ("outside the mask", 1030, 1300, Bg),
        ("checker bottom left", 150, 850, new(255, 0, 0, 255)),
        ("checker bottom right", 250, 850, new(0, 255, 0, 255)),
        ("checker top left", 150, 950, new(0, 0, 255, 255)),
        ("checker top right", 250, 950, new(255, 255, 255, 255)),
        ("nine-slice left border", 345, 900, new(255, 0, 0, 255)),
        ("nine-slice keeps its border thin", 380, 900, new(0, 0, 255, 255)),
        ("nine-slice bottom border", 540, 805, new(255, 0, 0, 255)),
        ("nine-slice centre", 540, 900, new(0, 0, 255, 255)),
        ("turned bar, upright", 880, 1020, new(255, 255, 255, 255)),
        ("turned bar, not across", 1000, 900, Bg),
        ("canvas group at half alpha", 200, 500, new(140, 140, 166, 255)),
        ("raw image of one texel", 880, 500, new(0, 255, 0, 255)),
        ("raw image, corner", 800, 420, new(0, 255, 0, 255)),
        ("self-drawn quad", 540, 150, new(255, 128, 0, 255)),
        ("tall texture, bottom rows", 150, 65, new(255, 0, 0, 255)),
        ("tall texture, middle rows of the first band", 150, 140, new(0, 255, 0, 255)),
        ("tall texture, middle rows of the second band", 150, 180, new(0, 255, 0, 255)),
        ("tall texture, top rows", 150, 230, new(0, 0, 255, 255)),
        ("tall texture, right half of the top rows", 250, 230, new(255, 255, 255, 255)),
    };

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 960)]
    [InlineData(540, 1100)]
    public void A_known_scene_draws_where_and_how_it_should(int width, int height)
    {
        var shot = Path.Combine(fixture.NewTempDir("draw"), "scene.png");
        int screenW = 0, screenH = 0;
        var options = new DesktopHostOptions
        {
            WindowWidth = width, WindowHeight = height, Title = "TenbyDrawTest", Frames = 20, ScreenshotPath = shot,
            DataDir = fixture.NewTempDir("data"),
            AfterFrame = (w, _) => { screenW = w.Screen.Width; screenH = w.Screen.Height; },
        };

        InProcess.Run(options, w => TestScene.Build(w));
        var png = Png.Load(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
        var box = new Letterbox(width, height);
        Assert.Equal((box.PixelWidth, box.PixelHeight), (screenW, screenH));

        var wrong = new List<string>();
        foreach (var (what, x, y, expected) in Samples)
        {
            var p = box.ToPixel(new Vector2(x, y));
            var got = png[(int)p.X, (int)p.Y];
            if (!Near(got, expected, 14)) wrong.Add($"{what} at canvas ({x}, {y}): {Png.Describe(got)}, expected {Png.Describe(expected)}");
        }
        if (box.OffsetX >= 4) CheckBar(png, 1, height / 2, wrong);
        if (box.OffsetY >= 4) CheckBar(png, width / 2, 1, wrong);
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));

        // the label: white glyph pixels on both sides of its centre, none above or below its box
        var bright = CountBright(png, box, 240, 440, 540, 560);
        var brightRight = CountBright(png, box, 540, 440, 840, 560);
        Assert.True(bright > 150 && brightRight > 150, $"label pixels: left {bright}, right {brightRight}");
        Assert.Equal(0, CountBright(png, box, 240, 600, 840, 640));
    }

    private static void CheckBar(Png png, int x, int y, List<string> wrong)
    {
        if (!Near(png[x, y], Bar, 3)) wrong.Add($"bar at pixel ({x}, {y}): {Png.Describe(png[x, y])}");
    }

    private static int CountBright(Png png, Letterbox box, float x0, float y0, float x1, float y1)
    {
        var a = box.ToPixel(new Vector2(x0, y1));
        var b = box.ToPixel(new Vector2(x1, y0));
        int n = 0;
        for (int y = (int)a.Y; y < (int)b.Y; y++)
            for (int x = (int)a.X; x < (int)b.X; x++)
            {
                var c = png[x, y];
                if (c.R > 200 && c.G > 200 && c.B > 200) n++;
            }
        return n;
    }

    private static bool Near(RlColor a, RlColor b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    [Fact]
    public void Steady_frames_of_the_window_allocate_nothing()
    {
        var marks = new long[2];
        var options = new DesktopHostOptions
        {
            Title = "TenbyAllocTest", Frames = 160, DataDir = fixture.NewTempDir("alloc"),
            AfterFrame = (_, frame) =>
            {
                if (frame == 60) marks[0] = GC.GetAllocatedBytesForCurrentThread();
                else if (frame == 160) marks[1] = GC.GetAllocatedBytesForCurrentThread();
            },
        };

        InProcess.Run(options, w =>
        {
            var root = TestScene.Build(w);
            root.AddComponent<Churn>();
        });
        Assert.True(marks[0] > 0 && marks[1] > 0, "the frames were not reached");
        Assert.Equal(0, marks[1] - marks[0]);
    }

    // Shuffle moves a box low in the draw order on every frame; Nudge only now and then, so the still graphics
    // under the churn are kept apart and drawn from there, until a nudge below them makes that copy stale;
    // Reorder takes graphics out of the order, puts them back and moves one across others, low and high
    [Theory]
    [InlineData(false, "shuffle", 47)]
    [InlineData(true, "shuffle", 47)]
    [InlineData(false, "nudge", 75)]
    [InlineData(true, "nudge", 75)]
    [InlineData(false, "reorder", 80)]
    [InlineData(false, "reorder", 97)]
    [InlineData(true, "reorder", 97)]
    public void The_kept_picture_drawn_only_where_it_changed_matches_a_full_drawing(bool inTexture, string change, int frames)
    {
        var dir = fixture.NewTempDir("kept");
        string kept = Path.Combine(dir, "kept.png"), whole = Path.Combine(dir, "whole.png");
        var options = new DesktopHostOptions
        {
            Title = "TenbyKeptTest", Frames = frames, ScreenshotPath = kept, RedrawnScreenshotPath = whole, DataDir = fixture.NewTempDir("data"),
            PictureInTexture = inTexture,
        };

        InProcess.Run(options, w =>
        {
            var root = TestScene.Build(w);
            root.AddComponent<Churn>();
            if (change == "nudge") root.AddComponent<Nudge>();
            else if (change == "reorder") root.AddComponent<Reorder>();
            else root.AddComponent<Shuffle>();
        });
        Assert.Equal(0, Differing(Png.Load(kept), Png.Load(whole)));
    }

    // the title keeps its logo turning, its blocks bobbing, the character posing and the play button pulsing over
    // still graphics: many small boxes side by side and across each other, drawn over the backdrop; on a first
    // start the daily calendar's dimming and opaque panel lie over all that, hiding part of it
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_kept_picture_of_the_moving_title_matches_a_full_drawing(bool inTexture, bool underCalendar)
    {
        var dir = fixture.NewTempDir("title-kept");
        string kept = Path.Combine(dir, "kept.png"), whole = Path.Combine(dir, "whole.png");
        var options = new DesktopHostOptions
        {
            Title = "TenbyTitleKeptTest", Frames = 150, ScreenshotPath = kept, RedrawnScreenshotPath = whole,
            DataDir = underCalendar ? fixture.NewTempDir("data") : GameWindow.DailySeen(fixture.NewTempDir("data")), PictureInTexture = inTexture,
        };

        InProcess.Run(options, Tenby.Game.Content.TenbyGame.Build);
        var keptPng = Png.Load(kept);
        Assert.True(keptPng.DistinctColours() > 50, "the title is nearly blank");
        Assert.Equal(0, Differing(keptPng, Png.Load(whole)));
    }

    // every screen and popup as it opens and settles, the popups over their screens' opaque panels and board; in a
    // texture, where the backdrop blends as the picture does (the window blends a translucent edge a shade apart)
    public static TheoryData<string> Scenes => new(Tenby.Game.Content.Previews.ScenePreviews.Names);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_kept_picture_of_every_screen_and_popup_matches_a_full_drawing(string scene)
    {
        var dir = fixture.NewTempDir("scene-kept");
        string kept = Path.Combine(dir, "kept.png"), whole = Path.Combine(dir, "whole.png");
        var options = new DesktopHostOptions
        {
            Title = "TenbySceneKeptTest", Frames = 90, ScreenshotPath = kept, RedrawnScreenshotPath = whole,
            DataDir = GameWindow.DailySeen(fixture.NewTempDir("data")), KeepNothing = true, PictureInTexture = true,
        };

        InProcess.Run(options, w => Tenby.Game.Content.TenbyGame.Build(w, new Tenby.Game.GameOptions { Scene = scene }));
        var keptPng = Png.Load(kept);
        Assert.True(keptPng.DistinctColours() > 20, "the picture is nearly blank");
        Assert.Equal(0, Differing(keptPng, Png.Load(whole)));
    }

    // what reaches the screen is the kept picture, whether it is shown a part at a time or swapped in whole
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_window_shows_the_kept_picture(bool inTexture)
    {
        var dir = fixture.NewTempDir("shown");
        string kept = Path.Combine(dir, "kept.png"), shown = Path.Combine(dir, "shown.png");
        string title = inTexture ? "TenbyShownTextureTest" : "TenbyShownTest";
        const int Frames = 40;
        var options = new DesktopHostOptions
        {
            Title = title, Frames = Frames, ScreenshotPath = kept, DataDir = fixture.NewTempDir("data"), PictureInTexture = inTexture,
            AfterFrame = (_, frame) =>
            {
                if (frame == Frames) GameWindow.Snap(Xdo.WindowOf(title), shown);
            },
        };

        InProcess.Run(options, w =>
        {
            var root = TestScene.Build(w);
            root.AddComponent<Churn>();
            root.AddComponent<Nudge>();
        });
        Assert.Equal(0, Differing(Png.Load(kept), Png.Load(shown)));
    }

    private static int Differing(Png a, Png b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int differ = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                if (!Near(a[x, y], b[x, y], 0)) differ++;
        return differ;
    }

    /// <summary>Moves the red box, low in the draw order, a little every twentieth frame.</summary>
    private sealed class Nudge : Behaviour
    {
        private Transform? _red;
        private int _n;

        protected override void Start() => _red = Transform.Find("Red");

        protected override void Update()
        {
            if (++_n % 20 == 0 && _red != null) _red.AnchoredPosition += new Vector2(23, -11);
        }
    }

    /// <summary>
    /// Now and then lifts the red box, laid over the quarter fill, from the bottom of the order to the top and
    /// back, hides and shows a box low in the order, and takes the fill out and puts it back.
    /// </summary>
    private sealed class Reorder : Behaviour
    {
        private Transform? _red;
        private GameObject? _lighter, _fill;
        private int _n;

        protected override void Start()
        {
            _red = Transform.Find("Red");
            _lighter = Transform.Find("Lighter")?.GameObject;
            _fill = Transform.Find("QuarterTurn")?.GameObject;
            if (_red != null) _red.LocalPosition = new Vector3(-290, 390, 0);
        }

        protected override void Update()
        {
            _n++;
            if (_n % 23 == 0 && _red != null)
            {
                if (_red.GetSiblingIndex() <= 1) _red.SetAsLastSibling();
                else _red.SetSiblingIndex(1);
            }
            if (_n % 29 == 0 && _lighter != null) _lighter.SetActive(!_lighter.ActiveSelf);
            if (_n % 37 == 0 && _fill != null) _fill.SetActive(!_fill.ActiveSelf);
        }
    }

    /// <summary>Moves a box across others, counts on the label, and shows and hides a box now and then.</summary>
    private sealed class Shuffle : Behaviour
    {
        private Transform? _red, _label;
        private GameObject? _grey;
        private int _n;

        protected override void Start()
        {
            _red = Transform.Find("Red");
            _label = Transform.Find("Label");
            _grey = Transform.Find("Grey")?.GameObject;
        }

        protected override void Update()
        {
            _n++;
            if (_red != null) _red.AnchoredPosition += new Vector2(17, -9);
            // the label counts in place of its characters, and now and then is given a string
            if (_label?.GameObject.GetComponent<Text>() is Text text && _n % 7 == 0)
            {
                if (_n % 28 == 0) text.Value = "Tenby";
                else
                {
                    Span<char> digits = stackalloc char[8];
                    _n.TryFormat(digits, out int count);
                    text.SetChars(digits[..count]);
                }
            }
            if (_grey != null && _n % 10 == 0) _grey.SetActive(!_grey.ActiveSelf);
        }
    }

    /// <summary>Keeps things moving: a turning bar, a changing fill, a texture rewritten every frame.</summary>
    private sealed class Churn : Behaviour
    {
        private Transform? _bar;
        private Image? _fill;
        private int _n;

        protected override void Start()
        {
            _bar = Transform.Find("Turned");
            _fill = Transform.Find("QuarterTurn")?.GameObject.GetComponent<Image>();
        }

        protected override void Update()
        {
            _n++;
            if (_bar != null) _bar.LocalRotation += 3;
            if (_fill != null) _fill.FillAmount = (_n % 100) / 100f;
            TestScene.Checker.SetPixel(1, 1, (_n & 1) == 0 ? Color.White : Color.Black);
            TestScene.Checker.Apply();
        }
    }
}

/*
 * Sends real mouse, key and window events to the running desktop host and checks what the world
 * made of them. In each test a driver thread waits for the window by its title and then acts on it
 * from outside, while the host runs on the test's own thread and a small component, or the
 * after-frame callback, writes down what arrives. The assertions come after the run has returned
 * and the driver has been joined, so they read finished lists. An exception on the driver is
 * caught into a local and asserted first, because one escaping a bare thread would end the whole
 * test process.
 */
using System.Numerics;
using Tenby.Engine;
using Tenby.Engine.Raylib;

namespace Tenby.Desktop.Tests;

/// <summary>Real mouse and key events (xdotool) reach the world as canvas-space pointer samples and keys.</summary>
[Collection(DesktopCollection.Name)]
public sealed class HostInputTests(DesktopFixture fixture)
{
    private static readonly TimeSpan ToolTime = TimeSpan.FromSeconds(10);

    [Fact]
    public void Mouse_presses_drags_and_Escape_arrive_in_canvas_units()
    {
        // The driver finds the window by this exact title, so it differs from test to test and has
        // to match the one given to the host.
        const string title = "TenbyInputTest";
        var recorder = new List<PointerSample>();
        var keys = new List<Key>();
        Exception? driverFault = null;

        var driver = new Thread(() =>
        {
            try
            {
                var wid = Xdo.WindowOf(title);
                // a 540 x 960 window shows the canvas at half size: pixel (270, 640) is canvas (540, 640)
                Xdo.Run("mousemove", "--window", wid, "270", "640");
                // The pauses let frames go by between events, so the press, the two moves and the
                // release are seen one after another.
                Thread.Sleep(150);
                Xdo.Run("mousedown", "1");
                Thread.Sleep(150);
                // Window y counts down and canvas y counts up: pixel (285, 620) is canvas (570, 2
                // * (960 - 620)) = (570, 680).
                Xdo.Run("mousemove", "--window", wid, "285", "620");
                Thread.Sleep(100);
                // The last place before the release: pixel (300, 600) is canvas (600, 720), which
                // the Up sample has to carry.
                Xdo.Run("mousemove", "--window", wid, "300", "600");
                Thread.Sleep(150);
                Xdo.Run("mouseup", "1");
                Thread.Sleep(150);
                // Recorder quits on Escape, which ends the run before its 900 frames are used up.
                Xdo.Run("key", "--window", wid, "Escape");
            }
            catch (Exception e) { driverFault = e; }
        });

        var options = new DesktopHostOptions { Title = title, Frames = 900, DataDir = fixture.NewTempDir("input") };
        // The driver starts first because the host call blocks until the window is gone; WindowOf
        // does the waiting for the window to appear.
        driver.Start();
        InProcess.Run(options, w =>
        {
            var go = new GameObject(w, "Recorder");
            go.AddComponent<Recorder>().Bind(recorder, keys);
        });
        driver.Join(ToolTime);

        Assert.Null(driverFault);
        Assert.Contains(Key.Escape, keys);
        var downs = recorder.FindAll(s => s.Kind == PointerEventKind.Down);
        var ups = recorder.FindAll(s => s.Kind == PointerEventKind.Up);
        var moves = recorder.FindAll(s => s.Kind == PointerEventKind.Move);
        Assert.Single(downs);
        Assert.Single(ups);
        Assert.NotEmpty(moves);
        AssertNear(new Vector2(540, 640), downs[0].Position);
        AssertNear(new Vector2(600, 720), ups[0].Position);
        // The move made before the press must leave no Move sample: the first one has to follow
        // Down and the last one has to precede Up.
        Assert.True(recorder.IndexOf(downs[0]) < recorder.IndexOf(moves[0]) && recorder.IndexOf(moves[^1]) < recorder.IndexOf(ups[0]),
            "samples out of order: " + string.Join(", ", recorder));
    }

    [Fact]
    public void A_quick_tap_straight_after_a_move_lands_where_the_pointer_went()
    {
        const string title = "TenbyMoveTapTest";
        var recorder = new List<PointerSample>();
        var keys = new List<Key>();
        Exception? driverFault = null;
        // Neighbouring taps lie 340 pixels, or 680 canvas units, apart, so a tap reported at the
        // pointer's previous place misses by far more than AssertNear allows.
        int[] xs = [100, 440, 100, 440, 100, 440];

        var driver = new Thread(() =>
        {
            try
            {
                var wid = Xdo.WindowOf(title);
                Xdo.Run("mousemove", "--window", wid, "270", "300");
                Thread.Sleep(300);
                // the slide and the tap in one go: the button's press and release can be heard before the motion
                foreach (var x in xs)
                {
                    Xdo.Run("mousemove", "--window", wid, x.ToString(), "640", "click", "1");
                    Thread.Sleep(250);
                }
                Xdo.Run("key", "--window", wid, "Escape");
            }
            catch (Exception e) { driverFault = e; }
        });

        var options = new DesktopHostOptions { Title = title, Frames = 900, DataDir = fixture.NewTempDir("movetap") };
        driver.Start();
        InProcess.Run(options, w => new GameObject(w, "Recorder").AddComponent<Recorder>().Bind(recorder, keys));
        driver.Join(ToolTime);

        Assert.Null(driverFault);
        var downs = recorder.FindAll(s => s.Kind == PointerEventKind.Down);
        // Checked before the loop, which pairs the taps with xs by index; a lost or doubled tap
        // would shift all later pairs.
        Assert.Equal(xs.Length, downs.Count);
        // Only x needs doubling here: pixel y 640 is canvas 2 * (960 - 640), again 640. A tap at
        // pixel x 440 is expected at canvas x 880.
        for (int i = 0; i < xs.Length; i++) AssertNear(new Vector2(2 * xs[i], 640), downs[i].Position);
    }

    [Fact]
    public void A_press_and_a_release_followed_at_once_by_a_move_land_where_the_button_changed()
    {
        const string title = "TenbyPressMoveTest";
        var recorder = new List<PointerSample>();
        var keys = new List<Key>();
        Exception? driverFault = null;
        // Repeated because each round meets the frame at a different moment, which gives the press
        // and the motion after it more ways to fall together.
        const int Rounds = 8;

        var driver = new Thread(() =>
        {
            try
            {
                var wid = Xdo.WindowOf(title);
                for (int i = 0; i < Rounds; i++)
                {
                    Xdo.Run("mousemove", "--window", wid, "100", "640");
                    Thread.Sleep(150);
                    // a quick drag: the pointer is on its way a few milliseconds after the press, well within a frame
                    Xdo.Run("mousedown", "1", "sleep", "0.005", "mousemove", "--window", wid, "200", "640");
                    Thread.Sleep(150);
                    // Moves on with the button still held, so that the release is expected at 300
                    // and cannot be mistaken for the drag's earlier stop at 200.
                    Xdo.Run("mousemove", "--window", wid, "300", "640");
                    Thread.Sleep(150);
                    // and let go on the move
                    Xdo.Run("mouseup", "1", "sleep", "0.005", "mousemove", "--window", wid, "400", "640");
                    Thread.Sleep(150);
                }
                Xdo.Run("key", "--window", wid, "Escape");
            }
            catch (Exception e) { driverFault = e; }
        });

        var options = new DesktopHostOptions { Title = title, Frames = 1200, DataDir = fixture.NewTempDir("pressmove") };
        driver.Start();
        InProcess.Run(options, w => new GameObject(w, "Recorder").AddComponent<Recorder>().Bind(recorder, keys));
        // The pauses alone take 8 * 4 * 150 ms = 4.8 s, before the time of starting xdotool over
        // and over, so this wait is longer than ToolTime.
        driver.Join(TimeSpan.FromSeconds(30));

        Assert.Null(driverFault);
        var downs = recorder.FindAll(s => s.Kind == PointerEventKind.Down);
        var ups = recorder.FindAll(s => s.Kind == PointerEventKind.Up);
        Assert.Equal(Rounds, downs.Count);
        Assert.Equal(Rounds, ups.Count);
        // canvas x is twice the window's: presses at 100, releases at 300
        Assert.All(downs, d => AssertNear(new Vector2(200, 640), d.Position));
        // A position read after the following move would give x 400 for a press and 800 for a
        // release, both well outside the tolerance.
        Assert.All(ups, u => AssertNear(new Vector2(600, 640), u.Position));
    }

    [Fact]
    public void Losing_focus_pauses_the_game_and_getting_it_back_resumes_it()
    {
        const string title = "TenbyPauseTest";
        var pauses = new List<bool>();
        // Set in the driver's finally block, so the watcher ends the run after a failed driver
        // too.
        var done = false;
        Exception? driverFault = null;
        // Declared out here so that the test can dispose the second game after the driver, which
        // starts it, has finished.
        ChildProcess? other = null;

        var driver = new Thread(() =>
        {
            try
            {
                var wid = Xdo.WindowOf(title);
                // Begins with the focus on the tested window, so that giving it to the other one
                // is a real loss.
                Xdo.Run("windowfocus", "--sync", wid);
                Thread.Sleep(300);
                // a second window (another copy of the game) takes the focus away
                other = ChildProcess.StartGame(fixture, "--frames", "900", "--data-dir", fixture.NewTempDir("other"));
                // The search matches whole titles, so "Tenby" finds the second game and not this
                // test's "TenbyPauseTest".
                var otherId = Xdo.WindowOf("Tenby");
                Xdo.Run("windowfocus", "--sync", otherId);
                Thread.Sleep(400);
                Xdo.Run("windowfocus", "--sync", wid);
                Thread.Sleep(400);
            }
            catch (Exception e) { driverFault = e; }
            finally { done = true; }
        });

        var options = new DesktopHostOptions { Title = title, Frames = 900, DataDir = fixture.NewTempDir("pause") };
        driver.Start();
        try
        {
            InProcess.Run(options, w =>
            {
                var go = new GameObject(w, "Watcher");
                go.AddComponent<PauseWatcher>().Bind(pauses, () => done);
            });
            driver.Join(ToolTime);
        }
        finally { other?.Dispose(); }

        Assert.Null(driverFault);
        // Exactly one pause and then one resume: a repeated notice, or one sent at the start,
        // fails as well.
        Assert.Equal(new[] { true, false }, pauses);
    }

    [Fact]
    public void Escape_goes_to_the_game_F11_fills_the_screen_and_resizing_keeps_the_canvas_whole()
    {
        const string title = "TenbyFullscreenTest";
        // Holds each new canvas size once. The canvas is 9 wide to 16 high: at a height of 1024 it
        // is 576 wide, and at a width of 400 it is 711 high, though the window has 1000.
        var sizes = new List<(int W, int H)>();
        Exception? driverFault = null;
        var driver = new Thread(() =>
        {
            try
            {
                var wid = Xdo.WindowOf(title);
                Thread.Sleep(200);
                Xdo.Run("key", "--window", wid, "Escape");   // the game's back key, not the window's end
                Thread.Sleep(300);
                Xdo.Run("key", "--window", wid, "F11");
                Thread.Sleep(500);
                Xdo.Run("key", "--window", wid, "F11");
                Thread.Sleep(500);
                Xdo.Run("windowsize", wid, "400", "1000");
                Thread.Sleep(500);
                // The second Escape, on which QuitOnEscape ends the run.
                Xdo.Run("key", "--window", wid, "Escape");
            }
            catch (Exception e) { driverFault = e; }
        });

        var options = new DesktopHostOptions
        {
            Title = title, Frames = 900, DataDir = fixture.NewTempDir("full"),
            AfterFrame = (w, _) =>
            {
                var size = (w.Screen.Width, w.Screen.Height);
                // Adds a size only when it differs from the last, so hundreds of frames shrink to
                // the few changes the test compares.
                if (sizes.Count == 0 || sizes[^1] != size) sizes.Add(size);
            },
        };
        driver.Start();
        InProcess.Run(options, w => new GameObject(w, "Quitter").AddComponent<QuitOnEscape>());
        driver.Join(ToolTime);

        Assert.Null(driverFault);
        // the display is 1280 x 1024: the canvas fills its height; a narrow window fits its width
        Assert.Equal(new[] { (540, 960), (576, 1024), (540, 960), (400, 711) }, sizes);
    }

    /// <summary>
    /// Writes down pause changes and ends the run once the driver is done, as this test sends no
    /// Escape.
    /// </summary>
    private sealed class PauseWatcher : Behaviour
    {
        /// <summary>
        /// Both fields are empty until Bind is called, which has to happen before the first Update.
        /// </summary>
        private List<bool> _pauses = null!;
        private Func<bool> _done = null!;

        public void Bind(List<bool> pauses, Func<bool> done) { _pauses = pauses; _done = done; }

        protected override void OnApplicationPause(bool pauseStatus) => _pauses.Add(pauseStatus);

        protected override void Update()
        {
            if (_done()) World.App.Quit();
        }
    }

    /// <summary>Quits on the second Escape.</summary>
    private sealed class QuitOnEscape : Behaviour
    {
        private int _seen;

        protected override void Update()
        {
            // The count rises only on frames where Escape goes down: the first press makes it 1
            // and the game runs on, the second makes it 2 and quits.
            if (World.Input.GetKeyDown(Key.Escape) && ++_seen == 2) World.App.Quit();
        }
    }

    [Fact]
    public void Closing_the_window_quits_the_game_cleanly()
    {
        const string title = "TenbyCloseTest";
        var events = new List<string>();
        Exception? driverFault = null;
        var driver = new Thread(() =>
        {
            try
            {
                var wid = Xdo.WindowOf(title);
                Thread.Sleep(300);
                // Nothing in this test calls Quit, so the request to the window has to bring the
                // game to its end.
                WindowManagerMessages.Close(wid);
            }
            catch (Exception e) { driverFault = e; }
        });

        var options = new DesktopHostOptions { Title = title, Frames = 900, DataDir = fixture.NewTempDir("close") };
        driver.Start();
        InProcess.Run(options, w => new GameObject(w, "Ears").AddComponent<QuitListener>().Bind(events));
        driver.Join(ToolTime);

        Assert.Null(driverFault);
        // The order matters: components hear of the quit while they still exist, and are destroyed
        // afterwards, each once.
        Assert.Equal(new[] { "quit", "destroyed" }, events);
    }

    private sealed class QuitListener : Behaviour
    {
        private List<string> _events = null!;
        public QuitListener Bind(List<string> events) { _events = events; return this; }
        protected override void OnApplicationQuit() => _events.Add("quit");
        protected override void OnDestroy() => _events.Add("destroyed");
    }

    /// <summary>
    /// The tolerance is in canvas units along a straight line; in a half-size window 3 units are
    /// one and a half pixels.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) <= 3f, $"expected near {expected}, got {actual}");

    /// <summary>Writes down what input the world hands over; quits on Escape.</summary>
    private sealed class Recorder : Behaviour
    {
        private List<PointerSample> _samples = null!;
        private List<Key> _keys = null!;

        public void Bind(List<PointerSample> samples, List<Key> keys) { _samples = samples; _keys = keys; }

        protected override void Update()
        {
            var input = World.Input;
            // A quick tap can put a press and its release into the same frame, so the whole list
            // is taken, in order; the test of sample order relies on that. It runs before the
            // Escape check so that the last frame's samples are kept too.
            for (int i = 0; i < input.PointerSamples.Count; i++) _samples.Add(input.PointerSamples[i]);
            if (input.GetKeyDown(Key.Escape))
            {
                _keys.Add(Key.Escape);
                World.App.Quit();
            }
        }
    }
}

/// <summary>xdotool, for real input into the test display.</summary>
public static class Xdo
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Fails with advice on installing the tool when it cannot be found.
    /// </summary>
    public static string Program => DesktopFixture.FindProgram("xdotool")
        ?? throw new InvalidOperationException("xdotool is not installed (apt-get install xdotool, or run `bash .ci/run`)");

    /// <summary>
    /// Arguments go over one by one, and several xdotool commands may be chained in a single call,
    /// as the tap and drag tests do. Trimming drops the line end after the output.
    /// </summary>
    public static string Run(params string[] args) => ChildProcess.Run(Program, Limit, args).Trim();

    /// <summary>The id of the window with exactly this title, waiting for it to appear.</summary>
    /// A search walks every window, and one that closes meanwhile (another test's) makes it fail with BadWindow:
    /// such a search is tried again.
    public static string WindowOf(string title)
    {
        // The loop has no end condition of its own: it leaves by returning an id or by an
        // exception. On the fifth attempt the catch filter no longer holds, so that failure
        // reaches the caller.
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                // The anchors make the match exact. The title is used as a pattern, so it should
                // hold no characters special to regular expressions.
                var ids = Run("search", "--sync", "--name", "^" + title + "$");
                var first = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                // An empty result fails the assertion at once, since its exception is not of the
                // type that is caught and retried below.
                Assert.NotEmpty(first);
                // With several matches, one id to a line, the last is taken.
                return first[^1];
            }
            catch (InvalidOperationException e) when (attempt < 5 && e.Message.Contains("BadWindow", StringComparison.Ordinal))
            {
                Thread.Sleep(100);
            }
        }
    }
}

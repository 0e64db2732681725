using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tenby.Engine.Raylib;

/// <summary>
/// Runs a world in a raylib window: the canvas letterboxed at 9:16, 60 frames per second, mouse and keys fed
/// to the world's input, sound through the sound card (or silence), F11 for fullscreen. The loop ends when the
/// window is closed, the game quits, the process is interrupted or the frame budget is spent. The data folder is
/// held for the life of the process: a second start on the same folder only shows a notice and exits with 1.
/// </summary>
public sealed class DesktopHost
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;

    private static readonly Raylib_cs.Color BarColor = new(14, 12, 26, 255);
    private const float MaxFrameSeconds = 0.1f;
    private const double RepresentSeconds = 0.25;
    private const double PreloadSecondsPerFrame = 0.004;
    private const int CollectStartAfterFrames = 2;

    private readonly DesktopHostOptions _options;
    private World _world = null!;
    private CanvasRenderer _renderer = null!;
    private Letterbox _box;
    private readonly HiddenClicks _hiddenClicks = new();
    private RawButtonEvents? _rawButtons;
    private bool _pointerHeld;
    private Vector2 _lastPointer;
    private bool _hadFocus;
    private bool _paused;
    private int _targetFps;
    private long _presented;
    private bool _preloading = true;
    // the first frame's step was taken on the worker that built the game
    private bool _firstStepTaken;
    private int _preloadedParts;
    private bool _startCollected;
    private System.Reflection.Assembly? _gameCode;
    private volatile bool _interrupted;

    private DesktopHost(DesktopHostOptions options) => _options = options;

    /// <summary>Opens the window, lets <paramref name="boot"/> build the scene, and runs it. Returns the exit code.</summary>
    /// <remarks>An exception from <paramref name="boot"/> is passed on after the window is closed.</remarks>
    public static int Run(DesktopHostOptions options, Action<World> boot)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(boot);
        if (options.WindowWidth <= 0 || options.WindowHeight <= 0)
            throw new ArgumentException("window size must be positive", nameof(options));
        if (options.Frames is <= 0)
            throw new ArgumentException("frame count must be positive", nameof(options));
        return new DesktopHost(options).RunLoop(boot);
    }

    private int RunLoop(Action<World> boot)
    {
        // raylib reports on standard output in its own words; the game logs what matters itself
        RL.SetTraceLogLevel(TraceLogLevel.None);
        KeepGlLoaded();
        var folder = DataFolder.Resolve(_options.DataDir);
        bool busy = false;
        using var folderLock = _options.KeepNothing ? null : DataFolderLock.TryTake(folder, out busy);
        if (busy) Console.Error.WriteLine($"tenby: the game is already running with the data folder {folder}");

        // the store opens on a worker while the window comes up
        var opening = busy || _options.KeepNothing ? null : Task.Run(() => DesktopStore.OpenIn(folder));

        // the shipped font's glyphs are drawn on a worker while the window comes up
        _renderer = new CanvasRenderer(() => _world.Resources.AssetsRoot);
        _renderer.Fonts.RasterizeAhead(Path.Combine(ResourceRegistry.FindAssetsRoot(), FontCache.ShippedFont));

        // the check's connection is held until the window is closed (see DisplayConnection)
        var problem = DisplayCheck.Problem(out var connection);
        using var server = connection;
        if (problem != null)
        {
            Console.Error.WriteLine($"tenby: cannot open a window: {problem}");
            _renderer.Dispose();
            Abandon(opening);
            return ExitFailed;
        }

        _targetFps = 60;
        _world = new World(new DesktopAppInfo());
        _world.Clock.TargetFrameRate = _targetFps;
        _world.TextMeasurer = _renderer.Fonts;
        // the window is asked for at this size; the first frame takes the size it was given
        SetScreen(_options.WindowWidth, _options.WindowHeight);
        _world.MakeCurrent();

        IAudioDevice? audio = null;
        IPreferenceStore? store = null;
        bool booted = false;
        // the game is built, and its first frame stepped, on a worker while the window opens, when its text can be
        // measured without the window
        var building = busy ? null : Task.Run(() =>
        {
            if (!_renderer.Fonts.MeasuresWithoutWindow) return false;
            OpenServices(opening, folder, out store, out audio);
            _world.MakeCurrent();
            try
            {
                boot(_world);
                _world.Step(0);
                _firstStepTaken = true;
            }
            finally { _world.StopBeingCurrent(); }
            return true;
        });

        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(_options.WindowWidth, _options.WindowHeight, busy ? _options.Title + " (already running)" : _options.Title);
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        try
        {
            if (!RL.IsWindowReady())
            {
                Console.Error.WriteLine("tenby: could not open a window (is a display available?)");
                return ExitFailed;
            }
            RL.SetExitKey(KeyboardKey.Null);
            RL.SetWindowMinSize(90, 160);
            // the loop keeps its own time, so a frame's work can be told from its wait
            RL.SetTargetFPS(0);
            _renderer.Init(_options.PictureInTexture);
            _rawButtons = server == null ? null : RawButtonEvents.TryListen(server);

            if (busy)
            {
                // the other game owns the store: this one reads and writes nothing of it
                NoticeScreen.Build(_world, "Tenby is already running", "with the data folder " + folder);
                Loop();
                return ExitFailed;
            }

            booted = building!.GetAwaiter().GetResult();
            if (!booted)
            {
                OpenServices(opening, folder, out store, out audio);
                boot(_world);
                booted = true;
            }
            _gameCode = boot.Method.Module.Assembly;
            return Loop();
        }
        finally
        {
            // nothing is closed under a build still running, and a game built is shut down even when its window failed
            if (building is { IsCompleted: false }) Settle(building);
            if (booted || building is { IsCompletedSuccessfully: true, Result: true }) _world.Shutdown();
            if (store == null) Abandon(opening);
            (store as IDisposable)?.Dispose();
            (audio as IDisposable)?.Dispose();
            _renderer.Dispose();
            if (RL.IsWindowReady()) RL.CloseWindow();
        }
    }

    // the saved data and the sound device, handed to the world before the game is built into it
    private void OpenServices(Task<StoreOpenResult>? opening, string folder, out IPreferenceStore store, out IAudioDevice audio)
    {
        var opened = opening?.GetAwaiter().GetResult() ?? new StoreOpenResult(new MemoryPreferenceStore(), null, folder);
        store = opened.Store;
        _world.Prefs = store;
        _world.StorageWarning = opened.Warning;
        audio = RaylibAudioDevice.Open();
        _world.Audio = audio;
    }

    // waits for a build the window did not wait for; what it left is closed by the caller
    private static void Settle(Task<bool>? building)
    {
        if (building == null) return;
        try { building.GetAwaiter().GetResult(); }
        catch (Exception e) { Log.Exception(e, "building the game"); }
    }

    // a store opened for a game that does not start is closed again
    private static void Abandon(Task<StoreOpenResult>? opening)
    {
        if (opening == null) return;
        try { (opening.GetAwaiter().GetResult().Store as IDisposable)?.Dispose(); }
        catch (Exception e) { Log.Exception(e, "closing the store"); }
    }

    // The start leaves garbage behind (the saves read, the art painted, the pixels now on the card) that no later
    // frame allocates enough to have collected: once the scene's art is uploaded it is collected, once, and the
    // memory it held given back.
    private void CollectStart()
    {
        _startCollected = true;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private static bool _glPinned;

    // Closing the window unloads the OpenGL library, and Mesa cannot be loaded a second time into the same
    // process; holding one reference of our own keeps it in place for a later window (tests open many).
    private static void KeepGlLoaded()
    {
        if (_glPinned || !OperatingSystem.IsLinux()) return;
        _glPinned = true;
        NativeLibrary.TryLoad("libGL.so.1", out _);
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _interrupted = true;
    }

    private int Loop()
    {
        int frame = 0;
        long previous = Stopwatch.GetTimestamp();
        long due = previous;
        while (true)
        {
            if (RL.WindowShouldClose() || _world.App.QuitRequested || _interrupted) break;
            if (_options.Frames is int budget && frame >= budget) break;

            long start = Stopwatch.GetTimestamp();
            UpdateScreen();
            UpdatePause();
            if (_world.Clock.TargetFrameRate != _targetFps && _world.Clock.TargetFrameRate > 0)
                _targetFps = _world.Clock.TargetFrameRate;

            float dt = frame == 0 ? 0 : (float)Stopwatch.GetElapsedTime(previous, start).TotalSeconds;
            previous = start;
            if (!(dt >= 0)) dt = 0;
            if (dt > MaxFrameSeconds) dt = MaxFrameSeconds;
            if (frame > 0 || !_firstStepTaken) _world.Step(dt);

            bool changed = _renderer.Render(_world, _box, BarColor);
            frame++;
            bool last = _options.Frames is int n && frame >= n;
            // an unchanged picture is not presented again, but now and then all of it all the same, in case the
            // window lost what it showed
            bool stale = Stopwatch.GetElapsedTime(_presented, start).TotalSeconds >= RepresentSeconds;
            if (changed || last || stale)
            {
                bool whole = stale || !changed || !_renderer.KeepsPictureInWindow;
                if (whole) _presented = start;
                _renderer.Present(whole);
                bool shot = !last || _options.ScreenshotPath == null || SaveScreenshot(_options.ScreenshotPath);
                _renderer.EndPresent();
                if (_renderer.KeepsPictureInWindow) RL.PollInputEvents();
                if (!shot) return ExitFailed;
                if (last && _options.RedrawnScreenshotPath is string redrawn && !SaveRedrawn(redrawn)) return ExitFailed;
            }
            else RL.PollInputEvents();
            ReadInput();
            // the scene's art goes to the card in the frames after the first, a little at a time, and so does the
            // art of parts built later
            if (frame == 1 || _world.PartsVersion != _preloadedParts)
            {
                _preloadedParts = _world.PartsVersion;
                _renderer.QueuePreload(_world);
                _preloading = true;
            }
            // and the game's code is compiled on a worker before the player reaches it
            if (frame == 2 && _gameCode != null) CodeWarmUp.Start(_gameCode);
            if (_preloading) _preloading = _renderer.Preload(PreloadSecondsPerFrame);
            if (!_startCollected && !_preloading && frame >= CollectStartAfterFrames) CollectStart();
            long end = Stopwatch.GetTimestamp();
            _options.FrameWork?.Invoke(Stopwatch.GetElapsedTime(start, end).TotalSeconds);
            if (_options.AfterFrame != null)
            {
                _options.AfterFrame(_world, frame);
                _world.DrawList.Invalidate();
            }
            due = Pace(due, end);
        }
        return ExitOk;
    }

    // Sleeps until the next frame's turn, to the nearest millisecond (the turns themselves do not drift); a frame
    // that ran late starts the count again rather than rushing to catch up. No busy waiting: an idle game rests.
    // A press or a release wakes the wait to read the input at once, so it is placed where the pointer was then
    // and not where it has moved by the next frame (a quick drag would start beside the piece it was pressed on).
    private long Pace(long due, long now)
    {
        due += Stopwatch.Frequency / _targetFps;
        if (due - now <= 0) return now;
        while (true)
        {
            long wait = due - Stopwatch.GetTimestamp();
            int ms = (int)Math.Round(wait * 1000.0 / Stopwatch.Frequency);
            if (ms <= 0) break;
            if (_rawButtons == null)
            {
                Thread.Sleep(ms);
                break;
            }
            if (!_rawButtons.Wait(ms)) break;
            RL.PollInputEvents();
            ReadInput();
        }
        return due;
    }

    // Each of raylib's input polls is read once: the keys pressed and the pointer's changes since the last one.
    private void ReadInput()
    {
        UpdateScreen();
        ReadKeys();
        ReadPointer();
    }

    private void UpdateScreen() => SetScreen(RL.GetScreenWidth(), RL.GetScreenHeight());

    private void SetScreen(int w, int h)
    {
        if (w == _box.WindowWidth && h == _box.WindowHeight && _box.Scale > 0) return;
        _box = new Letterbox(w, h);
        var screen = _world.Screen;
        screen.Width = _box.PixelWidth;
        screen.Height = _box.PixelHeight;
        screen.SafeArea = new Rect(0, 0, _box.PixelWidth, _box.PixelHeight);
    }

    private void ReadKeys()
    {
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
        {
            switch ((KeyboardKey)key)
            {
                case KeyboardKey.F11: RL.ToggleBorderlessWindowed(); break;
                case KeyboardKey.Escape: _world.Input.QueueKeyDown(Key.Escape); break;
                case KeyboardKey.Enter:
                case KeyboardKey.KpEnter: _world.Input.QueueKeyDown(Key.Enter); break;
                case KeyboardKey.Space: _world.Input.QueueKeyDown(Key.Space); break;
                case KeyboardKey.Left: _world.Input.QueueKeyDown(Key.Left); break;
                case KeyboardKey.Right: _world.Input.QueueKeyDown(Key.Right); break;
                case KeyboardKey.Up: _world.Input.QueueKeyDown(Key.Up); break;
                case KeyboardKey.Down: _world.Input.QueueKeyDown(Key.Down); break;
            }
        }
    }

    private void ReadPointer()
    {
        var input = _world.Input;
        var pos = _box.ToCanvas(RL.GetMousePosition());
        bool pressed = RL.IsMouseButtonPressed(MouseButton.Left);
        bool released = RL.IsMouseButtonReleased(MouseButton.Left);
        bool down = RL.IsMouseButtonDown(MouseButton.Left);
        RecoverQuickClicks(pos, pressed, released, down);
        if (pressed)
        {
            input.QueuePointer(PointerEventKind.Down, pos);
            _pointerHeld = true;
        }
        else if (_pointerHeld && pos != _lastPointer)
        {
            input.QueuePointer(PointerEventKind.Move, pos);
        }
        if (_pointerHeld && (released || !down))
        {
            input.QueuePointer(PointerEventKind.Up, pos);
            _pointerHeld = false;
        }
        _lastPointer = pos;
    }

    // Clicks that began and ended between two frames, which raylib never shows, go in as a press and a release
    // where the pointer is; while the button is held they are a release and a new press.
    private void RecoverQuickClicks(Vector2 pos, bool pressed, bool released, bool down)
    {
        if (_rawButtons == null) return;
        _rawButtons.Drain(out int presses, out int releases);
        // a click on another window is not ours
        if (!_pointerHeld && !RL.IsCursorOnScreen()) presses = releases = 0;
        int missed = _hiddenClicks.Frame(presses, releases, pressed, released, down);
        if (missed == 0) return;
        // a pointer moved just before a quick tap may not have reached raylib yet: the tap is where the pointer is
        if (_rawButtons.TryPointer(out int x, out int y))
        {
            var window = RL.GetWindowPosition();
            pos = _box.ToCanvas(new Vector2(x - window.X, y - window.Y));
        }
        var input = _world.Input;
        for (int i = 0; i < missed; i++)
        {
            input.QueuePointer(_pointerHeld ? PointerEventKind.Up : PointerEventKind.Down, pos);
            input.QueuePointer(_pointerHeld ? PointerEventKind.Down : PointerEventKind.Up, pos);
        }
    }

    // Losing focus after having had it, or being minimised, pauses the game; coming back resumes it.
    private void UpdatePause()
    {
        bool focused = RL.IsWindowFocused();
        if (focused) _hadFocus = true;
        bool paused = RL.IsWindowMinimized() || (_hadFocus && !focused);
        if (paused == _paused) return;
        _paused = paused;
        if (paused && _pointerHeld)
        {
            _world.Input.QueuePointer(PointerEventKind.Up, _lastPointer);
            _pointerHeld = false;
        }
        _world.Pause(paused);
        // what the game saved on its way out is on disk before the player switches away
        if (paused) _world.Prefs.WaitForWrites();
    }

    // the same frame drawn again from nothing, to hold the kept picture against
    private bool SaveRedrawn(string path)
    {
        _renderer.ForgetPicture();
        _renderer.Render(_world, _box, BarColor);
        _renderer.Present(whole: true);
        bool ok = SaveScreenshot(path);
        _renderer.EndPresent();
        return ok;
    }

    private static bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"tenby: cannot write the screenshot {path}: {e.Message}");
            return false;
        }
        var image = RL.LoadImageFromScreen();
        bool ok = RL.ExportImage(image, path);
        RL.UnloadImage(image);
        if (!ok) Console.Error.WriteLine($"tenby: cannot write the screenshot {path}");
        return ok;
    }
}

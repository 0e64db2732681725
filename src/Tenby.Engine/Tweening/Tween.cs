namespace Tenby.Engine;

/// <summary>
/// One running animation of a value. It starts on the frame after it was made: its delay runs first, then it
/// takes the start value and plays for <see cref="Duration"/> seconds per loop. A finished or killed tween is
/// removed and ignores further calls. Yield it from a timed sequence to wait until it completes or is killed.
/// </summary>
public sealed class Tween : IYieldInstruction
{
    private const int MaxLoopStepsPerFrame = 1000;
    // summed frame times drift by float rounding; a loop this close to its end counts as ended
    private const float EndTolerance = 1e-5f;

    private readonly TweenDriver _driver;
    private readonly World _world;
    private Ease _ease;
    private float _overshoot = Easing.DefaultOvershoot;
    private float _delay;
    private float _delayLeft;
    private int _loops = 1;
    private LoopType _loopType;
    private bool _relative;
    private Action? _onComplete, _onUpdate, _onKill, _onStart, _onStepComplete;
    private bool _started;
    private bool _paused;
    private float _position;
    private int _completedLoops;

    internal int createdFrame;
    internal bool ended;
    /// <summary>Still in the runner's list (an ended tween stays there until the end of the frame's pass).</summary>
    internal bool queued;
    internal bool ignoreTimeScale;

    internal Tween(World world, TweenDriver driver, float duration, Ease ease)
    {
        _world = world;
        _driver = driver;
        Duration = Sanitized(duration);
        _ease = ease;
        createdFrame = world.Clock.FrameCount;
    }

    /// <summary>What the tween animates; lookups such as <see cref="Tweens.Kill"/> find it by this.</summary>
    public object? Target { get; private set; }
    /// <summary>Neither killed nor finished.</summary>
    public bool IsActive => !ended;
    public bool IsPlaying => !ended && !_paused;
    public bool IsComplete { get; private set; }
    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; private set; }
    /// <summary>Seconds played so far, loops included, delay excluded.</summary>
    public float Elapsed { get; private set; }
    public int CompletedLoops => _completedLoops;

    bool IYieldInstruction.KeepWaiting => !ended;

    // ---- settings ----

    public Tween SetEase(Ease ease) { _ease = ease; return this; }

    /// <summary>Sets the ease and, for the Back curves, how far they overshoot.</summary>
    public Tween SetEase(Ease ease, float overshoot)
    {
        _ease = ease;
        _overshoot = float.IsNaN(overshoot) ? Easing.DefaultOvershoot : overshoot;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        _delay = float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;
        if (!_started) _delayLeft = _delay;
        return this;
    }

    /// <summary>Plays the tween this many times in all (-1 for ever).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        _loopType = type;
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true) { _relative = relative; return this; }

    public Tween SetTarget(object target) { Target = target; return this; }

    /// <summary>With true the tween runs on real time, unaffected by the clock's time scale.</summary>
    public Tween SetUpdate(bool ignoreTimeScale) { this.ignoreTimeScale = ignoreTimeScale; return this; }

    public Tween OnComplete(Action action) { _onComplete = action; return this; }
    public Tween OnUpdate(Action action) { _onUpdate = action; return this; }
    /// <summary>Runs once when the tween ends for any reason, completion included.</summary>
    public Tween OnKill(Action action) { _onKill = action; return this; }
    /// <summary>Runs once, when the tween takes its start value after its delay.</summary>
    public Tween OnStart(Action action) { _onStart = action; return this; }
    /// <summary>Runs at the end of every loop, the last one included.</summary>
    public Tween OnStepComplete(Action action) { _onStepComplete = action; return this; }

    // ---- control ----

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (ended) return;
        if (complete) { Complete(); return; }
        ended = true;
        Invoke(_onKill);
    }

    /// <summary>Jumps to the end and finishes; a tween looping for ever ends its current loop.</summary>
    public void Complete()
    {
        if (ended) return;
        try
        {
            if (!_started)
            {
                _delayLeft = 0f;
                Begin();
                if (ended) return;
            }
            if (_loops > 0) _completedLoops = _loops - 1;
            Finish();
        }
        catch (Exception e) { Fail(e); }
    }

    public void Pause() { if (!ended) _paused = true; }
    public void Play() { if (!ended) _paused = false; }

    /// <summary>Puts the value back to its start, resets time and delay, and pauses.</summary>
    public void Rewind()
    {
        if (ended) return;
        try
        {
            if (_started) _driver.ApplyStart();
        }
        catch (Exception e) { Fail(e); return; }
        _position = 0f;
        _completedLoops = 0;
        Elapsed = 0f;
        _delayLeft = _delay;
        _paused = true;
    }

    /// <summary>Rewinds and plays again from the start (delay included).</summary>
    public void Restart()
    {
        if (ended) return;
        Rewind();
        Play();
    }

    /// <summary>
    /// Plays the tween again as though just made, keeping its settings and callbacks: it starts on the next frame,
    /// waits its delay and takes its start value anew. One still playing is killed first. Only for a tween its
    /// owner keeps to itself: anyone else still holding it would see it run again.
    /// </summary>
    public Tween Replay()
    {
        Kill();
        return Requeued();
    }

    // back in the runner's list as a new tween would be; the tween has just been killed
    private Tween Requeued()
    {
        ended = false;
        IsComplete = false;
        _started = false;
        _paused = false;
        _position = 0f;
        _completedLoops = 0;
        Elapsed = 0f;
        _delayLeft = _delay;
        createdFrame = _world.Clock.FrameCount;
        _world.System<TweenRunner>().Requeue(this);
        return this;
    }

    /// <summary>Replays the tween toward a new end value over a new length of one loop.</summary>
    public Tween Replay<T>(T end, float duration) where T : struct
    {
        if (_driver is not ValueDriver<T> value)
            throw new InvalidOperationException($"this tween does not animate a {typeof(T).Name}");
        Kill();
        Duration = Sanitized(duration);
        value.Retarget(end);
        return Requeued();
    }

    private static float Sanitized(float duration) => float.IsNaN(duration) || duration < 0f ? 0f : duration;

    /// <summary>Stops the tween before it moves anything, for an owner that makes it now to <see cref="Replay()"/> later.</summary>
    public Tween AtRest()
    {
        Kill();
        return this;
    }

    /// <summary>Replays the tween (see <see cref="Replay()"/>) toward a new end value of the type it animates.</summary>
    public Tween Replay<T>(T end) where T : struct => Replay(end, Duration);

    /// <summary>This tween, for <c>yield return tween.WaitForCompletion();</c>.</summary>
    public Tween WaitForCompletion() => this;

    // ---- playing ----

    /// <summary>True when the tween belongs to an object that has been destroyed.</summary>
    internal bool HasDeadTarget => Target switch
    {
        Component c => !Component.IsAlive(c),
        GameObject g => !GameObject.IsAlive(g),
        _ => false,
    };

    internal bool Paused => _paused;

    /// <summary>Ends the tween without callbacks.</summary>
    internal void KillSilently() => ended = true;

    internal void Fail(Exception e)
    {
        Log.Exception(e, "tween");
        ended = true;
    }

    /// <summary>Advances by one frame's time; called by the runner.</summary>
    internal void Tick(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > EndTolerance) return;
            dt = Math.Max(0f, -_delayLeft);
            _delayLeft = 0f;
        }
        if (!_started)
        {
            Begin();
            if (ended || _paused) return;
        }
        Advance(dt);
    }

    private void Begin()
    {
        _started = true;
        _driver.Begin(_world, Duration, _relative);
        Invoke(_onStart);
    }

    private void Advance(float dt)
    {
        if (Duration <= EndTolerance)
        {
            if (_loops > 0) { _completedLoops = _loops - 1; Finish(); return; }
            // looping for ever with no length: one pass per frame
            ApplyLegEnd(_completedLoops);
            _completedLoops++;
            Invoke(_onStepComplete);
            return;
        }

        _position += dt;
        Elapsed += dt;
        int steps = 0;
        while (_position >= Duration - EndTolerance && !ended)
        {
            if (_loops > 0 && _completedLoops + 1 >= _loops) { Finish(); return; }
            if (++steps > MaxLoopStepsPerFrame) { _position %= Duration; break; }
            _position = Math.Max(0f, _position - Duration);
            ApplyLegEnd(_completedLoops);
            _completedLoops++;
            Invoke(_onStepComplete);
        }
        if (ended) return;
        ApplyProgress();
        Invoke(_onUpdate);
    }

    private bool IsBackward(int leg) => _loopType == LoopType.Yoyo && (leg & 1) == 1;

    private void ApplyProgress()
    {
        float p = _position / Duration;
        if (IsBackward(_completedLoops)) p = 1f - p;
        _driver.Apply(Easing.Evaluate(_ease, p, _overshoot));
    }

    private void ApplyLegEnd(int leg)
    {
        if (IsBackward(leg)) _driver.ApplyStart();
        else _driver.ApplyEnd();
    }

    /// <summary>Sets the value at the end of the current loop and runs the ending callbacks once.</summary>
    private void Finish()
    {
        ended = true;
        IsComplete = true;
        _position = Duration;
        ApplyLegEnd(_completedLoops);
        _completedLoops++;
        Elapsed = Duration * _completedLoops;
        Invoke(_onUpdate);
        Invoke(_onStepComplete);
        Invoke(_onComplete);
        Invoke(_onKill);
    }

    private static void Invoke(Action? action)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Exception(e, "tween callback"); }
    }
}

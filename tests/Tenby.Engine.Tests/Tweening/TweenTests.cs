/*
 * Exercises tweens in a headless world that is stepped by hand, so the frame count is the clock:
 * 30 frames make half a second and expected values can be worked out beforehand. A test builds a
 * host, starts tweens through a transform, a component or Tweens.To, steps with Frame or Advance,
 * then checks values, callback counts and state flags. Lookups and ActiveCount are static on
 * Tweens, so a test that compares counts expects no live tween besides its own. Each host is
 * disposed at the end of its scope.
 */
using System.Collections;
using System.Numerics;
using Tenby.Engine.Tests.Support;

namespace Tenby.Engine.Tests.Tweening;

/// <summary>
/// Two tests here demand a difference of exactly zero from the thread's allocation counter over 600
/// frames, which is why the whole class joins this collection.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class TweenTests
{
    private const float Dt = HeadlessHost.FrameSeconds;

    /// <summary>
    /// Gives the subject something to start coroutines on, and lets a test run code inside a frame
    /// rather than between two frames.
    /// </summary>
    private sealed class Hook : Behaviour
    {
        /// <summary>
        /// Null until a test sets it, and then Update does nothing.
        /// </summary>
        public Action? EachUpdate;
        protected override void Update() => EachUpdate?.Invoke();
    }

    /// <summary>A world with one object that carries a behaviour (for routines) and an image.</summary>
    private static HeadlessHost Host(out Transform t, int seed = 1)
    {
        // A lambda cannot capture an out parameter, so the transform passes through this local.
        // The host has to run the callback before its constructor returns, or t would be null.
        Transform made = null!;
        var host = new HeadlessHost(w =>
        {
            var go = new GameObject(w, "subject");
            go.AddComponent<Hook>();
            go.AddComponent<Image>();
            made = go.Transform;
        }, seed);
        t = made;
        return host;
    }

    /// <summary>
    /// The start value is read when the delay ends, not when the tween is made, so a move during
    /// the delay shifts the whole path.
    /// </summary>
    [Fact]
    public void A_tween_waits_for_the_next_frame_and_its_delay_then_starts_from_the_value_it_finds()
    {
        using var host = Host(out var t);
        t.LocalPosition = new Vector3(50, 0, 0);
        int starts = 0;
        var tween = t.TweenLocalMoveX(100, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++);
        host.Frame(10);
        Assert.Equal(50, t.LocalPosition.X);
        t.LocalPosition = new Vector3(20, 0, 0);   // moved during the delay: the tween starts from here
        // Frame 29 in all, one short of the 30 frames that 0.5 s takes.
        host.Frame(19);
        Assert.Equal(0, starts);
        Assert.Equal(20, t.LocalPosition.X);
        host.Frame(31);   // the delay ended on frame 30
        Assert.Equal(1, starts);
        // Frame 60 is 0.5 s past the delay: 20 + 0.5 * 80 = 60. A start taken at creation, from
        // 50, would give 75.
        Assert.Equal(60, t.LocalPosition.X, 2);
        host.Frame(30);
        Assert.Equal(100, t.LocalPosition.X);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, starts);

        // made during a frame: it does not move in that frame
        var hook = t.GameObject.GetComponent<Hook>()!;
        Tween? late = null;
        // The ??= makes one tween only, although Update runs again in the next frame.
        hook.EachUpdate = () => { late ??= t.TweenLocalMoveX(0, 1f); };
        host.Frame();
        Assert.NotNull(late);
        Assert.Equal(100, t.LocalPosition.X);
        host.Frame();
        Assert.True(t.LocalPosition.X < 100);
    }

    /// <summary>
    /// No ease is set here, so the values show the default one.
    /// </summary>
    [Fact]
    public void The_default_ease_is_out_quad_and_a_tween_ends_on_the_frame_its_time_is_up()
    {
        using var host = Host(out _);
        float v = 0;
        var tween = Tweens.To(() => v, x => v = x, 1f, 0.5f);
        host.Frame(15);
        // Halfway through, out quad gives 1 - 0.5 * 0.5 = 0.75, where a linear ease would give
        // 0.5.
        Assert.Equal(0.75f, v, 3);
        // 29 of 30 frames: the tween must still be live and short of its end, so that the next
        // single frame is the one that finishes it.
        host.Frame(14);
        Assert.True(tween.IsActive);
        Assert.True(v < 1f);
        host.Frame();
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.Equal(1f, v);
        Assert.Equal(0.5f, tween.Elapsed, 4);
    }

    /// <summary>
    /// SetRelative adds the end to the start value: 100 + 30 = 130. The rotation covers one and a
    /// half turns and must pass through -270 and reach -540 as plain numbers.
    /// </summary>
    [Fact]
    public void Relative_ends_are_offsets_and_rotation_is_not_wrapped()
    {
        using var host = Host(out var t);
        t.LocalPosition = new Vector3(0, 100, 0);
        t.TweenLocalMoveY(30, 0.2f).SetRelative();
        t.LocalRotation = 0;
        var spin = t.TweenRotate(-540, 1f).SetEase(Ease.Linear);
        float previous = 0;
        bool monotonic = true;
        // Each update compares with the previous angle, so one wrap back into a single turn would
        // raise the value and clear the flag for good.
        spin.OnUpdate(() => { monotonic &= t.LocalRotation <= previous; previous = t.LocalRotation; });
        host.Frame(30);
        Assert.Equal(130, t.LocalPosition.Y);
        Assert.Equal(-270, t.LocalRotation, 1);
        host.Frame(30);
        Assert.Equal(-540, t.LocalRotation);
        Assert.True(monotonic);

        // a quarter turn relative to wherever it is, twice
        t.TweenRotate(-90, 0.3f).SetRelative();
        // 0.4 s outlasts the 0.3 s tween, so the second quarter turn starts from the finished
        // first one: -540 - 90 - 90 = -720.
        host.Advance(0.4f);
        t.TweenRotate(-90, 0.3f).SetRelative();
        host.Advance(0.4f);
        Assert.Equal(-720, t.LocalRotation);
    }

    public static TheoryData<int, LoopType, float, float> LoopCases => new()
    {
        // loops, type, value 1.2 loops in, final value (from 0 to 10)
        { 3, LoopType.Restart, 2f, 10f },
        { 2, LoopType.Yoyo, 8f, 0f },
        { 3, LoopType.Yoyo, 8f, 10f },
    };

    /// <summary>
    /// One pass is 30 frames, so 36 frames are 1.2 passes. Restart is then 0.2 of the way up, at 2,
    /// while Yoyo is 0.2 of the way back from 10, at 8. An even count of Yoyo passes ends at 0, an
    /// odd one at 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_restart_or_play_back_and_end_where_the_last_pass_ends(int loops, LoopType type, float at12, float final)
    {
        using var host = Host(out _);
        float v = 0;
        int steps = 0, completes = 0;
        var tween = Tweens.To(() => v, x => v = x, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        host.Frame(36);
        Assert.Equal(at12, v, 3);
        Assert.Equal(1, steps);
        // Runs 36 frames past the end, so a step or completion reported too often would show in
        // the counts below.
        host.Frame(30 * loops);
        Assert.False(tween.IsActive);
        Assert.Equal(final, v);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completes);
        Assert.Equal(loops, tween.CompletedLoops);
    }

    /// <summary>
    /// A loop count of -1 never completes by itself. Complete must therefore pick an end, and it
    /// takes the end of the pass that is playing.
    /// </summary>
    [Fact]
    public void Infinite_loops_run_on_until_completed_which_ends_the_current_pass()
    {
        using var host = Host(out _);
        float v = 0;
        int completes = 0;
        var tween = Tweens.To(() => v, x => v = x, 10f, 0.25f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnComplete(() => completes++);
        // 10 s at 0.25 s a pass is exactly 40 passes.
        host.Advance(10f);
        Assert.True(tween.IsActive);
        Assert.Equal(40, tween.CompletedLoops);
        host.Frame(20);   // 1/3 into the 42nd pass: an odd one, playing back
        Assert.True(v is > 0f and < 10f);
        // The current pass plays back toward 0, so completing lands on 0 and not on the end value
        // 10.
        tween.Complete();
        Assert.Equal(0f, v);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completes);

        // Without Yoyo each pass runs toward 10. After 1.1 s the tween is inside its fifth pass,
        // and completing it gives 10.
        var forward = Tweens.To(() => v, x => v = x, 10f, 0.25f).SetLoops(-1);
        host.Advance(1.1f);
        forward.Complete();
        Assert.Equal(10f, v);
    }

    /// <summary>
    /// Three ways to end are told apart by their counts: a finished tween reports completion and
    /// kill, Kill(true) does the same, and a plain Kill reports the kill alone.
    /// </summary>
    [Fact]
    public void Completion_callbacks_run_once_and_kill_completes_only_when_asked()
    {
        using var host = Host(out var t);
        float v = 0;
        int completes = 0, kills = 0;
        var done = Tweens.To(() => v, x => v = x, 5f, 0.1f).OnComplete(() => completes++).OnKill(() => kills++);
        host.Frame(20);
        // The tween ended by itself after 6 frames, so completing and killing it again must leave
        // both counts at 1.
        done.Complete();
        done.Kill(true);
        host.Frame(5);
        Assert.Equal((1, 1), (completes, kills));

        // completed before it ever ran: the start is taken at once
        t.LocalScale = Vector3.One;
        completes = kills = 0;
        var early = t.TweenScale(3f, 1f).SetDelay(2f).OnComplete(() => completes++).OnKill(() => kills++);
        // Neither a frame nor the 2 s delay has passed, yet the end value is written and both
        // callbacks run.
        early.Kill(complete: true);
        Assert.Equal(new Vector3(3, 3, 3), t.LocalScale);
        Assert.Equal((1, 1), (completes, kills));

        completes = kills = 0;
        // Goes from 3 back to 1, so the cut at frame 30 of 60 leaves the scale at 2, where it has
        // to stay.
        var cut = t.TweenScale(1f, 1f).SetEase(Ease.Linear).OnComplete(() => completes++).OnKill(() => kills++);
        host.Frame(30);
        cut.Kill();
        var at = t.LocalScale;
        host.Frame(40);
        Assert.Equal(at, t.LocalScale);
        Assert.Equal(2f, at.X, 2);
        Assert.Equal((0, 1), (completes, kills));
        Assert.False(cut.IsActive);
        Assert.False(cut.IsComplete);
    }

    /// <summary>
    /// The calls by target return how many tweens they acted on, and these counts are checked along
    /// with the values. The tween on b is the control that must run on undisturbed.
    /// </summary>
    [Fact]
    public void Lookups_by_target_pause_play_complete_and_kill_only_that_targets_tweens()
    {
        Transform a = null!, b = null!;
        using var host = new HeadlessHost(w => { a = new GameObject(w, "a").Transform; b = new GameObject(w, "b").Transform; });
        a.TweenLocalMove(new Vector3(100, 0, 0), 1f);
        a.TweenScale(2f, 1f);
        var bMove = b.TweenLocalMoveX(50, 1f);
        host.Frame(10);
        Assert.True(Tweens.IsTweening(a));
        Assert.Equal(3, Tweens.ActiveCount);

        Assert.Equal(2, Tweens.Pause(a));
        var frozen = a.LocalPosition;
        float bBefore = b.LocalPosition.X;
        host.Frame(10);
        Assert.Equal(frozen, a.LocalPosition);
        Assert.True(b.LocalPosition.X > bBefore);
        Assert.Equal(2, Tweens.Play(a));
        host.Frame();
        Assert.NotEqual(frozen, a.LocalPosition);

        Assert.Equal(2, Tweens.Complete(a));
        Assert.Equal(new Vector3(100, 0, 0), a.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), a.LocalScale);
        Assert.False(Tweens.IsTweening(a));
        // Completed tweens have left the lookup, so a second call finds none.
        Assert.Equal(0, Tweens.Complete(a));
        Assert.True(bMove.IsActive);

        Assert.Equal(1, Tweens.Kill(b, complete: true));
        Assert.Equal(50, b.LocalPosition.X);
        Assert.Equal(0, Tweens.ActiveCount);

        a.TweenLocalMoveX(0, 1f);
        b.TweenLocalMoveX(0, 1f);
        // Both tweens are killed before their first frame, so a stays at 100 when the frames go
        // on.
        Assert.Equal(2, Tweens.KillAll());
        host.Frame(5);
        Assert.Equal(new Vector3(100, 0, 0), a.LocalPosition);
    }

    /// <summary>
    /// Rewind writes the start value and keeps the tween alive but paused, so Play is needed to go
    /// on. Restart goes back and plays without that call.
    /// </summary>
    [Fact]
    public void Rewind_returns_to_the_start_and_pauses_and_restart_plays_again()
    {
        using var host = Host(out var t);
        t.LocalPosition = new Vector3(10, 0, 0);
        var tween = t.TweenLocalMoveX(70, 1f).SetEase(Ease.Linear);
        host.Frame(30);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        float elapsed = tween.Elapsed;
        host.Frame(10);
        // Half of the way from 10 to 70 is 40, and the ten paused frames add nothing to the value
        // or to Elapsed.
        Assert.Equal(40, t.LocalPosition.X, 2);
        Assert.Equal(elapsed, tween.Elapsed);

        tween.Rewind();
        Assert.Equal(10, t.LocalPosition.X);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);
        host.Frame(10);
        Assert.Equal(10, t.LocalPosition.X);

        tween.Play();
        host.Frame(15);
        // 15 frames after the rewind: 10 + 0.25 * 60 = 25. Time left over from before the rewind
        // would push it further.
        Assert.Equal(25, t.LocalPosition.X, 2);
        tween.Restart();
        // 30 frames from the restart give 40 again, where going on from frame 15 would give 55.
        host.Frame(30);
        Assert.Equal(40, t.LocalPosition.X, 2);

        // by target, as a screen does when it leaves: back to the authored place, then gone
        Assert.Equal(1, Tweens.Rewind(t));
        Assert.Equal(1, Tweens.Kill(t));
        Assert.Equal(10, t.LocalPosition.X);

        // both at once, for every tween of the target
        t.TweenLocalMoveX(70, 1f);
        t.TweenScale(3f, 1f);
        host.Frame(20);
        // Counts 2 because both tweens belong to t. Position and scale each return to the value
        // their own tween started from.
        Assert.Equal(2, Tweens.RewindAndKill(t));
        Assert.Equal(new Vector3(10, 0, 0), t.LocalPosition);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.False(Tweens.IsTweening(t));
        host.Frame(5);
        Assert.Equal(new Vector3(10, 0, 0), t.LocalPosition);
    }

    /// <summary>
    /// Covers both ways to wait, WaitForCompletion and yielding the tween itself, and both ways a
    /// wait ends, by completion and by a kill.
    /// </summary>
    [Fact]
    public void A_routine_waiting_on_a_tween_resumes_in_the_frame_it_ends()
    {
        using var host = Host(out var t);
        var hook = t.GameObject.GetComponent<Hook>()!;
        int completedAt = -1, resumedAt = -1, killedWaitAt = -1;
        Tween? second = null;
        IEnumerator Routine()
        {
            yield return t.TweenScale(2f, 0.3f).OnComplete(() => completedAt = Time.FrameCount).WaitForCompletion();
            resumedAt = Time.FrameCount;
            second = t.TweenLocalMoveX(500, 10f);
            yield return second;
            killedWaitAt = Time.FrameCount;
        }
        hook.StartCoroutine(Routine());
        // 0.3 s is 18 frames, so after 17 the routine must still be waiting.
        host.Frame(17);
        Assert.Equal(-1, resumedAt);
        host.Frame(3);
        Assert.True(completedAt > 0);
        // Equal frame numbers mean that the routine goes on in the very frame of OnComplete, not
        // one later.
        Assert.Equal(completedAt, resumedAt);
        Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);

        host.Frame(5);
        // A pause must not end the wait. Only the kill below does, and the routine notices it
        // within the next frame.
        second!.Pause();
        host.Frame(5);
        Assert.Equal(-1, killedWaitAt);
        second.Kill();
        host.Frame();
        Assert.Equal(Time.FrameCount, killedWaitAt);
    }

    /// <summary>
    /// Checks every frame against the exact fraction. A rising value may be up to one ahead of it
    /// and a falling one up to one below it, but neither may lag behind.
    /// </summary>
    [Fact]
    public void Integer_tweens_step_toward_the_end_value_and_land_on_it()
    {
        using var host = Host(out _);
        int up = 0, down = 10;
        var seenUp = new List<int>();
        var seenDown = new List<int>();
        Tweens.To(() => up, x => { up = x; seenUp.Add(x); }, 100, 1f).SetEase(Ease.Linear);
        Tweens.To(() => down, x => { down = x; seenDown.Add(x); }, 0, 0.5f).SetEase(Ease.Linear);
        for (int n = 1; n <= 60; n++)
        {
            host.Frame();
            double exactUp = 100.0 * n / 60.0;
            // On frame 1 the exact value is 1.667, so 2 passes and 1 does not. The 1e-3 leaves
            // room for float error.
            Assert.InRange(up, exactUp - 1e-3, Math.Min(100, exactUp + 1));
            // The falling tween lasts 30 frames. The Max holds the expected value at 0 for the
            // other 30, where the tween must no longer change it.
            double exactDown = Math.Max(0, 10.0 - 10.0 * n / 30.0);
            Assert.InRange(down, Math.Max(0, exactDown - 1), exactDown + 1e-3);
        }
        Assert.Equal(100, up);
        Assert.Equal(0, down);
        // Comparing the written values with a sorted copy shows that no step went backwards.
        Assert.Equal(seenUp.OrderBy(x => x), seenUp);
        Assert.Equal(seenDown.OrderByDescending(x => x), seenDown);
        Assert.True(seenUp[0] >= 1, "the first step already moves toward the end");
    }

    public static TheoryData<string> Wobbles => new() { "PunchScale", "PunchPosition", "PunchRotation", "ShakePosition", "ShakeRotation", "ShakeScale" };

    /// <summary>
    /// The last arm takes any name not listed above it, so a new entry in Wobbles needs its own arm
    /// or it silently tests ShakeScale. That case turns the fade off, so its return to the start
    /// cannot come from the strength dying away.
    /// </summary>
    private static Tween Wobble(Transform t, string kind) => kind switch
    {
        "PunchScale" => t.PunchScale(new Vector3(0.2f, 0.2f, 0.2f), 0.4f, 10, 5f),
        "PunchPosition" => t.PunchPosition(new Vector3(25, 0, 0), 1.5f, 8, 1f),
        "PunchRotation" => t.PunchRotation(30f, 0.5f, 6, 0.5f),
        "ShakePosition" => t.ShakePosition(0.3f, 20f, 100, 90f),
        "ShakeRotation" => t.ShakeRotation(0.5f, 15f, 30, 45f),
        _ => t.ShakeScale(0.5f, 0.3f, 20, 90f, fadeOut: false),
    };

    /// <summary>
    /// The final comparisons have no tolerance. Starts such as 10.3 and 33.3 have no exact float
    /// form, so adding and then subtracting an offset could miss them by a rounding step.
    /// </summary>
    [Theory]
    [MemberData(nameof(Wobbles))]
    public void Punches_and_shakes_move_away_and_return_exactly_to_the_start(string kind)
    {
        using var host = Host(out var t);
        var pos = new Vector3(10.3f, 20.7f, 3f);
        var scale = new Vector3(1.1f, 2f, 1f);
        float rot = 33.3f;
        t.LocalPosition = pos;
        t.LocalScale = scale;
        t.LocalRotation = rot;
        var tween = Wobble(t, kind);
        float moved = 0;
        // Adds up the distance in position, scale and rotation, so one probe serves all kinds
        // whichever property they move. The maximum is kept because the tween ends back at zero
        // distance.
        tween.OnUpdate(() => moved = MathF.Max(moved,
            (t.LocalPosition - pos).Length() + (t.LocalScale - scale).Length() + MathF.Abs(t.LocalRotation - rot)));
        host.Advance(tween.Duration + 0.1f);
        Assert.True(tween.IsComplete);
        Assert.True(moved > 0.01f, $"{kind} did not move");
        Assert.Equal(pos, t.LocalPosition);
        Assert.Equal(scale, t.LocalScale);
        Assert.Equal(rot, t.LocalRotation);
    }

    /// <summary>
    /// The punch adds 0.2 to a scale of 1, so 1.2 is the furthest out and 0.8 the furthest back.
    /// </summary>
    [Fact]
    public void A_punch_swings_out_by_its_amount_and_back_beyond_the_start_only_with_elasticity()
    {
        foreach (var elasticity in new[] { 0f, 1f, 5f })
        {
            using var host = Host(out var t);
            // Both start at the resting scale. With an elasticity of 0 the minimum must still be
            // exactly 1 afterwards.
            float min = 1, max = 1;
            var tween = t.PunchScale(new Vector3(0.2f, 0.2f, 0.2f), 0.4f, 10, elasticity)
                .OnUpdate(() => { min = MathF.Min(min, t.LocalScale.X); max = MathF.Max(max, t.LocalScale.X); });
            host.Advance(0.5f);
            // The value is sampled once a frame and may step over the peak, hence 1.15 as the
            // lower bound.
            Assert.InRange(max, 1.15f, 1.2f);
            if (elasticity == 0) Assert.Equal(1f, min);
            else Assert.InRange(min, 0.8f, 0.9f);   // an elasticity above 1 swings back no further than 1
        }
    }

    /// <summary>
    /// Each run gets a new host, so the seed is the only thing that differs between them.
    /// </summary>
    [Fact]
    public void A_shake_stays_within_its_strength_and_repeats_with_the_same_seed()
    {
        List<Vector3> Run(int seed)
        {
            using var host = Host(out var t, seed);
            var seen = new List<Vector3>();
            // The strength lies on X alone, so Y must stay at exactly 0. Without the fade the
            // bound is the same for the whole shake.
            t.ShakePosition(0.5f, new Vector3(15, 0, 0), 8, 45f, fadeOut: false).OnUpdate(() => seen.Add(t.LocalPosition));
            host.Advance(0.6f);
            return seen;
        }
        var a = Run(7);
        Assert.All(a, p => { Assert.InRange(p.X, -15.001f, 15.001f); Assert.Equal(0f, p.Y); });
        // Keeps the test from passing with a shake that hardly moves.
        Assert.True(a.Max(p => MathF.Abs(p.X)) > 5f);
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
    }

    /// <summary>
    /// Destroying the object ends its tweens silently: unlike a normal end or a Kill, not even
    /// OnKill runs, and nothing is logged as an error.
    /// </summary>
    [Fact]
    public void Tweens_of_a_destroyed_component_are_dropped_without_callbacks()
    {
        using var host = Host(out var t);
        var errors = new List<string>();
        using var listen = Log.Listen((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
        var image = t.GameObject.GetComponent<Image>()!;
        int calls = 0;
        var fade = image.TweenFade(0f, 1f).OnComplete(() => calls++).OnKill(() => calls++);
        var move = t.TweenLocalMoveX(100, 1f);
        float v = 0;
        // This tween only knows its getter and setter. SetTarget ties it to the image, so that it
        // goes when the image does.
        var plain = Tweens.To(() => v, x => v = x, 1f, 1f).SetTarget(image).OnKill(() => calls++);
        host.Frame(5);
        host.World.Destroy(t.GameObject);
        host.Frame(2);
        Assert.False(fade.IsActive);
        Assert.False(move.IsActive);
        Assert.False(plain.IsActive);
        Assert.False(fade.IsComplete);
        Assert.Equal(0, calls);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Empty(errors);
    }

    /// <summary>
    /// Tweens are killed and created while the frame's tweens are being updated, which must not
    /// upset the others. Faults are told apart: one thrown by a callback is logged and the tween
    /// runs on, one thrown by the setter ends the tween.
    /// </summary>
    [Fact]
    public void Callbacks_may_make_and_kill_tweens_and_faults_are_contained()
    {
        using var host = Host(out var t);
        var errors = new List<string>();
        using var listen = Log.Listen((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
        float a = 0, b = 0, c = 0, self = 0, sturdy = 0;
        int bKills = 0, selfUpdates = 0;
        Tween? follow = null;
        var tb = Tweens.To(() => b, x => b = x, 1f, 1f).OnKill(() => bKills++);
        // Ends after 6 frames, so tb is cut well before its own end, and follow has time to finish
        // within the 30 frames run below.
        Tweens.To(() => a, x => a = x, 1f, 0.1f).OnComplete(() =>
        {
            tb.Kill();
            follow = Tweens.To(() => c, x => c = x, 1f, 0.1f);
        });
        Tween? me = null;
        // The lambda reads me only once frames run, after the assignment. The count stays at 3
        // only if a tween killed from its own update is not updated again.
        me = Tweens.To(() => self, x => self = x, 1f, 1f).OnUpdate(() => { if (++selfUpdates == 3) me!.Kill(); });
        var throwing = Tweens.To(() => sturdy, x => sturdy = x, 1f, 0.2f).OnUpdate(() => throw new InvalidOperationException("callback fault"));
        float never = 0;
        var broken = Tweens.To(() => never, _ => throw new InvalidOperationException("setter fault"), 1f, 0.2f);
        host.Advance(0.5f);
        Assert.Equal(1, bKills);
        Assert.False(tb.IsActive);
        Assert.True(b < 1f);
        Assert.NotNull(follow);
        Assert.Equal(1f, c);
        Assert.Equal(3, selfUpdates);
        Assert.False(me.IsActive);
        Assert.True(throwing.IsComplete);
        Assert.Equal(1f, sturdy);
        Assert.False(broken.IsActive);
        Assert.Contains(errors, e => e.Contains("callback fault"));
        // Exactly one entry: the tween is dropped at the first failed write instead of failing
        // again in each frame.
        Assert.Single(errors, e => e.Contains("setter fault"));
    }

    /// <summary>
    /// With the time scale at 0 the ordinary tween stands still, while the one set to update
    /// independently finishes its 30 frames within the 40.
    /// </summary>
    [Fact]
    public void Independent_update_ignores_the_time_scale()
    {
        using var host = Host(out _);
        float scaled = 0, real = 0;
        Tweens.To(() => scaled, x => scaled = x, 1f, 0.5f);
        Tweens.To(() => real, x => real = x, 1f, 0.5f).SetUpdate(true);
        host.World.Clock.TimeScale = 0f;
        host.Frame(40);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, real);
    }

    /// <summary>
    /// Replay reuses the same object: elapsed time goes back to 0, the delay runs again, the start
    /// is read afresh, and ease and callbacks stay in place.
    /// </summary>
    [Fact]
    public void A_replayed_tween_plays_again_from_the_value_it_finds_with_its_settings_and_callbacks()
    {
        using var host = Host(out var t);
        int completes = 0, kills = 0;
        var tween = t.TweenLocalMoveX(100, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f)
            .OnComplete(() => completes++).OnKill(() => kills++);
        host.Frame(60);
        Assert.Equal(100, t.LocalPosition.X);
        Assert.Equal((1, 1), (completes, kills));

        t.LocalPosition = new Vector3(40, 0, 0);
        Assert.Same(tween, tween.Replay());
        Assert.True(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(0f, tween.Elapsed);
        host.Frame(15);   // the delay again
        Assert.Equal(40, t.LocalPosition.X);
        host.Frame(15);
        // 15 frames of delay, then 15 of 30 frames of movement: 40 + 0.5 * 60 = 70.
        Assert.Equal(70, t.LocalPosition.X, 2);   // halfway from where it found the value, at the normal pace
        host.Frame(15);
        Assert.Equal(100, t.LocalPosition.X);
        Assert.Equal((2, 2), (completes, kills));
        Assert.True(tween.IsComplete);

        // one still playing is killed (not completed) and starts over
        tween.Replay();
        host.Frame(15 + 7);
        t.LocalPosition = new Vector3(0, 0, 0);
        tween.Replay();
        // The run that was cut off adds a kill but no completion, so only the second number goes
        // up.
        Assert.Equal((2, 3), (completes, kills));
        host.Frame(15 + 15);
        Assert.Equal(50, t.LocalPosition.X, 2);
        Assert.Equal(1, Tweens.ActiveCount);
    }

    /// <summary>
    /// When two tweens drive one value, the later one in order wins. Replay has to move a tween to
    /// the end of that order, as if it had just been made.
    /// </summary>
    [Fact]
    public void A_tween_replayed_toward_a_new_end_writes_after_tweens_made_before_it_as_a_new_one_would()
    {
        using var host = Host(out var t);
        var press = t.TweenScale(0.5f, 0.2f).SetEase(Ease.Linear);
        var release = t.TweenScale(1f, 0.2f).SetEase(Ease.Linear);
        // Killed before it ever runs, so that it is only there to be replayed.
        release.Kill();
        host.Frame(3);
        // released while the press still plays: the later tween writes last
        release.Replay();
        host.Frame(3);
        Assert.True(t.LocalScale.X > 0.75f, $"scale {t.LocalScale.X}");   // the press alone would be at 0.75
        // pressed again while both play: the press, replayed, now writes last and the scale goes down
        press.Replay();
        host.Frame(2);
        float before = t.LocalScale.X;
        host.Frame();
        Assert.True(t.LocalScale.X < before, $"{t.LocalScale.X} after {before}");
        host.Frame(10);
        Assert.Equal(0.5f, t.LocalScale.X);
        Assert.Equal(0, Tweens.ActiveCount);

        // a new end; the type must be the one the tween animates
        release.Replay(new Vector3(3f, 2f, 1f));
        host.Frame(12);
        Assert.Equal(new Vector3(3f, 2f, 1f), t.LocalScale);
        // and a new length
        release.Replay(Vector3.One, 0.5f);
        host.Frame(15);
        Assert.Equal(2f, t.LocalScale.X, 3);   // halfway back from 3 over 0.5 s
        Assert.Equal(0.5f, release.Duration);
        host.Frame(15);
        Assert.Equal(Vector3.One, t.LocalScale);
        // The scale tween animates a Vector3, so a float end is refused. The throw comes before
        // anything changes: the tween stays inactive and keeps its length of 0.5 s.
        Assert.Throws<InvalidOperationException>(() => release.Replay(2f));
        Assert.Throws<InvalidOperationException>(() => release.Replay(2f, 1f));
        Assert.False(release.IsActive);
        Assert.Equal(0.5f, release.Duration);

        // replayed while playing, toward a new end or over a new length, it is killed once each time
        int kills = 0;
        release.OnKill(() => kills++);
        // The tween is not playing at this point, so this replay kills nothing. The next two each
        // cut off a live run, giving 2, and the natural end adds the third.
        release.Replay(new Vector3(2f, 2f, 2f));
        host.Frame(3);
        release.Replay(Vector3.One);
        host.Frame(3);
        release.Replay(new Vector3(2f, 2f, 2f), 0.2f);
        Assert.Equal(2, kills);
        Assert.Equal(0.2f, release.Duration);
        host.Frame(12);
        Assert.Equal(new Vector3(2f, 2f, 2f), t.LocalScale);
        Assert.Equal(3, kills);
    }

    /// <summary>
    /// Two tweens of 6 frames replay each other from OnComplete, while the replayed one is added in
    /// the middle of the update. It must not move in that same frame, or the passes would run
    /// faster than 12 frames.
    /// </summary>
    [Fact]
    public void Tweens_replayed_from_their_own_callbacks_chain_at_the_pace_of_new_ones_and_allocate_nothing()
    {
        using var host = Host(out var t);
        Tween? down = null;
        int passes = 0;
        var up = t.TweenScale(2f, 0.1f).SetEase(Ease.Linear);
        up.OnComplete(() => down!.Replay());
        down = t.TweenScale(1f, 0.1f).SetEase(Ease.Linear).OnComplete(() => { passes++; up.Replay(); });
        // A plain kill does not run OnComplete, so passes stays at 0 and up is not replayed by it.
        down.Kill();
        var log = new List<float>();
        var hook = t.GameObject.GetComponent<Hook>()!;
        // a routine yielding the tween waits for its current run
        IEnumerator Wait() { yield return up; log.Add(t.LocalScale.X); yield return down; log.Add(t.LocalScale.X); }
        hook.StartCoroutine(Wait());
        host.Frame(6);   // up ends on frame 6 and down moves from the frame after, as a tween made then would
        Assert.Equal(2f, t.LocalScale.X);
        host.Frame();
        // One frame into the way down: 2 less a sixth of the distance of 1.
        Assert.Equal(2f - 1f / 6, t.LocalScale.X, 3);
        host.Frame(5);
        Assert.Equal(new[] { 2f, 1f }, log);
        Assert.Equal(1, passes);
        // Lets one-time allocations happen before the count starts. The waiting routine has
        // finished too, so its list no longer grows.
        host.Frame(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frame(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, Tweens.ActiveCount);   // never listed twice
        Assert.Equal(1 + 720 / 12, passes);   // a pass is 6 frames up and 6 down, never faster

        // killed by a lookup on its target like any tween, and then it stays still
        Tweens.Kill(t);
        float at = t.LocalScale.X;
        host.Frame(30);
        Assert.Equal(at, t.LocalScale.X);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// Eight tweens mix value types, eases and loop types, and together they must not allocate a
    /// single byte per 600 frames.
    /// </summary>
    [Fact]
    public void Looping_tweens_run_for_hundreds_of_frames_without_allocating()
    {
        Transform t = null!;
        Image image = null!;
        CanvasGroup group = null!;
        using var host = new HeadlessHost(w =>
        {
            var parent = new GameObject(w, "parent");
            // Puts the child's world position apart from its local one while TweenMoveX runs.
            parent.Transform.LocalPosition = new Vector3(300, 400, 0);
            var go = new GameObject(w, "child", parent.Transform);
            image = go.AddComponent<Image>();
            group = go.AddComponent(new CanvasGroup());
            t = go.Transform;
        });
        int value = 0, steps = 0;
        t.TweenMoveX(500, 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        // A pass takes 30 frames, so 720 frames give about 24 steps. The check for more than 20
        // shows that the loops really ran.
        t.TweenAnchorPosY(80, 0.5f).SetLoops(-1, LoopType.Restart).OnStepComplete(() => steps++);
        t.TweenRotate(-360, 3f).SetEase(Ease.Linear).SetLoops(-1);
        t.PunchScale(new Vector3(0.1f, 0.1f, 0), 0.3f, 8, 0.5f).SetLoops(-1);
        t.ShakeRotation(0.4f, 10f, 30).SetLoops(-1);
        image.TweenColor(new Color(1, 0, 0, 0.5f), 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBounce);
        group.TweenFade(0.2f, 0.9f).SetLoops(-1, LoopType.Yoyo);
        Tweens.To(() => value, x => value = x, 1000, 1.3f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack);
        // A warm-up for one-time allocations. The longest pass, the 3 s rotation, takes 180
        // frames, so the 600 measured ones include loop ends of every tween.
        host.Frame(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frame(600);
        // Taken before the asserts, so that whatever they allocate is not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(8, Tweens.ActiveCount);
        Assert.True(steps > 20);
    }
}

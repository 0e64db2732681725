/*
 * Checks how coroutines started on a behaviour advance with the frames of a headless world. A test
 * takes a host and a runner from Start, starts a local iterator that records into captured
 * variables, moves time on with host.Frame or host.Advance, and compares the records. The first
 * step runs inside StartCoroutine and later ones run while the host is advanced, so the expected
 * lists follow from the number of frames asked for. The caller of Start owns the host and disposes
 * it through a using variable.
 */
using System.Collections;

namespace Tenby.Engine.Tests.Scene;

public sealed class CoroutineTests
{
    private sealed class Runner : Behaviour { }

    /// <summary>
    /// The callback given to the host builds the scene and hands the runner out through the
    /// captured variable, so r is set once the constructor returns. One frame is run before the
    /// test begins, so routines start in a world that is already under way.
    /// </summary>
    private static (HeadlessHost host, Runner runner) Start()
    {
        Runner r = null!;
        var host = new HeadlessHost(w => r = new GameObject(w, "runner").AddComponent<Runner>());
        host.Frame();
        return (host, r);
    }

    [Fact]
    public void First_step_runs_at_once_and_each_null_waits_one_frame()
    {
        var (host, r) = Start();
        using var _ = host;
        var steps = new List<int>();
        IEnumerator Routine() { steps.Add(Time.FrameCount); yield return null; steps.Add(Time.FrameCount); yield return null; steps.Add(Time.FrameCount); }
        int start = Time.FrameCount;
        var handle = r.StartCoroutine(Routine());
        Assert.Equal(new[] { start }, steps);
        // The routine yields twice, so two frames run its second and third steps, and the third
        // runs off the end and marks the handle done.
        host.Frame(2);
        Assert.Equal(new[] { start, start + 1, start + 2 }, steps);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void Wait_for_seconds_resumes_on_the_first_frame_past_the_time()
    {
        var (host, r) = Start();
        using var _ = host;
        // A value no clock reading here can equal, so -1 later means the routine has not resumed.
        double resumedAt = -1;
        double began = host.World.Clock.Time;
        IEnumerator Routine() { yield return new WaitForSeconds(0.5f); resumedAt = host.World.Clock.Time; }
        r.StartCoroutine(Routine());
        host.Advance(0.45f);
        Assert.Equal(-1, resumedAt);
        // At 0.45 s the wait of 0.5 s is still open; these frames cover the rest. The upper bound
        // of two frames allows for resuming on a frame boundary after the exact time.
        host.Frame(5);
        Assert.InRange(resumedAt - began, 0.5, 0.5 + 2 * HeadlessHost.FrameSeconds);
    }

    [Fact]
    public void Nested_routines_and_handles_are_waited_for()
    {
        var (host, r) = Start();
        using var _ = host;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner done"); }
        IEnumerator Other() { yield return new WaitForSeconds(0.2f); log.Add("other done"); }
        IEnumerator Outer()
        {
            // A bare iterator and a handle from StartCoroutine are both waited for: "after inner"
            // may not be logged until Inner has ended, nor "after other" until the 0.2 s wait in
            // Other is over.
            yield return Inner();
            log.Add("after inner");
            yield return r.StartCoroutine(Other());
            log.Add("after other");
        }
        r.StartCoroutine(Outer());
        host.Advance(0.5f);
        Assert.Equal(new[] { "inner", "inner done", "after inner", "other done", "after other" }, log);
    }

    [Fact]
    public void Stopping_or_deactivating_the_owner_ends_its_routines()
    {
        var (host, r) = Start();
        using var _ = host;
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var a = r.StartCoroutine(Forever());
        host.Frame(3);
        r.StopCoroutine(a);
        int after = ticks;
        host.Frame(3);
        Assert.Equal(after, ticks);
        // Starting again runs a first step at once and raises ticks, which is why the count is
        // read anew after the object is switched off.
        var b = r.StartCoroutine(Forever());
        r.GameObject.SetActive(false);
        after = ticks;
        host.Frame(3);
        Assert.Equal(after, ticks);
        Assert.True(b.IsDone);
    }

    [Fact]
    public void Starting_on_an_inactive_object_returns_a_finished_handle()
    {
        var (host, r) = Start();
        using var _ = host;
        r.GameObject.SetActive(false);
        bool ran = false;
        // The flag would be set by the very first step, so it staying false shows that not even
        // the immediate step runs on an inactive object.
        IEnumerator Routine() { ran = true; yield break; }
        var h = r.StartCoroutine(Routine());
        Assert.True(h.IsDone);
        Assert.False(ran);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_stopped()
    {
        var (host, r) = Start();
        using var _ = host;
        var errors = new List<string>();
        using var listen = Log.Listen((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
        // Yielding first puts the exception in a later frame, where the world steps the routine,
        // and not inside the StartCoroutine call.
        IEnumerator Routine() { yield return null; throw new InvalidOperationException("bad step"); }
        var h = r.StartCoroutine(Routine());
        host.Frame(2);
        Assert.True(h.IsDone);
        Assert.Single(errors, e => e.Contains("bad step"));
    }

    [Fact]
    public void A_kept_handle_takes_a_new_routine_only_once_its_own_has_ended_and_been_dropped()
    {
        var (host, r) = Start();
        using var _ = host;
        var other = new GameObject(host.World, "other").AddComponent<Runner>();
        var steps = new List<string>();
        IEnumerator Routine(string name, int frames) { for (int i = 0; i < frames; i++) { steps.Add(name); yield return null; } }

        var first = r.StartCoroutine(Routine("a", 3));
        // still running: the handle is left alone and a new one plays beside it
        var second = r.StartCoroutine(Routine("b", 1), first);
        Assert.NotSame(first, second);
        // Frame 1 gives "a" and ends "b", frame 2 gives the last "a", and frame 3 ends the first
        // routine, hence a, b, a, a.
        host.Frame(3);
        Assert.True(first.IsDone);
        Assert.Equal(new[] { "a", "b", "a", "a" }, steps);

        // ended and dropped: the same handle plays the new routine, first step at once and the rest on later frames
        steps.Clear();
        Assert.Same(first, r.StartCoroutine(Routine("c", 2), first));
        Assert.False(first.IsDone);
        Assert.Equal(new[] { "c" }, steps);
        host.Frame(2);
        Assert.Equal(new[] { "c", "c" }, steps);
        Assert.True(first.IsDone);
        // another behaviour's handle is not taken
        Assert.NotSame(first, other.StartCoroutine(Routine("d", 1), first));

        // stopped in this frame and not yet dropped by the runner: a new handle, and the stopped one stays stopped
        var third = r.StartCoroutine(Routine("e", 5), first);
        Assert.Same(first, third);
        r.StopCoroutine(third);
        var fourth = r.StartCoroutine(Routine("f", 1), third);
        Assert.NotSame(third, fourth);
        // Cleared after "f" has made its first step, so the check below sees just what the next
        // three frames add.
        steps.Clear();
        host.Frame(3);
        Assert.DoesNotContain("e", steps);
        Assert.True(third.IsDone);
    }
}

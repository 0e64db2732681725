/*
 * Checks KeptRoutine, which plays one coroutine body again and again through a handle that it
 * keeps. Logged supplies a body that never returns: each pass logs three steps a frame apart and
 * then yields KeptRoutine.EndOfRun. Each test gets a host and two runners from Start, starts runs
 * on them, steps frames, and compares the log, the identity of the handles and the number of
 * bodies begun. That number tells a reused body from a new one.
 */
using System.Collections;
using Tenby.Engine.Tests.Support;

namespace Tenby.Engine.Tests.Scene;

[Collection(AllocationCollection.Name)]
public sealed class KeptRoutineTests
{
    private sealed class Runner : Behaviour { }

    // a body that logs (pass, step, frame) for each of its three steps, a frame apart
    private sealed class Logged
    {
        /// <summary>
        /// Room for 16 entries keeps the list from growing, and so from allocating, while the first
        /// test measures.
        /// </summary>
        public readonly List<(int Pass, char Step, int Frame)> Log = new(16);
        /// <summary>
        /// Counts bodies whose first step has run, since an iterator runs nothing when it is merely
        /// created; _passes goes on rising across all bodies of this object.
        /// </summary>
        public int Bodies;
        private int _passes;

        public IEnumerator Body()
        {
            Bodies++;
            // The body waits at EndOfRun, and the next run resumes it there and comes round to the
            // top. Without the loop it would finish after one pass and could not be played again.
            while (true)
            {
                int pass = ++_passes;
                Log.Add((pass, 'a', Time.FrameCount));
                yield return null;
                Log.Add((pass, 'b', Time.FrameCount));
                yield return null;
                Log.Add((pass, 'c', Time.FrameCount));
                yield return KeptRoutine.EndOfRun;
            }
        }
    }

    private static (HeadlessHost host, Runner a, Runner b) Start()
    {
        Runner a = null!, b = null!;
        var host = new HeadlessHost(w =>
        {
            a = new GameObject(w, "a").AddComponent<Runner>();
            b = new GameObject(w, "b").AddComponent<Runner>();
        });
        host.Frame();
        return (host, a, b);
    }

    [Fact]
    public void Each_run_plays_the_body_from_its_top_in_the_same_handle_and_makes_nothing_new()
    {
        var (host, a, _) = Start();
        using var _h = host;
        var body = new Logged();
        var kept = new KeptRoutine(a, body.Body);
        int f = Time.FrameCount;
        var first = kept.Start(a);
        Assert.Equal(new[] { (1, 'a', f) }, body.Log);   // the first step at once
        host.Frame(2);
        Assert.True(first.IsDone);                      // done in the step that reached the end of the pass
        Assert.Equal(new[] { (1, 'a', f), (1, 'b', f + 1), (1, 'c', f + 2) }, body.Log);
        host.Frame();

        body.Log.Clear();
        // The second run starts at a later frame, so its expected frames count from a new f.
        f = Time.FrameCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var second = kept.Start(a);
        host.Frame(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(first, second);
        Assert.True(second.IsDone);
        Assert.Equal(new[] { (2, 'a', f), (2, 'b', f + 1), (2, 'c', f + 2) }, body.Log);
        // Two passes came from one body, so the second run resumed the first enumerator.
        Assert.Equal(1, body.Bodies);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_run_asked_for_while_the_last_goes_plays_beside_it_and_one_stopped_midway_leaves_the_next_at_the_top()
    {
        var (host, a, _) = Start();
        using var _h = host;
        var body = new Logged();
        var kept = new KeptRoutine(a, body.Body);
        var first = kept.Start(a);
        host.Frame();
        // The first run has logged a and b and still has c to go, so its body cannot serve this
        // run and a second one is made.
        var beside = kept.Start(a);
        Assert.NotSame(first, beside);
        Assert.Equal(2, body.Bodies);
        host.Frame(3);
        Assert.True(first.IsDone && beside.IsDone);
        // each ran its own three steps to the end
        Assert.Equal(3, body.Log.Count(l => l.Pass == 1));
        Assert.Equal(3, body.Log.Count(l => l.Pass == 2));

        // Pass 3 logs its first step inside Start and is then stopped. Its body stands between a
        // and b, so resuming it would log b first; the next run must begin pass 4 with a.
        var stopped = kept.Start(a);
        a.StopCoroutine(stopped);
        host.Frame();
        body.Log.Clear();
        var again = kept.Start(a);
        host.Frame(2);
        Assert.True(again.IsDone);
        Assert.Equal(3, body.Log.Count);
        Assert.Equal((4, 'a'), (body.Log[0].Pass, body.Log[0].Step));   // from the top, not where the stopped run was left
        // Four passes from three bodies: one body served two passes.
        Assert.Equal(3, body.Bodies);
    }

    [Fact]
    public void Run_plays_inside_another_sequence_which_goes_on_in_the_step_the_pass_ends()
    {
        var (host, a, _) = Start();
        using var _h = host;
        var body = new Logged();
        var kept = new KeptRoutine(a, body.Body);
        var after = new List<int>();
        IEnumerator Outer() { yield return kept.Run(); after.Add(Time.FrameCount); yield return kept.Run(); after.Add(Time.FrameCount); }
        int f = Time.FrameCount;
        var outer = a.StartCoroutine(Outer());
        host.Frame(5);
        Assert.True(outer.IsDone);
        // The first pass logs at f, f + 1 and f + 2, and Outer goes on in that last step. The
        // second pass begins in the same step, so it ends at f + 4 and not f + 5.
        Assert.Equal(new[] { f + 2, f + 4 }, after);
        Assert.Equal(6, body.Log.Count);
        Assert.Equal(1, body.Bodies);
    }

    /// <summary>
    /// Runner a is the keeper given to the constructor, but the run belongs to the runner passed to
    /// Start, and only that one's sleep ends it.
    /// </summary>
    [Fact]
    public void The_handle_moves_to_the_runner_of_each_run_and_stops_with_that_runner()
    {
        var (host, a, b) = Start();
        using var _h = host;
        var body = new Logged();
        var kept = new KeptRoutine(a, body.Body);
        var run = kept.Start(b);
        Assert.Same(b, run.Owner);
        a.GameObject.SetActive(false);   // the keeper sleeping does not stop a run on another runner
        host.Frame(2);
        Assert.Equal(3, body.Log.Count);
        host.Frame();
        a.GameObject.SetActive(true);
        var next = kept.Start(a);
        Assert.Same(run, next);
        Assert.Same(a, next.Owner);
        a.GameObject.SetActive(false);
        Assert.True(next.IsDone);
        // Three steps of the first run, plus the one step that the second took inside Start before
        // its runner was switched off.
        Assert.Equal(4, body.Log.Count);
    }
}

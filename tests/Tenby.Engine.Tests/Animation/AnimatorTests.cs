/*
 * Checks how an Animator plays clips on a headless host: the default state, loops, clip ends,
 * seeking, layers and switching off. Each test calls Start, which builds a fresh rig and runs one
 * frame, so Idle is already playing when the test begins. The test then calls Play, advances the
 * host clock, and compares the state info, the pose left on the rig and the event names that the
 * clips wrote into the rig's Events list. Idle writes into that same list, so a test must clear it
 * or filter it before comparing events.
 */
using Tenby.Engine.Tests.Support;

namespace Tenby.Engine.Tests.Animation;

/// <summary>
/// The last test reads this thread's allocation counter, so the class joins the allocation
/// collection; xUnit does not run classes of one collection in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class AnimatorTests
{
    private sealed class Rig
    {
        public HeadlessHost Host = null!;
        public Animator Animator = null!;
        public Transform Body = null!;
        public Image Face = null!;
        /// <summary>
        /// The two sprites are told apart by reference with Assert.Same, so their pixels do not
        /// matter.
        /// </summary>
        public readonly Sprite Open = new("open", new Texture2D("open", 1, 1));
        public readonly Sprite Shut = new("shut", new Texture2D("shut", 1, 1));
        public readonly List<string> Events = new();
    }

    // Idle loops over 1 s (y from 0 to 1 and back); Jump lasts 0.5 s and returns to Idle; Hold lasts 0.4 s and stays.
    private static Rig Start()
    {
        var rig = new Rig();
        rig.Host = new HeadlessHost(w =>
        {
            var go = new GameObject(w, "character");
            rig.Body = new GameObject(w, "body", go.Transform).Transform;
            rig.Face = new GameObject(w, "face", go.Transform).AddComponent<Image>();
            var a = go.AddComponent<Animator>();
            var idle = new AnimationClip("Idle", 1f, loop: true)
                .Add(new TransformTrack(rig.Body, TransformProperty.LocalPositionY, AnimationCurve.Of(0, 0, 0.5f, 1, 1, 0)))
                .Add(new SpriteTrack(rig.Face, (0, rig.Open), (0.9f, rig.Shut)))
                .AddEvent(0, () => rig.Events.Add("idle-start"));
            var jump = new AnimationClip("Jump", 0.5f)
                .Add(new TransformTrack(rig.Body, TransformProperty.LocalScale, new AnimationCurve(new(0, 1), new(0.5f, 2)) { Linear = true }))
                .AddEvent(0.25f, () => rig.Events.Add("jump-mid"))
                .AddEvent(0.5f, () => rig.Events.Add("jump-end"));
            var hold = new AnimationClip("Hold", 0.4f)
                .Add(new TransformTrack(rig.Body, TransformProperty.LocalRotation, new AnimationCurve(new(0, 0), new(0.4f, 40)) { Linear = true }));
            a.AddState("Idle", idle);
            a.AddState("Jump", jump, nextState: "Idle");
            a.AddState("Hold", hold);
            a.DefaultState = "Idle";
            rig.Animator = a;
        });
        // The default state must be playing before a test looks at it, so one frame runs here;
        // Events may hold an idle-start from then on.
        rig.Host.Frame();
        return rig;
    }

    [Fact]
    public void Default_state_starts_and_the_frame_clock_drives_the_pose()
    {
        var rig = Start();
        using var _ = rig.Host;
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // Playing the current state again restarts it, so the half second below counts from the
        // start of the clip.
        rig.Animator.Play("Idle");
        rig.Host.Advance(0.5f);
        var info = rig.Animator.GetCurrentAnimatorStateInfo(0);
        // The upper bound leaves 0.02 s of slack, a little more than one frame at 60 a second.
        Assert.InRange(info.NormalizedTime, 0.49f, 0.52f);
        Assert.Equal(1f, info.Length);
        Assert.InRange(rig.Body.LocalPosition.Y, 0.98f, 1f);
        Assert.Same(rig.Open, rig.Face.Sprite);
        // 0.5 + 0.42 = 0.92 s, past the sprite key at 0.9 s but still before the loop at 1 s
        // brings Open back.
        rig.Host.Advance(0.42f);
        Assert.Same(rig.Shut, rig.Face.Sprite);
    }

    [Fact]
    public void Looping_clip_counts_passes_and_raises_its_start_event_on_each()
    {
        var rig = Start();
        using var _ = rig.Host;
        // Drops any idle-start from the frame in Start, which would spoil the count below.
        rig.Events.Clear();
        rig.Animator.Play("Idle");
        rig.Host.Advance(2.5f);
        var info = rig.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.Loop);
        // The whole part of the normalized time counts finished passes: 2.5 is two passes and half
        // of the third.
        Assert.InRange(info.NormalizedTime, 2.49f, 2.53f);
        // The passes begin at 0, 1 and 2 s, and the start event of the first one counts too.
        Assert.Equal(3, rig.Events.Count(e => e == "idle-start"));
        Assert.InRange(rig.Body.LocalPosition.Y, 0.98f, 1f);
    }

    [Fact]
    public void Clip_end_raises_its_events_once_and_moves_to_the_next_state()
    {
        var rig = Start();
        using var _ = rig.Host;
        rig.Animator.Play("Jump");
        Assert.Equal(1f, rig.Body.LocalScale.X, 3);
        // 0.3 s lies between the mid event at 0.25 s and the end at 0.5 s; the second advance
        // brings it to 0.6 s, past the end.
        rig.Host.Advance(0.3f);
        Assert.Equal(new[] { "jump-mid" }, rig.Events.Where(e => e.StartsWith("jump")));
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        rig.Host.Advance(0.3f);
        Assert.Equal(new[] { "jump-mid", "jump-end" }, rig.Events.Where(e => e.StartsWith("jump")));
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // Idle has no scale track, so the scale that Jump ended on stays.
        Assert.Equal(2f, rig.Body.LocalScale.X, 3);
    }

    [Fact]
    public void Clip_without_next_state_holds_its_last_pose_at_normalized_time_one()
    {
        var rig = Start();
        using var _ = rig.Host;
        rig.Animator.Play("Hold");
        rig.Host.Advance(1f);
        var info = rig.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Hold"));
        // One second is 2.5 times the clip's 0.4 s, yet the time stops at exactly 1 because the
        // clip does not loop.
        Assert.Equal(1f, info.NormalizedTime);
        Assert.Equal(40f, rig.Body.LocalRotation, 3);
    }

    /// <summary>
    /// The start time is a share of Jump's 0.5 s, held between 0 and 1. For example 0.6 lands at
    /// 0.3 s, where the scale is 1.6, and 7 is cut to the end at 0.5 s, where it is 2. Pose and
    /// time are read before any frame runs, so Play itself must apply them.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.3f, 2)]      // past the mid event: it is not raised
    [InlineData(0.4f, 0.2f, 1)]      // before the mid event: it is raised when passed
    [InlineData(-3f, 0f, 1)]         // a negative time starts at the beginning
    [InlineData(7f, 0.5f, 0)]        // past the end of a clip that does not loop: its end
    public void Play_at_a_normalized_time_applies_that_pose_at_once(float normalized, float expectedSeconds, int midEventsAfterHalfSecond)
    {
        var rig = Start();
        using var _ = rig.Host;
        rig.Animator.Play("Jump", 0, normalized);
        var info = rig.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(expectedSeconds / 0.5f, info.NormalizedTime, 3);
        Assert.Equal(1f + expectedSeconds / 0.5f, rig.Body.LocalScale.X, 3);
        // Here 2 is a marker and not a count: it picks the case that expects no jump-mid at all.
        if (midEventsAfterHalfSecond == 2)
        {
            // started past the mid event: only the end event follows
            rig.Host.Advance(0.5f);
            Assert.DoesNotContain("jump-mid", rig.Events);
            Assert.Contains("jump-end", rig.Events);
        }
        else
        {
            rig.Host.Advance(0.5f);
            Assert.Equal(midEventsAfterHalfSecond, rig.Events.Count(e => e == "jump-mid"));
            // The end event is expected even when play began at the very end of the clip.
            Assert.Contains("jump-end", rig.Events);
        }
    }

    [Fact]
    public void Layers_play_independently_and_unknown_states_change_nothing()
    {
        var rig = Start();
        using var _ = rig.Host;
        // Playing on layer 1 is enough to make that layer, so LayerCount becomes 2.
        rig.Animator.Play("Hold", 1);
        rig.Animator.Play("Nope");
        Assert.Equal(2, rig.Animator.LayerCount);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(1).IsName("Hold"));
        // An index with no layer behind it gives an info without a name instead of throwing.
        Assert.Equal("", rig.Animator.GetCurrentAnimatorStateInfo(5).Name);
        Assert.Same(rig.Animator.GetState("Jump")!.Clip, rig.Animator.GetClip("Jump"));
        Assert.Null(rig.Animator.GetClip("Nope"));

        // a clip ending on a layer moves that layer, and only that one, to the next state
        rig.Animator.Play("Hold", 0);
        rig.Animator.Play("Jump", 1);
        // 0.6 s ends both Jump (0.5 s) and Hold (0.4 s), but only Jump names a next state.
        rig.Host.Advance(0.6f);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(1).IsName("Idle"));
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("Hold"));
    }

    [Fact]
    public void A_disabled_animator_stands_still()
    {
        var rig = Start();
        using var _ = rig.Host;
        rig.Animator.Play("Hold");
        rig.Animator.Enabled = false;
        rig.Host.Advance(0.2f);
        Assert.Equal(0f, rig.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        rig.Animator.Enabled = true;
        rig.Host.Advance(0.2f);
        // Only the 0.2 s after switching on counts, half of Hold's 0.4 s; had the disabled time
        // been caught up, this would be 1.
        Assert.InRange(rig.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.45f, 0.6f);
    }

    [Fact]
    public void Playing_allocates_nothing_once_running()
    {
        var rig = Start();
        using var _ = rig.Host;
        rig.Animator.Play("Idle");
        // Work done only once, such as compiling the methods, happens in these frames and stays
        // out of the measurement.
        rig.Host.Frame(30);
        rig.Events.Capacity = 1000; // the test's own event records must not count
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 600 ticks are 10 s, so Idle loops about ten times within the measurement. Tick is called
        // directly, which leaves the host's own frame work out of the count.
        for (int i = 0; i < 600; i++) rig.Animator.Tick(1f / 60f);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}

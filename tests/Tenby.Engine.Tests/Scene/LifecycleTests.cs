/*
 * Checks when a headless host calls the lifecycle steps of behaviours, from Awake to OnDestroy,
 * and in what order across objects. Small behaviours record their calls in lists or counters; a
 * test builds its objects in the HeadlessHost callback, runs frames, and compares the record.
 * Where the order between objects matters, they write into one shared list. Awake and OnEnable
 * come as soon as a component is added to an active object, while Start waits for a frame, which
 * gives the tests time to set fields such as Log after AddComponent.
 */
using Tenby.Engine;

namespace Tenby.Engine.Tests.Scene;

public sealed class LifecycleTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Updates and fixed steps are counted and not listed, so Calls stays short enough to
        /// compare as a whole.
        /// </summary>
        public int Updates;
        public int FixedSteps;
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void Update() => Updates++;
        protected override void FixedUpdate() => FixedSteps++;
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnApplicationPause(bool pauseStatus) => Calls.Add(pauseStatus ? "Pause" : "Resume");
        protected override void OnApplicationQuit() => Calls.Add("Quit");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Phases_run_in_order_and_fixed_steps_run_fifty_times_a_second()
    {
        Recorder r = null!;
        using var host = new HeadlessHost(w => r = new GameObject(w, "r").AddComponent<Recorder>());
        // No frame has run yet: Awake and OnEnable came while the scene was being built.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        host.Frame();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, r.Calls);
        host.Frame(59);
        Assert.Equal(60, r.Updates);
        // 60 frames make one second, which holds 50 steps of 0.02 s; 49 is accepted because the
        // summed frame times may fall just short of the last step.
        Assert.InRange(r.FixedSteps, 49, 50);
        host.Pause(true);
        host.Pause(false);
        // Disposed by hand so that the shutdown calls can be compared; the using disposes it a
        // second time at the end, so Dispose must bear being called twice.
        host.Dispose();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Pause", "Resume", "Quit", "OnDisable", "OnDestroy" }, r.Calls);
    }

    /// <summary>
    /// Overrides Start alone, to show that a behaviour with no update steps is still started.
    /// </summary>
    private class StartsOnly : Behaviour
    {
        public int Starts;
        protected override void Start() => Starts++;
    }

    // the steps come from the class above
    private sealed class Inherits : Recorder2 { }

    /// <summary>
    /// Inherits adds nothing of its own: its updates come from this class and its Start from one
    /// level further up, so the engine must look for steps along the whole base chain.
    /// </summary>
    private class Recorder2 : StartsOnly
    {
        public int Updates, FixedSteps;
        protected override void Update() => Updates++;
        protected override void FixedUpdate() => FixedSteps++;
    }

    [Fact]
    public void Behaviours_without_steps_of_their_own_still_start_and_inherited_steps_run()
    {
        StartsOnly plain = null!;
        Inherits inherits = null!;
        using var host = new HeadlessHost(w =>
        {
            plain = new GameObject(w, "plain").AddComponent<StartsOnly>();
            inherits = new GameObject(w, "inherits").AddComponent<Inherits>();
        });
        host.Frame(60);
        Assert.Equal(1, plain.Starts);
        Assert.Equal(1, inherits.Starts);
        Assert.Equal(60, inherits.Updates);
        Assert.InRange(inherits.FixedSteps, 49, 50);
    }

    private class Logged : Behaviour
    {
        /// <summary>
        /// Must be set before the first frame, because Start writes to it.
        /// </summary>
        public List<string> Log = null!;
        protected override void Start() => Log.Add(Name + ":Start");
    }

    private sealed class LoggedUpdates : Logged
    {
        protected override void Update() => Log.Add(Name + ":Update");
    }

    [Fact]
    public void Each_behaviour_starts_just_before_its_first_update_in_the_order_the_behaviours_were_added()
    {
        var log = new List<string>();
        GameObject late = null!;
        using var host = new HeadlessHost(w =>
        {
            T Add<T>(string name, bool active = true) where T : Logged, new()
            {
                var go = new GameObject(w, name);
                // Set before the component is added, so that an inactive one does not wake during
                // the build.
                go.SetActive(active);
                var b = go.AddComponent<T>();
                b.Log = log;
                return b;
            }
            Add<LoggedUpdates>("A");
            // Late lies inactive but was added between A and B, and that place decides when it
            // runs later.
            late = Add<LoggedUpdates>("Late", active: false).GameObject;
            Add<Logged>("B");
            Add<LoggedUpdates>("C");
        });
        host.Frame();
        // Each Start comes directly before that object's own first Update; there is no round of
        // starts ahead of all updates. B has no Update, so it shows its Start only.
        Assert.Equal(new[] { "A:Start", "A:Update", "B:Start", "C:Start", "C:Update" }, log);
        log.Clear();
        late.SetActive(true);
        host.Frame();
        // Late runs after A and before C, by the order of adding and not of switching on. B is
        // absent because it has already started and has no update.
        Assert.Equal(new[] { "A:Update", "Late:Start", "Late:Update", "C:Update" }, log);
    }

    // logs its start and updates; on its first update after being given something to do, does it
    private sealed class Actor : Behaviour
    {
        public List<string> Log = null!;
        public Action? OnFirstUpdate;
        protected override void Start() => Log.Add(Name + ":Start");
        protected override void Update()
        {
            Log.Add(Name + ":Update");
            // The field is cleared before the call, so an action runs once, and a new one set by
            // the action itself would wait for the next update.
            var act = OnFirstUpdate;
            OnFirstUpdate = null;
            act?.Invoke();
        }
    }

    /// <summary>
    /// Objects update in the order they were added, and the step does not turn back. When A
    /// switches C on, the step has yet to reach C, so C starts and updates in the same frame. When
    /// C switches B on, B's place has passed, so the first frame shows A, C and D, and B:Start
    /// B:Update comes in the next. An object added during the step, like E, also waits for the next
    /// frame.
    /// </summary>
    [Fact]
    public void Behaviours_switched_on_during_the_update_step_start_this_frame_only_when_the_step_has_not_passed_them()
    {
        // A, B, S, C, D were added in that order, S with a start and no update; "off" ones lie switched off until an update switches them on; the first
        // frame is the one measured, or the one after three frames that have started all that was on
        var cases = new (string What, string Off, bool ByEnabled, Action<Dictionary<string, Actor>> Acts, string Frame1, string Frame2)[]
        {
            ("an earlier one switches a later one on", "C", false, a => a["A"].OnFirstUpdate = () => a["C"].GameObject.SetActive(true),
                "A:Update B:Update C:Start C:Update D:Update", "A:Update B:Update C:Update D:Update"),
            ("a later one switches an earlier one on", "B", false, a => a["C"].OnFirstUpdate = () => a["B"].GameObject.SetActive(true),
                "A:Update C:Update D:Update", "A:Update B:Start B:Update C:Update D:Update"),
            ("a later one switches on one before it and one after it", "B D", false, a => a["C"].OnFirstUpdate = () =>
                { a["B"].GameObject.SetActive(true); a["D"].GameObject.SetActive(true); },
                "A:Update C:Update D:Start D:Update", "A:Update B:Start B:Update C:Update D:Update"),
            ("one is switched on and off again", "C", false, a => a["A"].OnFirstUpdate = () =>
                { a["C"].GameObject.SetActive(true); a["C"].GameObject.SetActive(false); },
                "A:Update B:Update D:Update", "A:Update B:Update D:Update"),
            ("one switched on is switched off by the next", "C", false, a =>
                { a["A"].OnFirstUpdate = () => a["C"].GameObject.SetActive(true); a["B"].OnFirstUpdate = () => a["C"].GameObject.SetActive(false); },
                "A:Update B:Update D:Update", "A:Update B:Update D:Update"),
            ("a behaviour switched off by its flag is switched on", "C", true, a => a["A"].OnFirstUpdate = () => a["C"].Enabled = true,
                "A:Update B:Update C:Start C:Update D:Update", "A:Update B:Update C:Update D:Update"),
            ("one switches itself off and an earlier one on", "A", false, a => a["B"].OnFirstUpdate = () =>
                { a["B"].GameObject.SetActive(false); a["A"].GameObject.SetActive(true); },
                "B:Update C:Update D:Update", "A:Start A:Update C:Update D:Update"),
            ("one is added", "", false, a => a["B"].OnFirstUpdate = () =>
                { var e = new GameObject(a["B"].World, "E").AddComponent<Actor>(); e.Log = a["B"].Log; },
                "A:Update B:Update C:Update D:Update", "A:Update B:Update C:Update D:Update E:Start E:Update"),
            // on the very first frame everything starts as the step reaches it
            ("on the first frame, one switches off one started before it", "first", false, a => a["B"].OnFirstUpdate = () => a["A"].GameObject.SetActive(false),
                "A:Start A:Update B:Start B:Update S:Start C:Start C:Update D:Start D:Update", "B:Update C:Update D:Update"),
            ("on the first frame, one switches off the next", "first", false, a => a["B"].OnFirstUpdate = () => a["C"].GameObject.SetActive(false),
                "A:Start A:Update B:Start B:Update S:Start D:Start D:Update", "A:Update B:Update D:Update"),
        };
        foreach (var (what, off, byEnabled, acts, frame1, frame2) in cases)
        {
            // Each case gets its own log and host, and the host is disposed at the end of the loop
            // body, so nothing carries over between cases.
            var log = new List<string>();
            var actors = new Dictionary<string, Actor>();
            using var host = new HeadlessHost(w =>
            {
                foreach (var name in new[] { "A", "B", "S", "C", "D" })
                {
                    if (name == "S")
                    {
                        // S has a Start and no Update, so it appears only in the cases measured
                        // from the very first frame.
                        new GameObject(w, name).AddComponent<Logged>().Log = log;
                        continue;
                    }
                    var go = new GameObject(w, name);
                    // Off holds names parted by spaces; the word "first" matches no actor, so
                    // everything is on in those cases.
                    bool isOff = off.Split(' ').Contains(name);
                    if (isOff && !byEnabled) go.SetActive(false);
                    var actor = go.AddComponent<Actor>();
                    // The flag belongs to the component, so it can only be set after adding,
                    // unlike the object's own switch, which is set before.
                    if (isOff && byEnabled) actor.Enabled = false;
                    actor.Log = log;
                    actors[name] = actor;
                }
            });
            // Three frames start everything that is on, and clearing the log removes those starts;
            // the "first" cases skip this so that the starts are part of what is measured.
            if (off != "first")
            {
                host.Frame(3);
                log.Clear();
            }
            // Given only now, so that the actions run in the measured frame and not in the frames
            // before it.
            acts(actors);
            host.Frame();
            Assert.True(frame1 == string.Join(" ", log), $"{what}, first frame: {string.Join(" ", log)}");
            log.Clear();
            host.Frame();
            // The second frame shows that late starters come in at their own place, and that what
            // was switched off again stays away.
            Assert.True(frame2 == string.Join(" ", log), $"{what}, next frame: {string.Join(" ", log)}");
        }
    }

    [Fact]
    public void An_inactive_object_wakes_when_activated_and_sleeps_with_its_parent()
    {
        GameObject parent = null!;
        Recorder r = null!;
        using var host = new HeadlessHost(w =>
        {
            parent = new GameObject(w, "parent");
            var child = new GameObject(w, "child", parent.Transform);
            // Switched off before the component is added, so not even Awake runs until the object
            // is activated.
            child.SetActive(false);
            r = child.AddComponent<Recorder>();
        });
        host.Frame();
        Assert.Empty(r.Calls);
        r.GameObject.SetActive(true);
        // Both calls happen inside SetActive, with no frame between.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        parent.SetActive(false);
        // Only the parent was switched off; the child is inactive through it.
        Assert.False(r.GameObject.ActiveInHierarchy);
        host.Frame();
        // The child was awake only between two frames, so it never had an update.
        Assert.Equal(0, r.Updates);
        Assert.Equal("OnDisable", r.Calls[^1]);
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_and_does_not_stop_the_frame()
    {
        Recorder r = null!;
        var errors = new List<string>();
        // Declared before the host and so disposed after it; errors during the host's shutdown
        // would still be heard.
        using var listen = Log.Listen((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
        using var host = new HeadlessHost(w =>
        {
            // Added first, so in every frame the exception comes before the good behaviour's turn.
            new GameObject(w, "bad").AddComponent<Thrower>();
            r = new GameObject(w, "good").AddComponent<Recorder>();
        });
        host.Frame(3);
        Assert.Equal(3, r.Updates);
        // One error for each frame: throwing does not remove a behaviour from the updates.
        Assert.Equal(3, errors.Count(e => e.Contains("boom")));
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_and_takes_the_children()
    {
        GameObject parent = null!;
        Recorder child = null!;
        using var host = new HeadlessHost(w =>
        {
            parent = new GameObject(w, "parent");
            child = new GameObject(w, "child", parent.Transform).AddComponent<Recorder>();
        });
        host.Frame();
        // Destroy only asks for it: the object is still whole here and goes during the next frame,
        // children included.
        host.World.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        host.Frame();
        Assert.True(parent.IsDestroyed);
        // The child was never destroyed by name; it went with its parent, and OnDestroy was its
        // last call.
        Assert.False(Component.IsAlive(child));
        Assert.Equal("OnDestroy", child.Calls[^1]);
        Assert.DoesNotContain(parent, host.World.Roots);
    }

    [Fact]
    public void Templates_instantiate_fresh_copies_under_a_parent()
    {
        GameObject template = null!;
        GameObject parent = null!;
        using var host = new HeadlessHost(w =>
        {
            parent = new GameObject(w, "parent");
            template = new GameObject(w, "tpl");
            template.SetActive(false);
            // Template is the function that builds a copy under the parent it is given.
            // Instantiate calls it each time, so copies are built anew and not cloned from the
            // template's own components; tpl has no Recorder, yet the copies do.
            template.Template = p => { var g = new GameObject(World.Current, "copy", p); g.AddComponent<Recorder>(); return g; };
        });
        var a = host.World.Instantiate(template, parent.Transform);
        var b = host.World.Instantiate(template.Transform, parent.Transform);
        Assert.NotSame(a, b.GameObject);
        Assert.Equal(2, parent.Transform.ChildCount);
        Assert.NotNull(a.GetComponent<Recorder>());
        // The function above does not set Template on the copy, so Instantiate passes it on, and a
        // copy can serve as a template itself.
        Assert.Same(template.Template, a.Template);
    }
}

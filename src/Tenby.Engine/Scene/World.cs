using System.Reflection;

namespace Tenby.Engine;

/// <summary>
/// The one scene and its services. A host makes a world, lets content build objects into it, and calls
/// <see cref="Step"/> once per frame. Game code reaches it as <see cref="Current"/>.
/// </summary>
public sealed class World
{
    // each thread runs its own world, so worlds in parallel tests never meet
    [ThreadStatic] private static World? _current;

    private readonly List<GameObject> _roots = new();
    private readonly List<Behaviour> _behaviours = new();
    // those switched on with an update of their own, the behaviours the fixed step calls, and those switched on but not
    // started yet, each in the order they were added
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _fixedUpdaters = new();
    private readonly List<Behaviour> _unstarted = new();
    private int _added;
    // while the update step runs, where it is in the list of those to start and in the list of those to update
    private int _startCursor;
    private int _updateCursor;
    // a behaviour was destroyed since the lists were last swept
    private bool _behaviourDestroyed;
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<IFrameSystem> _systems = new();
    private readonly Dictionary<Type, object> _systemByType = new();
    private readonly Dictionary<Type, object> _singles = new();
    private readonly Dictionary<Type, object> _states = new();
    private float _fixedAccumulator;
    private bool _destroyed;

    public static World Current => _current ?? throw new InvalidOperationException("no world is running");
    public static bool HasCurrent => _current != null;

    public Clock Clock { get; } = new();
    public InputState Input { get; } = new();
    public CoroutineRunner Coroutines { get; }
    public IPreferenceStore Prefs { get; set; } = new MemoryPreferenceStore();
    public ResourceRegistry Resources { get; } = new();
    public IAudioDevice Audio { get; set; } = new SilentAudioDevice();
    public IAppInfo App { get; set; }
    /// <summary>The graphics in draw order, shared by the hit tests and the host's drawing.</summary>
    public DrawList DrawList { get; }
    public ScreenInfo Screen { get; } = new();
    public RandomSource Random { get; set; } = new();
    public ITextMeasurer TextMeasurer { get; set; } = new EstimatingTextMeasurer();
    public VideoService Video { get; } = new();
    /// <summary>Whether the player asked for log output (the game applies it at start-up).</summary>
    public bool LogOutputRequested { get; set; }
    /// <summary>Set by the host when progress cannot be kept (no writable data folder); the game shows it.</summary>
    public string? StorageWarning { get; set; }

    public World(IAppInfo app)
    {
        App = app;
        Coroutines = new CoroutineRunner(this);
        DrawList = new DrawList(this);
    }

    /// <summary>Makes this world the one game code sees.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>When this world is the thread's current one, the thread has none from now on.</summary>
    public void StopBeingCurrent()
    {
        if (_current == this) _current = null;
    }

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>
    /// Counts changes to what the scene holds and in what order: objects made, destroyed, shown or hidden, given
    /// another parent or place among their siblings, components added or removed, behaviours switched on or off,
    /// and what catches the pointer (graphics, canvas groups, canvas order). Movement is not counted.
    /// </summary>
    public long HierarchyVersion { get; private set; }

    /// <summary>Counts a change at an object and marks it and its ancestors, so what is kept per subtree can tell it changed.</summary>
    internal void HierarchyChanged(GameObject go)
    {
        HierarchyVersion++;
        for (var t = go.Transform; t != null; t = t.Parent) t.GameObject.TreeChangedAt = HierarchyVersion;
    }

    internal void AddRoot(GameObject go)
    {
        _roots.Add(go);
        HierarchyChanged(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        _roots.Remove(go);
        HierarchyChanged(go);
    }
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        HierarchyChanged(go);
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public void AddSystem(IFrameSystem system)
    {
        _systems.Add(system);
        _systemByType[system.GetType()] = system;
    }

    public T? GetSystem<T>() where T : class => _systemByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Returns the system of that type, adding one the first time.</summary>
    public T System<T>() where T : class, IFrameSystem, new()
    {
        var s = GetSystem<T>();
        if (s != null) return s;
        s = new T();
        AddSystem(s);
        return s;
    }

    // ---- component lifecycle ----

    internal void OnComponentAdded(Component c)
    {
        HierarchyChanged(c.GameObject);
        if (c is not Behaviour b) return;
        var steps = StepsOf(b.GetType());
        b.hasUpdate = steps.Update;
        b.hasFixedUpdate = steps.FixedUpdate;
        b.order = _added++;
        _behaviours.Add(b);
        if (b.hasFixedUpdate) _fixedUpdaters.Add(b);
        if (b.GameObject.ActiveInHierarchy) Wake(b);
    }

    // which behaviour types have an Update or a FixedUpdate of their own
    private readonly Dictionary<Type, (bool Update, bool FixedUpdate)> _stepsByType = new();

    private (bool Update, bool FixedUpdate) StepsOf(Type type)
    {
        if (_stepsByType.TryGetValue(type, out var steps)) return steps;
        steps = (Overrides(type, nameof(Behaviour.Update)), Overrides(type, nameof(Behaviour.FixedUpdate)));
        _stepsByType[type] = steps;
        return steps;
    }

    private static bool Overrides(Type type, string step) =>
        type.GetMethod(step, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType
            != typeof(Behaviour);

    private void Wake(Behaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            Guard(b, static x => x.Awake(), "Awake");
        }
        if (b.Enabled && !b.enabledCalled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy)
        {
            b.enabledCalled = true;
            if (!b.started) QueueStart(b);
            if (b.hasUpdate && !b.resting) Queue(_updaters, b, ref _updateCursor);
            Guard(b, static x => x.OnEnable(), "OnEnable");
        }
    }

    private void Sleep(Behaviour b, bool stopRoutines)
    {
        if (b.enabledCalled)
        {
            b.enabledCalled = false;
            UnqueueStart(b);
            if (b.hasUpdate) Unqueue(_updaters, b, ref _updateCursor);
            Guard(b, static x => x.OnDisable(), "OnDisable");
        }
        if (stopRoutines) Coroutines.StopAll(b);
    }

    // Only what is switched on waits in the lists of those to start and those to update, kept in the order the
    // behaviours were added, so the update step does not walk past everything lying switched off. During the step it
    // meets exactly those it would have met had everything stayed in the lists: it passes over those put in behind
    // it, and its place moves back with a removal before it.
    private void QueueStart(Behaviour b)
    {
        if (b.queuedToStart) return;
        Queue(_unstarted, b, ref _startCursor);
        b.queuedToStart = true;
    }

    private void UnqueueStart(Behaviour b)
    {
        if (!b.queuedToStart) return;
        Unqueue(_unstarted, b, ref _startCursor);
        b.queuedToStart = false;
    }

    private static void Queue(List<Behaviour> list, Behaviour b, ref int cursor)
    {
        int i = IndexOf(list, b.order);
        list.Insert(i, b);
        if (i < cursor) cursor++;
    }

    private static void Unqueue(List<Behaviour> list, Behaviour b, ref int cursor)
    {
        int i = IndexOf(list, b.order);
        if (i == list.Count || list[i] != b) return;
        list.RemoveAt(i);
        if (i < cursor) cursor--;
    }

    // the place of the first behaviour in a list kept in order added at or after this order
    private static int IndexOf(List<Behaviour> list, int order)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (list[mid].order < order) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>Takes a behaviour that has nothing to do each frame out of the update step until it resumes.</summary>
    internal void Rest(Behaviour b)
    {
        if (b.resting) return;
        b.resting = true;
        if (b.enabledCalled && b.hasUpdate) Unqueue(_updaters, b, ref _updateCursor);
    }

    /// <summary>Puts a resting behaviour back in the update step, this frame if the step has not passed it yet.</summary>
    internal void Resume(Behaviour b)
    {
        if (!b.resting) return;
        b.resting = false;
        if (b.enabledCalled && b.hasUpdate) Queue(_updaters, b, ref _updateCursor);
    }

    internal void SetBehaviourEnabled(Behaviour b, bool enabled)
    {
        if (enabled) Wake(b);
        else Sleep(b, false);
    }

    internal void OnActiveChanged(GameObject root, bool active) => VisitActiveChange(root, active);

    private void VisitActiveChange(GameObject go, bool active)
    {
        if (active && !go.ActiveSelf) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            if (active) Wake(b);
            else Sleep(b, true);
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.ActiveSelf) VisitActiveChange(child, active);
        }
    }

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (!go.IsDestroyed && !_destroyQueue.Contains(go)) _destroyQueue.Add(go);
    }

    /// <summary>Destroys an object and its children now.</summary>
    public void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed) return;
        HierarchyChanged(go);
        var wasActive = go.ActiveInHierarchy;
        go.Transform.DetachFromParentForDestroy();
        TearDown(go, wasActive);
    }

    private void TearDown(GameObject go, bool wasActive)
    {
        var t = go.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).GameObject;
            TearDown(child, wasActive && child.ActiveSelf);
        }
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && !b.IsDestroyed)
            {
                if (wasActive) Sleep(b, true);
                else Coroutines.StopAll(b);
                if (b.awoken) Guard(b, static x => x.OnDestroy(), "OnDestroy");
            }
            comps[i].IsDestroyed = true;
            if (comps[i] is Behaviour) _behaviourDestroyed = true;
        }
        go.IsDestroyed = true;
    }

    // ---- the frame ----

    /// <summary>Runs one frame of the given length in seconds.</summary>
    public void Step(float deltaSeconds)
    {
        var previous = _current;
        _current = this;
        try
        {
            Clock.Advance(deltaSeconds);
            Input.BeginFrame();
            RunSystems(FramePhase.Input);
            // from here on the frame's behaviours move things
            DrawList.Invalidate();

            _fixedAccumulator += Clock.DeltaTime;
            int guard = 0;
            while (_fixedAccumulator >= Clock.FixedStep && guard++ < 10)
            {
                _fixedAccumulator -= Clock.FixedStep;
                FixedStep();
            }
            if (guard >= 10) _fixedAccumulator = 0;

            UpdateStep();
            Coroutines.Tick();
            RunSystems(FramePhase.Late);
            Audio.Update(Clock.UnscaledDeltaTime);
            FlushDestroyed();
            DrawList.Invalidate();
        }
        finally
        {
            if (previous != null) _current = previous;
        }
    }

    private void RunSystems(FramePhase phase)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            if (_systems[i].Phase != phase) continue;
            try { _systems[i].Tick(this); }
            catch (Exception e) { Log.Exception(e, _systems[i].GetType().Name); }
        }
    }

    private void FixedStep()
    {
        int count = _fixedUpdaters.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _fixedUpdaters[i];
            if (!b.started || !b.awoken || !b.enabledCalled || b.IsDestroyed) continue;
            try { b.FixedUpdate(); }
            catch (Exception e) { Log.Exception(e, $"FixedUpdate of {b}"); }
        }
    }

    // Starts what is switched on and not started yet, each just before its first Update, and updates the rest:
    // the two lists are walked together in the order the behaviours were added. Behaviours added during the walk
    // wait for the next frame.
    private void UpdateStep()
    {
        int last = -1, limit = _added;
        _startCursor = 0;
        _updateCursor = 0;
        bool startedAny = false;
        try
        {
            while (true)
            {
                // those switched on behind the walk wait for the next frame
                while (_startCursor < _unstarted.Count && _unstarted[_startCursor].order <= last) _startCursor++;
                while (_updateCursor < _updaters.Count && _updaters[_updateCursor].order <= last) _updateCursor++;
                var next = _startCursor < _unstarted.Count && _unstarted[_startCursor].order < limit ? _unstarted[_startCursor] : null;
                var update = _updateCursor < _updaters.Count && _updaters[_updateCursor].order < limit ? _updaters[_updateCursor] : null;
                if (update == null && next == null) break;
                Behaviour b;
                if (next != null && (update == null || next.order < update.order)) { b = next; _startCursor++; }
                else
                {
                    b = update!;
                    _updateCursor++;
                    if (next == b) _startCursor++;
                }
                last = b.order;
                if (!b.awoken || !b.enabledCalled || b.IsDestroyed) continue;
                if (!b.started)
                {
                    b.started = true;
                    startedAny = true;
                    Guard(b, static x => x.Start(), "Start");
                    if (!b.enabledCalled || b.IsDestroyed || !b.hasUpdate) continue;
                }
                try { b.Update(); }
                catch (Exception e) { Log.Exception(e, $"Update of {b}"); }
            }
        }
        finally
        {
            _startCursor = 0;
            _updateCursor = 0;
        }
        if (startedAny) _unstarted.RemoveAll(static b => LeaveStartQueue(b));
    }

    private static bool LeaveStartQueue(Behaviour b)
    {
        if (!b.started) return false;
        b.queuedToStart = false;
        return true;
    }

    private static void Guard(Behaviour b, Action<Behaviour> call, string what)
    {
        try { call(b); }
        catch (Exception e) { Log.Exception(e, $"{what} of {b}"); }
    }

    private void FlushDestroyed()
    {
        if (_destroyQueue.Count > 0)
        {
            for (int i = 0; i < _destroyQueue.Count; i++) DestroyImmediate(_destroyQueue[i]);
            _destroyQueue.Clear();
        }
        if (_behaviourDestroyed)
        {
            _behaviourDestroyed = false;
            _behaviours.RemoveAll(static b => b.IsDestroyed);
            _updaters.RemoveAll(static b => b.IsDestroyed);
            _fixedUpdaters.RemoveAll(static b => b.IsDestroyed);
            _unstarted.RemoveAll(static b => b.IsDestroyed);
        }
    }

    // ---- application events ----

    public void Pause(bool paused)
    {
        var previous = _current;
        _current = this;
        try
        {
            int count = _behaviours.Count;
            for (int i = 0; i < count; i++)
            {
                var b = _behaviours[i];
                if (b.started && b.awoken && b.enabledCalled && !b.IsDestroyed) Guard(b, x => x.OnApplicationPause(paused), "OnApplicationPause");
            }
        }
        finally
        {
            DrawList.Invalidate();
            if (previous != null) _current = previous;
        }
    }

    /// <summary>The application is closing: tells every behaviour, then destroys the scene.</summary>
    public void Shutdown()
    {
        if (_destroyed) return;
        _destroyed = true;
        var previous = _current;
        _current = this;
        try
        {
            int count = _behaviours.Count;
            for (int i = 0; i < count; i++)
            {
                var b = _behaviours[i];
                if (b.awoken && b.enabledCalled && !b.IsDestroyed) Guard(b, static x => x.OnApplicationQuit(), "OnApplicationQuit");
            }
            for (int i = _roots.Count - 1; i >= 0; i--)
                if (i < _roots.Count) DestroyImmediate(_roots[i]);
        }
        finally { if (previous != null) _current = previous; }
    }

    // ---- the world's own objects ----

    /// <summary>
    /// The one object of type T placed in the scene (a component, or a component implementing an interface),
    /// found on first use and remembered. Throws, naming T, when the scene has none: a missing piece of wiring
    /// fails loudly instead of being made up empty. After the world has shut down the last one found is
    /// returned even though it is destroyed.
    /// </summary>
    /// <param name="manyMessage">The error logged when the scene holds more than one; a plain one when null.</param>
    public T Single<T>(string? manyMessage = null) where T : class
    {
        if (_singles.TryGetValue(typeof(T), out var known) && (_destroyed || known is not Component c || !c.IsDestroyed))
            return (T)known;
        var found = FindObjectsOfType<T>(includeInactive: true);
        if (found.Count == 0) throw new InvalidOperationException($"{typeof(T).Name} is not in the scene");
        if (found.Count > 1) Log.Error(manyMessage ?? $"{typeof(T).Name}: {found.Count} in the scene, the first is used");
        _singles[typeof(T)] = found[0];
        return found[0];
    }

    /// <summary>Whether the scene holds an object of type T; the same search as <see cref="Single{T}"/>.</summary>
    public bool HasSingle<T>() where T : class
    {
        if (_singles.TryGetValue(typeof(T), out var known) && (known is not Component c || !c.IsDestroyed)) return true;
        return FindObjectOfType<T>(includeInactive: true) != null;
    }

    /// <summary>True once <see cref="Shutdown"/> has run.</summary>
    public bool IsShutDown => _destroyed;

    /// <summary>Counts the parts added to the scene after its first frame (see <see cref="PartsAdded"/>).</summary>
    public int PartsVersion { get; private set; }

    /// <summary>
    /// Content that has built more of the scene after the first frame says so here, so a host that uploads the
    /// scene's art ahead of its first show does so for the new parts too.
    /// </summary>
    public void PartsAdded() => PartsVersion++;

    /// <summary>A plain object of this world's state, made on first use and kept for the world's life.</summary>
    public T State<T>() where T : class, new()
    {
        if (_states.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        _states[typeof(T)] = made;
        return made;
    }

    // ---- finding ----

    /// <summary>The first object of that name in the scene, in hierarchy order, inactive ones included.</summary>
    public GameObject? FindByName(string name)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = _roots[i].Transform.FindInChildren(name);
            if (found != null) return found.GameObject;
        }
        return null;
    }

    /// <summary>The first live component of type T in the scene, in hierarchy order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = _roots[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _roots.Count; i++) _roots[i].GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Makes a copy of a template object under a parent.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent)
    {
        if (original.Template == null) throw new InvalidOperationException($"{original.Name} is not a template");
        var copy = original.Template(parent);
        copy.Template = original.Template;
        return copy;
    }

    public T Instantiate<T>(T original, Transform? parent) where T : Component
    {
        var copy = Instantiate(original.GameObject, parent);
        return copy.GetComponent<T>() ?? throw new InvalidOperationException($"template {original.Name} has no {typeof(T).Name}");
    }
}

using System.Collections;

namespace Tenby.Engine;

/// <summary>
/// A component with a lifecycle: Awake when created, OnEnable/OnDisable with its active state, Start before its
/// first frame, Update every frame, FixedUpdate at 50 steps per second, app pause and quit, OnDestroy.
/// It can run timed sequences (coroutines); deactivating its object stops them.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledCalled;
    // waiting in the world's list of those to start
    internal bool queuedToStart;
    // out of the world's list of those to update while it has nothing to do each frame
    internal bool resting;
    // whether the type has an Update or FixedUpdate of its own; the world calls only those
    internal bool hasUpdate = true, hasFixedUpdate = true;
    // the place among the world's behaviours, by when it was added
    internal int order;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (SetHierarchyValue(ref _enabled, value) && awoken && GameObject.ActiveInHierarchy) World.SetBehaviourEnabled(this, value);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnApplicationPause(bool pauseStatus) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a timed sequence on this behaviour; its first step runs at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Coroutines.Start(this, routine);

    /// <summary>
    /// Starts a timed sequence in a handle this behaviour kept from one of its own that has ended, so no new handle is
    /// made; a handle still running, or not yet dropped by the runner, is left alone and a new one is returned. Only for
    /// a handle the behaviour keeps to itself.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine, Coroutine? reuse) => World.Coroutines.Start(this, routine, reuse);

    /// <summary>A handle of this behaviour that has ended, made now, for its first <see cref="StartCoroutine(IEnumerator, Coroutine?)"/> to reuse.</summary>
    public Coroutine EndedCoroutine() => Coroutine.Finished(this);

    public void StopCoroutine(Coroutine? handle) => handle?.Stop();

    public void StopAllCoroutines() => World.Coroutines.StopAll(this);
}

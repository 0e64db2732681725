namespace Tenby.Engine;

/// <summary>
/// A node of the scene: a name, an active switch, a transform that places it under its parent,
/// and the components that give it behaviour.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public string Name { get; set; }
    public Transform Transform { get; }
    public World World { get; }
    public bool IsDestroyed { get; internal set; }
    // the world's hierarchy version when this object or anything under it last changed
    internal long TreeChangedAt;

    /// <summary>Builds a fresh copy of this object when it is instantiated; set on templates.</summary>
    public Func<Transform?, GameObject>? Template { get; set; }

    public GameObject(string name, Transform? parent = null) : this(World.Current, name, parent) { }

    public GameObject(World world, string name, Transform? parent = null)
    {
        World = world;
        Name = name;
        Transform = new Transform();
        // Must come before SetParent, which reaches the GameObject and World through the attached
        // transform.
        Transform.Attach(this);
        _components.Add(Transform);
        if (parent != null) Transform.SetParent(parent, false);
        else world.AddRoot(this);
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Walks from this object up to its root; one inactive or destroyed node on the way makes the
    /// result false.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf || t.GameObject.IsDestroyed) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        World.HierarchyChanged(this);
        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) World.OnActiveChanged(this, isActive);
    }

    public IReadOnlyList<Component> Components => _components;
    // the same list, for the engine's walks over every object, without the interface calls
    internal List<Component> ComponentList => _components;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        // Attach and list first: on an active object OnComponentAdded runs Awake and OnEnable
        // before returning, and those may use GameObject or GetComponent. Values they need must be
        // set on the instance before it is passed in.
        component.Attach(this);
        _components.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Tests only this object's own flag, so a search started below an inactive parent still
        // finds components.
        if (!includeInactive && !_activeSelf) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
        var tr = Transform;
        for (int i = 0; i < tr.ChildCount; i++)
            tr.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active flags.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c)
    {
        if (_components.Remove(c)) World.HierarchyChanged(this);
    }

    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool IsAlive(GameObject? go) => go != null && !go.IsDestroyed;

    public override string ToString() => $"{Name} (GameObject)";
}

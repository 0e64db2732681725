namespace Tenby.Engine;

/// <summary>A part of a game object.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public bool IsDestroyed { get; internal set; }
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public World World => GameObject.World;
    internal bool IsAttached => _gameObject != null;

    /// <summary>Sets a value that decides what is drawn or catches the pointer; the world hears of a change. False when it was already so.</summary>
    private protected bool SetHierarchyValue<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return false;
        field = value;
        if (IsAttached) World.HierarchyChanged(GameObject);
        return true;
    }

    internal virtual void Attach(GameObject go) => _gameObject = go;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>True when the reference is set and neither it nor its object has been destroyed.</summary>
    public static bool IsAlive(Component? c) => c != null && !c.IsDestroyed && c._gameObject != null && !c._gameObject.IsDestroyed;

    public override string ToString() => _gameObject == null ? GetType().Name : $"{_gameObject.Name} ({GetType().Name})";
}

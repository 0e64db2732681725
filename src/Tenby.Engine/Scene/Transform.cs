using System.Numerics;

namespace Tenby.Engine;

/// <summary>
/// Places an object in canvas space (units of the 1080 x 1920 reference canvas, origin lower left, y up).
/// Every transform is also a rectangle: it has a size, anchors in its parent's rectangle and a pivot,
/// so UI layout and plain 2D placement share one type.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);

    // Local to canvas space and the summed z, kept until this or an ancestor moves: a dirty transform has only dirty
    // descendants, so marking stops at the first one already dirty, and a read cleans the parent before the child.
    private Matrix3x2 _world;
    private Matrix3x2 _worldInverse;
    private float _worldZ;
    private bool _worldDirty = true;
    private bool _inverseDirty = true;
    private bool _invertible;

    // where the draw list last put this object's graphics
    internal DrawPlace DrawPlace;

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Moved(); } }
    /// <summary>Rotation in degrees; only z (about the screen normal) is drawn. Unbounded.</summary>
    public Vector3 LocalEulerAngles { get => _localEuler; set { _localEuler = value; Moved(); } }
    public float LocalRotation { get => _localEuler.Z; set => LocalEulerAngles = new Vector3(_localEuler.X, _localEuler.Y, value); }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Moved(); } }

    public Vector2 AnchorMin { get => _anchorMin; set => SetAnchorsKeepingPosition(value, _anchorMax); }
    public Vector2 AnchorMax { get => _anchorMax; set => SetAnchorsKeepingPosition(_anchorMin, value); }
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>Position of the pivot relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _localPosition.Xy() - AnchorReference();
        set { var r = AnchorReference(); LocalPosition = new Vector3(value.X + r.X, value.Y + r.Y, _localPosition.Z); }
    }

    /// <summary>Size of the rectangle in local units.</summary>
    public Vector2 Size
    {
        get
        {
            if (_parent == null) return _sizeDelta;
            var ps = _parent.Size;
            return new Vector2(ps.X * (_anchorMax.X - _anchorMin.X) + _sizeDelta.X, ps.Y * (_anchorMax.Y - _anchorMin.Y) + _sizeDelta.Y);
        }
    }

    /// <summary>The rectangle relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Sets the size along one axis regardless of anchors.</summary>
    public void SetSize(Vector2 size)
    {
        if (_parent == null) { _sizeDelta = size; return; }
        var ps = _parent.Size;
        _sizeDelta = new Vector2(size.X - ps.X * (_anchorMax.X - _anchorMin.X), size.Y - ps.Y * (_anchorMax.Y - _anchorMin.Y));
    }

    /// <summary>Anchors the rectangle to fill its parent, with insets.</summary>
    public void Stretch(float left = 0, float right = 0, float bottom = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    private void SetAnchorsKeepingPosition(Vector2 min, Vector2 max)
    {
        var anchored = AnchoredPosition;
        _anchorMin = min;
        _anchorMax = max;
        AnchoredPosition = anchored;
    }

    private Vector2 AnchorReference()
    {
        if (_parent == null) return Vector2.Zero;
        var pr = _parent.Rect;
        var ax = MathUtil.Lerp(_anchorMin.X, _anchorMax.X, _pivot.X);
        var ay = MathUtil.Lerp(_anchorMin.Y, _anchorMax.Y, _pivot.Y);
        return new Vector2(pr.X + pr.Width * ax, pr.Y + pr.Height * ay);
    }

    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
        * Matrix3x2.CreateRotation(_localEuler.Z * MathUtil.Deg2Rad)
        * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);

    /// <summary>Local to canvas space.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            if (_worldDirty) Recompute();
            return _world;
        }
    }

    public Matrix3x2 WorldToLocal
    {
        get
        {
            Invertible();
            return _worldInverse;
        }
    }

    // what an inversion gives for a flat rectangle (a zero scale) is kept as well, so it is not tried again
    private bool Invertible()
    {
        if (_worldDirty || _inverseDirty)
        {
            _invertible = Matrix3x2.Invert(LocalToWorld, out _worldInverse);
            _inverseDirty = false;
        }
        return _invertible;
    }

    private void Recompute()
    {
        if (_parent == null)
        {
            _world = LocalMatrix;
            _worldZ = _localPosition.Z;
        }
        else
        {
            _world = LocalMatrix * _parent.LocalToWorld;
            _worldZ = _localPosition.Z + _parent._worldZ;
        }
        _worldDirty = false;
        _inverseDirty = true;
    }

    // this transform and everything below it are placed anew on their next read
    private void Moved()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].Moved();
    }

    /// <summary>Position in canvas space (z is the local z summed along the chain).</summary>
    public Vector3 Position
    {
        get
        {
            var p = Vector2.Transform(Vector2.Zero, LocalToWorld);
            return new Vector3(p.X, p.Y, _worldZ);
        }
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            var local = Vector2.Transform(value.Xy(), _parent.WorldToLocal);
            LocalPosition = new Vector3(local.X, local.Y, value.Z - _parent.WorldZ);
        }
    }

    private float WorldZ
    {
        get
        {
            if (_worldDirty) Recompute();
            return _worldZ;
        }
    }

    /// <summary>Rotation about the screen normal in canvas space, in degrees.</summary>
    public float Rotation
    {
        get
        {
            float r = 0;
            for (var t = this; t != null; t = t._parent) r += t._localEuler.Z;
            return r;
        }
        set => LocalRotation = value - (_parent?.Rotation ?? 0);
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);
    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldToLocal);

    /// <summary>The four corners in canvas space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>True when a canvas point lies inside this rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world) => Invertible() && Rect.Contains(Vector2.Transform(world, _worldInverse));

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // the root it leaves and the root it joins both change
        World.HierarchyChanged(GameObject);
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        var wasActive = GameObject.ActiveInHierarchy;
        Vector3 worldPos = default; float worldRot = 0; Vector3 worldScale = default;
        if (worldPositionStays) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; }
        if (_parent != null) _parent._children.Remove(this);
        else World.RemoveRoot(GameObject);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else World.AddRoot(GameObject);
        World.HierarchyChanged(GameObject);
        Moved();
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        var isActive = GameObject.ActiveInHierarchy;
        if (wasActive != isActive) World.OnActiveChanged(GameObject, isActive);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex() => _parent == null ? World.RootIndex(GameObject) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { World.SetRootIndex(GameObject, index); return; }
        World.HierarchyChanged(GameObject);
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a slash-separated path of names.</summary>
    /// <summary>This transform or the first descendant with that name, depth first, inactive ones included.</summary>
    public Transform? FindInChildren(string name)
    {
        if (GameObject.Name == name) return this;
        for (int i = 0; i < ChildCount; i++)
        {
            var found = GetChild(i).FindInChildren(name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The centre of this rectangle in canvas units.</summary>
    public Vector2 RectCenter => TransformPoint(Rect.Center);

    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < t._children.Count; i++)
                if (t._children[i].GameObject.Name == part) { next = t._children[i]; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    internal void DetachFromParentForDestroy()
    {
        if (_parent != null) _parent._children.Remove(this);
        else World.RemoveRoot(GameObject);
        _parent = null;
        Moved();
    }
}

using System.Numerics;

namespace Tenby.Engine;

/// <summary>
/// Scrolls its content inside a viewport by dragging. The content follows the finger, stretches past its ends
/// with growing resistance and springs back when let go; after a release it keeps gliding and slows down.
/// Positions are worked out in the content's parent space; the content is expected not to be rotated.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private const float Epsilon = 0.001f;
    private const float StopSpeed = 1f;

    private Vector2 _dragStartPointer;
    private Vector2 _dragStartContent;
    private Vector2 _lastPosition;
    private Vector2 _reportedPosition;
    private bool _tracking;

    public Transform? Content { get; set; }
    /// <summary>The visible window; this object's own rectangle when not set.</summary>
    public Transform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; }
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the speed kept after one second of gliding (0..1).</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Roughly the seconds the content takes to spring back inside; 0 keeps it from leaving at all.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Speed of the content in its parent's units per second.</summary>
    public Vector2 Velocity { get; set; }
    public bool IsDragging { get; private set; }

    /// <summary>Raised with the normalized position whenever the content has moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>0 with the content's left end in view, 1 with its right end in view.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>0 with the content's bottom in view, 1 with its top in view.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public Vector2 NormalizedPosition => new(GetNormalized(0), GetNormalized(1));

    public void StopMovement() => Velocity = Vector2.Zero;

    // ---- dragging ----

    public void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !Component.IsAlive(Content)) return;
        IsDragging = true;
        Velocity = Vector2.Zero;
        _dragStartPointer = ToParentSpace(e.Position);
        _dragStartContent = ContentPosition;
        _lastPosition = _dragStartContent;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsDragging || !Component.IsAlive(Content)) return;
        var current = ContentPosition;
        var target = _dragStartContent + (ToParentSpace(e.Position) - _dragStartPointer);
        if (!Horizontal) target.X = current.X;
        if (!Vertical) target.Y = current.Y;

        if (!GetBounds(target - current, out var view, out var content)) return;
        var offset = Offset(view, content);
        if (offset.X != 0) target.X += offset.X - Stretch(offset.X, view.Width);
        if (offset.Y != 0) target.Y += offset.Y - Stretch(offset.Y, view.Height);
        ContentPosition = target;
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!IsDragging) return;
        IsDragging = false;
        if (!Inertia) Velocity = Vector2.Zero;
    }

    // ---- motion ----

    protected internal override void OnEnable()
    {
        _tracking = false;
    }

    protected internal override void OnDisable()
    {
        IsDragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void Update()
    {
        if (!Component.IsAlive(Content)) return;
        float dt = World.Clock.UnscaledDeltaTime;
        var position = ContentPosition;
        if (!_tracking)
        {
            _tracking = true;
            _lastPosition = _reportedPosition = position;
        }

        if (IsDragging)
        {
            // follow the finger's speed, smoothed over a few frames
            if (dt > 0)
            {
                var measured = (position - _lastPosition) / dt;
                Velocity = Vector2.Lerp(Velocity, measured, MathF.Min(1f, dt * 10f));
            }
        }
        else if (dt > 0 && GetBounds(Vector2.Zero, out var view, out var content))
        {
            var offset = Offset(view, content);
            var v = Velocity;
            position.X = Glide(Horizontal, position.X, offset.X, ref v.X, dt);
            position.Y = Glide(Vertical, position.Y, offset.Y, ref v.Y, dt);
            Velocity = v;
            if (position != ContentPosition) ContentPosition = position;
        }

        _lastPosition = position;
        if (position != _reportedPosition)
        {
            _reportedPosition = position;
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>One step of free motion along an axis: spring back when outside, else glide and slow down.</summary>
    private float Glide(bool enabled, float position, float offset, ref float velocity, float dt)
    {
        if (!enabled) { velocity = 0; return position; }
        if (offset != 0)
        {
            if (Elasticity <= 0) { velocity = 0; return position + offset; }
            // critically damped spring towards the edge
            float w = 2f / Elasticity;
            float x = -offset;
            float k = velocity + w * x;
            float decay = MathF.Exp(-w * dt);
            float nx = (x + k * dt) * decay;
            velocity = (velocity - w * k * dt) * decay;
            if (MathF.Abs(nx) < 0.01f && MathF.Abs(velocity) < StopSpeed) { velocity = 0; nx = 0; }
            return position + offset + nx;
        }
        if (!Inertia || velocity == 0) { velocity = 0; return position; }
        velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
        if (MathF.Abs(velocity) < StopSpeed) velocity = 0;
        return position + velocity * dt;
    }

    /// <summary>How far the content may be pulled past an edge for an overshoot: less and less, at most half the view.</summary>
    private float Stretch(float overshoot, float viewSize)
    {
        if (Elasticity <= 0 || viewSize <= 0) return 0;
        return 0.5f * overshoot * viewSize / (viewSize + MathF.Abs(overshoot));
    }

    // ---- geometry ----

    private Vector2 ContentPosition
    {
        get => Content!.LocalPosition.Xy();
        set => Content!.LocalPosition = new Vector3(value.X, value.Y, Content.LocalPosition.Z);
    }

    private Vector2 ToParentSpace(Vector2 canvasPoint)
    {
        var parent = Content?.Parent;
        return parent == null ? canvasPoint : parent.InverseTransformPoint(canvasPoint);
    }

    /// <summary>
    /// The view and the content (moved by <paramref name="shift"/>) in the content's parent space. Content smaller
    /// than the view is treated as view-sized, grown around its pivot, so it rests where its pivot puts it.
    /// </summary>
    private bool GetBounds(Vector2 shift, out Rect view, out Rect content)
    {
        view = content = default;
        var c = Content;
        if (!Component.IsAlive(c)) return false;
        var v = Component.IsAlive(Viewport) ? Viewport! : Transform;

        Span<Vector2> corners = stackalloc Vector2[4];
        v.GetWorldCorners(corners);
        var parent = c!.Parent;
        if (parent != null)
        {
            var toParent = parent.WorldToLocal;
            for (int i = 0; i < 4; i++) corners[i] = Vector2.Transform(corners[i], toParent);
        }
        view = Bounds(corners);

        var r = c.Rect;
        var local = c.LocalMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), local);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), local);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), local);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), local);
        var b = Bounds(corners);
        float x = b.X + shift.X, y = b.Y + shift.Y, w = b.Width, h = b.Height;
        if (w < view.Width) { x -= (view.Width - w) * c.Pivot.X; w = view.Width; }
        if (h < view.Height) { y -= (view.Height - h) * c.Pivot.Y; h = view.Height; }
        content = new Rect(x, y, w, h);
        return true;
    }

    private static Rect Bounds(ReadOnlySpan<Vector2> c)
    {
        float minX = c[0].X, maxX = c[0].X, minY = c[0].Y, maxY = c[0].Y;
        for (int i = 1; i < c.Length; i++)
        {
            minX = MathF.Min(minX, c[i].X); maxX = MathF.Max(maxX, c[i].X);
            minY = MathF.Min(minY, c[i].Y); maxY = MathF.Max(maxY, c[i].Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>The move that brings the content back to cover the view, along the scrolling axes.</summary>
    private Vector2 Offset(Rect view, Rect content)
    {
        var o = Vector2.Zero;
        if (Horizontal) o.X = AxisOffset(content.XMin, content.XMax, view.XMin, view.XMax);
        if (Vertical) o.Y = AxisOffset(content.YMin, content.YMax, view.YMin, view.YMax);
        return o;
    }

    private static float AxisOffset(float min, float max, float viewMin, float viewMax)
    {
        if (min - viewMin > Epsilon) return viewMin - min;
        if (viewMax - max > Epsilon) return viewMax - max;
        return 0;
    }

    private float GetNormalized(int axis)
    {
        if (!GetBounds(Vector2.Zero, out var view, out var content)) return 0;
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (hidden <= Epsilon) return 0;
        float shown = axis == 0 ? view.XMin - content.XMin : view.YMin - content.YMin;
        return MathUtil.Clamp01(shown / hidden);
    }

    private void SetNormalized(int axis, float value)
    {
        if (float.IsNaN(value)) value = 0;
        value = MathUtil.Clamp01(value);
        if (!GetBounds(Vector2.Zero, out var view, out var content)) return;
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (hidden <= Epsilon) return;
        var p = ContentPosition;
        if (axis == 0) p.X += view.XMin - value * hidden - content.XMin;
        else p.Y += view.YMin - value * hidden - content.YMin;
        ContentPosition = p;
    }
}

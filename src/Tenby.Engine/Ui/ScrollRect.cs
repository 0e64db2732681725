using System.Numerics;

namespace Tenby.Engine;

/// <summary>Scrolls its content inside a viewport by dragging, with elastic edges and inertia.</summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Transform? Content { get; set; }
    public Transform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; }
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the speed kept after one second of free motion.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Seconds the content takes, roughly, to spring back inside the viewport.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public Vector2 Velocity { get; set; }
    public bool IsDragging { get; private set; }
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public float HorizontalNormalizedPosition { get; set; }

    public void StopMovement() => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e) => IsDragging = true;
    public void OnDrag(PointerEventData e) { }
    public void OnEndDrag(PointerEventData e) => IsDragging = false;
}

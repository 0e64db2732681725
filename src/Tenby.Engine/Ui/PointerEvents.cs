using System.Numerics;

namespace Tenby.Engine;

/// <summary>The state of the primary pointer, handed to every pointer handler. One instance is reused.</summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now, in canvas units.</summary>
    public Vector2 Position { get; set; }
    /// <summary>Movement since the previous sample.</summary>
    public Vector2 Delta { get; set; }
    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; set; }
    /// <summary>The object that took the press (and will get the release and maybe the click).</summary>
    public GameObject? PointerPress { get; set; }
    /// <summary>The object that gets drag events for this press.</summary>
    public GameObject? PointerDrag { get; set; }
    /// <summary>The topmost object under the pointer that was hit.</summary>
    public GameObject? PointerEnter { get; set; }
    /// <summary>True once the pointer has moved far enough for a drag to begin.</summary>
    public bool Dragging { get; set; }
    /// <summary>False once the press can no longer end in a click.</summary>
    public bool EligibleForClick { get; set; }
    /// <summary>Set by a handler to mark the event as dealt with.</summary>
    public bool Used { get; set; }

    public void Use() => Used = true;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

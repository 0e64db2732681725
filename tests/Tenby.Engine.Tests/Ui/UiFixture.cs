/*
 * Supplies the scene-building helpers and event recorders for the UI tests. Host creates a
 * headless world with an EventSystem and then runs the test's build callback, which lays out
 * canvases, rectangles and images from their lower-left corners. Record attaches a Recorder that
 * appends to a list owned by the test, so several objects can write one common sequence.
 * DragRecorder does the same for drags, but its list has to be assigned by hand.
 */
using System.Numerics;

namespace Tenby.Engine.Tests.Ui;

/// <summary>Builds canvases and boxes in canvas units and records the pointer events they get.</summary>
internal static class UiFixture
{
    public static Transform Canvas(World w, string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(w, name);
        go.AddComponent<Canvas>().SortingOrder = sortingOrder;
        var t = go.Transform;
        // Puts the origin in the lower-left corner, as Rect does, so that box positions count from
        // there.
        t.Pivot = Vector2.Zero;
        t.SizeDelta = new Vector2(1080, 1920);
        return t;
    }

    /// <summary>An empty rectangle whose lower-left corner sits at (x, y) of its parent's lower-left corner.</summary>
    public static Transform Rect(Transform parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(parent.World, name, parent);
        var t = go.Transform;
        // With both anchors on one point, SizeDelta is the full size and AnchoredPosition the
        // offset from the parent's corner. A box at (100, 100) in a parent at (0, 500) therefore
        // starts at (100, 600).
        t.AnchorMin = Vector2.Zero;
        t.AnchorMax = Vector2.Zero;
        t.Pivot = Vector2.Zero;
        t.SizeDelta = new Vector2(w, h);
        t.AnchoredPosition = new Vector2(x, y);
        return t;
    }

    /// <summary>A rectangle with an image that catches the pointer.</summary>
    public static Image Box(Transform parent, string name, float x, float y, float w, float h)
        => Rect(parent, name, x, y, w, h).GameObject.AddComponent<Image>();

    /// <summary>
    /// Each call adds another recorder, so calling it twice on one object logs each event twice.
    /// </summary>
    public static Recorder Record(this Component c, List<string> log)
    {
        var r = c.GameObject.AddComponent<Recorder>();
        r.Events = log;
        return r;
    }

    public static HeadlessHost Host(Action<World> build) => new(w =>
    {
        // Created before the build callback runs, so Events can rely on the system being there.
        w.System<EventSystem>();
        build(w);
    });

    public static EventSystem Events(this HeadlessHost host) => host.World.GetSystem<EventSystem>()!;
}

/// <summary>Writes "Name:Event" for every pointer event it receives.</summary>
internal sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    public List<string> Events = new();
    public Action<PointerEventData>? OnDown;

    /// <summary>
    /// Logs before calling OnDown, so the entry remains even if the callback throws.
    /// </summary>
    public void OnPointerDown(PointerEventData e) { Events.Add(Name + ":Down"); OnDown?.Invoke(e); }
    public void OnPointerUp(PointerEventData e) => Events.Add(Name + ":Up");
    public void OnPointerClick(PointerEventData e) => Events.Add(Name + ":Click");
    public void OnPointerEnter(PointerEventData e) => Events.Add(Name + ":Enter");
    public void OnPointerExit(PointerEventData e) => Events.Add(Name + ":Exit");
}

/// <summary>Writes the drag events it receives.</summary>
internal sealed class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events = new();
    public int Drags;

    /// <summary>
    /// Starts the count afresh for each drag, so Drags holds the number for the latest one.
    /// </summary>
    public void OnBeginDrag(PointerEventData e) { Events.Add(Name + ":BeginDrag"); Drags = 0; }
    /// <summary>
    /// Logs only the first move of a drag, which keeps the expected log short, but counts them all.
    /// </summary>
    public void OnDrag(PointerEventData e) { if (Drags++ == 0) Events.Add(Name + ":Drag"); }
    public void OnEndDrag(PointerEventData e) => Events.Add(Name + ":EndDrag");
}

using System.Numerics;

namespace Tenby.Engine;

/// <summary>
/// Turns the frame's pointer samples into pointer events on the objects under the pointer. Hits are found in
/// draw order from the top; each event goes to the nearest object, from the hit upwards, with a component that
/// handles it. Only the primary pointer is followed. Nothing is allocated per frame once the lists have grown.
/// A still pointer is hit-tested again only while pressed, after the scene's hierarchy changed, or when the object
/// under it has moved away from it: things sliding under a still, released pointer are found when it next moves.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private readonly Action<IPointerDownHandler, PointerEventData> _downCall = static (h, e) => h.OnPointerDown(e);
    private readonly Action<IPointerUpHandler, PointerEventData> _upCall = static (h, e) => h.OnPointerUp(e);
    private readonly Action<IPointerClickHandler, PointerEventData> _clickCall = static (h, e) => h.OnPointerClick(e);
    private readonly Action<IPointerEnterHandler, PointerEventData> _enterCall = static (h, e) => h.OnPointerEnter(e);
    private readonly Action<IPointerExitHandler, PointerEventData> _exitCall = static (h, e) => h.OnPointerExit(e);
    private readonly Action<IBeginDragHandler, PointerEventData> _beginDragCall = static (h, e) => h.OnBeginDrag(e);
    private readonly Action<IDragHandler, PointerEventData> _dragCall = static (h, e) => h.OnDrag(e);
    private readonly Action<IEndDragHandler, PointerEventData> _endDragCall = static (h, e) => h.OnEndDrag(e);

    private readonly PointerEventData _data = new();
    // objects the pointer is over, the hit first, then its ancestors
    private readonly List<GameObject> _hovered = new(32);
    private readonly List<GameObject> _hoverScratch = new(32);
    private World? _world;
    // the world ticked last, else the current one (a raycast asked before the first tick)
    private World? TargetWorld => _world ?? (World.HasCurrent ? World.Current : null);
    private bool _pressed;
    private bool _seenPointer;
    // the world's hierarchy version when the hover was last found; -1 when it must be found again
    private long _hoverVersion = -1;

    public FramePhase Phase => FramePhase.Input;

    /// <summary>Canvas units the pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>While off, no events are sent; a press under way is ended without a click.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True when the pointer is over a graphic that catches it.</summary>
    public bool IsPointerOverGameObject => GameObject.IsAlive(_data.PointerEnter);

    /// <summary>The primary pointer's data while it is pressed.</summary>
    public PointerEventData? Current => _pressed ? _data : null;

    public void Tick(World world)
    {
        _world = world;
        if (!Enabled)
        {
            if (_pressed) Release(false);
            if (_hovered.Count > 0) SetHovered(null);
            _hoverVersion = -1;
            return;
        }

        var samples = world.Input.PointerSamples;
        for (int i = 0; i < samples.Count; i++)
        {
            var s = samples[i];
            _seenPointer = true;
            switch (s.Kind)
            {
                case PointerEventKind.Down: Press(s.Position); break;
                case PointerEventKind.Move: Move(s.Position); break;
                case PointerEventKind.Up: Up(s.Position); break;
            }
        }
        // the scene may have changed under a still pointer
        if (samples.Count == 0 && _seenPointer && HoverMayHaveChanged(world)) SetHovered(Hit(_data.Position));
    }

    private bool HoverMayHaveChanged(World world)
    {
        if (_pressed || _hoverVersion != world.HierarchyVersion) return true;
        var over = _data.PointerEnter;
        return over != null && !(IsLive(over) && over.GetComponent<Graphic>() is { } g && g.HitTest(_data.Position));
    }

    private void Press(Vector2 p)
    {
        if (_pressed) Release(false); // the release of the last press never came
        _data.Delta = Vector2.Zero;
        _data.Position = p;
        _data.PressPosition = p;
        _data.Dragging = false;
        _data.EligibleForClick = true;
        _data.PointerPress = null;
        _data.PointerDrag = null;
        _pressed = true;

        var hit = Hit(p);
        SetHovered(hit);

        // the press goes to the nearest object that takes presses or clicks, so a clickable thing inside a
        // pressable one still gets its click
        var press = FindPressHandler(hit);
        _data.PointerPress = press;
        _data.PointerDrag = FindHandler<IDragHandler>(hit);
        if (press != null) Execute(press, _downCall);
    }

    private void Move(Vector2 p)
    {
        _data.Delta = p - _data.Position;
        _data.Position = p;
        SetHovered(Hit(p));
        if (!_pressed) return;

        Forget();
        var drag = _data.PointerDrag;
        if (drag == null) return;
        if (!_data.Dragging)
        {
            if (Vector2.DistanceSquared(p, _data.PressPosition) <= DragThreshold * DragThreshold) return;
            _data.Dragging = true;
            Execute(drag, _beginDragCall);
            var press = _data.PointerPress;
            if (press != null && press != drag)
            {
                // the drag takes the press over: the pressed object is released and will not click
                _data.EligibleForClick = false;
                _data.PointerPress = null;
                Execute(press, _upCall);
            }
        }
        if (_data.Dragging && IsLive(_data.PointerDrag)) Execute(_data.PointerDrag!, _dragCall);
    }

    private void Up(Vector2 p)
    {
        _data.Delta = p - _data.Position;
        _data.Position = p;
        var hit = Hit(p);
        SetHovered(hit);
        if (!_pressed) return;
        Release(true, hit);
    }

    private void Release(bool allowClick, GameObject? hit = null)
    {
        Forget();
        var press = _data.PointerPress;
        var drag = _data.PointerDrag;
        bool click = allowClick && _data.EligibleForClick && press != null;
        if (press != null) Execute(press, _upCall);
        if (click && IsLive(press) && FindHandler<IPointerClickHandler>(hit) == press) Execute(press!, _clickCall);
        if (drag != null && _data.Dragging && IsLive(drag)) Execute(drag, _endDragCall);
        _pressed = false;
        _data.PointerPress = null;
        _data.PointerDrag = null;
        _data.Dragging = false;
        _data.EligibleForClick = false;
    }

    /// <summary>Drops objects that were destroyed or switched off since the press.</summary>
    private void Forget()
    {
        if (_data.PointerPress != null && !IsLive(_data.PointerPress)) { _data.PointerPress = null; _data.EligibleForClick = false; }
        if (_data.PointerDrag != null && !IsLive(_data.PointerDrag)) _data.PointerDrag = null;
    }

    // ---- enter and exit ----

    private void SetHovered(GameObject? hit)
    {
        // what the handlers below change is looked at again next frame
        _hoverVersion = TargetWorld?.HierarchyVersion ?? -1;
        if (hit == _data.PointerEnter && (hit == null || IsLive(hit)) && ChainLive()) return;

        _hoverScratch.Clear();
        if (hit != null)
            for (var t = hit.Transform; t != null; t = t.Parent) _hoverScratch.Add(t.GameObject);

        // leave what is no longer under the pointer, innermost first
        for (int i = 0; i < _hovered.Count; i++)
        {
            var go = _hovered[i];
            if (_hoverScratch.Contains(go) && IsLive(go)) continue;
            if (IsLive(go)) Execute(go, _exitCall);
        }
        _data.PointerEnter = hit;
        // enter what is newly under it, innermost first
        for (int i = 0; i < _hoverScratch.Count; i++)
        {
            var go = _hoverScratch[i];
            if (_hovered.Contains(go)) continue;
            if (IsLive(go)) Execute(go, _enterCall);
        }
        _hovered.Clear();
        _hovered.AddRange(_hoverScratch);
    }

    private bool ChainLive()
    {
        for (int i = 0; i < _hovered.Count; i++) if (!IsLive(_hovered[i])) return false;
        return true;
    }

    // ---- hit-testing ----

    /// <summary>The object of the topmost graphic that catches the pointer at a canvas point, or null; sees the scene as it is now.</summary>
    public GameObject? Raycast(Vector2 canvasPoint)
    {
        TargetWorld?.DrawList.Invalidate();
        return Hit(canvasPoint);
    }

    // against the frame's shared list: the scene as the player saw it, unless a handler has changed it since
    private GameObject? Hit(Vector2 canvasPoint)
    {
        var world = TargetWorld;
        if (world == null) return null;
        var items = world.DrawList.Items;
        for (int i = items.Count - 1; i >= 0; i--)
            if (Hits(items[i], canvasPoint)) return items[i].Graphic.GameObject;
        return null;
    }

    /// <summary>Every graphic that catches the pointer at a canvas point, topmost first.</summary>
    public void RaycastAll(Vector2 canvasPoint, List<Graphic> results)
    {
        results.Clear();
        var world = TargetWorld;
        if (world == null) return;
        world.DrawList.Invalidate();
        var items = world.DrawList.Items;
        for (int i = items.Count - 1; i >= 0; i--)
            if (Hits(items[i], canvasPoint)) results.Add(items[i].Graphic);
    }

    // the list is always as current as the hierarchy: what it holds is shown, enabled and as it catches the pointer
    private static bool Hits(in DrawItem item, Vector2 p)
    {
        if (!item.CatchesPointer) return false;
        if (item.Clip is Rect clip && !clip.Contains(p)) return false;
        return item.Graphic.HitTest(p);
    }

    // ---- dispatch ----

    private static bool IsLive(GameObject? go) => go != null && !go.IsDestroyed && go.ActiveInHierarchy;

    private static bool Handles(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.Enabled);

    /// <summary>The nearest object from <paramref name="start"/> upwards with a working handler of T.</summary>
    private static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        if (!IsLive(start)) return null;
        for (var t = start!.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && Handles(comps[i])) return t.GameObject;
        }
        return null;
    }

    private static GameObject? FindPressHandler(GameObject? start)
    {
        if (!IsLive(start)) return null;
        for (var t = start!.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if ((comps[i] is IPointerDownHandler || comps[i] is IPointerClickHandler) && Handles(comps[i])) return t.GameObject;
        }
        return null;
    }

    /// <summary>Calls every handler of T on the object; a handler that throws is logged and the others still run.</summary>
    private void Execute<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        // a handler may change the scene, so the next hit test looks again
        go.World.DrawList.Invalidate();
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!IsLive(go)) return;
            if (comps[i] is not T handler || !Handles(comps[i])) continue;
            _data.Used = false;
            try { call(handler, _data); }
            catch (Exception e) { Log.Exception(e, $"{typeof(T).Name} of {comps[i]}"); }
        }
    }
}

using System.Numerics;

namespace Tenby.Engine;

/// <summary>Turns the frame's pointer samples into pointer events on the objects under the pointer.</summary>
public sealed class EventSystem : IFrameSystem
{
    private readonly PointerEventData _data = new();
    private readonly List<DrawItem> _items = new();
    private readonly List<Canvas> _canvases = new();
    private World? _world;
    private bool _pressed;

    public FramePhase Phase => FramePhase.Input;

    /// <summary>Canvas units the pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10;
    public bool Enabled { get; set; } = true;

    public bool IsPointerOverGameObject => GameObject.IsAlive(_data.PointerEnter);

    /// <summary>The primary pointer's data while it is pressed.</summary>
    public PointerEventData? Current => _pressed ? _data : null;

    public void Tick(World world)
    {
        _world = world;
        _pressed = world.Input.PointerHeld;
    }

    /// <summary>The object of the topmost graphic that catches the pointer at a canvas point, or null.</summary>
    public GameObject? Raycast(Vector2 canvasPoint)
    {
        var world = _world ?? (World.HasCurrent ? World.Current : null);
        if (world == null) return null;
        DrawOrder.Collect(world, _items, _canvases);
        for (int i = _items.Count - 1; i >= 0; i--)
            if (Hits(_items[i], canvasPoint)) return _items[i].Graphic.GameObject;
        return null;
    }

    /// <summary>Every graphic that catches the pointer at a canvas point, topmost first.</summary>
    public void RaycastAll(Vector2 canvasPoint, List<Graphic> results)
    {
        results.Clear();
        var world = _world ?? (World.HasCurrent ? World.Current : null);
        if (world == null) return;
        DrawOrder.Collect(world, _items, _canvases);
        for (int i = _items.Count - 1; i >= 0; i--)
            if (Hits(_items[i], canvasPoint)) results.Add(_items[i].Graphic);
    }

    private static bool Hits(in DrawItem item, Vector2 p)
    {
        var g = item.Graphic;
        if (!g.RaycastTarget || !g.IsActiveAndEnabled) return false;
        if (item.Clip is Rect clip && !clip.Contains(p)) return false;
        if (!CanvasGroup.BlocksRaycastsAt(g.Transform)) return false;
        return g.HitTest(p);
    }
}

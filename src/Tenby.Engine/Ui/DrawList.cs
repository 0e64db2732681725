namespace Tenby.Engine;

/// <summary>
/// The world's graphics in draw order, walked once and shared by whoever needs them until the scene may have
/// changed: the pointer's hit tests at the start of a frame use the list the host drew at the end of the last.
/// The order depends only on the hierarchy, so a list without mask clips is walked again only when the world's
/// <see cref="World.HierarchyVersion"/> has moved; clips follow the masks' rectangles, so a list with clips is
/// walked again after every <see cref="Invalidate"/>. Each canvas keeps its stretch of the list: only the canvases
/// whose own objects changed, and those with clips once invalidated, are walked again; the rest are copied.
/// </summary>
public sealed class DrawList
{
    // one canvas's stretch of the list, and the hierarchy version it was walked at
    private readonly record struct Stretch(Canvas Canvas, int Start, int Count, long WalkedAt, bool HasClips);

    private readonly World _world;
    private List<DrawItem> _items = new(2048);
    private List<DrawItem> _last = new(2048);
    private List<Stretch> _stretches = new(32);
    private List<Stretch> _lastStretches = new(32);
    private readonly List<Canvas> _canvases = new(32);
    private bool _fresh;
    private bool _hasClips;
    private long _walkedAt = -1;

    internal DrawList(World world) => _world = world;

    /// <summary>The visible graphics, bottom first; collected again when the scene may have changed since.</summary>
    public IReadOnlyList<DrawItem> Items
    {
        get
        {
            if (_walkedAt != _world.HierarchyVersion || (!_fresh && _hasClips)) Collect();
            _fresh = true;
            return _items;
        }
    }

    private void Collect()
    {
        (_items, _last) = (_last, _items);
        (_stretches, _lastStretches) = (_lastStretches, _stretches);
        _items.Clear();
        _stretches.Clear();
        _hasClips = false;
        DrawOrder.SortCanvases(_world, _canvases);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            int start = _items.Count;
            Stretch stretch;
            if (Unchanged(canvas) is Stretch kept)
            {
                for (int k = 0; k < kept.Count; k++) _items.Add(_last[kept.Start + k]);
                stretch = kept with { Start = start };
            }
            else
            {
                DrawOrder.CollectCanvas(canvas, _items);
                bool clips = false;
                for (int k = start; k < _items.Count && !clips; k++) clips = _items[k].Clip != null;
                stretch = new Stretch(canvas, start, _items.Count - start, _world.HierarchyVersion, clips);
            }
            _stretches.Add(stretch);
            _hasClips |= stretch.HasClips;
        }
        _walkedAt = _world.HierarchyVersion;
    }

    // the canvas's stretch of the last list, when nothing under the canvas changed since and its clips still hold
    private Stretch? Unchanged(Canvas canvas)
    {
        for (int i = 0; i < _lastStretches.Count; i++)
        {
            var s = _lastStretches[i];
            if (s.Canvas != canvas) continue;
            if (canvas.GameObject.TreeChangedAt > s.WalkedAt || (s.HasClips && !_fresh)) return null;
            return s;
        }
        return null;
    }

    /// <summary>Says the scene may have changed: the next look walks it again if its hierarchy or clips may differ.</summary>
    public void Invalidate() => _fresh = false;
}

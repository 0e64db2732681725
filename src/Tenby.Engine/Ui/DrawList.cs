namespace Tenby.Engine;

/// <summary>
/// The world's graphics in draw order, walked once and shared by whoever needs them until the scene may have
/// changed: the pointer's hit tests at the start of a frame use the list the host drew at the end of the last.
/// The order depends only on the hierarchy, so a list without mask clips is walked again only when the world's
/// <see cref="World.HierarchyVersion"/> has moved; clips follow the masks' rectangles, so a list with clips is
/// walked again after every <see cref="Invalidate"/>.
/// </summary>
public sealed class DrawList
{
    private readonly World _world;
    private readonly List<DrawItem> _items = new(2048);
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
            if (_walkedAt != _world.HierarchyVersion || (!_fresh && _hasClips))
            {
                DrawOrder.Collect(_world, _items, _canvases);
                _walkedAt = _world.HierarchyVersion;
                _hasClips = false;
                for (int i = 0; i < _items.Count && !_hasClips; i++) _hasClips = _items[i].Clip != null;
            }
            _fresh = true;
            return _items;
        }
    }

    /// <summary>Says the scene may have changed: the next look walks it again if its hierarchy or clips may differ.</summary>
    public void Invalidate() => _fresh = false;
}

namespace Tenby.Engine;

/// <summary>
/// The world's graphics in draw order, walked once and shared by whoever needs them until the scene may have
/// changed: the pointer's hit tests at the start of a frame use the list the host drew at the end of the last.
/// </summary>
public sealed class DrawList
{
    private readonly World _world;
    private readonly List<DrawItem> _items = new(2048);
    private readonly List<Canvas> _canvases = new(32);
    private bool _fresh;

    internal DrawList(World world) => _world = world;

    /// <summary>The visible graphics, bottom first; collected again when the scene may have changed since.</summary>
    public IReadOnlyList<DrawItem> Items
    {
        get
        {
            if (!_fresh)
            {
                DrawOrder.Collect(_world, _items, _canvases);
                _fresh = true;
            }
            return _items;
        }
    }

    /// <summary>Says the scene may have changed: the next look walks it again.</summary>
    public void Invalidate() => _fresh = false;
}

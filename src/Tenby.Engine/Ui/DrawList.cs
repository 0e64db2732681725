using System.Runtime.InteropServices;

namespace Tenby.Engine;

/// <summary>
/// The world's graphics in draw order, walked once and shared by whoever needs them until the scene may have
/// changed: the pointer's hit tests at the start of a frame use the list the host drew at the end of the last.
/// The order depends only on the hierarchy, so a list without mask clips is made again only when the world's
/// <see cref="World.HierarchyVersion"/> has moved; clips follow the masks' rectangles, so a list with clips is
/// made again after every <see cref="Invalidate"/>. A new list walks only the objects that changed and their
/// ancestors: what lies under an object left alone is copied from the last list, unless it holds clips and the
/// list was invalidated.
/// </summary>
public sealed class DrawList
{
    private readonly World _world;
    private List<DrawItem> _items = new(2048);
    private List<DrawItem> _last = new(2048);
    private readonly List<Canvas> _canvases = new(32);
    private bool _fresh;
    private bool _hasClips;
    private long _walkedAt = -1;
    // numbers the lists made, so a place can tell whether it was laid down in the last one
    private long _list = 1;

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
        _items.Clear();
        _list++;
        _hasClips = false;
        DrawOrder.SortCanvases(_world, _canvases);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var t = _canvases[i].Transform;
            var place = t.DrawPlace;
            Place(t, null, 0, null, true, place.PlacedIn == _list - 1 && place.Parent == null, place.Offset);
            _hasClips |= t.DrawPlace.HasClips;
        }
        _walkedAt = _world.HierarchyVersion;
    }

    // Lays down an object's stretch, copied when nothing under it changed since the last list and its ancestors
    // give it what they gave it then, else walked. had: its last stretch is in the last list, at oldStart.
    private void Place(Transform t, Transform? parent, int parentStart, Rect? clip, bool blocks, bool had, int oldStart)
    {
        ref var place = ref t.DrawPlace;
        int start = _items.Count;
        if (had && t.GameObject.TreeChangedAt <= _walkedAt && place.ClipIn == clip && place.BlocksIn == blocks && (_fresh || !place.HasClips))
            _items.AddRange(CollectionsMarshal.AsSpan(_last).Slice(oldStart, place.Count));
        else
        {
            long walkedBefore = place.WalkedIn;
            bool hasClips = false;
            Rect? childClip = clip;
            bool childBlocks = blocks;
            if (DrawOrder.Enter(t, ref childClip, ref childBlocks, _items))
            {
                hasClips = _items.Count > start && _items[start].Clip != null;
                for (int i = 0; i < t.ChildCount; i++)
                {
                    var child = t.GetChild(i);
                    var kept = child.DrawPlace;
                    // the child's place holds if it was laid down when this object was last walked, under it
                    bool childHad = had && kept.Parent == t && kept.PlacedIn == walkedBefore;
                    Place(child, t, start, childClip, childBlocks, childHad, oldStart + kept.Offset);
                    hasClips |= child.DrawPlace.HasClips;
                }
            }
            place.WalkedIn = _list;
            place.ClipIn = clip;
            place.BlocksIn = blocks;
            place.HasClips = hasClips;
        }
        place.Offset = start - parentStart;
        place.Count = _items.Count - start;
        place.PlacedIn = _list;
        place.Parent = parent;
    }

    /// <summary>Says the scene may have changed: the next look walks it again if its hierarchy or clips may differ.</summary>
    public void Invalidate() => _fresh = false;
}

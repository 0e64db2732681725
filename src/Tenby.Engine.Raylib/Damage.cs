namespace Tenby.Engine.Raylib;

/// <summary>
/// The parts of the window that must be drawn again this frame. The boxes added are cut into rectangles that do
/// not overlap and cover no pixel outside them, so two changes side by side or one across another cost only their
/// own pixels. Boxes beyond a few dozen, or cuts into too many pieces, are merged where that wastes least.
/// </summary>
internal sealed class Damage
{
    private const int MaxAdded = 24;
    private const int MaxBoxes = 32;
    private const int SliverWaste = 1024;

    private readonly PixelBox[] _added = new PixelBox[MaxAdded + 1];
    private int _addedCount;
    private readonly PixelBox[] _boxes = new PixelBox[MaxBoxes];
    private int _count;
    private bool _cut = true;

    private readonly int[] _edges = new int[2 * MaxAdded];
    private readonly (int From, int To)[] _spans = new (int, int)[MaxAdded];
    private readonly PixelBox[] _open = new PixelBox[MaxAdded];
    private readonly PixelBox[] _still = new PixelBox[MaxAdded];

    /// <summary>How many boxes were added since the last clear, less those inside others (and merged).</summary>
    public int Added => _addedCount;

    /// <summary>How many rectangles cover the damage; they do not overlap.</summary>
    public int Count
    {
        get
        {
            Cut();
            return _count;
        }
    }

    public PixelBox this[int i]
    {
        get
        {
            Cut();
            return _boxes[i];
        }
    }

    public void Clear()
    {
        _addedCount = 0;
        _count = 0;
        _cut = true;
    }

    public void Add(PixelBox box)
    {
        if (box.IsEmpty) return;
        for (int i = 0; i < _addedCount; i++)
            if (Contains(_added[i], box)) return;
        for (int i = 0; i < _addedCount;)
        {
            if (Contains(box, _added[i])) _added[i] = _added[--_addedCount];
            else i++;
        }
        _added[_addedCount++] = box;
        if (_addedCount > MaxAdded) MergeClosest();
        _cut = false;
    }

    private static bool Contains(PixelBox outer, PixelBox inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.Right <= outer.Right && inner.Bottom <= outer.Bottom;

    // the pair of added boxes whose union wastes the least area becomes one
    private void MergeClosest()
    {
        int bi = 0, bj = 1;
        long best = long.MaxValue;
        for (int i = 0; i < _addedCount; i++)
            for (int j = i + 1; j < _addedCount; j++)
            {
                long waste = _added[i].Union(_added[j]).Area - _added[i].Area - _added[j].Area;
                if (waste < best) { best = waste; bi = i; bj = j; }
            }
        var merged = _added[bi].Union(_added[bj]);
        _added[bj] = _added[--_addedCount];
        _added[bi] = _added[--_addedCount];
        Add(merged);
    }

    private void Cut()
    {
        if (_cut) return;
        while (!TryCut()) MergeClosest();
        JoinSlivers();
        _cut = true;
    }

    // Each rectangle costs a pass over the graphics in it, so two that fill their common box but for a few pixels
    // (a strip a pixel high beside a larger box, as edges a pixel apart leave) are drawn as one, unless that box
    // reaches into a third.
    private void JoinSlivers()
    {
        for (int i = 0; i < _count; i++)
            for (int j = i + 1; j < _count; j++)
            {
                var union = _boxes[i].Union(_boxes[j]);
                if (union.Area - _boxes[i].Area - _boxes[j].Area > SliverWaste) continue;
                bool alone = true;
                for (int k = 0; k < _count && alone; k++)
                    if (k != i && k != j && union.Overlaps(_boxes[k])) alone = false;
                if (!alone) continue;
                _boxes[i] = union;
                _boxes[j] = _boxes[--_count];
                // the larger box may now join others it could not before
                i = -1;
                break;
            }
    }

    // Bands between the boxes' top and bottom edges; in each band the boxes crossing it give spans, joined where
    // they touch; a span that continues the one right above it extends that rectangle down. False when that takes
    // more rectangles than there is room for.
    private bool TryCut()
    {
        _count = 0;
        int edges = 0;
        for (int i = 0; i < _addedCount; i++)
        {
            _edges[edges++] = _added[i].Y;
            _edges[edges++] = _added[i].Bottom;
        }
        Array.Sort(_edges, 0, edges);
        int open = 0;
        for (int e = 0; e + 1 < edges; e++)
        {
            int top = _edges[e], bottom = _edges[e + 1];
            if (bottom == top) continue;
            int spans = 0;
            for (int i = 0; i < _addedCount; i++)
            {
                var b = _added[i];
                if (b.Y > top || b.Bottom < bottom) continue;
                int at = spans++;
                while (at > 0 && _spans[at - 1].From > b.X) { _spans[at] = _spans[at - 1]; at--; }
                _spans[at] = (b.X, b.Right);
            }
            int joined = 0;
            for (int s = 0; s < spans; s++)
            {
                if (joined > 0 && _spans[s].From <= _spans[joined - 1].To)
                    _spans[joined - 1].To = Math.Max(_spans[joined - 1].To, _spans[s].To);
                else _spans[joined++] = _spans[s];
            }
            // the rectangles above that reach this band grow; the others are done
            int still = 0;
            for (int s = 0; s < joined; s++)
            {
                var (from, to) = _spans[s];
                int match = -1;
                for (int o = 0; o < open; o++)
                    if (_open[o].X == from && _open[o].Right == to && _open[o].Bottom == top) { match = o; break; }
                if (match >= 0)
                {
                    var o = _open[match];
                    _still[still++] = o with { Height = bottom - o.Y };
                    _open[match] = default;
                }
                else _still[still++] = new PixelBox(from, top, to - from, bottom - top);
            }
            for (int o = 0; o < open; o++)
                if (!_open[o].IsEmpty && !Done(_open[o])) return false;
            Array.Copy(_still, _open, still);
            open = still;
        }
        for (int o = 0; o < open; o++)
            if (!Done(_open[o])) return false;
        return true;
    }

    private bool Done(PixelBox box)
    {
        if (_count == MaxBoxes) return false;
        _boxes[_count++] = box;
        return true;
    }
}

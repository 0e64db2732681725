namespace Tenby.Engine.Raylib;

/// <summary>
/// The parts of the window that must be drawn again this frame: a few rectangles, merged when they overlap or
/// when there would be too many, so a small change far from another stays small.
/// </summary>
internal sealed class Damage
{
    private const int MaxBoxes = 4;
    private readonly PixelBox[] _boxes = new PixelBox[MaxBoxes + 1];

    public int Count { get; private set; }
    public PixelBox this[int i] => _boxes[i];

    public void Clear() => Count = 0;

    public void Add(PixelBox box)
    {
        if (box.IsEmpty) return;
        // merging can make the box overlap others, so it is merged until it stands alone
        for (int i = 0; i < Count;)
        {
            if (_boxes[i].Overlaps(box))
            {
                box = box.Union(_boxes[i]);
                _boxes[i] = _boxes[--Count];
                i = 0;
            }
            else i++;
        }
        _boxes[Count++] = box;
        if (Count > MaxBoxes) MergeClosest();
    }

    // the pair whose union wastes the least area becomes one
    private void MergeClosest()
    {
        int bi = 0, bj = 1;
        long best = long.MaxValue;
        for (int i = 0; i < Count; i++)
            for (int j = i + 1; j < Count; j++)
            {
                long waste = _boxes[i].Union(_boxes[j]).Area - _boxes[i].Area - _boxes[j].Area;
                if (waste < best) { best = waste; bi = i; bj = j; }
            }
        var merged = _boxes[bi].Union(_boxes[bj]);
        _boxes[bj] = _boxes[--Count];
        _boxes[bi] = _boxes[--Count];
        Add(merged);
    }
}

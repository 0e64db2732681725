namespace Tenby.Engine.Raylib;

/// <summary>
/// Where one frame's picture differs from the last, found by lining up the two draw orders: a graphic that
/// went away or came in damages only where it is or was, and the graphics after it, which keep their order
/// among themselves, draw the same pixels as before. A graphic that looks different, or that moved past
/// others in the order, damages where it was and where it is. No window pixel is damaged where an opaque graphic
/// above the change hides it.
/// </summary>
/// <remarks>
/// Also says what the change does to a picture kept of the bottom of the order (the first
/// <c>kept</c> graphics of the last frame): where that picture must be drawn again to stand for the bottom of
/// this frame's order, and how many of this frame's graphics it then holds.
/// </remarks>
internal sealed class PictureDiff
{
    // where each graphic of the other frame stands; filled only on a frame whose order changed
    private readonly Dictionary<Graphic, int> _inWas = new(2048, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Graphic, int> _inNow = new(2048, ReferenceEqualityComparer.Instance);
    private readonly Covers _covers = new();

    /// <summary>The window pixels to draw again.</summary>
    public Damage Window { get; } = new();

    /// <summary>The pixels of the kept bottom picture to draw again.</summary>
    public Damage Kept { get; } = new();

    /// <summary>The first place in this frame's order where anything differs; its length when nothing does.</summary>
    public int FirstChange { get; private set; }

    /// <summary>How many of this frame's graphics the kept picture stands for once <see cref="Kept"/> is drawn again.</summary>
    public int KeptCount { get; private set; }

    public void Compare(ReadOnlySpan<DrawnState> was, ReadOnlySpan<DrawnState> now, int kept)
    {
        Window.Clear();
        Kept.Clear();
        _covers.Collect(now);
        FirstChange = now.Length;
        KeptCount = -1;
        bool indexed = false;
        int i = 0, j = 0;
        while (i < was.Length || j < now.Length)
        {
            // the graphics taken so far on both sides are the bottom of their frames
            if (i == kept && KeptCount < 0) KeptCount = j;
            bool below = KeptCount < 0;
            if (i < was.Length && j < now.Length && ReferenceEquals(was[i].Graphic, now[j].Graphic))
            {
                if (!was[i].SameLook(now[j]))
                {
                    // a graphic that moved a little damages the box around both places, not two boxes cut around
                    // each other
                    if (was[i].Bounds.Overlaps(now[j].Bounds)) Changed(j, was[i].Bounds.Union(now[j].Bounds), below);
                    else
                    {
                        Changed(j, was[i].Bounds, below);
                        Changed(j, now[j].Bounds, below);
                    }
                }
                i++;
                j++;
                continue;
            }
            if (!indexed)
            {
                Index(was, _inWas);
                Index(now, _inNow);
                indexed = true;
            }
            if (j >= now.Length || (i < was.Length && TakeWas(was[i].Graphic, now[j].Graphic, i, j)))
            {
                Changed(j, was[i].Bounds, below);
                i++;
            }
            else
            {
                Changed(j, now[j].Bounds, below);
                j++;
            }
        }
        if (KeptCount < 0) KeptCount = now.Length;
        if (indexed)
        {
            _inWas.Clear();
            _inNow.Clear();
        }
    }

    // Which of two graphics that do not pair up is passed over first: one that is gone from this frame, or
    // whose place in it is already behind, goes now; so does one that has to move further to pair up.
    private bool TakeWas(Graphic wasGraphic, Graphic nowGraphic, int i, int j)
    {
        int inNow = _inNow.TryGetValue(wasGraphic, out var a) ? a : -1;
        if (inNow < j) return true;
        int inWas = _inWas.TryGetValue(nowGraphic, out var b) ? b : -1;
        if (inWas < i) return false;
        return inNow - j > inWas - i;
    }

    private void Changed(int at, PixelBox bounds, bool kept)
    {
        if (FirstChange > at) FirstChange = at;
        _covers.AddUncovered(Window, bounds, at);
        if (kept) Kept.Add(bounds);
    }

    private static void Index(ReadOnlySpan<DrawnState> list, Dictionary<Graphic, int> into)
    {
        for (int k = 0; k < list.Length; k++) into.TryAdd(list[k].Graphic, k);
    }
}

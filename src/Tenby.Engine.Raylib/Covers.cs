namespace Tenby.Engine.Raylib;

/// <summary>
/// The opaque parts of one frame's graphics, in draw order. A change to a graphic damages no pixel that a graphic
/// drawn after it covers: that pixel shows the covering graphic and what is over it, which the change leaves alone.
/// </summary>
internal sealed class Covers
{
    // hiding fewer pixels than this is not worth the extra boxes to draw
    private const long MinHidden = 1024;
    private const int MaxPieces = 32;
    // A frame where much changes (a screen sliding in) would cut its boxes into more pieces than they save (each
    // piece is a pass of its own): a box partly covered is cut only a few times a frame, and only while the frame
    // has damaged little else; past that it is drawn whole.
    private const int CutsPerFrame = 4, CutWhileBoxes = 8;

    private (int At, PixelBox Box)[] _covers = new (int, PixelBox)[256];
    private int _count;
    private int _cutsLeft;
    private readonly (PixelBox Box, int Next)[] _pieces = new (PixelBox, int)[MaxPieces];

    public void Collect(ReadOnlySpan<DrawnState> order)
    {
        _count = 0;
        _cutsLeft = CutsPerFrame;
        for (int i = 0; i < order.Length; i++)
        {
            if (order[i].Cover.IsEmpty) continue;
            if (_count == _covers.Length) Array.Resize(ref _covers, _count * 2);
            _covers[_count++] = (i, order[i].Cover);
        }
    }

    /// <summary>Adds to the damage the parts of a box changed by the graphic at the given place in the order that
    /// no graphic drawn after it covers.</summary>
    public void AddUncovered(Damage damage, PixelBox box, int at)
    {
        if (box.IsEmpty) return;
        int first = After(at);
        if (first == _count)
        {
            damage.Add(box);
            return;
        }
        int pieces = 0;
        _pieces[pieces++] = (box, first);
        while (pieces > 0)
        {
            var (piece, next) = _pieces[--pieces];
            bool whole = true;
            for (int c = next; c < _count && whole; c++)
            {
                var cover = _covers[c].Box;
                var hidden = piece.Intersect(cover);
                if (hidden.Area < MinHidden && hidden != piece) continue;
                if (hidden == piece)
                {
                    whole = false;
                    break;
                }
                if (pieces + 4 > MaxPieces || _cutsLeft == 0 || damage.Added >= CutWhileBoxes) continue;
                _cutsLeft--;
                whole = false;
                // the rows above and below the cover, and the parts beside it in its rows
                Push(ref pieces, new PixelBox(piece.X, piece.Y, piece.Width, hidden.Y - piece.Y), c + 1);
                Push(ref pieces, new PixelBox(piece.X, hidden.Bottom, piece.Width, piece.Bottom - hidden.Bottom), c + 1);
                Push(ref pieces, new PixelBox(piece.X, hidden.Y, hidden.X - piece.X, hidden.Height), c + 1);
                Push(ref pieces, new PixelBox(hidden.Right, hidden.Y, piece.Right - hidden.Right, hidden.Height), c + 1);
            }
            if (whole) damage.Add(piece);
        }
    }

    private void Push(ref int pieces, PixelBox box, int next)
    {
        if (!box.IsEmpty) _pieces[pieces++] = (box, next);
    }

    // the first cover of a graphic drawn after the given place
    private int After(int at)
    {
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_covers[mid].At <= at) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}

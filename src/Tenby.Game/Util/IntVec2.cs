namespace Tenby.Game.Util;

/// <summary>A board position: x is the column (0 leftmost), y the row (0 topmost, counting down).</summary>
public readonly record struct IntVec2(int x, int y)
{
    public static IntVec2 operator +(IntVec2 a, IntVec2 b) => new(a.x + b.x, a.y + b.y);
    public static IntVec2 operator -(IntVec2 a, IntVec2 b) => new(a.x - b.x, a.y - b.y);
    public override string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "[IntVec2] X: {0:D}, Y:{1:D} ", x, y);
}

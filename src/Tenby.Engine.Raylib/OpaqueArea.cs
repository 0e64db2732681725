namespace Tenby.Engine.Raylib;

/// <summary>
/// The largest rectangle of a picture whose texels are all fully opaque, in texels from the picture's first row.
/// A graphic drawn from that part of a picture hides whatever lies under it.
/// </summary>
internal sealed class OpaqueArea
{
    private int[] _heights = new int[256];
    private int[] _stack = new int[257];

    /// <summary>Empty when no texel is opaque. Pixels are 0xRRGGBBAA words, row after row.</summary>
    public PixelBox Find(ReadOnlySpan<uint> pixels, int width, int height)
    {
        if (width <= 0 || height <= 0 || pixels.Length < width * height) return default;
        if (_heights.Length < width)
        {
            _heights = new int[width];
            _stack = new int[width + 1];
        }
        var heights = _heights.AsSpan(0, width);
        heights.Clear();
        var best = default(PixelBox);
        for (int y = 0; y < height; y++)
        {
            var row = pixels.Slice(y * width, width);
            for (int x = 0; x < width; x++) heights[x] = (row[x] & 0xff) == 0xff ? heights[x] + 1 : 0;
            // the largest rectangle under the columns of opaque texels that end on this row
            int top = 0;
            for (int x = 0; x <= width; x++)
            {
                int h = x < width ? heights[x] : 0;
                while (top > 0 && heights[_stack[top - 1]] >= h)
                {
                    int tall = heights[_stack[--top]];
                    int from = top > 0 ? _stack[top - 1] + 1 : 0;
                    if ((long)tall * (x - from) > best.Area) best = new PixelBox(from, y - tall + 1, x - from, tall);
                }
                _stack[top++] = x;
            }
        }
        return best;
    }
}

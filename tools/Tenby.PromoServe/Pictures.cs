/*
 * Computes each picture pixel by pixel from a colour function, with no image files or shared
 * state. The public methods pass such a function to Paint, which calls it for each x and y and
 * packs the results into a byte array returned with the width and height. Colours are uints in
 * 0xRRGGBBAA order, and Mix blends two of them.
 */
namespace Tenby.PromoServe;

/// <summary>Simple made-up promotion pictures: a poster, a play button, an icon and a banner, as RGBA rows from the top.</summary>
internal static class Pictures
{
    public static (int, int, byte[]) Poster(int w, int h, uint colour) => Paint(w, h, (x, y) =>
    {
        // a falling stack of blocks on a dark gradient
        var back = Mix(0x1B1A40FF, 0x3B2A80FF, (float)y / h);
        // Eight cells span the width, so w must be at least 8 or the division below fails. At 1080
        // wide a cell is 135 pixels.
        int cell = w / 8;
        int cx = x / cell, cy = y / cell;
        bool block = (cx * 7 + cy * 3) % 5 == 0 && y > h / 4 && y < h * 3 / 4;
        if (!block) return back;
        // Distance to the nearest cell edge; below 6 pixels the block gets a darker rim.
        float inset = Math.Min(Math.Min(x % cell, cell - x % cell), Math.Min(y % cell, cell - y % cell));
        return inset < 6 ? Mix(colour, 0x000000FF, 0.4f) : Mix(colour, 0xFFFFFFFF, (cx + cy) % 3 * 0.15f);
    });

    public static (int, int, byte[]) PlayButton(int w, int h) => Paint(w, h, (x, y) =>
    {
        float r = h / 2f;
        // The distance is measured from the straight middle section, which rounds both ends into
        // half circles. At 400 by 160, the corner (0, 0) gives 80 and -80, outside the radius of
        // 80, so it is transparent.
        float dx = Math.Max(Math.Max(r - x, x - (w - r)), 0), dy = y - h / 2f;
        if (dx * dx + dy * dy > r * r) return 0u;
        // a white triangle in the middle
        float tx = x - (w / 2f - 25), ty = Math.Abs(y - h / 2f);
        // The half-height shrinks from 32 at the left edge to 0 at the tip, 55 pixels on. These
        // sizes are fixed and do not scale with the button.
        if (tx >= 0 && tx <= 55 && ty <= 32 * (1 - tx / 55)) return 0xFFFFFFFF;
        return y < h / 2 ? 0x4CD69BFFu : 0x2FB07CFFu;
    });

    public static (int, int, byte[]) Icon(int size, uint colour) => Paint(size, size, (x, y) =>
    {
        float r = size * 0.22f;
        // Both distances are zero except near the edges, so only the corners are cut.
        float dx = Math.Max(Math.Max(r - x, x - (size - r)), 0), dy = Math.Max(Math.Max(r - y, y - (size - r)), 0);
        if (dx * dx + dy * dy > r * r) return 0u;
        bool mark = Math.Abs(x - size / 2) < size / 5 && Math.Abs(y - size / 2) < size / 5;
        return mark ? 0xFFFFFFFF : Mix(colour, 0x000000FF, (float)y / size * 0.3f);
    });

    public static (int, int, byte[]) Banner(int w, int h, uint colour) => Paint(w, h, (x, y) =>
    {
        float r = h * 0.3f;
        float dx = Math.Max(Math.Max(r - x, x - (w - r)), 0), dy = Math.Max(Math.Max(r - y, y - (h - r)), 0);
        if (dx * dx + dy * dy > r * r) return 0u;
        // Diagonal bands 40 pixels wide, right of the first third: on the top row x = 400 is
        // striped and x = 440 is not.
        bool stripe = (x + y) / 40 % 2 == 0 && x > w / 3;
        return Mix(0x2A2766FF, colour, stripe ? 0.45f : 0.25f);
    });

    private static (int, int, byte[]) Paint(int w, int h, Func<int, int, uint> colour)
    {
        var data = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            uint c = colour(x, y);
            int i = (x + y * w) * 4;
            data[i] = (byte)(c >> 24);
            data[i + 1] = (byte)(c >> 16);
            data[i + 2] = (byte)(c >> 8);
            data[i + 3] = (byte)c;
        }
        return (w, h, data);
    }

    private static uint Mix(uint a, uint b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        // Each channel, alpha included, is blended and rounded by itself: 255 towards 0 at 0.4
        // gives 153. The clamped t keeps it within 8 bits, so it cannot spill into its neighbour.
        uint Channel(int shift) => (uint)Math.Round(((a >> shift) & 0xFF) * (1 - t) + ((b >> shift) & 0xFF) * t) << shift;
        return Channel(24) | Channel(16) | Channel(8) | Channel(0);
    }
}

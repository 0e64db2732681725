namespace Tenby.Engine;

/// <summary>
/// A picture in memory, RGBA with rows from the bottom up (y up, like the canvas). The desktop host uploads it to the
/// graphics card on first use and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D
{
    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Pixels as 0xRRGGBBAA, index x + y * Width, y = 0 at the bottom.</summary>
    public uint[] Pixels { get; }
    public int Version { get; private set; }
    /// <summary>Smooth (bilinear) sampling when drawn scaled; off for pixel-exact art.</summary>
    public bool Smooth { get; set; } = true;

    public Texture2D(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Name = name;
        Width = width;
        Height = height;
        Pixels = new uint[width * height];
    }

    public void SetPixel(int x, int y, Color c) => Pixels[x + y * Width] = c.ToRgba32();

    public Color GetPixel(int x, int y)
    {
        var p = Pixels[x + y * Width];
        return Color.FromBytes((byte)(p >> 24), (byte)(p >> 16), (byte)(p >> 8), (byte)p);
    }

    /// <summary>Marks the pixels changed so the host uploads them again.</summary>
    public void Apply() => Version++;
}

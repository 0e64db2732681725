namespace Tenby.Engine;

/// <summary>
/// A picture in memory, RGBA with rows from the bottom up (y up, like the canvas). The desktop host uploads it to the
/// graphics card on first use and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D
{
    private uint[]? _pixels;
    private Lazy<uint[]>? _painting;
    private readonly Func<Texture2D>? _paint;

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels as 0xRRGGBBAA, index x + y * Width, y = 0 at the bottom.</summary>
    /// <remarks>A <see cref="Painted"/> texture's first read waits for its painting, or paints it on the spot.</remarks>
    public uint[] Pixels => _pixels ?? Finish();

    public int Version { get; private set; }
    /// <summary>Smooth (bilinear) sampling when drawn scaled; off for pixel-exact art.</summary>
    public bool Smooth { get; set; } = true;

    public Texture2D(string name, int width, int height)
    {
        CheckSize(width, height);
        Name = name;
        Width = width;
        Height = height;
        _pixels = new uint[width * height];
    }

    private Texture2D(string name, int width, int height, Func<Texture2D> paint)
    {
        CheckSize(width, height);
        Name = name;
        Width = width;
        Height = height;
        Version = 1;
        _paint = paint;
        _painting = NewPainting();
    }

    private Lazy<uint[]> NewPainting() => new(() =>
    {
        var painted = _paint!();
        if (painted.Width != Width || painted.Height != Height)
            throw new InvalidOperationException(
                $"texture {Name} was painted {painted.Width} x {painted.Height}, not the {Width} x {Height} it was made as");
        return painted.Pixels;
    });

    /// <summary>
    /// Lets go of the pixels of a painted texture left as it was painted (never <see cref="Apply"/>'d), once a copy
    /// of them lives elsewhere; a later read paints them again. False, keeping them, for any other texture.
    /// </summary>
    public bool ReleasePixels()
    {
        if (_paint == null || Version != 1 || Volatile.Read(ref _pixels) == null) return false;
        Volatile.Write(ref _painting, NewPainting());
        Volatile.Write(ref _pixels, null);
        return true;
    }

    /// <summary>
    /// A texture of a known size whose pixels <paramref name="paint"/> draws on a worker thread, starting now, so
    /// art costs the thread that makes it nothing until its pixels are read. <paramref name="paint"/> returns a
    /// finished texture of the same size and must be safe to run on any thread.
    /// </summary>
    public static Texture2D Painted(string name, int width, int height, Func<Texture2D> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        var texture = new Texture2D(name, width, height, paint);
        ThreadPool.UnsafeQueueUserWorkItem(static p => PaintAhead(p), texture._painting!, preferLocal: false);
        return texture;
    }

    // Paints the first painting only: one read first on another thread, and then let go, is not painted again here.
    // A fault is kept by the lazy value and thrown where the pixels are read.
    private static void PaintAhead(Lazy<uint[]> painting)
    {
        try { _ = painting.Value; }
        catch (Exception) { }
    }

    private uint[] Finish()
    {
        var painting = Volatile.Read(ref _painting);
        if (painting == null) return Volatile.Read(ref _pixels)!;
        var pixels = painting.Value;
        Volatile.Write(ref _pixels, pixels);
        return pixels;
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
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

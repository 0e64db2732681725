using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tenby.Engine.Raylib;

/// <summary>
/// Graphics-card copies of the engine's textures, made on first use and refreshed when a texture's version
/// changes. Copies not drawn for a while are let go so downloaded pictures do not pile up.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int EvictEveryFrames = 600;
    private const int EvictAfterUnusedFrames = 1800;
    private const int MaxOpaqueSearch = 256 * 256;

    private struct Entry
    {
        public Raylib_cs.Texture2D Gpu;
        public int Version;
        public bool Smooth;
        public int LastUsed;
        // uploaded ahead for the scene's own art: kept however long it waits to be drawn
        public bool Pinned;
        // the part of the picture that hides what is under it, found when the pixels are sent; looked for only in
        // pictures the size of a panel or a button, as finding it in a picture the size of the window would stall
        // the frame that sends it
        public PixelBox Opaque;
    }

    // entries are values in a dictionary sized ahead, so a first upload during play allocates nothing
    private readonly Dictionary<Engine.Texture2D, Entry> _entries = new(1024, ReferenceEqualityComparer.Instance);
    private readonly List<Engine.Texture2D> _evict = new();
    // pictures go to the card a band of rows at a time through this, however big they are
    private uint[] _scratch = new uint[256 * 256];
    private readonly OpaqueArea _opaqueArea = new();
    private int _frame;

    public int Count => _entries.Count;

    /// <summary>Called once per frame before drawing.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % EvictEveryFrames != 0) return;
        foreach (var pair in _entries)
            if (!pair.Value.Pinned && _frame - pair.Value.LastUsed > EvictAfterUnusedFrames) _evict.Add(pair.Key);
        for (int i = 0; i < _evict.Count; i++)
        {
            if (_entries.Remove(_evict[i], out var e)) RL.UnloadTexture(e.Gpu);
        }
        _evict.Clear();
    }

    /// <summary>The texture's id on the graphics card, uploading it first when needed.</summary>
    public uint Get(Engine.Texture2D texture)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, texture, out bool known);
        if (!known)
        {
            try
            {
                e = new Entry { Gpu = Upload(texture), Version = texture.Version, Smooth = texture.Smooth };
                e.Opaque = FindOpaque(texture);
            }
            catch
            {
                _entries.Remove(texture);
                throw;
            }
            ApplySampling(e.Gpu, texture.Smooth);
        }
        else
        {
            if (e.Version != texture.Version)
            {
                e.Version = texture.Version;
                Send(texture, e.Gpu);
                e.Opaque = FindOpaque(texture);
            }
            if (e.Smooth != texture.Smooth)
            {
                e.Smooth = texture.Smooth;
                ApplySampling(e.Gpu, texture.Smooth);
            }
        }
        e.LastUsed = _frame;
        return e.Gpu.Id;
    }

    private PixelBox FindOpaque(Engine.Texture2D texture) =>
        (long)texture.Width * texture.Height <= MaxOpaqueSearch ? _opaqueArea.Find(texture.Pixels, texture.Width, texture.Height) : default;

    /// <summary>
    /// The largest rectangle of fully opaque texels of the texture as it is on the card, in texels from its first
    /// row; empty when it is not on the card in its current version.
    /// </summary>
    public PixelBox OpaqueTexels(Engine.Texture2D texture)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, texture);
        if (Unsafe.IsNullRef(ref e) || e.Version != texture.Version) return default;
        return e.Opaque;
    }

    /// <summary>Uploads a texture before it is first drawn, and keeps it; painted art lets go of its pixels, as the
    /// card's copy is never let go.</summary>
    public void Preload(Engine.Texture2D texture)
    {
        Get(texture);
        CollectionsMarshal.GetValueRefOrNullRef(_entries, texture).Pinned = true;
        texture.ReleasePixels();
    }

    private Raylib_cs.Texture2D Upload(Engine.Texture2D texture)
    {
        const PixelFormat Format = PixelFormat.UncompressedR8G8B8A8;
        var gpu = new Raylib_cs.Texture2D
        {
            Id = Rlgl.LoadTexture(null, texture.Width, texture.Height, Format, 1),
            Width = texture.Width,
            Height = texture.Height,
            Mipmaps = 1,
            Format = Format,
        };
        if (gpu.Id != 0) Send(texture, gpu);
        return gpu;
    }

    // The engine keeps 0xRRGGBBAA words; the card wants the bytes R, G, B, A in memory order. Rows stay bottom
    // first, so a texture coordinate's v is the canvas's y.
    private void Send(Engine.Texture2D texture, Raylib_cs.Texture2D gpu)
    {
        int width = texture.Width, height = texture.Height;
        if (_scratch.Length < width) _scratch = new uint[width];
        int band = Math.Min(height, _scratch.Length / width);
        var src = texture.Pixels.AsSpan();
        fixed (uint* p = _scratch)
        {
            for (int y = 0; y < height; y += band)
            {
                int rows = Math.Min(band, height - y);
                var from = src.Slice(y * width, rows * width);
                var to = _scratch.AsSpan(0, from.Length);
                if (BitConverter.IsLittleEndian) BinaryPrimitives.ReverseEndianness(from, to);
                else from.CopyTo(to);
                RL.UpdateTextureRec(gpu, new Rectangle(0, y, width, rows), p);
            }
        }
    }

    private static void ApplySampling(Raylib_cs.Texture2D gpu, bool smooth)
    {
        RL.SetTextureFilter(gpu, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        RL.SetTextureWrap(gpu, TextureWrap.Clamp);
    }

    public void Dispose()
    {
        foreach (var pair in _entries) RL.UnloadTexture(pair.Value.Gpu);
        _entries.Clear();
    }
}

using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tenby.Engine.Raylib;

/// <summary>
/// A font file's glyphs drawn and packed into one atlas picture, as raylib's own font loading does, but without the
/// graphics card, so it can be done on any thread; <see cref="Upload"/> makes the font of it on the window's thread.
/// </summary>
internal sealed unsafe class RasterizedFont
{
    // raylib's own spacing between the glyphs of an atlas
    private const int Padding = 4;

    private readonly GlyphInfo* _glyphs;
    private readonly Rectangle* _recs;
    private readonly Raylib_cs.Image _atlas;
    private readonly int _count;
    private readonly int _size;

    private RasterizedFont(GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas, int count, int size)
    {
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
        _count = count;
        _size = size;
    }

    /// <summary>The glyphs of the codepoints at the given pixel size; null when the file cannot be read as a font.</summary>
    public static RasterizedFont? Draw(string file, int size, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (data.Length == 0) return null;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
        {
            var glyphs = RL.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            return new RasterizedFont(glyphs, recs, atlas, codepoints.Length, size);
        }
    }

    /// <summary>The font, its atlas on the card; the font owns the glyphs from now on (unload it as any raylib font).</summary>
    public Raylib_cs.Font Upload()
    {
        var font = new Raylib_cs.Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = RL.LoadTextureFromImage(_atlas),
        };
        RL.UnloadImage(_atlas);
        return font;
    }

    /// <summary>Lets go of a drawing that never became a font.</summary>
    public void Free()
    {
        RL.UnloadFontData(_glyphs, _count);
        RL.MemFree(_recs);
        RL.UnloadImage(_atlas);
    }
}

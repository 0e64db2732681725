using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tenby.Engine.Raylib;

/// <summary>
/// A font file's glyphs drawn and packed into one atlas picture, as raylib's own font loading does, but without the
/// graphics card, so it can be done on any thread; <see cref="Upload"/> puts the atlas on the card on the window's thread.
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
            // raylib keeps a picture of every glyph beside the atlas; text is drawn from the atlas alone, so they go
            for (int i = 0; i < codepoints.Length; i++)
            {
                RL.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            return new RasterizedFont(glyphs, recs, atlas, codepoints.Length, size);
        }
    }

    /// <summary>The font's glyphs, without its atlas on the card: enough to measure text with, on any thread.</summary>
    public Raylib_cs.Font Glyphs => new()
    {
        BaseSize = _size,
        GlyphCount = _count,
        GlyphPadding = Padding,
        Glyphs = _glyphs,
        Recs = _recs,
    };

    /// <summary>
    /// The atlas on the card, on the window's thread; the font of <see cref="Glyphs"/> with this texture owns the
    /// glyphs from now on (unload it as any raylib font).
    /// </summary>
    public Raylib_cs.Texture2D Upload()
    {
        var texture = RL.LoadTextureFromImage(_atlas);
        RL.UnloadImage(_atlas);
        return texture;
    }

    /// <summary>Lets go of a drawing that never became a font.</summary>
    public void Free()
    {
        RL.UnloadFontData(_glyphs, _count);
        RL.MemFree(_recs);
        RL.UnloadImage(_atlas);
    }
}

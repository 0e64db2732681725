using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tenby.Engine.Raylib;

/// <summary>A font loaded into a glyph atlas, with quick lookups for the Latin-1 range.</summary>
internal sealed unsafe class LoadedFont
{
    private readonly int[] _latin = new int[256];
    private readonly float[] _advance = new float[256];

    public Raylib_cs.Font Font { get; }
    public bool Owned { get; }
    public float BaseSize { get; }
    /// <summary>Distance from the top of a line box to the baseline, as a fraction of the size.</summary>
    public float Baseline { get; }
    public int FallbackGlyph { get; }

    public LoadedFont(Raylib_cs.Font font, bool owned)
    {
        Font = font;
        Owned = owned;
        BaseSize = Math.Max(1, font.BaseSize);
        FallbackGlyph = RL.GetGlyphIndex(font, '?');
        for (int cp = 0; cp < 256; cp++)
        {
            _latin[cp] = RL.GetGlyphIndex(font, cp);
            _advance[cp] = AdvanceOf(_latin[cp]);
        }
        int h = _latin['H'];
        float bottom = font.Glyphs[h].OffsetY + font.Recs[h].Height;
        Baseline = bottom > 0 ? bottom / BaseSize : 0.8f;
    }

    public int GlyphIndex(char ch) => ch < 256 ? _latin[ch] : RL.GetGlyphIndex(Font, ch);

    private float AdvanceOf(int glyph)
    {
        var g = Font.Glyphs[glyph];
        return g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[glyph].Width;
    }

    /// <summary>Advance of a character in font pixels.</summary>
    public float Advance(char ch)
    {
        if (ch < 256) return _advance[ch];
        if (char.IsSurrogate(ch)) return ch >= '\uDC00' ? 0 : _advance['?'];
        return AdvanceOf(RL.GetGlyphIndex(Font, ch));
    }

    /// <summary>Width of a run in canvas units at the given size.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch == '\r') continue;
            w += Advance(ch);
        }
        return w * size / BaseSize;
    }
}

/// <summary>
/// Loads the fonts that texts ask for by file and measures text with them. A font file that is missing or
/// cannot be read falls back to the shipped Comfortaa, and that to raylib's built-in font.
/// </summary>
internal sealed unsafe class FontCache : ITextMeasurer, IDisposable
{
    public const string ShippedFont = "Fonts/Comfortaa-Bold.ttf";
    private const int AtlasSize = 96;

    private readonly Dictionary<string, LoadedFont> _byPath = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private readonly Func<string> _assetsRoot;
    private LoadedFont? _fallback;
    private int[]? _codepoints;
    private string? _aheadFile;
    private Task<RasterizedFont?>? _ahead;

    public FontCache(Func<string> assetsRoot) => _assetsRoot = assetsRoot;

    /// <summary>
    /// Starts drawing a font file's glyphs into an atlas picture on a worker, which needs no window, so the first use
    /// of the font from that file after the window has opened only hands the picture to the card.
    /// </summary>
    public void RasterizeAhead(string file)
    {
        if (_ahead != null) return;
        var full = Path.GetFullPath(file);
        var codepoints = Codepoints();
        _aheadFile = full;
        _ahead = Task.Run(() => RasterizedFont.Draw(full, AtlasSize, codepoints));
    }

    public LoadedFont Resolve(Engine.Font? font)
    {
        var path = font?.Path;
        if (string.IsNullOrEmpty(path)) return Fallback();
        if (_byPath.TryGetValue(path, out var loaded)) return loaded;
        loaded = TryLoad(path) ?? Fallback();
        _byPath[path] = loaded;
        return loaded;
    }

    public float MeasureWidth(Engine.Font? font, ReadOnlySpan<char> text, float size) => Resolve(font).Measure(text, size);

    private LoadedFont Fallback()
    {
        if (_fallback != null) return _fallback;
        _fallback = TryLoad(ShippedFont) ?? new LoadedFont(RL.GetFontDefault(), owned: false);
        return _fallback;
    }

    private LoadedFont? TryLoad(string path)
    {
        string full;
        try { full = Path.IsPathRooted(path) ? path : Path.Combine(_assetsRoot(), path); }
        catch (ArgumentException) { return null; }
        if (_failed.Contains(full)) return null;
        if (!File.Exists(full))
        {
            _failed.Add(full);
            Log.Warning($"font file not found: {path}");
            return null;
        }
        var codepoints = Codepoints();
        var font = TakeAhead(full) ?? RL.LoadFontEx(full, AtlasSize, codepoints, codepoints.Length);
        // raylib hands back its built-in font when a file cannot be read
        if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.Texture.Id == RL.GetFontDefault().Texture.Id)
        {
            _failed.Add(full);
            Log.Warning($"font file could not be read: {path}");
            return null;
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(font.Texture, TextureWrap.Clamp);
        DropGlyphImages(font);
        return new LoadedFont(font, owned: true);
    }

    // the atlas drawn ahead for this file, now on the card; null when none was drawn for it or the drawing failed
    private Raylib_cs.Font? TakeAhead(string full)
    {
        if (_ahead == null || _aheadFile != full) return null;
        var drawn = Finish(_ahead);
        _ahead = null;
        return drawn?.Upload();
    }

    private static RasterizedFont? Finish(Task<RasterizedFont?> drawing)
    {
        try { return drawing.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            Log.Exception(e, "drawing a font ahead");
            return null;
        }
    }

    // Raylib keeps a picture of every glyph beside the atlas; text is drawn from the atlas alone, so they go.
    private static void DropGlyphImages(Raylib_cs.Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            RL.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    // Latin-1 and the typographic marks texts tend to use.
    private int[] Codepoints()
    {
        if (_codepoints != null) return _codepoints;
        var list = new List<int>();
        for (int cp = 32; cp < 127; cp++) list.Add(cp);
        for (int cp = 160; cp < 256; cp++) list.Add(cp);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122 });
        return _codepoints = list.ToArray();
    }

    public void Dispose()
    {
        // drawn ahead for a file no text asked for
        if (_ahead != null) Finish(_ahead)?.Free();
        _ahead = null;
        var seen = new HashSet<LoadedFont>(ReferenceEqualityComparer.Instance);
        foreach (var f in _byPath.Values) if (f.Owned && seen.Add(f)) RL.UnloadFont(f.Font);
        if (_fallback is { Owned: true } fb && seen.Add(fb)) RL.UnloadFont(fb.Font);
        _byPath.Clear();
        _fallback = null;
    }
}

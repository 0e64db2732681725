using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tenby.Engine.Raylib;

/// <summary>
/// A font loaded into a glyph atlas, with quick lookups for the Latin-1 range. One drawn off the card measures text
/// at once, and its atlas goes to the card when it is first drawn.
/// </summary>
internal sealed unsafe class LoadedFont
{
    private readonly int[] _latin = new int[256];
    private readonly float[] _advance = new float[256];
    private Raylib_cs.Font _font;
    // the atlas not on the card yet
    private RasterizedFont? _drawn;

    public Raylib_cs.Font Font => _font;
    public bool Owned { get; }
    public float BaseSize { get; }
    /// <summary>Distance from the top of a line box to the baseline, as a fraction of the size.</summary>
    public float Baseline { get; }
    public int FallbackGlyph { get; }

    public LoadedFont(RasterizedFont drawn) : this(drawn.Glyphs, owned: true) => _drawn = drawn;

    public LoadedFont(Raylib_cs.Font font, bool owned)
    {
        _font = font;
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

    /// <summary>Puts the atlas on the card, on the window's thread, when it is not there yet.</summary>
    public void EnsureOnCard()
    {
        if (_drawn == null) return;
        _font.Texture = _drawn.Upload();
        _drawn = null;
        RL.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(_font.Texture, TextureWrap.Clamp);
    }

    public void Unload()
    {
        if (!Owned) return;
        if (_drawn != null) _drawn.Free();
        else RL.UnloadFont(_font);
        _drawn = null;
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
/// cannot be read falls back to the shipped Comfortaa, and that to raylib's built-in font. Fonts are drawn without
/// the card, so text can be measured before the window is open and off its thread, as long as the shipped font can
/// be read (see <see cref="MeasuresWithoutWindow"/>); they go to the card when <see cref="Resolve"/> hands them to
/// drawing.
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
    private bool _aheadTaken;

    public FontCache(Func<string> assetsRoot) => _assetsRoot = assetsRoot;

    /// <summary>
    /// Starts drawing a font file's glyphs into an atlas picture on a worker, which needs no window, so the first use
    /// of the font from that file finds them drawn.
    /// </summary>
    public void RasterizeAhead(string file)
    {
        if (_ahead != null) return;
        var full = Path.GetFullPath(file);
        var codepoints = Codepoints();
        _aheadFile = full;
        _ahead = Task.Run(() => RasterizedFont.Draw(full, AtlasSize, codepoints));
    }

    /// <summary>
    /// Whether text can be measured before the window opens: the font drawn ahead could be read, so no text has to
    /// fall back to raylib's built-in font, which is made with the window. Waits for the drawing.
    /// </summary>
    public bool MeasuresWithoutWindow
    {
        get
        {
            if (_ahead == null) return _aheadTaken;
            ((Task)_ahead).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing).GetAwaiter().GetResult();
            return _ahead.IsCompletedSuccessfully && _ahead.Result != null;
        }
    }

    /// <summary>The font for drawing, its atlas on the card; on the window's thread.</summary>
    public LoadedFont Resolve(Engine.Font? font)
    {
        var loaded = Find(font);
        loaded.EnsureOnCard();
        return loaded;
    }

    private LoadedFont Find(Engine.Font? font)
    {
        var path = font?.Path;
        if (string.IsNullOrEmpty(path)) return Fallback();
        if (_byPath.TryGetValue(path, out var loaded)) return loaded;
        loaded = TryLoad(path) ?? Fallback();
        _byPath[path] = loaded;
        return loaded;
    }

    public float MeasureWidth(Engine.Font? font, ReadOnlySpan<char> text, float size) => Find(font).Measure(text, size);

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
        var drawn = TakeAhead(full, out bool wasAhead);
        if (!wasAhead) drawn = RasterizedFont.Draw(full, AtlasSize, Codepoints());
        if (drawn == null)
        {
            _failed.Add(full);
            Log.Warning($"font file could not be read: {path}");
            return null;
        }
        return new LoadedFont(drawn);
    }

    // the glyphs drawn ahead for this file (null when their drawing failed); none when none were drawn for it
    private RasterizedFont? TakeAhead(string full, out bool wasAhead)
    {
        wasAhead = _ahead != null && _aheadFile == full;
        if (!wasAhead) return null;
        var drawn = Finish(_ahead!);
        _ahead = null;
        _aheadTaken = drawn != null;
        return drawn;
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
        foreach (var f in _byPath.Values) if (seen.Add(f)) f.Unload();
        if (_fallback is { } fb && seen.Add(fb)) fb.Unload();
        _byPath.Clear();
        _fallback = null;
    }
}

using System.Globalization;
using System.Numerics;

namespace Tenby.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A typeface by name; the desktop host loads the file at <see cref="Path"/>.</summary>
public sealed class Font
{
    public string Name { get; }
    public string? Path { get; }
    public Font(string name, string? path) { Name = name; Path = path; }
    public override string ToString() => Name;
}

/// <summary>Measures text; the desktop host measures with the real font, the headless host estimates.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in canvas units of a single line at the given size.</summary>
    float MeasureWidth(Font? font, ReadOnlySpan<char> text, float size);
}

/// <summary>Estimates widths from average glyph proportions; good enough where no font is loaded.</summary>
public sealed class EstimatingTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(Font? font, ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        foreach (var ch in text)
            w += ch == ' ' ? 0.3f : char.IsDigit(ch) ? 0.6f : char.IsUpper(ch) ? 0.68f : ".,:;!|'i".Contains(ch) ? 0.3f : 0.55f;
        return w * size;
    }
}

/// <summary>A stretch of text at one size, after rich-text tags are read.</summary>
public readonly record struct TextRun(ReadOnlyMemory<char> Chars, float Size)
{
    public TextRun(string text, float size) : this(text.AsMemory(), size) { }

    /// <summary>The run as a string; a run over a text's own buffer makes one on each call.</summary>
    public string Text => Chars.ToString();
}

/// <summary>
/// A label. With rich text on, &lt;size=N&gt;...&lt;/size&gt; changes the size of a stretch; other tags are shown as written.
/// Lines break at '\n' only.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private int _fontSize = 40;
    private bool _richText = true;
    private TextRun[][]? _lines;
    // set through SetChars: the chars live in a buffer kept by the text, and _value is made only when asked for
    private char[] _chars = Array.Empty<char>();
    private int _charCount;
    private bool _valueBehind;
    private TextRun[][]? _charLines;

    public Font? Font { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public float LineSpacing { get; set; } = 1f;
    public Color? OutlineColor { get; set; }

    public Text() => RaycastTarget = false;

    public string Value
    {
        get
        {
            if (_valueBehind)
            {
                _value = new string(_chars, 0, _charCount);
                _valueBehind = false;
            }
            return _value;
        }
        set
        {
            value ??= "";
            if (Shown.SequenceEqual(value)) return;
            _value = value;
            _valueBehind = false;
            Changed();
        }
    }

    /// <summary>
    /// Shows these chars, copied into a buffer the text keeps, so a text that changes often (a counter) makes no
    /// string. A single line (without size tags, with rich text on) is laid out over the buffer without a new object.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (Shown.SequenceEqual(chars)) return;
        if (_chars.Length < chars.Length) _chars = new char[Math.Max(chars.Length, Math.Max(16, 2 * _chars.Length))];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _valueBehind = true;
        Changed();
    }

    /// <summary>Moves on each time what the text shows changes, so a drawn copy can tell it is out of date.</summary>
    public int Version { get; private set; }

    private ReadOnlySpan<char> Shown => _valueBehind ? _chars.AsSpan(0, _charCount) : _value.AsSpan();

    private void Changed()
    {
        _lines = null;
        Version++;
    }

    public int FontSize
    {
        get => _fontSize;
        set { if (_fontSize != value) { _fontSize = value; Changed(); } }
    }

    public bool RichText
    {
        get => _richText;
        set { if (_richText != value) { _richText = value; Changed(); } }
    }

    /// <summary>The text split into lines of sized runs.</summary>
    public TextRun[][] Lines => _lines ??= _valueBehind ? CharLines() : Parse(_value, _fontSize, _richText);

    private TextRun[][] CharLines()
    {
        var chars = _chars.AsSpan(0, _charCount);
        if (chars.Contains('\n') || (_richText && chars.Contains('<'))) return Parse(Value, _fontSize, _richText);
        _charLines ??= new[] { new TextRun[1] };
        _charLines[0][0] = new TextRun(_chars.AsMemory(0, _charCount), _fontSize);
        return _charLines;
    }

    /// <summary>Width of the widest line, in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            float best = 0;
            foreach (var line in Lines) best = MathF.Max(best, LineWidth(line));
            return best;
        }
    }

    public float PreferredHeight
    {
        get
        {
            float h = 0;
            foreach (var line in Lines) h += LineHeight(line) * LineSpacing;
            return h;
        }
    }

    public float LineWidth(TextRun[] line)
    {
        var m = World.TextMeasurer;
        float w = 0;
        foreach (var run in line) w += m.MeasureWidth(Font, run.Chars.Span, run.Size);
        return w;
    }

    public float LineHeight(TextRun[] line)
    {
        float h = _fontSize;
        foreach (var run in line) h = MathF.Max(h, run.Size);
        return h;
    }

    public static TextRun[][] Parse(string value, float baseSize, bool rich)
    {
        var lines = new List<TextRun[]>();
        foreach (var rawLine in value.Split('\n'))
        {
            var runs = new List<TextRun>();
            if (!rich) runs.Add(new TextRun(rawLine, baseSize));
            else ParseLine(rawLine, baseSize, runs);
            lines.Add(runs.ToArray());
        }
        return lines.ToArray();
    }

    private static void ParseLine(string line, float baseSize, List<TextRun> runs)
    {
        var sizes = new Stack<float>();
        float size = baseSize;
        int i = 0, start = 0;
        while (i < line.Length)
        {
            if (line[i] == '<')
            {
                int close = line.IndexOf('>', i);
                if (close > i)
                {
                    var tag = line.AsSpan(i + 1, close - i - 1);
                    bool known = false;
                    if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase)
                        && float.TryParse(tag[5..].Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0)
                    {
                        Flush(line, start, i, size, runs);
                        sizes.Push(size);
                        size = s;
                        known = true;
                    }
                    else if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase) && sizes.Count > 0)
                    {
                        Flush(line, start, i, size, runs);
                        size = sizes.Pop();
                        known = true;
                    }
                    if (known) { i = close + 1; start = i; continue; }
                }
            }
            i++;
        }
        Flush(line, start, line.Length, size, runs);
        if (runs.Count == 0) runs.Add(new TextRun("", baseSize));
    }

    private static void Flush(string line, int from, int to, float size, List<TextRun> runs)
    {
        if (to > from) runs.Add(new TextRun(line[from..to], size));
    }

    /// <summary>Where a line of the given width starts, relative to the rectangle, for the alignment.</summary>
    public Vector2 AlignmentFactor => Alignment switch
    {
        TextAnchor.UpperLeft => new(0, 1), TextAnchor.UpperCenter => new(0.5f, 1), TextAnchor.UpperRight => new(1, 1),
        TextAnchor.MiddleLeft => new(0, 0.5f), TextAnchor.MiddleCenter => new(0.5f, 0.5f), TextAnchor.MiddleRight => new(1, 0.5f),
        TextAnchor.LowerLeft => new(0, 0), TextAnchor.LowerCenter => new(0.5f, 0), _ => new(1, 0),
    };
}

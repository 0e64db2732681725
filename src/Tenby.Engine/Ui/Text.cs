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
    float MeasureWidth(Font? font, string text, float size);
}

/// <summary>Estimates widths from average glyph proportions; good enough where no font is loaded.</summary>
public sealed class EstimatingTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(Font? font, string text, float size)
    {
        float w = 0;
        foreach (var ch in text)
            w += ch == ' ' ? 0.3f : char.IsDigit(ch) ? 0.6f : char.IsUpper(ch) ? 0.68f : ".,:;!|'i".Contains(ch) ? 0.3f : 0.55f;
        return w * size;
    }
}

/// <summary>A stretch of text at one size, after rich-text tags are read.</summary>
public readonly record struct TextRun(string Text, float Size);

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

    public Font? Font { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public float LineSpacing { get; set; } = 1f;
    public Color? OutlineColor { get; set; }

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _value;
        set { if (!string.Equals(_value, value, StringComparison.Ordinal)) { _value = value ?? ""; _lines = null; } }
    }

    public int FontSize
    {
        get => _fontSize;
        set { if (_fontSize != value) { _fontSize = value; _lines = null; } }
    }

    public bool RichText
    {
        get => _richText;
        set { if (_richText != value) { _richText = value; _lines = null; } }
    }

    /// <summary>The text split into lines of sized runs.</summary>
    public TextRun[][] Lines => _lines ??= Parse(_value, _fontSize, _richText);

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
        foreach (var run in line) w += m.MeasureWidth(Font, run.Text, run.Size);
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

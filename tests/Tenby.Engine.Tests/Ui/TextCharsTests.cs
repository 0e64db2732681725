/*
 * Checks that Text.SetChars leaves a label with the value, lines and sizes that assigning the same
 * string would give. Version must rise by one for a change of characters or font size and stay put
 * when the same characters are set again, by either route. The last test checks that updating and
 * measuring a single line allocates nothing.
 */
using Tenby.Engine.Tests.Support;

namespace Tenby.Engine.Tests.Ui;

[Collection(AllocationCollection.Name)]
public class TextCharsTests
{
    /// <summary>
    /// The caller owns the host and has to dispose it, which the tests do with a using declaration.
    /// </summary>
    private static (HeadlessHost host, Text text) Start()
    {
        Text text = null!;
        var host = new HeadlessHost(w => text = new GameObject(w, "label").AddComponent<Text>());
        return (host, text);
    }

    /// <summary>
    /// Flattens the layout to text, one row per line and a bar between runs: "+345" at size 30
    /// becomes "+345@30".
    /// </summary>
    private static string Laid(Text t) =>
        string.Join("\n", t.Lines.Select(line => string.Join("|", line.Select(r => $"{r.Text}@{r.Size}"))));

    [Fact]
    public void Characters_show_as_the_same_string_would_and_a_change_moves_the_version_while_the_same_characters_do_not()
    {
        var (host, t) = Start();
        using var _ = host;
        t.FontSize = 30;
        t.Value = "12";
        int v = t.Version;
        t.SetChars("12");
        Assert.Equal(v, t.Version);
        t.SetChars("+345");
        Assert.Equal(v + 1, t.Version);
        Assert.Equal("+345", t.Value);
        Assert.Equal("+345@30", Laid(t));
        t.Value = "+345";
        Assert.Equal(v + 1, t.Version);
        t.FontSize = 40;
        Assert.Equal("+345@40", Laid(t));
        Assert.Equal(v + 2, t.Version);

        // longer than the buffer so far, then empty: laid out as the strings would be
        foreach (var s in new[] { "", "7", "1234567890123456789012345", "0" })
        {
            t.SetChars(s);
            Assert.Equal(s, t.Value);
            Assert.Equal(Text.Parse(s, 40, true).Length, t.Lines.Length);
            Assert.Equal($"{s}@40", Laid(t));
        }
    }

    [Theory]
    [InlineData("a\nb", true)]
    [InlineData("x<size=20>y</size>", true)]
    [InlineData("x<size=20>y</size>", false)]
    public void Several_lines_and_size_tags_are_laid_out_as_their_string_would_be(string s, bool rich)
    {
        var (host, t) = Start();
        using var _ = host;
        t.RichText = rich;
        t.SetChars(s);
        var expected = string.Join("\n", Text.Parse(s, t.FontSize, rich).Select(line => string.Join("|", line.Select(r => $"{r.Text}@{r.Size}"))));
        Assert.Equal(expected, Laid(t));
    }

    [Fact]
    public void Changing_the_characters_of_a_single_line_makes_nothing_new()
    {
        var (host, t) = Start();
        using var _ = host;
        Span<char> digits = stackalloc char[16];
        // The first set and measurement come before the byte count is taken, so their one-time
        // allocations stay out of it.
        t.SetChars("0");
        float width = t.PreferredWidth;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Steps of 7 from 1 end exactly on 4999 (1 + 7 × 714) and pass through lengths of one to
        // four digits.
        for (int score = 1; score <= 4999; score += 7)
        {
            score.TryFormat(digits, out int n);
            t.SetChars(digits[..n]);
            width = t.PreferredWidth;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // Value is read only after the bytes are counted, so a string made for it would not
        // matter.
        Assert.Equal("4999", t.Value);
        Assert.Equal(new EstimatingTextMeasurer().MeasureWidth(null, "4999", t.FontSize), width);
    }
}

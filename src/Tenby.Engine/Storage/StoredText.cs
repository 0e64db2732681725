namespace Tenby.Engine;

/// <summary>
/// A stored value held as chars in a buffer that is used again once nothing holds it, so a value set
/// again and again (the running game's record) becomes a string only where it is read or written to disk.
/// Its chars never change while anything holds the value.
/// </summary>
internal sealed class StoredText
{
    private char[] _chars;
    private string? _string;

    public int Length { get; private set; }
    /// <summary>How many places (the values, a batch) hold it; at none it goes back to its pool.</summary>
    public int Holders;

    public StoredText(int capacity) => _chars = new char[Math.Max(capacity, 64)];

    public void Fill(ReadOnlySpan<char> text)
    {
        if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        text.CopyTo(_chars);
        Length = text.Length;
        _string = null;
    }

    /// <summary>The chars as a string, made once per fill.</summary>
    public override string ToString() => _string ??= new string(_chars, 0, Length);
}

/// <summary>Buffers of <see cref="StoredText"/> no longer held, kept for the next value (a few at most).</summary>
internal sealed class StoredTextPool
{
    private const int Kept = 16;
    private readonly Stack<StoredText> _free = new(Kept);
    private int _capacity;

    /// <summary>Makes buffers ahead, before the frames that set values, for values of up to about that length.</summary>
    public void Reserve(int count, int longest)
    {
        _capacity = Math.Max(_capacity, longest + longest / 2);
        while (_free.Count < Math.Min(count, Kept)) _free.Push(new StoredText(_capacity));
    }

    public StoredText Rent(ReadOnlySpan<char> text)
    {
        _capacity = Math.Max(_capacity, text.Length);
        var t = _free.Count > 0 ? _free.Pop() : new StoredText(_capacity);
        t.Fill(text);
        t.Holders = 0;
        return t;
    }

    /// <summary>One holder lets go of a value (strings and nulls have no holders).</summary>
    public void Release(object? value)
    {
        if (value is not StoredText t || --t.Holders > 0) return;
        if (_free.Count < Kept) _free.Push(t);
    }

    public static T Hold<T>(T value)
    {
        if (value is StoredText t) t.Holders++;
        return value;
    }
}

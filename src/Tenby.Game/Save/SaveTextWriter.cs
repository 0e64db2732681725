using System.Globalization;
using System.Text;

namespace Tenby.Game.Save;

/// <summary>
/// Collects the text of a record in one buffer that is kept from save to save, so writing a record makes no
/// string of it: <see cref="Written"/> is handed to the store, which copies it.
/// </summary>
public sealed class SaveTextWriter() : TextWriter(CultureInfo.InvariantCulture)
{
    private char[] _chars = new char[8192];
    private int _length;

    public override Encoding Encoding => Encoding.UTF8;

    /// <summary>What was written since the last <see cref="Clear"/>; valid until the next write.</summary>
    public ReadOnlySpan<char> Written => _chars.AsSpan(0, _length);

    public void Clear() => _length = 0;

    public override void Write(char value)
    {
        if (_length == _chars.Length) Grow(1);
        _chars[_length++] = value;
    }

    public override void Write(char[] buffer, int index, int count) => Write(buffer.AsSpan(index, count));

    public override void Write(string? value) => Write(value.AsSpan());

    public override void Write(ReadOnlySpan<char> value)
    {
        if (_length + value.Length > _chars.Length) Grow(value.Length);
        value.CopyTo(_chars.AsSpan(_length));
        _length += value.Length;
    }

    private void Grow(int more) => Array.Resize(ref _chars, Math.Max(_chars.Length * 2, _length + more));

    public override string ToString() => new(Written);
}

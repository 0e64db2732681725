using System.Collections;

namespace Tenby.Engine;

/// <summary>The latest names added, oldest first, up to a fixed number; older ones drop out as new ones come.</summary>
public sealed class PlayRecord : IReadOnlyList<string>
{
    public const int DefaultCapacity = 4096;

    private readonly string[] _ring;
    private int _start;

    public PlayRecord(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _ring = new string[capacity];
    }

    /// <summary>Names kept now (at most the capacity).</summary>
    public int Count { get; private set; }

    /// <summary>Every name ever added, kept or not.</summary>
    public long Total { get; private set; }

    public string this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return _ring[(_start + index) % _ring.Length];
        }
    }

    public void Add(string name)
    {
        Total++;
        if (Count < _ring.Length)
        {
            _ring[(_start + Count++) % _ring.Length] = name;
            return;
        }
        _ring[_start] = name;
        _start = (_start + 1) % _ring.Length;
    }

    public IEnumerator<string> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

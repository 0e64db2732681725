namespace Tenby.Platform.GameServices;

/// <summary>One reported score: who, how much, and when (UTC).</summary>
public readonly record struct ScoreEntry(string Player, int Score, DateTime ReportedUtc);

/// <summary>A report that could not be kept, or scores that could not be read.</summary>
public sealed class ScoreStoreException : Exception
{
    public ScoreStoreException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>Where the game services keep every reported score. A read that fails throws <see cref="ScoreStoreException"/>.</summary>
public interface IScoreStore : IDisposable
{
    /// <summary>Keeps one score; throws <see cref="ScoreStoreException"/> when it cannot, and then keeps nothing.</summary>
    void Add(string board, ScoreEntry entry);

    /// <summary>The best scores reported in [fromUtc, toUtc), best first (the earlier of equal scores first).</summary>
    IReadOnlyList<ScoreEntry> Best(string board, DateTime fromUtc, DateTime toUtc, int limit);

    /// <summary>The player's best score ever, or null when the player has none.</summary>
    int? AllTimeBest(string board, string player);

    /// <summary>The player's most recent report, or null.</summary>
    ScoreEntry? Last(string board, string player);

    /// <summary>How many scores reported in [fromUtc, toUtc) beat <paramref name="score"/>.</summary>
    int CountAbove(string board, DateTime fromUtc, DateTime toUtc, int score);
}

/// <summary>Scores kept in memory (the headless host, and a store whose file cannot be used).</summary>
public sealed class MemoryScoreStore : IScoreStore
{
    private readonly List<(string Board, ScoreEntry Entry)> _entries = new();

    public void Add(string board, ScoreEntry entry) => _entries.Add((board, entry));

    public IReadOnlyList<ScoreEntry> Best(string board, DateTime fromUtc, DateTime toUtc, int limit) =>
        _entries.Where(e => e.Board == board && e.Entry.ReportedUtc >= fromUtc && e.Entry.ReportedUtc < toUtc)
            .Select(e => e.Entry).OrderByDescending(e => e.Score).ThenBy(e => e.ReportedUtc).Take(limit).ToList();

    public int? AllTimeBest(string board, string player)
    {
        int? best = null;
        foreach (var (b, e) in _entries)
            if (b == board && e.Player == player && (best == null || e.Score > best)) best = e.Score;
        return best;
    }

    public ScoreEntry? Last(string board, string player)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
            if (_entries[i].Board == board && _entries[i].Entry.Player == player) return _entries[i].Entry;
        return null;
    }

    public int CountAbove(string board, DateTime fromUtc, DateTime toUtc, int score) =>
        _entries.Count(e => e.Board == board && e.Entry.ReportedUtc >= fromUtc && e.Entry.ReportedUtc < toUtc && e.Entry.Score > score);

    public void Dispose() { }
}

/*
 * Drives the game services through a leaderboard request whose score store throws, then through
 * the same request once the store works. The store wraps an in-memory one and fails reads on
 * demand, while the close callback and a log listener collect what the caller and the log are
 * told.
 */
using Tenby.Engine;
using Tenby.Platform.GameServices;

namespace Tenby.Game.Tests.Platform;

/// <summary>The leaderboard request of the game services when the scores cannot be read.</summary>
public class GameServicesSdkTests
{
    // keeps reports, and fails every read while Broken is set
    private sealed class UnreadableStore : IScoreStore
    {
        private readonly MemoryScoreStore _kept = new();
        public bool Broken { get; set; } = true;

        /// <summary>
        /// Runs first in each read, so a broken store throws before the kept scores are touched.
        /// </summary>
        private void Check()
        {
            if (Broken) throw new ScoreStoreException("database is locked");
        }

        /// <summary>
        /// Skips the check, so reports are still kept while reads fail.
        /// </summary>
        public void Add(string board, ScoreEntry entry) => _kept.Add(board, entry);
        public IReadOnlyList<ScoreEntry> Best(string board, DateTime fromUtc, DateTime toUtc, int limit) { Check(); return _kept.Best(board, fromUtc, toUtc, limit); }
        public int? AllTimeBest(string board, string player) { Check(); return _kept.AllTimeBest(board, player); }
        public ScoreEntry? Last(string board, string player) { Check(); return _kept.Last(board, player); }
        public int CountAbove(string board, DateTime fromUtc, DateTime toUtc, int score) { Check(); return _kept.CountAbove(board, fromUtc, toUtc, score); }
        public void Dispose() { }
    }

    [Fact]
    public void A_leaderboard_whose_scores_cannot_be_read_is_closed_with_the_error_and_opens_once_they_can()
    {
        var world = new World(new HeadlessAppInfo());
        var store = new UnreadableStore();
        var settings = new GameServicesSettings { Leaderboards = new[] { new LeaderboardDefinition("best", "Best") } };
        using var sdk = new GameServicesSdk(world, settings, store, "ann");
        world.AddSystem(sdk);
        void Frame() => world.Step(1f / 60f);
        sdk.SignIn();
        Frame();

        // Gets one entry per close: the error text after a failed read, null after an ordinary
        // close.
        var closed = new List<string?>();
        var lines = new List<string>();
        using (Log.Listen((_, line) => lines.Add(line)))
        {
            sdk.ShowLeaderboard("best", LeaderboardTimeScope.Week, closed.Add);
            Frame();
            // A second frame would expose a repeated callback or log line, since exactly one of
            // each is expected below.
            Frame();
        }
        Assert.Equal(new[] { "database is locked" }, closed);
        Assert.False(sdk.IsShowing);
        Assert.False(sdk.OwnsInput);
        Assert.Equal(0, sdk.ShowCount);
        Assert.Single(lines, l => l.Contains("the scores cannot be read", StringComparison.Ordinal)
            && l.Contains("database is locked", StringComparison.Ordinal));

        // Same sdk and store as before, so this shows that the failure leaves no lasting state
        // behind.
        store.Broken = false;
        sdk.ShowLeaderboard("best", LeaderboardTimeScope.Week, closed.Add);
        Frame();
        Assert.True(sdk.IsShowing);
        Assert.Equal(1, sdk.ShowCount);
        sdk.Close();
        // The first entry is still the earlier failure; Close adds only the null.
        Assert.Equal(new[] { "database is locked", null }, closed);
    }
}

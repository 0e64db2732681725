using Tenby.Engine;

namespace Tenby.Platform.GameServices;

/// <summary>
/// The game services on this machine: the local player signs in under the operating system's user name, every
/// reported score is kept with its time in <see cref="Store"/>, and the leaderboard screen is drawn on
/// <see cref="Screen"/>. Requests complete on a later frame, so their reports reach the game on the main thread.
/// </summary>
public sealed class GameServicesSdk : IFrameSystem, IDisposable
{
    public const int MaxNameLength = 24;
    public const int BoardRows = 10;

    private readonly World _world;
    private readonly Queue<Action> _due = new();
    private readonly Queue<Action> _running = new();
    private LeaderboardDefinition? _showing;
    private Action<string?>? _onClosed;
    private int _closedFrame = -1;
    private bool _signingIn;

    /// <summary>Raised when the local player signs in (true) or out (false).</summary>
    public Action<bool>? AuthStatusChanged;

    public GameServicesSettings Settings { get; }
    public IScoreStore Store { get; }
    /// <summary>Where the leaderboard is drawn; without one it opens and closes unseen.</summary>
    public LeaderboardScreen? Screen { get; set; }

    public bool IsAvailable => true;
    public bool IsSignedIn { get; private set; }
    public string LocalPlayerName { get; }
    public IReadOnlyList<LeaderboardDefinition> Leaderboards => Settings.Leaderboards;
    public bool IsShowing => _showing != null;
    /// <summary>How many times a leaderboard screen has been opened.</summary>
    public int ShowCount { get; private set; }

    public FramePhase Phase => FramePhase.Input;

    public GameServicesSdk(World world, GameServicesSettings settings, IScoreStore store, string? userName = null)
    {
        _world = world;
        Settings = settings;
        Store = store;
        LocalPlayerName = PlayerName(userName ?? Environment.UserName);
    }

    /// <summary>The store for a world: a table in the preference store's file on the desktop, memory otherwise.</summary>
    public static IScoreStore StoreFor(World world)
    {
        if (world.Prefs is not SqlitePreferenceStore file) return new MemoryScoreStore();
        try
        {
            return SqliteScoreStore.Open(file.Path);
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or InvalidOperationException)
        {
            Log.Warning("leaderboard: the scores cannot be kept in " + SqlitePreferenceStore.FileName + " (" + e.Message + "); they are kept in memory only");
            return new MemoryScoreStore();
        }
    }

    /// <summary>True while the leaderboard covers the screen, and on the frame it closed.</summary>
    public bool OwnsInput => IsShowing || _closedFrame == _world.Clock.FrameCount;

    /// <summary>Starts the sign-in of the local player; it completes on the next frame.</summary>
    public void SignIn()
    {
        if (IsSignedIn || _signingIn) return;
        _signingIn = true;
        _due.Enqueue(() =>
        {
            _signingIn = false;
            IsSignedIn = true;
            RaiseAuth(true);
        });
    }

    public void SignOut()
    {
        if (!IsSignedIn) return;
        IsSignedIn = false;
        RaiseAuth(false);
    }

    /// <summary>
    /// Keeps a score for the leaderboard <paramref name="id"/>, in one transaction; the completion reports success, or
    /// failure with the error, on the next frame. An unknown leaderboard or a player not signed in fails.
    /// </summary>
    public void ReportScore(string id, long score, Action<bool, string?> onComplete)
    {
        var reportedUtc = _world.State<WallClock>().UtcNow();
        _due.Enqueue(() =>
        {
            string? error = null;
            if (!IsSignedIn) error = "the local player is not signed in";
            else if (Find(id) == null) error = "no leaderboard with the id " + id;
            else if (score is < int.MinValue or > int.MaxValue) error = "the score does not fit in 32 bits";
            else
            {
                try { Store.Add(id, new ScoreEntry(LocalPlayerName, (int)score, reportedUtc)); }
                catch (ScoreStoreException e) { error = e.Message; }
            }
            Complete(onComplete, error == null, error);
        });
    }

    /// <summary>
    /// Opens the leaderboard screen of <paramref name="id"/> for a time scope on the next frame; <paramref name="onClosed"/>
    /// hears when it is closed, with an error when it could not be shown (an unknown leaderboard, a player not signed
    /// in, scores that cannot be read).
    /// </summary>
    public void ShowLeaderboard(string? id, LeaderboardTimeScope scope, Action<string?> onClosed)
    {
        _due.Enqueue(() =>
        {
            var board = id != null ? Find(id) : null;
            string? error = board == null ? "no leaderboard with the id " + (id ?? "(none)")
                : !IsSignedIn ? "the local player is not signed in" : null;
            if (error != null)
            {
                RaiseClosed(onClosed, error);
                return;
            }
            LeaderboardPage page;
            try { page = Page(board!, scope); }
            catch (ScoreStoreException e)
            {
                Log.Warning("leaderboard: the scores cannot be read (" + e.Message + "); the leaderboard is not shown");
                RaiseClosed(onClosed, e.Message);
                return;
            }
            _showing = board;
            _onClosed = onClosed;
            ShowCount++;
            Screen?.Show(page, Close);
        });
    }

    /// <summary>Closes the leaderboard screen (its close button and the back key do this).</summary>
    public void Close()
    {
        if (!IsShowing) return;
        _showing = null;
        _closedFrame = _world.Clock.FrameCount;
        Screen?.Hide();
        var handler = _onClosed;
        _onClosed = null;
        if (handler != null) RaiseClosed(handler, null);
    }

    /// <summary>What the leaderboard shows now for a time scope.</summary>
    public LeaderboardPage Page(LeaderboardDefinition board, LeaderboardTimeScope scope)
    {
        var clock = _world.State<WallClock>();
        var now = clock.UtcNow();
        var (from, to) = scope switch
        {
            LeaderboardTimeScope.Today => LocalWeek.DayOf(now, clock.LocalZone),
            LeaderboardTimeScope.Week => LocalWeek.Of(now, clock.LocalZone),
            _ => (DateTime.MinValue, DateTime.MaxValue),
        };
        var entries = Store.Best(board.Id, from, to, BoardRows);
        var last = Store.Last(board.Id, LocalPlayerName);
        int? rank = null;
        if (last is { } l && l.ReportedUtc >= from && l.ReportedUtc < to) rank = Store.CountAbove(board.Id, from, to, l.Score) + 1;
        return new LeaderboardPage(board.Name, LocalPlayerName, entries, Store.AllTimeBest(board.Id, LocalPlayerName),
            last?.Score, rank);
    }

    public void Tick(World world)
    {
        if (IsShowing && world.Input.GetKeyDown(Key.Escape))
        {
            Close();
            return;
        }
        // what is asked during this frame's work completes on the next one
        while (_due.Count > 0) _running.Enqueue(_due.Dequeue());
        while (_running.Count > 0)
        {
            var work = _running.Dequeue();
            try { work(); }
            catch (Exception e) { Log.Exception(e, "game services"); }
        }
    }

    private LeaderboardDefinition? Find(string id)
    {
        foreach (var board in Settings.Leaderboards)
            if (string.Equals(board.Id, id, StringComparison.Ordinal)) return board;
        return null;
    }

    /// <summary>The name shown for a user: printable characters only, at most <see cref="MaxNameLength"/>.</summary>
    public static string PlayerName(string? userName)
    {
        var clean = new string((userName ?? "").Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (clean.Length > MaxNameLength) clean = clean[..MaxNameLength];
        return clean.Length > 0 ? clean : "Player";
    }

    private void RaiseAuth(bool signedIn)
    {
        var handlers = AuthStatusChanged;
        if (handlers == null) return;
        try { handlers(signedIn); }
        catch (Exception e) { Log.Exception(e, "game services sign-in handler"); }
    }

    private static void Complete(Action<bool, string?> handler, bool success, string? error)
    {
        try { handler(success, error); }
        catch (Exception e) { Log.Exception(e, "game services report handler"); }
    }

    private static void RaiseClosed(Action<string?> handler, string? error)
    {
        try { handler(error); }
        catch (Exception e) { Log.Exception(e, "game services close handler"); }
    }

    public void Dispose() => Store.Dispose();
}

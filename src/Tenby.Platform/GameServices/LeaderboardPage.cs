namespace Tenby.Platform.GameServices;

/// <summary>The time a leaderboard screen covers.</summary>
public enum LeaderboardTimeScope
{
    Today,
    Week,
    AllTime,
}

/// <summary>What the leaderboard screen shows: the best results of its time, the player's best ever and the rank of the last game.</summary>
public sealed record LeaderboardPage(
    string Title,
    string Player,
    IReadOnlyList<ScoreEntry> Entries,
    int? AllTimeBest,
    int? LastScore,
    int? LastRank);

/// <summary>Local calendar spans, as UTC bounds.</summary>
public static class LocalWeek
{
    /// <summary>The week (Monday 00:00 to the next Monday 00:00, local time) that holds <paramref name="utc"/>.</summary>
    public static (DateTime FromUtc, DateTime ToUtc) Of(DateTime utc, TimeZoneInfo zone)
    {
        var local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone);
        int sinceMonday = ((int)local.DayOfWeek + 6) % 7;
        var monday = local.Date.AddDays(-sinceMonday);
        return (ToUtc(monday, zone), ToUtc(monday.AddDays(7), zone));
    }

    /// <summary>The day (local midnight to midnight) that holds <paramref name="utc"/>.</summary>
    public static (DateTime FromUtc, DateTime ToUtc) DayOf(DateTime utc, TimeZoneInfo zone)
    {
        var local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone);
        return (ToUtc(local.Date, zone), ToUtc(local.Date.AddDays(1), zone));
    }

    // a midnight that the clocks skip (a few zones change there) starts at the first hour that exists
    private static DateTime ToUtc(DateTime localMidnight, TimeZoneInfo zone)
    {
        var t = DateTime.SpecifyKind(localMidnight, DateTimeKind.Unspecified);
        for (int i = 0; i < 4 && zone.IsInvalidTime(t); i++) t = t.AddMinutes(30);
        return TimeZoneInfo.ConvertTimeToUtc(t, zone);
    }
}

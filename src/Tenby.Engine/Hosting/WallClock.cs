namespace Tenby.Engine;

/// <summary>
/// The date and time of the machine a world runs on, kept per world (<c>World.State&lt;WallClock&gt;()</c>) so a
/// test can set its own day without touching another world.
/// </summary>
public sealed class WallClock
{
    public Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    /// <summary>The time zone local days and weeks are counted in.</summary>
    public TimeZoneInfo LocalZone { get; set; } = TimeZoneInfo.Local;

    /// <summary>The local date and time now.</summary>
    public DateTime LocalNow => ToLocal(UtcNow());

    public DateTime ToLocal(DateTime utc) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), LocalZone);
}

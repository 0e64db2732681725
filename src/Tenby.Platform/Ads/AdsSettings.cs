using System.Text.Json;
using Tenby.Engine;

namespace Tenby.Platform.Ads;

/// <summary>How often one placement may show a video: at most <see cref="MaxShows"/> per <see cref="PeriodMinutes"/>.</summary>
public sealed class PlacementCap
{
    public int MaxShows { get; init; }
    public double PeriodMinutes { get; init; } = 60;
}

/// <summary>
/// The rewarded-video service's settings, from assets/Ads/ads.json: the application key, the ad unit, how long a
/// video runs, how long the next one takes to load, whether videos are offered at all, and the caps per placement.
/// </summary>
public sealed class AdsSettings
{
    public const string ResourcePath = "Ads/ads";
    public const string FileName = "ads.json";

    public const float MinVideoSeconds = 1f, MaxVideoSeconds = 60f, MaxLoadSeconds = 60f;
    public const double MaxPeriodMinutes = 7 * 24 * 60;

    public string AppKey { get; init; } = "";
    public string AdUnit { get; init; } = "rewardedVideo";
    public float VideoSeconds { get; init; } = 5f;
    public float LoadSeconds { get; init; } = 1f;
    /// <summary>False makes the service report that no video is available.</summary>
    public bool Fill { get; init; } = true;
    public IReadOnlyDictionary<string, PlacementCap> Placements { get; init; } = new Dictionary<string, PlacementCap>();

    /// <summary>The key names the game to the advertising network: eight lowercase hexadecimal characters.</summary>
    public static bool IsValidAppKey(string? key)
    {
        if (key == null || key.Length != 8) return false;
        foreach (var c in key)
            if (!(c is >= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        return true;
    }

    /// <summary>The settings in the assets folder; a missing or unreadable file gives settings with videos off.</summary>
    public static AdsSettings LoadFile(string assetsRoot)
    {
        var path = Path.Combine(assetsRoot, "Ads", FileName);
        try
        {
            if (!File.Exists(path))
            {
                Log.Warning("rewarded video settings Ads/" + FileName + " are missing; videos are off");
                return new AdsSettings();
            }
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("rewarded video settings Ads/" + FileName + " cannot be read (" + e.Message + "); videos are off");
            return new AdsSettings();
        }
    }

    /// <summary>Reads settings from JSON text. Values out of range are brought into range with a warning; text that is not a JSON object gives settings with videos off.</summary>
    public static AdsSettings Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
        }
        catch (JsonException e)
        {
            Log.Warning("rewarded video settings are not JSON (" + e.Message + "); videos are off");
            return new AdsSettings();
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("rewarded video settings are not a JSON object; videos are off");
                return new AdsSettings();
            }
            var defaults = new AdsSettings();
            var placements = new Dictionary<string, PlacementCap>(StringComparer.Ordinal);
            if (root.TryGetProperty("placements", out var list) && list.ValueKind == JsonValueKind.Object)
            {
                foreach (var entry in list.EnumerateObject())
                {
                    if (entry.Value.ValueKind != JsonValueKind.Object)
                    {
                        Log.Warning("rewarded video settings: placement " + entry.Name + " is not an object; not capped");
                        continue;
                    }
                    int maxShows = (int)Math.Clamp(Number(entry.Value, "maxShows", 0), 0, int.MaxValue);
                    double period = Number(entry.Value, "periodMinutes", 60);
                    if (!(period >= 1 && period <= MaxPeriodMinutes))
                    {
                        Log.Warning("rewarded video settings: periodMinutes of " + entry.Name + " must lie between 1 and "
                            + MaxPeriodMinutes + "; 60 is used");
                        period = 60;
                    }
                    placements[entry.Name] = new PlacementCap { MaxShows = maxShows, PeriodMinutes = period };
                }
            }
            return new AdsSettings
            {
                AppKey = Text(root, "appKey") ?? "",
                AdUnit = Text(root, "adUnit") ?? defaults.AdUnit,
                VideoSeconds = Clamp(root, "videoSeconds", defaults.VideoSeconds, MinVideoSeconds, MaxVideoSeconds),
                LoadSeconds = Clamp(root, "loadSeconds", defaults.LoadSeconds, 0, MaxLoadSeconds),
                Fill = !root.TryGetProperty("fill", out var fill) || fill.ValueKind != JsonValueKind.False,
                Placements = placements,
            };
        }
    }

    private static string? Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static double Number(JsonElement o, string name, double fallback) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) ? d : fallback;

    private static float Clamp(JsonElement o, string name, float fallback, float min, float max)
    {
        double d = Number(o, name, fallback);
        if (d >= min && d <= max) return (float)d;
        Log.Warning("rewarded video settings: " + name + " must lie between " + min + " and " + max + "; " + fallback + " is used");
        return fallback;
    }
}

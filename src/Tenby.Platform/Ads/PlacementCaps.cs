using System.Text.Json;
using Tenby.Engine;

namespace Tenby.Platform.Ads;

/// <summary>
/// The times videos were shown, per placement, kept in the preference store so that a cap holds across restarts.
/// Stored as JSON: placement name to a list of Unix times in seconds.
/// </summary>
public sealed class PlacementCaps
{
    public const string PrefsKey = "RewardedVideoShows";
    /// <summary>No placement keeps more show times than this.</summary>
    public const int MaxKept = 256;

    private readonly IPreferenceStore _prefs;
    private readonly IReadOnlyDictionary<string, PlacementCap> _caps;
    private readonly Dictionary<string, List<long>> _shows = new(StringComparer.Ordinal);

    public PlacementCaps(IPreferenceStore prefs, IReadOnlyDictionary<string, PlacementCap> caps)
    {
        _prefs = prefs;
        _caps = caps;
        Load();
    }

    /// <summary>True when the placement has shown its most videos within its period before <paramref name="utcNow"/>.</summary>
    public bool IsCapped(string placement, DateTime utcNow)
    {
        if (!_caps.TryGetValue(placement, out var cap)) return false;
        if (cap.MaxShows <= 0) return true;
        return CountInPeriod(placement, cap, ToUnix(utcNow)) >= cap.MaxShows;
    }

    /// <summary>Shows of the placement within its period (all kept shows for a placement without a cap).</summary>
    public int ShowsInPeriod(string placement, DateTime utcNow)
    {
        if (!_shows.TryGetValue(placement, out var list)) return 0;
        return _caps.TryGetValue(placement, out var cap) ? CountInPeriod(placement, cap, ToUnix(utcNow)) : list.Count;
    }

    /// <summary>Records a show and stores the record at once.</summary>
    public void RecordShow(string placement, DateTime utcNow)
    {
        long now = ToUnix(utcNow);
        if (!_shows.TryGetValue(placement, out var list)) _shows[placement] = list = new List<long>();
        long oldest = _caps.TryGetValue(placement, out var cap) ? now - PeriodSeconds(cap) : long.MinValue;
        // times outside the period, and times ahead of the clock (it was set back), no longer count
        list.RemoveAll(t => t <= oldest || t > now);
        list.Add(now);
        if (list.Count > MaxKept) list.RemoveRange(0, list.Count - MaxKept);
        Save();
    }

    private int CountInPeriod(string placement, PlacementCap cap, long now)
    {
        if (!_shows.TryGetValue(placement, out var list)) return 0;
        long oldest = now - PeriodSeconds(cap);
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i] > oldest && list[i] <= now) n++;
        return n;
    }

    private static long PeriodSeconds(PlacementCap cap) => (long)(cap.PeriodMinutes * 60);

    private static long ToUnix(DateTime utc) => new DateTimeOffset(utc.ToUniversalTime()).ToUnixTimeSeconds();

    private void Load()
    {
        var text = _prefs.GetString(PrefsKey);
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Array) continue;
                var list = new List<long>();
                foreach (var t in entry.Value.EnumerateArray())
                    if (t.ValueKind == JsonValueKind.Number && t.TryGetInt64(out var v)) list.Add(v);
                if (list.Count > MaxKept) list.RemoveRange(0, list.Count - MaxKept);
                _shows[entry.Name] = list;
            }
        }
        catch (JsonException)
        {
            _shows.Clear();
            Log.Warning("the stored rewarded video shows cannot be read; they start afresh");
        }
    }

    private void Save()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var (name, list) in _shows)
            {
                w.WriteStartArray(name);
                foreach (var t in list) w.WriteNumberValue(t);
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        _prefs.SetString(PrefsKey, System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        _prefs.Flush();
    }
}

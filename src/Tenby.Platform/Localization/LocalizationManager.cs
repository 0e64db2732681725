using System.Text.Json;
using Tenby.Engine;

namespace Tenby.Platform.Localization;

/// <summary>
/// Texts for the player by key, from one flat JSON table per language (assets/Localization/&lt;code&gt;.json).
/// The system language is used when a table for it is shipped, English otherwise; a key missing from the
/// current table falls back to the English table, then to the English defaults the game gives in code, then to
/// the key itself. An English table that is missing, empty or broken is logged once by name.
/// </summary>
public sealed class LocalizationManager
{
    public const string FallbackLanguage = "en";
    public const string FolderName = "Localization";

    private readonly Dictionary<string, string> _terms;
    private readonly Dictionary<string, string> _fallback;

    public string CurrentLanguageCode { get; }
    public string CurrentRegionCode { get; }

    private LocalizationManager(string language, string region, Dictionary<string, string> terms, Dictionary<string, string> fallback)
    {
        CurrentLanguageCode = language;
        CurrentRegionCode = region;
        _terms = terms;
        _fallback = fallback;
    }

    /// <summary>The manager of the running world, loaded from its assets folder on first use.</summary>
    public static LocalizationManager Current
    {
        get
        {
            var world = World.Current;
            var loaded = world.State<Loaded>();
            return loaded.manager ??= Load(Path.Combine(world.Resources.AssetsRoot, FolderName), world.App, loaded.defaults);
        }
    }

    /// <summary>The English texts to fall back on in this world, given by the game before the first lookup.</summary>
    public static void UseDefaults(World world, IReadOnlyDictionary<string, string> englishDefaults)
    {
        var loaded = world.State<Loaded>();
        loaded.defaults = englishDefaults;
        loaded.manager = null;
    }

    private sealed class Loaded
    {
        public LocalizationManager? manager;
        public IReadOnlyDictionary<string, string>? defaults;
    }

    /// <summary>
    /// Loads the table for the app's language from <paramref name="folder"/>, or English when there is none;
    /// <paramref name="englishDefaults"/> fill what the English table lacks.
    /// </summary>
    public static LocalizationManager Load(string folder, IAppInfo app, IReadOnlyDictionary<string, string>? englishDefaults = null)
    {
        var english = ReadTable(folder, FallbackLanguage, required: true) ?? new Dictionary<string, string>();
        if (englishDefaults != null)
            foreach (var (key, text) in englishDefaults) english.TryAdd(key, text);
        var language = NormaliseCode(app.SystemLanguage);
        if (language is not null && language != FallbackLanguage && ReadTable(folder, language, required: false) is { } table)
            return new LocalizationManager(language, app.Region ?? "", table, english);
        return new LocalizationManager(FallbackLanguage, app.Region ?? "", english, english);
    }

    /// <summary>The text for <paramref name="key"/>, or the key itself when no table has it.</summary>
    public string GetTerm(string key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        if (_terms.TryGetValue(key, out var text)) return text;
        return _fallback.TryGetValue(key, out text) ? text : key;
    }

    public bool HasTerm(string key) => !string.IsNullOrEmpty(key) && (_terms.ContainsKey(key) || _fallback.ContainsKey(key));

    // Only plain language codes name files, so no code can reach outside the folder.
    private static string? NormaliseCode(string? code)
    {
        if (string.IsNullOrEmpty(code) || code.Length is < 2 or > 3) return null;
        foreach (var c in code) if (!char.IsAsciiLetter(c)) return null;
        return code.ToLowerInvariant();
    }

    /// <summary>
    /// The table of one language; null when the file is missing or cannot be read (logged; a missing file only
    /// when it is <paramref name="required"/>, as English is: most languages have none).
    /// </summary>
    private static Dictionary<string, string>? ReadTable(string folder, string language, bool required)
    {
        var path = Path.Combine(folder, language + ".json");
        if (!File.Exists(path))
        {
            if (required) Log.Warning($"localization table {language}.json is missing; the built-in English texts are used");
            return null;
        }
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (bytes.AsSpan().Trim(" \t\r\n"u8).IsEmpty)
            {
                Log.Warning($"localization table {language}.json is empty; not used");
                return null;
            }
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"localization table {language}.json is not a JSON object; not used");
                return null;
            }
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            int skipped = 0;
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.String) table[entry.Name] = entry.Value.GetString()!;
                else skipped++;
            }
            if (table.Count == 0)
            {
                Log.Warning($"localization table {language}.json has no texts; not used");
                return null;
            }
            if (skipped > 0) Log.Warning($"localization table {language}.json: {skipped} entries are not texts and were skipped");
            return table;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"localization table {language}.json cannot be read ({e.Message}); not used");
            return null;
        }
    }
}

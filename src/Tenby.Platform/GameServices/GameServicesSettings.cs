/*
 * Turns the leaderboard configuration into an immutable list that the game services look ids up
 * in. LoadFile finds and reads the file, then hands its text to Parse, which checks the shape and
 * builds the list in file order. A missing file, a read error, malformed JSON or a wrong shape
 * logs a warning and gives settings with an empty list, so the caller needs no null check.
 */
using System.Text.Json;
using Tenby.Engine;

namespace Tenby.Platform.GameServices;

/// <summary>A leaderboard configured for the game: its id (what scores are reported to) and the name it shows.</summary>
public sealed record LeaderboardDefinition(string Id, string Name);

/// <summary>The game-services settings, from assets/GameServices/gameservices.json: the leaderboards of the game.</summary>
public sealed class GameServicesSettings
{
    public const string FileName = "gameservices.json";
    public const int MaxIdLength = 64;

    public IReadOnlyList<LeaderboardDefinition> Leaderboards { get; init; } = Array.Empty<LeaderboardDefinition>();

    /// <summary>The settings in the assets folder; a missing or unreadable file configures no leaderboard.</summary>
    public static GameServicesSettings LoadFile(string assetsRoot)
    {
        var path = Path.Combine(assetsRoot, "GameServices", FileName);
        try
        {
            if (!File.Exists(path))
            {
                Log.Warning("game services settings GameServices/" + FileName + " are missing; no leaderboard is configured");
                return new GameServicesSettings();
            }
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("game services settings GameServices/" + FileName + " cannot be read (" + e.Message + "); no leaderboard is configured");
            return new GameServicesSettings();
        }
    }

    /// <summary>Reads settings from JSON text; entries without a usable id are left out with a warning.</summary>
    public static GameServicesSettings Parse(string json)
    {
        // Ids and names are copied out as strings, so the settings stay usable after the document
        // is disposed on leaving this block.
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
            var root = doc.RootElement;
            // The kind is tested first because TryGetProperty throws InvalidOperationException on
            // a non-object, which the catch below does not cover. An empty array passes and gives
            // no leaderboards without a warning.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("leaderboards", out var list)
                || list.ValueKind != JsonValueKind.Array)
            {
                Log.Warning("game services settings have no list of leaderboards; none is configured");
                return new GameServicesSettings();
            }
            var boards = new List<LeaderboardDefinition>();
            foreach (var entry in list.EnumerateArray())
            {
                var id = Text(entry, "id");
                // An id of 64 characters is kept and one of 65 is dropped; the other entries still
                // load. Duplicates are kept too, but a lookup by id returns the first.
                if (id == null || id.Length == 0 || id.Length > MaxIdLength)
                {
                    Log.Warning("game services settings: a leaderboard without a usable id (1 to " + MaxIdLength + " characters) is left out");
                    continue;
                }
                // Only a missing or non-string name falls back to the id; an empty name stays
                // empty.
                boards.Add(new LeaderboardDefinition(id, Text(entry, "name") ?? id));
            }
            return new GameServicesSettings { Leaderboards = boards };
        }
        catch (JsonException e)
        {
            Log.Warning("game services settings are not JSON (" + e.Message + "); no leaderboard is configured");
            return new GameServicesSettings();
        }
    }

    /// <summary>
    /// Gives null for a non-object too, so a bare number in the list is skipped as having no id
    /// instead of throwing.
    /// </summary>
    private static string? Text(JsonElement o, string name) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}

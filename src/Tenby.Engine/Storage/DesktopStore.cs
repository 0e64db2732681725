using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tenby.Engine;

/// <summary>
/// Opens the desktop preference store. The game always gets a store: a damaged file is moved aside and replaced
/// by a fresh one, and a folder that cannot be written gives a store in memory with a warning for the player.
/// </summary>
public static class DesktopStore
{
    public const string UnwritableWarning = "Progress will not be kept: the data folder cannot be written.";

    public static StoreOpenResult Open(string? dataDirOverride) => OpenIn(DataFolder.Resolve(dataDirOverride));

    public static StoreOpenResult OpenIn(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return new StoreOpenResult(OpenOrReplace(folder), null, folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException
                                      or InvalidDataException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"the data folder cannot be written, progress is kept in memory only: {e.Message}");
            return new StoreOpenResult(new MemoryPreferenceStore(), UnwritableWarning, folder);
        }
    }

    private static SqlitePreferenceStore OpenOrReplace(string folder)
    {
        try
        {
            return SqlitePreferenceStore.Open(folder);
        }
        catch (InvalidDataException e)
        {
            var backup = MoveAside(folder);
            Log.Warning($"the saved preferences could not be read ({e.Message}); kept them as {Path.GetFileName(backup)} and started afresh");
            return SqlitePreferenceStore.Open(folder);
        }
    }

    /// <summary>Renames prefs.db and its side files to prefs.db.broken-YYYYMMDD-HHMMSS (UTC); returns the new path.</summary>
    private static string MoveAside(string folder)
    {
        var path = Path.Combine(folder, SqlitePreferenceStore.FileName);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var backup = $"{path}.broken-{stamp}";
        for (int n = 2; File.Exists(backup) || File.Exists(backup + "-wal") || File.Exists(backup + "-shm"); n++)
            backup = $"{path}.broken-{stamp}-{n}";

        File.Move(path, backup);
        foreach (var side in new[] { "-wal", "-shm" })
            if (File.Exists(path + side)) File.Move(path + side, backup + side);
        return backup;
    }
}

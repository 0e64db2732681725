namespace Tenby.Engine;

/// <summary>
/// Keeps a data folder to one running game: a lock file held open without sharing for the life of the process.
/// The operating system lets go of it when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file: the application's folder name with ".lock".</summary>
    public static string FileName => AppIdentity.Entry.FolderName + ".lock";

    private FileStream? _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>, creating the folder when needed. Returns null with
    /// <paramref name="heldElsewhere"/> set when another process holds it, and null without it when the folder
    /// cannot be written (the store then falls back to memory and has nothing to guard).
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool heldElsewhere)
    {
        heldElsewhere = false;
        string path;
        try
        {
            Directory.CreateDirectory(folder);
            path = Path.Combine(folder, FileName);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            return null;
        }

        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsLockRefusal(e))
        {
            heldElsewhere = true;
            return null;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            return null;
        }
    }

    // A refused lock comes back as a sharing violation on Windows and as "would block" (the errno) elsewhere.
    private static bool IsLockRefusal(IOException e)
    {
        if (e.GetType() != typeof(IOException)) return false;
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is SharingViolation or LockViolation;
        return e.HResult == (OperatingSystem.IsLinux() ? LinuxWouldBlock : BsdWouldBlock);
    }

    private const int SharingViolation = 32, LockViolation = 33, LinuxWouldBlock = 11, BsdWouldBlock = 35;

    private static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}

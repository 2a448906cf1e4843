namespace Engine;

/// <summary>Outcome of <see cref="AppServices.LockFolder"/>.</summary>
public enum FolderLockResult
{
    /// <summary>This process holds the folder now.</summary>
    Taken,
    /// <summary>Another running game holds it.</summary>
    HeldByAnother,
    /// <summary>The lock file cannot be made (a read-only folder, say); nothing can be saved there anyway.</summary>
    Unavailable,
}

/// <summary>
/// One game per data folder. The game holds "fourkeys.lock" in its data folder open and locked for
/// as long as it runs, the desktop's way (<see cref="FolderLockIdiom"/>): an advisory lock on Linux
/// and macOS, an open with no sharing on Windows (the file is deleted as it closes there). The
/// system lets go of the lock when the process ends, however it ends, so a crash or a kill never
/// leaves the folder locked.
/// </summary>
public static partial class AppServices
{
    /// <summary>The lock file in the data folder.</summary>
    public const string LockFileName = "fourkeys.lock";

    static FileStream s_dataLock;

    /// <summary>Locks the data folder for the rest of this process (once; later calls answer Taken).</summary>
    public static FolderLockResult LockDataFolder()
    {
        if (s_dataLock != null) return FolderLockResult.Taken;
        var r = LockFolder(DataFolder, out var handle);
        if (r == FolderLockResult.Taken) s_dataLock = handle;
        return r;
    }

    /// <summary>
    /// Takes the lock of a folder; <paramref name="handle"/> holds it until disposed. A second
    /// attempt on the same folder fails while the first handle is open, from this process or another.
    /// </summary>
    public static FolderLockResult LockFolder(string folder, out FileStream handle)
    {
        handle = null;
        var path = Path.Combine(folder, LockFileName);
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is the advisory lock (flock) on Linux and macOS and a share-nothing open on
            // Windows; only Windows may delete the file as it closes (on the others a copy starting at
            // that moment could lock the old file while a third one makes a new one)
            var options = PlatformRules.LockIdiom(PlatformFacts.Current) == FolderLockIdiom.ExclusiveOpen ? FileOptions.DeleteOnClose : FileOptions.None;
            handle = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, options);
            return FolderLockResult.Taken;
        }
        catch (IOException e) when (IsSharingViolation(e)) { return FolderLockResult.HeldByAnother; }
        catch (Exception e)
        {
            Log.Warn($"data folder {folder}: cannot make the lock file ({e.Message.TrimEnd('.')}); another copy of the game could use the folder at the same time");
            return FolderLockResult.Unavailable;
        }
    }

    // EWOULDBLOCK from the lock on Linux and macOS; a sharing or lock violation on Windows
    static bool IsSharingViolation(IOException e) => (e.HResult & 0xFFFF) is 11 or 35 or 32 or 33;
}

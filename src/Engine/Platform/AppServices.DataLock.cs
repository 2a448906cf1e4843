using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Outcome of <see cref="AppServices.LockFolder"/>.</summary>
public enum FolderLockResult
{
    /// <summary>This process holds the folder now.</summary>
    Taken,
    /// <summary>Another running game holds it.</summary>
    HeldByAnother,
    /// <summary>The folder cannot be locked at all (it cannot be opened or made); the game does not start on it.</summary>
    Unavailable,
}

/// <summary>
/// One game per data folder. The game holds two locks for as long as it runs, both on open
/// descriptors that the system lets go of when the process ends, however it ends, so a crash or a
/// kill never leaves the folder locked:
/// <list type="bullet">
/// <item>the folder itself, opened and locked (on Linux and macOS): nothing put in the folder can
/// stop it, not a folder or a dangling link where the lock file goes, not a read-only folder;</item>
/// <item>"fourkeys.lock" in the folder, opened and locked the desktop's way (<see cref="FolderLockIdiom"/>),
/// as earlier versions of the game hold it: the advisory lock on Linux and macOS, an open with no
/// sharing on Windows (the only lock there; the file is deleted as it closes). When it cannot be
/// made where the folder's own lock is held, that lock stands alone.</item>
/// </list>
/// A folder removed while the game runs is locked again when the next save makes it again, so a
/// second copy started on the new folder still finds the game running there.
/// </summary>
public static partial class AppServices
{
    /// <summary>The lock file in the data folder.</summary>
    public const string LockFileName = "fourkeys.lock";

    static FolderLock s_dataLock;
    static string s_dataLockFolder;

    /// <summary>The locks a process holds on a folder; disposing lets go of them.</summary>
    public sealed class FolderLock : IDisposable
    {
        internal IntPtr FolderFd = (IntPtr)(-1);
        internal FileStream File;

        public void Dispose()
        {
            File?.Dispose();
            File = null;
            if (FolderFd != (IntPtr)(-1)) { try { NativeClose(FolderFd); } catch { } FolderFd = (IntPtr)(-1); }
        }
    }

    /// <summary>Locks the data folder for the rest of this process (once; later calls answer Taken).</summary>
    public static FolderLockResult LockDataFolder()
    {
        if (s_dataLock != null) return FolderLockResult.Taken;
        var folder = DataFolder;
        var r = LockFolder(folder, out var handle, out var why);
        if (r == FolderLockResult.Taken) { s_dataLock = handle; s_dataLockFolder = Path.GetFullPath(folder); }
        else if (r == FolderLockResult.Unavailable) LockProblem = why;
        return r;
    }

    /// <summary>Why <see cref="LockDataFolder"/> answered Unavailable.</summary>
    public static string LockProblem { get; private set; }

    /// <summary>As <see cref="LockFolder(string, out FolderLock, out string)"/>, for callers that need no reason.</summary>
    public static FolderLockResult LockFolder(string folder, out FolderLock handle) => LockFolder(folder, out handle, out _);

    /// <summary>
    /// Takes the locks of a folder; <paramref name="handle"/> holds them until disposed. A second
    /// attempt on the same folder fails while the first handle is open, from this process or another.
    /// </summary>
    public static FolderLockResult LockFolder(string folder, out FolderLock handle, out string why)
    {
        handle = null;
        why = null;
        var held = new FolderLock();
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e)
        {
            why = $"the folder cannot be made ({e.Message.TrimEnd('.')})";
            return FolderLockResult.Unavailable;
        }

        bool folderLocked = false;
        bool advisory = PlatformRules.LockIdiom(PlatformFacts.Current) == FolderLockIdiom.AdvisoryLock;
        if (advisory)
        {
            switch (LockFolderDescriptor(folder, held, out var folderWhy))
            {
                case FolderLockResult.HeldByAnother: held.Dispose(); return FolderLockResult.HeldByAnother;
                case FolderLockResult.Taken: folderLocked = true; break;
                default: why = folderWhy; break;
            }
        }

        var path = Path.Combine(folder, LockFileName);
        try
        {
            // FileShare.None is the advisory lock (flock) on Linux and macOS and a share-nothing open on
            // Windows; only Windows may delete the file as it closes (on the others a copy starting at
            // that moment could lock the old file while a third one makes a new one)
            held.File = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, advisory ? FileOptions.None : FileOptions.DeleteOnClose);
        }
        catch (IOException e) when (IsSharingViolation(e)) { held.Dispose(); return FolderLockResult.HeldByAnother; }
        catch (Exception e)
        {
            if (!folderLocked)
            {
                held.Dispose();
                why = (why != null ? why + "; " : "") + $"{LockFileName} cannot be made ({e.Message.TrimEnd('.')})";
                return FolderLockResult.Unavailable;
            }
            Log.Info($"data folder {folder}: {LockFileName} cannot be made ({e.Message.TrimEnd('.')}); the folder's own lock keeps other copies out");
        }
        handle = held;
        return FolderLockResult.Taken;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FLock", SetLastError = true)]
    static extern int NativeFLock(IntPtr fd, int operation);

    const int PAL_LOCK_EX = 2, PAL_LOCK_NB = 4;

    static FolderLockResult LockFolderDescriptor(string folder, FolderLock held, out string why)
    {
        why = null;
        try
        {
            var fd = NativeOpen(folder, PAL_O_RDONLY | PAL_O_CLOEXEC, 0);
            if (fd == (IntPtr)(-1)) { why = $"the folder cannot be opened (error {Marshal.GetLastPInvokeError()})"; return FolderLockResult.Unavailable; }
            if (NativeFLock(fd, PAL_LOCK_EX | PAL_LOCK_NB) != 0)
            {
                int err = Marshal.GetLastPInvokeError();
                NativeClose(fd);
                if (err is 11 or 35) return FolderLockResult.HeldByAnother;   // EWOULDBLOCK on Linux, macOS
                why = $"the folder cannot be locked (error {err})";
                return FolderLockResult.Unavailable;
            }
            held.FolderFd = fd;
            return FolderLockResult.Taken;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "this runtime cannot lock folders";
            return FolderLockResult.Unavailable;
        }
    }

    /// <summary>Whether the held lock file is still where it was (a folder removed and made again has none).</summary>
    static bool LockFilePresent(string dir)
    {
        if (s_dataLock == null || !SameFolder(dir)) return true;
        return s_dataLock.File == null || File.Exists(Path.Combine(dir, LockFileName));
    }

    static bool SameFolder(string dir)
    {
        try { return s_dataLockFolder != null && Path.GetFullPath(dir) == s_dataLockFolder; }
        catch { return false; }
    }

    /// <summary>After the data folder was removed and made again: takes its locks again (another copy holding them now is logged).</summary>
    static void RelockDataFolder(string dir)
    {
        FolderLock old;
        lock (s_writeLock) { if (s_dataLock == null || !SameFolder(dir)) return; old = s_dataLock; }
        var r = LockFolder(dir, out var handle, out var why);
        if (r == FolderLockResult.Taken)
        {
            lock (s_writeLock) s_dataLock = handle;
            old.Dispose();
            Log.Warn($"data folder {dir}: it was removed while the game ran; made again and locked again");
        }
        else Log.Error($"data folder {dir}: it was removed while the game ran and cannot be locked again ({(r == FolderLockResult.HeldByAnother ? "another copy of the game holds it" : why)})");
    }

    // EWOULDBLOCK from the lock on Linux and macOS; a sharing or lock violation on Windows
    static bool IsSharingViolation(IOException e) => (e.HResult & 0xFFFF) is 11 or 35 or 32 or 33;
}

using System.Runtime.InteropServices;
using System.Text;

namespace Engine;

/// <summary>How file writes go.</summary>
public enum WriteHealth
{
    /// <summary>The last writes reached their files.</summary>
    Ok,
    /// <summary>A write failed for want of room on the disk.</summary>
    DiskFull,
    /// <summary>A write failed for another reason (a read-only or vanished folder, permissions).</summary>
    Failing,
}

/// <summary>Why a file read gave no data.</summary>
public enum ReadFault
{
    /// <summary>The whole file was read.</summary>
    None,
    /// <summary>There is no such file (not logged: a first start has none).</summary>
    Missing,
    /// <summary>Something other than a plain file is there: a pipe, a device, a socket, a folder.</summary>
    NotAFile,
    /// <summary>The file holds more than the read allows; nothing past the limit was read.</summary>
    TooLarge,
    /// <summary>The read did not end in time and was given up.</summary>
    TimedOut,
    /// <summary>Any other failure (permissions, I/O error).</summary>
    Failed,
}

/// <summary>
/// Whole-file reads and writes. Writes to one path run one after another in call order; each one
/// goes to a temporary file of its own in the same folder, is flushed to disk and then renamed over
/// the old file, so a crash at any moment leaves either the complete old or the complete new
/// contents, and two writers never share a temporary file.
///
/// Reads take only plain files, never more bytes than the caller allows, and never longer than
/// <see cref="ReadTimeoutMs"/>: a pipe, a device or a stuck disk where a game file should be is
/// logged and read as no file, so the game goes on as on a first start.
/// </summary>
public static partial class AppServices
{
    static readonly object s_writeLock = new();
    static readonly Dictionary<string, Task<bool>> s_lastWrite = new();
    static readonly Dictionary<string, byte[]> s_failed = new();
    static readonly Dictionary<string, long> s_generation = new();
    static WriteHealth s_health = WriteHealth.Ok;
    static long s_tempCounter;

    /// <summary>Ending of every temporary file a write goes through ("save.bin" → "save.bin.4711-3.tmp").</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>The most a read takes when the caller names no limit (content files: scenes, art, tables).</summary>
    public const int DefaultReadCap = 16 << 20;

    /// <summary>How long a read may take before it is given up (a pipe nobody writes, a hung network disk).</summary>
    public static int ReadTimeoutMs = 3000;

    static string Key(string path)
    {
        try { return Path.GetFullPath(path); }
        catch (Exception e) { Log.Error($"file {path}: {e.Message}"); return null; }
    }

    /// <summary>
    /// The whole file, or null when it does not exist (quietly) or cannot be read (with a log line).
    /// At most <paramref name="maxBytes"/> bytes are read; a larger file gives null. Waits for writes
    /// to the same path that were asked for before, so a read sees them.
    /// </summary>
    public static byte[] ReadAllBytes(string path, int maxBytes = DefaultReadCap) => ReadAllBytes(path, maxBytes, out _);

    /// <summary>As <see cref="ReadAllBytes(string,int)"/>, telling why no data came.</summary>
    public static byte[] ReadAllBytes(string path, int maxBytes, out ReadFault fault)
    {
        fault = ReadFault.Failed;
        if (string.IsNullOrEmpty(path)) { Log.Error("read: empty path"); return null; }
        var key = Key(path);
        if (key == null) return null;
        Task<bool> pending;
        lock (s_writeLock) s_lastWrite.TryGetValue(key, out pending);
        try { pending?.Wait(); } catch { /* a failed write was logged already */ }

        maxBytes = Math.Max(0, maxBytes);
        var read = FileReader.Read(key, maxBytes);
        bool ended;
        try { ended = read.Wait(Math.Max(1, ReadTimeoutMs)); }
        catch (AggregateException e) { Log.Error($"read {path}: {e.InnerException?.Message}"); return null; }
        if (!ended)
        {
            fault = ReadFault.TimedOut;
            Log.Error($"read {path}: no data after {ReadTimeoutMs / 1000.0:0.#} s; given up, read as no file");
            return null;
        }
        var (data, f, why) = read.Result;
        fault = f;
        switch (f)
        {
            case ReadFault.None: return data;
            case ReadFault.Missing: return null;
            case ReadFault.NotAFile: Log.Error($"read {path}: {why}, not a plain file; read as no file"); return null;
            case ReadFault.TooLarge: Log.Error($"read {path}: larger than {maxBytes} bytes, the most this file may hold; not read"); return null;
            default: Log.Error($"read {path}: {why}"); return null;
        }
    }

    /// <summary>A text file (UTF-8, a byte order mark dropped) under the same rules as <see cref="ReadAllBytes(string,int)"/>.</summary>
    public static string ReadAllText(string path, int maxBytes = DefaultReadCap)
    {
        var b = ReadAllBytes(path, maxBytes);
        if (b == null) return null;
        int skip = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(b, skip, b.Length - skip);
    }

    /// <summary>
    /// The threads reads run on: a read stuck in the system (a pipe, a hung disk) must not hold a pool
    /// thread that others wait on, so reads have threads of their own. A reader that is done waits for
    /// the next read instead of ending: starting a thread per read made a scene of a hundred small
    /// files wait noticeably at start-up. A stuck reader simply is not handed out again until its read
    /// returns; the next read gets an idle reader or a new one.
    /// </summary>
    sealed class FileReader
    {
        /// <summary>Readers kept waiting for work; more than this many at once end when they are done.</summary>
        const int MaxIdle = 4;
        static readonly Stack<FileReader> s_idle = new();

        readonly SemaphoreSlim m_go = new(0);
        string m_path;
        int m_max;
        TaskCompletionSource<(byte[], ReadFault, string)> m_done;

        public static Task<(byte[] data, ReadFault fault, string why)> Read(string path, int max)
        {
            FileReader r = null;
            lock (s_idle) if (s_idle.Count > 0) r = s_idle.Pop();
            if (r == null)
            {
                r = new FileReader();
                new Thread(r.Loop) { IsBackground = true, Name = "file read" }.Start();
            }
            var done = new TaskCompletionSource<(byte[], ReadFault, string)>();
            r.m_path = path; r.m_max = max; r.m_done = done;
            r.m_go.Release();
            return done.Task;
        }

        void Loop()
        {
            while (true)
            {
                m_go.Wait();
                var done = m_done;
                m_done = null;
                try { done.TrySetResult(ReadCapped(m_path, m_max)); }
                catch (Exception e) { done.TrySetException(e); }
                lock (s_idle)
                {
                    if (s_idle.Count >= MaxIdle) return;
                    s_idle.Push(this);
                }
            }
        }
    }

    static (byte[] data, ReadFault fault, string why) ReadCapped(string path, int max)
    {
        try
        {
            var kind = DescribeNonFile(path);
            if (kind == "missing") return (null, ReadFault.Missing, null);
            if (kind != null) return (null, ReadFault.NotAFile, kind);
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
            // a plain file says how long it is; still read no more than the limit and one byte to tell
            // "over"; something that does not say starts small and grows as bytes come
            long start = fs.CanSeek ? Math.Max(fs.Length, 0) + 1 : 64 * 1024;
            var buf = new byte[(int)Math.Min(start, max + 1L)];
            int total = 0;
            while (true)
            {
                if (total == buf.Length)
                {
                    if (total > max) return (null, ReadFault.TooLarge, null);
                    // the file grew while it was read: take more, up to the limit
                    Array.Resize(ref buf, (int)Math.Min(Math.Max(buf.Length * 2L, 4096), max + 1L));
                }
                int n = fs.Read(buf, total, buf.Length - total);
                if (n <= 0) break;
                total += n;
            }
            if (total > max) return (null, ReadFault.TooLarge, null);
            if (total != buf.Length) Array.Resize(ref buf, total);
            return (buf, ReadFault.None, null);
        }
        catch (FileNotFoundException) { return (null, ReadFault.Missing, null); }
        catch (DirectoryNotFoundException) { return (null, ReadFault.Missing, null); }
        catch (Exception e) { return (null, ReadFault.Failed, e.Message); }
    }

    // ---------- what kind of thing sits at a path ----------

    /// <summary>Whether reads look at what kind of thing a path is before opening it (tests turn it off to reach the time limit).</summary>
    public static bool CheckFileKind { get => FileKind.Check; set => FileKind.Check = value; }

    /// <summary>Whether a plain file is at the path (following links); else <paramref name="kind"/> says what is there ("missing", "a named pipe", ...).</summary>
    public static bool IsPlainFile(string path, out string kind) => FileKind.IsPlainFile(path, out kind);

    /// <summary>Null for a plain file (or when the kind cannot be told here), else what is there in words (see <see cref="FileKind"/>).</summary>
    internal static string DescribeNonFile(string path) => FileKind.DescribeNonFile(path);

    // ---------- writes ----------

    /// <summary>
    /// Writes the whole file on a background thread, after every earlier write to the same path.
    /// The task's result is false when the write failed (logged). The bytes are copied at call time,
    /// so the caller may change its array afterwards. A write that failed is kept (its bytes, unless a
    /// later write to the same path replaced them) and tried again with the next write asked for, of any
    /// file, and at <see cref="RetryFailedWrites"/> (the program ends): what the game saved stays saved
    /// once the disk has room again.
    /// </summary>
    public static Task<bool> WriteFileAsync(string path, byte[] data)
    {
        if (string.IsNullOrEmpty(path)) { Log.Error("write: empty path"); return Task.FromResult(false); }
        var copy = data == null ? Array.Empty<byte>() : (byte[])data.Clone();
        string key = Key(path);
        if (key == null) return Task.FromResult(false);
        lock (s_writeLock)
        {
            s_failed.Remove(key);   // this write replaces the one that failed
            var task = QueueWrite(key, copy);
            RetryFailedLocked();
            return task;
        }
    }

    // under s_writeLock
    static Task<bool> QueueWrite(string key, byte[] copy)
    {
        long gen = s_generation[key] = s_generation.GetValueOrDefault(key) + 1;
        s_lastWrite.TryGetValue(key, out var prev);
        Task<bool> next = prev == null
            ? Task.Run(() => WriteAndNote(key, copy, gen))
            : prev.ContinueWith(_ => WriteAndNote(key, copy, gen), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        s_lastWrite[key] = next;
        next.ContinueWith(t => { lock (s_writeLock) if (s_lastWrite.TryGetValue(key, out var last) && last == t) s_lastWrite.Remove(key); },
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return next;
    }

    // under s_writeLock: every kept failed write is queued again
    static void RetryFailedLocked()
    {
        if (s_failed.Count == 0) return;
        var again = s_failed.ToArray();
        s_failed.Clear();
        foreach (var (k, bytes) in again)
        {
            Log.Info($"write {k}: trying again the write that failed");
            QueueWrite(k, bytes);
        }
    }

    /// <summary>Queues again every write that failed and was not replaced since (the program ends; tests). Answers how many.</summary>
    public static int RetryFailedWrites()
    {
        lock (s_writeLock)
        {
            int n = s_failed.Count;
            RetryFailedLocked();
            return n;
        }
    }

    /// <summary>Paths whose last write failed and waits to be tried again.</summary>
    public static IReadOnlyList<string> FailedWrites { get { lock (s_writeLock) return s_failed.Keys.ToArray(); } }

    static bool WriteAndNote(string key, byte[] data, long gen)
    {
        var (ok, fault) = WriteAtomic(key, data);
        WriteHealth? changed = null;
        lock (s_writeLock)
        {
            // a failure is kept only while no later write of the path has been asked for
            if (!ok && s_generation.GetValueOrDefault(key) == gen) s_failed[key] = data;
            if (!ok && s_health == WriteHealth.Ok) changed = s_health = fault;
            else if (ok && s_health != WriteHealth.Ok && s_failed.Count == 0) changed = s_health = WriteHealth.Ok;
        }
        if (changed is { } h)
        {
            Log.Info(h == WriteHealth.Ok ? "write: saving works again" : $"write: saving fails ({(h == WriteHealth.DiskFull ? "the disk is full" : "the folder cannot be written")})");
            foreach (var listener in WriteHealthChanged?.GetInvocationList() ?? Array.Empty<Delegate>())
                try { ((Action<WriteHealth>)listener)(h); } catch (Exception e) { Log.Error($"write health listener: {e.Message}"); }
        }
        return ok;
    }

    /// <summary>Whether writes succeed: raised (on a writer thread) when they start failing and when they work again.</summary>
    public static event Action<WriteHealth> WriteHealthChanged;

    /// <summary>How writes go now.</summary>
    public static WriteHealth CurrentWriteHealth { get { lock (s_writeLock) return s_health; } }

    /// <summary>Tests put a fault here: given the path of a write, an exception to fail it with (as a full disk would), or null.</summary>
    public static Func<string, Exception> WriteFaultInjector;

    /// <summary>Writes the whole file now (after any queued writes to the same path); false on failure (logged).</summary>
    public static bool WriteFileSync(string path, byte[] data)
    {
        try { return WriteFileAsync(path, data).GetAwaiter().GetResult(); }
        catch (Exception e) { Log.Error($"write {path}: {e.Message}"); return false; }
    }

    /// <summary>Waits until every queued write has finished (quit, tests). False if the time ran out.</summary>
    public static bool FlushWrites(int timeoutMs = 10000)
    {
        Task[] all;
        lock (s_writeLock) all = s_lastWrite.Values.ToArray<Task>();
        try { return Task.WaitAll(all, timeoutMs); } catch { return true; }
    }

    /// <summary>Whether writes are still queued or running.</summary>
    public static bool WritesPending { get { lock (s_writeLock) return s_lastWrite.Count > 0; } }

    /// <summary>A temporary name for one write of <paramref name="path"/>: same folder, this process's id and a counter.</summary>
    public static string TempPathFor(string path)
        => $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref s_tempCounter)}{TempSuffix}";

    /// <summary>Whether a file name is one of the temporary names writes use ("save.bin.4711-3.tmp", or the older "save.bin.tmp").</summary>
    public static bool IsTempFileName(string name)
    {
        if (name == null || !name.EndsWith(TempSuffix, StringComparison.Ordinal)) return false;
        var stem = name[..^TempSuffix.Length];
        int dot = stem.LastIndexOf('.');
        if (dot <= 0) return false;
        var tag = stem[(dot + 1)..];
        if (tag == "bin") return true;   // "memo0.bin.tmp": the fixed name of earlier versions
        int dash = tag.IndexOf('-');
        return dash > 0 && dash < tag.Length - 1 && tag.Remove(dash, 1).All(char.IsAsciiDigit);
    }

    /// <summary>
    /// Deletes the temporary files a killed run left in a folder. Only safe while no other process
    /// writes there (the data folder lock). Answers how many were deleted.
    /// </summary>
    public static int CleanTempFiles(string folder)
    {
        int n = 0;
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, "*" + TempSuffix))
            {
                if (!IsTempFileName(Path.GetFileName(f))) continue;
                try { File.Delete(f); n++; }
                catch (Exception e) { Log.Warn($"clean-up: cannot delete {f}: {e.Message}"); }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"clean-up of {folder}: {e.Message}"); }
        if (n > 0) Log.Info($"clean-up: {n} temporary file(s) left by an earlier run deleted in {folder}");
        return n;
    }

    static (bool ok, WriteHealth fault) WriteAtomic(string path, byte[] data)
    {
        string tmp = TempPathFor(path);
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                bool had = Directory.Exists(dir);
                Directory.CreateDirectory(dir);
                // the data folder removed while the game runs: made again, and locked again, so that a
                // second copy started on it now still finds the game running
                if (!had || !LockFilePresent(dir)) RelockDataFolder(dir);
            }
            if (WriteFaultInjector?.Invoke(path) is Exception injected) throw injected;
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(data, 0, data.Length);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            // the rename is in the folder's own data: until the folder is synced, a power cut may lose it
            if (!string.IsNullOrEmpty(dir)) SyncFolder(dir);
            return (true, WriteHealth.Ok);
        }
        catch (Exception e)
        {
            Log.Error($"write {path}: {e.Message}");
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch { }
            return (false, IsDiskFull(e) ? WriteHealth.DiskFull : WriteHealth.Failing);
        }
    }

    /// <summary>No room left: ENOSPC or EDQUOT (Linux, macOS), ERROR_DISK_FULL or ERROR_HANDLE_DISK_FULL (Windows).</summary>
    public static bool IsDiskFull(Exception e)
    {
        if (e is not IOException io) return false;
        int code = io.HResult & 0xFFFF;
        if (OperatingSystem.IsWindows()) return code is 112 or 39;
        return code == 28 || code == (OperatingSystem.IsMacOS() ? 69 : 122);
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Open", SetLastError = true)]
    static extern IntPtr NativeOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FSync", SetLastError = true)]
    static extern int NativeFSync(IntPtr fd);
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Close", SetLastError = true)]
    static extern int NativeClose(IntPtr fd);

    const int PAL_O_RDONLY = 0x0000, PAL_O_CLOEXEC = 0x0010;
    static bool s_noFolderSync;

    /// <summary>Flushes a folder's entries to disk (after a rename in it). Windows has no such call; elsewhere a failure is logged once.</summary>
    internal static void SyncFolder(string dir)
    {
        if (OperatingSystem.IsWindows() || s_noFolderSync) return;
        try
        {
            var fd = NativeOpen(dir, PAL_O_RDONLY | PAL_O_CLOEXEC, 0);
            if (fd == (IntPtr)(-1)) return;
            try { NativeFSync(fd); }
            finally { NativeClose(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_noFolderSync = true;
            Log.Warn("write: folders cannot be synced with this runtime; a power cut right after a save may lose it");
        }
    }
}

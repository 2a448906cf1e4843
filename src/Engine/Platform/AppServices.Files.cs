namespace Engine;

/// <summary>
/// Whole-file reads and writes. Writes to one path run one after another in call order; each one
/// goes to a temporary file in the same folder, is flushed to disk and then renamed over the old
/// file, so a crash at any moment leaves either the complete old or the complete new contents.
/// </summary>
public static partial class AppServices
{
    static readonly object s_writeLock = new();
    static readonly Dictionary<string, Task<bool>> s_lastWrite = new();

    /// <summary>Suffix of the temporary file a write goes through ("save.bin" → "save.bin.tmp").</summary>
    public const string TempSuffix = ".tmp";

    static string Key(string path)
    {
        try { return Path.GetFullPath(path); }
        catch (Exception e) { Log.Error($"file {path}: {e.Message}"); return null; }
    }

    /// <summary>
    /// The whole file, or null when it does not exist (quietly) or cannot be read (with a log line).
    /// Waits for writes to the same path that were asked for before, so a read sees them.
    /// </summary>
    public static byte[] ReadAllBytes(string path)
    {
        if (string.IsNullOrEmpty(path)) { Log.Error("read: empty path"); return null; }
        var key = Key(path);
        if (key == null) return null;
        Task<bool> pending;
        lock (s_writeLock) s_lastWrite.TryGetValue(key, out pending);
        try { pending?.Wait(); } catch { /* a failed write was logged already */ }
        try { return File.ReadAllBytes(path); }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception e) { Log.Error($"read {path}: {e.Message}"); return null; }
    }

    /// <summary>
    /// Writes the whole file on a background thread, after every earlier write to the same path.
    /// The task's result is false when the write failed (logged). The bytes are copied at call time,
    /// so the caller may change its array afterwards.
    /// </summary>
    public static Task<bool> WriteFileAsync(string path, byte[] data)
    {
        if (string.IsNullOrEmpty(path)) { Log.Error("write: empty path"); return Task.FromResult(false); }
        var copy = data == null ? Array.Empty<byte>() : (byte[])data.Clone();
        string key = Key(path);
        if (key == null) return Task.FromResult(false);
        lock (s_writeLock)
        {
            s_lastWrite.TryGetValue(key, out var prev);
            Task<bool> next = prev == null
                ? Task.Run(() => WriteAtomic(key, copy))
                : prev.ContinueWith(_ => WriteAtomic(key, copy), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            s_lastWrite[key] = next;
            next.ContinueWith(t => { lock (s_writeLock) if (s_lastWrite.TryGetValue(key, out var last) && last == t) s_lastWrite.Remove(key); },
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            return next;
        }
    }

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

    static bool WriteAtomic(string path, byte[] data)
    {
        string tmp = path + TempSuffix;
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(data, 0, data.Length);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"write {path}: {e.Message}");
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch { }
            return false;
        }
    }
}

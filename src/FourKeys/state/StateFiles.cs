using Engine;

namespace FourKeys;

/// <summary>
/// Whole-file reads and writes for the file store. Writes to one path run one after another in the
/// order they were asked for, each to a temporary file that is flushed and renamed over the old one,
/// so the file always holds a complete record. Stand-in until the platform layer offers the same.
/// </summary>
static class StateFiles
{
    static readonly object s_lock = new();
    static readonly Dictionary<string, Task<bool>> s_last = new();
    const string TempSuffix = ".tmp";

    /// <summary>Queues a write; the bytes are copied now. The result is false when it failed (logged).</summary>
    public static Task<bool> WriteFileAsync(string path, byte[] data)
    {
        var copy = data == null ? Array.Empty<byte>() : (byte[])data.Clone();
        string key;
        try { key = Path.GetFullPath(path); }
        catch (Exception e) { Log.Error($"write {path}: {e.Message}"); return Task.FromResult(false); }
        lock (s_lock)
        {
            s_last.TryGetValue(key, out var prev);
            Task<bool> next = prev == null
                ? Task.Run(() => WriteAtomic(key, copy))
                : prev.ContinueWith(_ => WriteAtomic(key, copy), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            s_last[key] = next;
            next.ContinueWith(t => { lock (s_lock) if (s_last.TryGetValue(key, out var last) && last == t) s_last.Remove(key); },
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            return next;
        }
    }

    /// <summary>The whole file after any queued writes to it; null when missing (quiet) or unreadable (logged).</summary>
    public static byte[] ReadAllBytes(string path)
    {
        Task<bool> pending = null;
        try { lock (s_lock) s_last.TryGetValue(Path.GetFullPath(path), out pending); } catch { }
        try { pending?.Wait(); } catch { }
        try { return File.ReadAllBytes(path); }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (Exception e) { Log.Error($"read {path}: {e.Message}"); return null; }
    }

    public static bool WritesPending { get { lock (s_lock) return s_last.Count > 0; } }

    public static bool FlushWrites(int timeoutMs)
    {
        Task[] all;
        lock (s_lock) all = s_last.Values.ToArray<Task>();
        try { return Task.WaitAll(all, timeoutMs); } catch { return true; }
    }

    static bool WriteAtomic(string path, byte[] data)
    {
        string tmp = path + TempSuffix;
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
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

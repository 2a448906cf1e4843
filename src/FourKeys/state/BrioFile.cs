using Engine;

namespace FourKeys;

/// <summary>
/// One whole-file read or write in the background; the main thread polls <see cref="IsEnd"/>
/// and then takes <see cref="GetData"/>. A new operation takes a new BrioFile.
/// Writes copy their bytes when asked and reach the file in the order asked (per path), replacing
/// it whole; each finished write is one "saved NAME ok|failed" line in the event log. A read of a
/// missing file ends quietly with no data; other read errors are logged. Every read has a size
/// limit (<see cref="DefaultMaxReadBytes"/> unless the caller names its own): a larger file, a
/// pipe or a device, or a read that hangs, is logged and ends with no data, as a missing file does.
/// </summary>
public class BrioFile
{
    /// <summary>The background work of this operation (done once <see cref="IsEnd"/> holds).</summary>
    public Task m_task;
    public string m_path;
    /// <summary>The bytes to write, or the bytes read (null when the read failed).</summary>
    public byte[] m_data;
    /// <summary>Set last by the worker (volatile: the data is visible once this is seen true).</summary>
    public volatile bool m_end;
    /// <summary>The write reached the file, or the read found one.</summary>
    public volatile bool m_success;
    /// <summary>This operation is a read.</summary>
    public bool m_isRead;

    /// <summary>Why a read gave no data (<see cref="ReadFault.None"/> when it gave some).</summary>
    public volatile ReadFault m_readFault;

    /// <summary>The most a read takes when the caller names no limit.</summary>
    public const int DefaultMaxReadBytes = 4 << 20;

    /// <summary>Set by <see cref="SaveStore.CheckLoad"/> once it has used this read (0 until then).</summary>
    internal int m_loadResult;

    public void SaveFileData(string fileName, byte[] data)
    {
        if (!IsPlainFileName(fileName)) { Fail($"save: '{fileName}' is not a plain file name"); return; }
        StartWrite(Path.Combine(AppServices.DataFolder, fileName), data);
    }

    /// <summary>Reads a file of the data folder, at most <paramref name="maxBytes"/> long.</summary>
    public void LoadFileData(string fileName, int maxBytes = DefaultMaxReadBytes)
    {
        if (!IsPlainFileName(fileName)) { Fail($"load: '{fileName}' is not a plain file name"); return; }
        StartRead(Path.Combine(AppServices.DataFolder, fileName), maxBytes);
    }

    public void LoadFileData(string path, string fileName)
    {
        if (string.IsNullOrEmpty(path) || !IsPlainFileName(fileName)) { Fail($"load: bad path '{path}' / '{fileName}'"); return; }
        StartRead(Path.Combine(path, fileName), DefaultMaxReadBytes);
    }

    public void LoadFullPathFileData(string fileName)
    {
        if (string.IsNullOrEmpty(fileName)) { Fail("load: empty path"); return; }
        StartRead(fileName, DefaultMaxReadBytes);
    }

    public bool IsEnd() => m_end;
    public byte[] GetData() => m_data;

    /// <summary>A single file name: no folders, no "..", not empty.</summary>
    public static bool IsPlainFileName(string fileName)
        => !string.IsNullOrEmpty(fileName) && fileName != "." && fileName != ".."
           && fileName.IndexOfAny(new[] { '/', '\\', '\0' }) < 0;

    void Fail(string message)
    {
        Log.Error(message);
        m_data = null;
        m_success = false;
        m_readFault = ReadFault.Failed;
        m_end = true;
    }

    void StartWrite(string path, byte[] data)
    {
        m_isRead = false;
        m_path = path;
        m_data = data == null ? Array.Empty<byte>() : (byte[])data.Clone();
        m_end = false;
        // Queued here, on the asking thread, so that writes keep the order they were asked in; the
        // end is noted by a continuation of the write itself.
        var pending = AppServices.WriteFileAsync(path, m_data);
        var work = BackgroundWork.Begin($"the write of {Path.GetFileName(path)}");
        m_task = pending.ContinueWith(write =>
        {
            try
            {
                bool ok = write.IsCompletedSuccessfully && write.Result;
                if (write.IsFaulted) Log.Error($"write {path}: {write.Exception?.GetBaseException().Message}");
                m_success = ok;
                Autoplay.LogEvent("saved", $"{Path.GetFileName(path)} {(ok ? "ok" : "failed")}");
                m_end = true;
            }
            finally { BackgroundWork.End(work); }
        }, TaskScheduler.Default);
    }

    void StartRead(string path, int maxBytes)
    {
        m_isRead = true;
        m_path = path;
        m_data = null;
        m_end = false;
        var work = BackgroundWork.Begin($"the read of {Path.GetFileName(path)}");
        m_task = Task.Run(() =>
        {
            try
            {
                byte[] data = null;
                var fault = ReadFault.Failed;
                try { data = AppServices.ReadAllBytes(path, maxBytes, out fault); }
                catch (Exception e) { Log.Error($"read {path}: {e.Message}"); }
                m_data = data;
                m_readFault = fault;
                m_success = data != null;
                m_end = true;
            }
            finally { BackgroundWork.End(work); }
        });
    }
}

using Engine;

namespace FourKeys;

/// <summary>
/// Loading and saving the game record ("save.bin" in the data folder). Scene controllers keep the
/// returned <see cref="BrioFile"/> and poll it.
/// </summary>
public static class SaveStore
{
    /// <summary>Result of <see cref="CheckLoad"/>: the read is still running.</summary>
    public const int LOAD_RUNNING = 0;
    /// <summary>The read ended: no file (or unreadable; the record stays), or the record was replaced by the file's.</summary>
    public const int LOAD_DONE = 1;
    /// <summary>The file is not a usable record; the current record stays.</summary>
    public const int LOAD_UNUSABLE = -1;

    /// <summary>
    /// The most of "save.bin" that is read: the 37-byte record and a small margin (bytes past the
    /// record are ignored, as they always were). Anything larger is no save of ours.
    /// </summary>
    public static int MaxFileBytes => SaveData.SaveDataByteSize() + 27;

    /// <summary>Starts reading the save file in the background.</summary>
    public static BrioFile StartLoad()
    {
        var f = new BrioFile();
        f.LoadFileData(GLOBAL_DATA_CONST.SAVE_DATA_FILE_NAME, MaxFileBytes);
        return f;
    }

    /// <summary>Starts writing the current record; its bytes are taken now, at the moment of asking.</summary>
    public static BrioFile StartSave()
    {
        var f = new BrioFile();
        f.SaveFileData(GLOBAL_DATA_CONST.SAVE_DATA_FILE_NAME, GlobalData.GetSaveBin());
        return f;
    }

    /// <summary>
    /// 0 while the read runs; 1 once it ended with no file or an unreadable one (the record stays) or
    /// after the record was replaced by the decoded one; -1 when the file is not a usable record.
    /// Asking again after the end gives the same answer without reading the file into the record again.
    /// </summary>
    public static int CheckLoad(BrioFile file)
    {
        if (file == null) { Log.Warn("save: no load was started"); return LOAD_DONE; }
        if (!file.IsEnd()) return LOAD_RUNNING;
        if (file.m_loadResult != 0) return file.m_loadResult;
        if (!file.m_isRead) { Log.Warn("save: the last file operation was a write, not a load"); return file.m_loadResult = LOAD_DONE; }

        var bin = file.GetData();
        if (bin == null) return file.m_loadResult = LOAD_DONE;
        var data = SaveData.SaveDataFromByte(bin);
        if (data == null)
        {
            Log.Warn($"save: {file.m_path} holds {bin.Length} bytes, not a usable record; keeping the current one");
            return file.m_loadResult = LOAD_UNUSABLE;
        }
        GlobalData.SetSaveData(data);
        return file.m_loadResult = LOAD_DONE;
    }

    /// <summary>Whether any file write is still queued or running (quit waits for it).</summary>
    public static bool SavesPending => AppServices.WritesPending;

    /// <summary>Waits until every queued write has finished; false if the time ran out.</summary>
    public static bool FlushSaves(int timeoutMs = 10000) => AppServices.FlushWrites(timeoutMs);
}

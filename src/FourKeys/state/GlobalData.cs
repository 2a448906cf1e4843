namespace FourKeys;

/// <summary>Fixed values of the game state.</summary>
public static class GLOBAL_DATA_CONST
{
    /// <summary>File name of the save record in the data folder.</summary>
    public const string SAVE_DATA_FILE_NAME = "save.bin";
    /// <summary>Capacity of the flag array in bits (20 bytes).</summary>
    public const int FLAG_MAX = 160;
    /// <summary>The rooms of the house, numbered 1 to this (the room container holds one view each).</summary>
    public const int ROOM_COUNT = 87;
    /// <summary>The game's page in the application store, opened by the review prompt.</summary>
    public static string REVIEW_SITE => GameSettings.ReviewSite;
}

/// <summary>The design area in portrait orientation that every layout refers to.</summary>
public enum GLOBAL_DATA_DEFINE
{
    STANDARD_WIDTH = 540,
    STANDARD_HEIGHT = 960,
}

/// <summary>
/// The game state every scene shares for the whole run: the current save record and the string
/// tables. Nothing here writes the save file; a scene asks for that (<see cref="SaveStore"/>).
/// Main-thread only.
/// </summary>
public static partial class GlobalData
{
    /// <summary>Progress flags: bit numbers into the save record's flag array. Never renumber: they are the file format.</summary>
    public enum FLAG_ID
    {
        FLAG_ID_NON = -1, // no flag (used where a flag argument is optional)
        FLAG_ID_BG018_CLEAR = 0, // the puzzle of room 18 is solved
        FLAG_ID_BG017_OPEN_LEFT = 1, // room 17: the left drawer or box has been opened
        FLAG_ID_BG017_ITEM_LEFT = 2, // room 17: the item in the left drawer or box has been taken
        FLAG_ID_BG019_CLEAR = 3, // the puzzle of room 19 is solved
        FLAG_ID_BG017_OPEN_CENTER_LEFT = 4, // room 17: the centre-left drawer or box has been opened
        FLAG_ID_BG017_ITEM_CENTER_LEFT = 5, // room 17: the item in the centre-left drawer or box has been taken
        FLAG_ID_BG023_ITEM1 = 6, // room 23: item slot 1 has been filled
        FLAG_ID_BG023_ITEM2 = 7, // room 23: item slot 2 has been filled
        FLAG_ID_BG020_CLEAR = 8, // the puzzle of room 20 is solved
        FLAG_ID_BG017_OPEN_CENTER_RIGHT = 9, // room 17: the centre-right drawer or box has been opened
        FLAG_ID_BG017_ITEM_CENTER_RIGHT = 10, // room 17: the item in the centre-right drawer or box has been taken
        FLAG_ID_BG028_SET_ITEM = 11, // room 28: an item has been used there
        FLAG_ID_BG030_CLEAR = 12, // the puzzle of room 30 is solved
        FLAG_ID_BG029_OPEN_LEFT = 13, // room 29: the left drawer or box has been opened
        FLAG_ID_BG029_ITEM_LEFT = 14, // room 29: the item in the left drawer or box has been taken
        FLAG_ID_BG008_SET_ITEM = 15, // room 8: an item has been used there
        FLAG_ID_BG003_CLEAR = 16, // the puzzle of room 3 is solved
        FLAG_ID_BG039_CLEAR = 17, // the puzzle of room 39 is solved
        FLAG_ID_BG038_CLEAR = 18, // the puzzle of room 38 is solved
        FLAG_ID_BG038_SET_LIGHT = 19, // room 38: its light has been set
        FLAG_ID_BG005_CLEAR = 20, // the puzzle of room 5 is solved
        FLAG_ID_BG004_OPEN_LEFT = 21, // room 4: the left drawer or box has been opened
        FLAG_ID_BG004_ITEM_LEFT = 22, // room 4: the item in the left drawer or box has been taken
        FLAG_ID_BG014_SET_ITEM = 23, // room 14: an item has been used there
        FLAG_ID_BG031_CLEAR = 24, // the puzzle of room 31 is solved
        FLAG_ID_BG029_OPEN_CENTER = 25, // room 29: the centre drawer or box has been opened
        FLAG_ID_BG029_ITEM_CENTER = 26, // room 29: the item in the centre drawer or box has been taken
        FLAG_ID_BG053_SET_ITEM = 27, // room 53: an item has been used there
        FLAG_ID_BG052_CLEAR = 28, // the puzzle of room 52 is solved
        FLAG_ID_BG050_CLEAR = 29, // the puzzle of room 50 is solved
        FLAG_ID_BG048_OPEN_LEFT = 30, // room 48: the left drawer or box has been opened
        FLAG_ID_BG048_ITEM_LEFT = 31, // room 48: the item in the left drawer or box has been taken
        FLAG_ID_BG051_CLEAR = 32, // the puzzle of room 51 is solved
        FLAG_ID_BG048_OPEN_RIGHT = 33, // room 48: the right drawer or box has been opened
        FLAG_ID_BG048_ITEM_RIGHT = 34, // room 48: the item in the right drawer or box has been taken
        FLAG_ID_BG022_SET_ITEM1 = 35, // room 22: an item has been used there (slot 1)
        FLAG_ID_BG022_SET_ITEM2 = 36, // room 22: an item has been used there (slot 2)
        FLAG_ID_BG022_CLEAR = 37, // the puzzle of room 22 is solved
        FLAG_ID_BG032_CLEAR = 38, // the puzzle of room 32 is solved
        FLAG_ID_BG029_OPEN_RIGHT = 39, // room 29: the right drawer or box has been opened
        FLAG_ID_BG029_ITEM_RIGHT = 40, // room 29: the item in the right drawer or box has been taken
        FLAG_ID_BG047_SET_ITEM = 41, // room 47: an item has been used there
        FLAG_ID_BG046_CLEAR = 42, // the puzzle of room 46 is solved
        FLAG_ID_BG058_CLEAR = 43, // the puzzle of room 58 is solved
        FLAG_ID_BG055_OPEN_LEFT_UP = 44, // room 55: the upper-left drawer or box has been opened
        FLAG_ID_BG057_CLEAR = 45, // the puzzle of room 57 is solved
        FLAG_ID_BG055_OPEN_RIGHT = 46, // room 55: the right drawer or box has been opened
        FLAG_ID_BG055_ITEM_RIGHT = 47, // room 55: the item in the right drawer or box has been taken
        FLAG_ID_BG056_CLEAR = 48, // the puzzle of room 56 is solved
        FLAG_ID_BG055_OPEN_LEFT_DOWN = 49, // room 55: the lower-left drawer or box has been opened
        FLAG_ID_BG055_ITEM_LEFT_DOWN = 50, // room 55: the item in the lower-left drawer or box has been taken
        FLAG_ID_BG045_SET_ITEM1 = 51, // room 45: an item has been used there (slot 1)
        FLAG_ID_BG045_SET_ITEM2 = 52, // room 45: an item has been used there (slot 2)
        FLAG_ID_BG006_CLEAR = 53, // the puzzle of room 6 is solved
        FLAG_ID_BG004_OPEN_RIGHT = 54, // room 4: the right drawer or box has been opened
        FLAG_ID_BG004_ITEM_RIGHT = 55, // room 4: the item in the right drawer or box has been taken
        FLAG_ID_BG009_SET_ITEM = 56, // room 9: an item has been used there
        FLAG_ID_BG021_CLEAR = 57, // the puzzle of room 21 is solved
        FLAG_ID_BG017_OPEN_RIGHT = 58, // room 17: the right drawer or box has been opened
        FLAG_ID_BG017_ITEM_RIGHT = 59, // room 17: the item in the right drawer or box has been taken
        FLAG_ID_BG037_SET_ITEM = 60, // room 37: an item has been used there
        FLAG_ID_BG036_CLEAR = 61, // the puzzle of room 36 is solved
        FLAG_ID_CLEAR = 62, // the game is cleared (set when story scene 5 ends)
        FLAG_ID_BG080_CLEAR = 63, // the puzzle of room 80 is solved
        FLAG_ID_BG004_OPEN_LEFT2 = 64, // room 4: the left drawer or box has been opened (bonus game)
        FLAG_ID_BG004_ITEM_LEFT2 = 65, // room 4: the item in the left drawer or box has been taken (bonus game); counts as one card
        FLAG_ID_BG081_CLEAR = 66, // the puzzle of room 81 is solved
        FLAG_ID_BG004_OPEN_RIGHT2 = 67, // room 4: the right drawer or box has been opened (bonus game)
        FLAG_ID_BG004_ITEM_RIGHT2 = 68, // room 4: the item in the right drawer or box has been taken (bonus game); counts as one card
        FLAG_ID_BG083_CLEAR = 69, // the puzzle of room 83 is solved
        FLAG_ID_BG017_OPEN_CENTER_RIGHT2 = 70, // room 17: the centre-right drawer or box has been opened (bonus game)
        FLAG_ID_BG017_ITEM_CENTER_RIGHT2 = 71, // room 17: the item in the centre-right drawer or box has been taken (bonus game); counts as one card
        FLAG_ID_BG084_CLEAR = 72, // the puzzle of room 84 is solved
        FLAG_ID_BG017_OPEN_RIGHT2 = 73, // room 17: the right drawer or box has been opened (bonus game)
        FLAG_ID_BG017_ITEM_RIGHT2 = 74, // room 17: the item in the right drawer or box has been taken (bonus game); counts as one card
        FLAG_ID_BG085_CLEAR = 75, // the puzzle of room 85 is solved
        FLAG_ID_BG029_OPEN_CENTER2 = 76, // room 29: the centre drawer or box has been opened (bonus game)
        FLAG_ID_BG029_ITEM_CENTER2 = 77, // room 29: the item in the centre drawer or box has been taken (bonus game); counts as one card
        FLAG_ID_BG041_CLEAR = 78, // the puzzle of room 41 is solved
        FLAG_ID_BG041_ITEM = 79, // room 41: its item has been taken; counts as one card
        FLAG_ID_BG082_CLEAR = 80, // the puzzle of room 82 is solved
        FLAG_ID_BG048_OPEN_RIGHT2 = 81, // room 48: the right drawer or box has been opened (bonus game)
        FLAG_ID_BG048_ITEM_RIGHT2 = 82, // room 48: the item in the right drawer or box has been taken (bonus game); counts as one card
        FLAG_ID_BG086_CLEAR = 83, // the puzzle of room 86 is solved
        FLAG_ID_BG055_OPEN_LEFT_DOWN2 = 84, // room 55: the lower-left drawer or box has been opened (bonus game)
        FLAG_ID_BG055_ITEM_LEFT_DOWN2 = 85, // room 55: the item in the lower-left drawer or box has been taken (bonus game); counts as one card
        FLAG_ID_BG087_CLEAR = 86, // the puzzle of room 87 is solved
        FLAG_ID_BG055_OPEN_RIGHT2 = 87, // room 55: the right drawer or box has been opened (bonus game)
        FLAG_ID_BG055_ITEM_RIGHT2 = 88, // room 55: the item in the right drawer or box has been taken (bonus game); counts as one card
        FLAG_ID_BG038_ITEM = 89, // room 38: its item has been taken; counts as one card
        FLAG_ID_BG065_ITEM = 90, // room 65: its item has been taken; counts as one card
        FLAG_ID_SCRIPT_001 = 91, // story scene 1 has been played
        FLAG_ID_SCRIPT_002 = 92, // story scene 2 has been played
        FLAG_ID_SCRIPT_003 = 93, // story scene 3 has been played
        FLAG_ID_SCRIPT_004 = 94, // story scene 4 has been played
        FLAG_ID_SCRIPT_005 = 95, // story scene 8 has been played
        FLAG_ID_SCRIPT_SP_001 = 96, // story scene 6 (bonus-game opening) has been played
        FLAG_ID_SCRIPT_SP_002 = 97, // story scene 7 (all cards found) has been played
        FLAG_MAX = 98, // number of flags defined; not a flag itself
    }

    /// <summary>The current save record.</summary>
    public static SaveData g_saveData = new SaveData();

    // ---------- flags ----------

    /// <summary>Sets a progress flag; a flag that was clear is logged ("flag NAME") in the run's event log.</summary>
    public static void SetFlag(FLAG_ID no)
    {
        if (IsFlag(no)) return;
        BrioMain.SetBitArray(g_saveData.flag, (int)no);
        if (IsFlag(no)) Engine.Autoplay.LogEvent("flag", Enum.IsDefined(no) ? no.ToString() : ((int)no).ToString());
    }
    public static void SetFlag(int no) => SetFlag((FLAG_ID)no);
    public static bool IsFlag(int no) => BrioMain.GetBitArray(g_saveData.flag, no);
    public static bool IsFlag(FLAG_ID no) => IsFlag((int)no);

    // ---------- room and settings ----------

    public static void SetBgNo(int no) => g_saveData.bgNo = no;
    public static int GetBgNo() => g_saveData.bgNo;
    public static void SetBGM(bool bgm) => g_saveData.bgm = bgm;
    public static bool GetBGM() => g_saveData.bgm;
    public static void SetSE(bool se) => g_saveData.se = se;
    public static bool GetSE() => g_saveData.se;
    public static void SetFps(int fps) => g_saveData.fps = fps;
    public static int GetFps() => g_saveData.fps;
    public static void SetScriptSkipFlag(bool skip) => g_saveData.scriptSkip = skip;
    public static bool IsScriptSkip() => g_saveData.scriptSkip;

    // ---------- the record as a whole ----------

    /// <summary>The current record in its 37-byte file form (a fresh array: later changes do not reach it).</summary>
    public static byte[] GetSaveBin() => SaveData.SaveDataToByte(g_saveData);

    /// <summary>Makes <paramref name="data"/> the current record. A null record is refused (logged).</summary>
    public static void SetSaveData(SaveData data)
    {
        if (data == null) { Engine.Log.Error("GlobalData.SetSaveData: no record given; keeping the current one"); return; }
        g_saveData = data;
    }

    /// <summary>A new game on the current record: room 1, all flags clear, settings kept.</summary>
    public static void ResetSaveData() => g_saveData.ResetSaveData();

    // ---------- language override in the record ----------

    /// <summary>Stores the language override (-1 none, else a language number). Out-of-range values are refused.</summary>
    public static void SetLangChange(int jp)
    {
        if (!BrioLanguage.IsValidOverride(jp)) { Engine.Log.Warn($"GlobalData.SetLangChange: {jp} is not a language; ignored"); return; }
        g_saveData.langChange = jp;
    }

    public static bool IsLangChange() => g_saveData.langChange != -1;
    public static int GetLangChange() => g_saveData.langChange;
}

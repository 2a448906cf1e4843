namespace FourKeys;

/// <summary>
/// The player's whole progress and settings, as held in memory, and its 37-byte file form:
/// <code>
///  0  int32  version (1000)        13  20 bytes  flag array (flag n = bit n%8 of byte 13 + n/8)
///  4  int32  bgNo                  33  int32     langChange (-1 = none)
///  8  byte   bgm (0 off, else on)
///  9  byte   se  (0 off, else on)
/// 10  byte   fps
/// 11  byte   switches: bit 2 = scriptSkip, other bits unused
/// 12  byte   unused
/// </code>
/// Integers are little-endian.
/// </summary>
public class SaveData
{
    public const int SAVE_DATA_VERSION = 1000;
    const int OFFSET_VERSION = 0, OFFSET_BG_NO = 4, OFFSET_BGM = 8, OFFSET_SE = 9, OFFSET_FPS = 10,
              OFFSET_SWITCHES = 11, OFFSET_FLAG = 13;
    const int SWITCH_SCRIPT_SKIP = 4;
    const int FLAG_BYTES = GLOBAL_DATA_CONST.FLAG_MAX / 8;
    const int OFFSET_LANG_CHANGE = OFFSET_FLAG + FLAG_BYTES;
    const int BYTE_SIZE = OFFSET_LANG_CHANGE + 4;

    public int version = SAVE_DATA_VERSION;
    public int bgNo = 1;
    public byte[] flag = new byte[FLAG_BYTES];
    public bool bgm = true;
    public bool se = true;
    public int langChange = -1;
    public bool scriptSkip = false;
    /// <summary>The frame-rate setting of a new record: 60 fps (0); a record keeps the one it was saved with.</summary>
    public int fps = 0;

    /// <summary>Starts a new game on this record: back to room 1, every flag clear. Settings stay.</summary>
    public void ResetSaveData()
    {
        bgNo = 1;
        Array.Clear(flag);
    }

    public static int SaveDataByteSize() => BYTE_SIZE;

    /// <summary>The record in its 37-byte file form.</summary>
    public static byte[] SaveDataToByte(SaveData data)
    {
        var bin = new byte[BYTE_SIZE];
        SetByteFromInt(bin, data.version, OFFSET_VERSION);
        SetByteFromInt(bin, data.bgNo, OFFSET_BG_NO);
        bin[OFFSET_BGM] = (byte)(data.bgm ? 1 : 0);
        bin[OFFSET_SE] = (byte)(data.se ? 1 : 0);
        bin[OFFSET_FPS] = (byte)data.fps;
        bin[OFFSET_SWITCHES] = (byte)(data.scriptSkip ? SWITCH_SCRIPT_SKIP : 0);
        bin[12] = 0;
        if (data.flag != null) Array.Copy(data.flag, 0, bin, OFFSET_FLAG, Math.Min(FLAG_BYTES, data.flag.Length));
        SetByteFromInt(bin, data.langChange, OFFSET_LANG_CHANGE);
        return bin;
    }

    /// <summary>
    /// Decodes a save file. Null when the bytes cannot be a record (fewer than 37). Bytes past the
    /// 37th are ignored, the stored version is not compared and the result keeps version 1000.
    /// A language override outside the known languages is read as none.
    /// </summary>
    public static SaveData SaveDataFromByte(byte[] bin)
    {
        if (bin == null || bin.Length < BYTE_SIZE) return null;
        var d = new SaveData
        {
            bgNo = SetByteToInt(bin, OFFSET_BG_NO),
            bgm = bin[OFFSET_BGM] != 0,
            se = bin[OFFSET_SE] != 0,
            fps = bin[OFFSET_FPS],
            scriptSkip = (bin[OFFSET_SWITCHES] & SWITCH_SCRIPT_SKIP) != 0,
            langChange = SetByteToInt(bin, OFFSET_LANG_CHANGE),
        };
        Array.Copy(bin, OFFSET_FLAG, d.flag, 0, FLAG_BYTES);
        if (!BrioLanguage.IsValidOverride(d.langChange))
        {
            Engine.Log.Warn($"save: language override {d.langChange} is not a known language; using the device language");
            d.langChange = -1;
        }
        return d;
    }

    public static void SetByteFromInt(byte[] bin, int set, int bin_no) => BrioMain.SetByteFromInt(bin, set, bin_no);

    /// <summary>Reads (despite the name) the int32 at bin[bin_no..bin_no+3], least significant first.</summary>
    public static int SetByteToInt(byte[] bin, int bin_no) => BrioMain.GetByteToInt(bin, bin_no);
}

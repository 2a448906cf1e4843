using System.Buffers.Binary;
using Engine;

namespace FourKeys;

/// <summary>
/// The story engine's data: command records, the binary script form ("adv" N, little-endian 32-bit
/// words), the script text table ("text" N) and the condition table.
/// </summary>
public partial class BrioScript
{
    public enum ADV_DATA_KIND
    {
        ADV_DATA_KIND_BG = 1,
        ADV_DATA_KIND_CHARA = 2,
        ADV_DATA_KIND_TEXT = 3,
        ADV_DATA_KIND_JUMP = 4,
        ADV_DATA_KIND_MOVE = 5,
        ADV_DATA_KIND_BWOI = 6,
        ADV_DATA_KIND_CHARA_MOVE = 7,
        ADV_DATA_KIND_CHARA_OFF = 8,
        ADV_DATA_KIND_CHARA_SET_FACE = 9,
        ADV_DATA_KIND_SET_FLAG = 10,
        ADV_DATA_KIND_CHECK_FLAG = 11,
        ADV_DATA_KIND_LOAD_BG = 12,
        ADV_DATA_KIND_LOAD_CHARA = 13,
        ADV_DATA_KIND_LOAD_WAIT = 14,
        ADV_DATA_KIND_FUNCTION = 15,
        ADV_DATA_KIND_CHARA_MOVE_WAIT = 16,
        ADV_DATA_KIND_CHARA_ROT = 17,
        ADV_DATA_KIND_CHARA_SCALE = 18,
    }

    public enum ADV_CONDITON
    {
        ADV_CONDITION_EQ = 1, ADV_CONDITION_NOT_EQ = 2, ADV_CONDITION_ABOVE = 3,
        ADV_CONDITION_ABOVE_EQ = 4, ADV_CONDITION_BELOW = 5, ADV_CONDITION_BELOW_EQ = 6,
    }

    public const int ADV_FUNCTION_RETURN_STOP = -1;
    public const int ADV_FUNCTION_RETURN_CONTINUE = -2;

    /// <summary>A script function: (the command's int arguments, the context given at registration) → label id, -1 or -2.</summary>
    public delegate int BrioScriptFunc(object setData, object scliptData);

    // ---------- command records ----------

    public class ADV_DATA_CLASS
    {
        public readonly ADV_DATA_KIND kind;
        public ADV_DATA_CLASS(ADV_DATA_KIND k) { kind = k; }
    }

    public sealed class BrioScriptBg : ADV_DATA_CLASS { public int id; public BrioScriptBg() : base(ADV_DATA_KIND.ADV_DATA_KIND_BG) { } }
    public sealed class BrioScriptAdvChara : ADV_DATA_CLASS { public int id, face, x, y; public BrioScriptAdvChara() : base(ADV_DATA_KIND.ADV_DATA_KIND_CHARA) { } }
    public sealed class BrioScriptTextQ { public int text, jump; }
    public sealed class BrioScriptText : ADV_DATA_CLASS
    {
        public int name, text, voice;
        /// <summary>The choices; null when the text offers none.</summary>
        public List<BrioScriptTextQ> q;
        public BrioScriptText() : base(ADV_DATA_KIND.ADV_DATA_KIND_TEXT) { }
    }
    public sealed class BrioScriptJump : ADV_DATA_CLASS { public int id; public BrioScriptJump() : base(ADV_DATA_KIND.ADV_DATA_KIND_JUMP) { } }
    public sealed class BrioScriptMove : ADV_DATA_CLASS { public int id; public BrioScriptMove() : base(ADV_DATA_KIND.ADV_DATA_KIND_MOVE) { } }
    public sealed class BrioScriptBwoi : ADV_DATA_CLASS { public int flag, time; public BrioScriptBwoi() : base(ADV_DATA_KIND.ADV_DATA_KIND_BWOI) { } }
    public sealed class BrioScriptCharaMove : ADV_DATA_CLASS { public int id, time, x, y; public BrioScriptCharaMove() : base(ADV_DATA_KIND.ADV_DATA_KIND_CHARA_MOVE) { } }
    public sealed class BrioScriptCharaOff : ADV_DATA_CLASS { public int id; public BrioScriptCharaOff() : base(ADV_DATA_KIND.ADV_DATA_KIND_CHARA_OFF) { } }
    public sealed class BrioScriptCharaSetFace : ADV_DATA_CLASS { public int id, face; public BrioScriptCharaSetFace() : base(ADV_DATA_KIND.ADV_DATA_KIND_CHARA_SET_FACE) { } }
    public sealed class BrioScriptSetFlag : ADV_DATA_CLASS { public int id, flag; public BrioScriptSetFlag() : base(ADV_DATA_KIND.ADV_DATA_KIND_SET_FLAG) { } }
    public sealed class BrioScriptCheckFlag : ADV_DATA_CLASS { public int id, jump; public BrioScriptCheckFlag() : base(ADV_DATA_KIND.ADV_DATA_KIND_CHECK_FLAG) { } }
    public sealed class BrioScriptFunction : ADV_DATA_CLASS { public int funcNo; public int[] argArray = Array.Empty<int>(); public BrioScriptFunction() : base(ADV_DATA_KIND.ADV_DATA_KIND_FUNCTION) { } }
    public sealed class BrioScriptCharaMoveWait : ADV_DATA_CLASS { public BrioScriptCharaMoveWait() : base(ADV_DATA_KIND.ADV_DATA_KIND_CHARA_MOVE_WAIT) { } }
    public sealed class BrioScriptCharaRot : ADV_DATA_CLASS { public int id, time, r; public BrioScriptCharaRot() : base(ADV_DATA_KIND.ADV_DATA_KIND_CHARA_ROT) { } }
    public sealed class BrioScriptCharaScale : ADV_DATA_CLASS { public int id, time, x, y; public BrioScriptCharaScale() : base(ADV_DATA_KIND.ADV_DATA_KIND_CHARA_SCALE) { } }

    // ---------- move tasks ----------

    public sealed class BrioScriptMoveCharaPos { public int id, time, sx, sy, ex, ey; public float deltaTime; }
    public sealed class BrioScriptMoveCharaRot { public int id, time, sr, er; public float deltaTime; }
    public sealed class BrioScriptMoveCharaScale { public int id, time, sx, sy, ex, ey; public float deltaTime; }

    // ---------- texts, functions, registries, conditions ----------

    public sealed class StringIdData { public int id; public string text; }

    public sealed class BrioScriptFuncData { public int id; public BrioScriptFunc func; public object setData; }

    public sealed class ConditonFuncData
    {
        public int f, c, n;
        public ConditonFuncData(int f, int c, int n) { this.f = f; this.c = c; this.n = n; }
    }

    // ---------- parsing the script data ----------

    /// <summary>What parsing asks of the engine: the load commands register backgrounds and characters.</summary>
    public interface IParseSink
    {
        void LoadBg(int id);
        void LoadChara(int id);
        /// <summary>The load-wait command: nothing to do for the engine (every load is waited for anyway).</summary>
        void LoadWait() { }
    }

    /// <summary>Words a record needs in all (kind word included) for the fixed-size kinds; 0 for variable or unknown kinds.</summary>
    public static int FixedRecordWords(int kind) => kind switch
    {
        1 => 2, 2 => 5, 4 => 2, 5 => 2, 6 => 3, 7 => 5, 8 => 2, 9 => 3, 10 => 3, 11 => 3,
        12 => 2, 13 => 2, 14 => 1, 16 => 1, 17 => 4, 18 => 5,
        _ => 0,
    };

    /// <summary>Reads word i (little-endian 32-bit, two's complement).</summary>
    public static int Word(byte[] b, int i) => BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(i * 4));

    /// <summary>
    /// Parses script data into command records. Bytes after the last complete word are ignored;
    /// an unknown kind word is skipped as one word (one line tells how many there were and where
    /// the first one sat). A record that would run past the last word, or whose count is negative,
    /// ends the parse: the records before it are kept and a line is logged. Data that gives no
    /// command at all is logged too: the scene it belongs to would end at once.
    /// </summary>
    public static List<ADV_DATA_CLASS> ParseScriptData(byte[] data, IParseSink sink = null, string name = "script", List<ADV_DATA_CLASS> into = null)
    {
        var list = into ?? new List<ADV_DATA_CLASS>();
        if (data == null) return list;
        int unknown = 0, firstUnknownAt = -1, firstUnknownKind = 0, commands = 0;
        ParseWords(data, sink, name, list, ref unknown, ref firstUnknownAt, ref firstUnknownKind, ref commands);
        if (unknown > 0)
            Log.Warn($"{name}: {unknown} word(s) of no known record kind skipped, the first (kind {firstUnknownKind}) at word {firstUnknownAt}");
        if (commands == 0)
            Log.Warn($"{name}: {data.Length} bytes give no story command; the scene ends at once");
        else if (data.Length % 4 != 0)
            Log.Warn($"{name}: {data.Length % 4} byte(s) after the last whole word ignored");
        return list;
    }

    static void ParseWords(byte[] data, IParseSink sink, string name, List<ADV_DATA_CLASS> list,
        ref int unknown, ref int firstUnknownAt, ref int firstUnknownKind, ref int commands)
    {
        int words = data.Length / 4;
        int i = 0;
        while (i < words)
        {
            int kind = Word(data, i);
            int left = words - i; // words from the kind word on
            int need = FixedRecordWords(kind);
            if (need > 0 && left < need) { Log.Warn($"{name}: record of kind {kind} at word {i} runs past the end; parse ends there"); break; }
            int W(int k) => Word(data, i + k);
            switch (kind)
            {
                case 1: list.Add(new BrioScriptBg { id = W(1) }); break;
                case 2: list.Add(new BrioScriptAdvChara { id = W(1), face = W(2), x = W(3), y = -W(4) }); break;
                case 3:
                {
                    if (left < 5) { Log.Warn($"{name}: text record at word {i} runs past the end; parse ends there"); return; }
                    int q = W(4);
                    if (q > 0 && (long)q * 2 > left - 5) { Log.Warn($"{name}: text record at word {i} has {q} choices past the end; parse ends there"); return; }
                    var t = new BrioScriptText { name = W(1), text = W(2), voice = W(3) };
                    if (q > 0)
                    {
                        t.q = new List<BrioScriptTextQ>(q);
                        for (int k = 0; k < q; k++) t.q.Add(new BrioScriptTextQ { text = W(5 + 2 * k), jump = W(6 + 2 * k) });
                        need = 5 + 2 * q;
                    }
                    else need = 5;
                    list.Add(t);
                    break;
                }
                case 4: list.Add(new BrioScriptJump { id = W(1) }); break;
                case 5: list.Add(new BrioScriptMove { id = W(1) }); break;
                case 6: list.Add(new BrioScriptBwoi { flag = W(1), time = W(2) }); break;
                case 7: list.Add(new BrioScriptCharaMove { id = W(1), time = W(2), x = W(3), y = -W(4) }); break;
                case 8: list.Add(new BrioScriptCharaOff { id = W(1) }); break;
                case 9: list.Add(new BrioScriptCharaSetFace { id = W(1), face = W(2) }); break;
                case 10: list.Add(new BrioScriptSetFlag { id = W(1), flag = W(2) }); break;
                case 11: list.Add(new BrioScriptCheckFlag { id = W(1), jump = W(2) }); break;
                case 12: sink?.LoadBg(W(1)); break;
                case 13: sink?.LoadChara(W(1)); break;
                case 14: sink?.LoadWait(); break;
                case 15:
                {
                    if (left < 3) { Log.Warn($"{name}: function record at word {i} runs past the end; parse ends there"); return; }
                    int n = W(2);
                    if (n < 0 || n > left - 3) { Log.Warn($"{name}: function record at word {i} has a bad argument count {n}; parse ends there"); return; }
                    var args = new int[n];
                    for (int k = 0; k < n; k++) args[k] = W(3 + k);
                    list.Add(new BrioScriptFunction { funcNo = W(1), argArray = args });
                    need = 3 + n;
                    break;
                }
                case 16: list.Add(new BrioScriptCharaMoveWait()); break;
                case 17: list.Add(new BrioScriptCharaRot { id = W(1), time = W(2), r = W(3) }); break;
                case 18: list.Add(new BrioScriptCharaScale { id = W(1), time = W(2), x = W(3), y = W(4) }); break;
                default:
                    need = 1;
                    if (unknown++ == 0) { firstUnknownAt = i; firstUnknownKind = kind; }
                    break;
            }
            if (kind is >= 1 and <= 18) commands++;
            i += need;
        }
    }

    // ---------- the script text table ----------

    /// <summary>
    /// Reads a text table (header row of language codes, then id rows) into speaker names (ids
    /// "ST_NAME…") and messages ("ST_TEXT…"), numbered by the id's last four characters. The column
    /// of <paramref name="lang"/> is used, else the "EN" column; a missing or empty cell takes the
    /// English text (logged as a fault of the content), and is empty when English has none either.
    /// A table that is absent or cannot be read gives no texts.
    /// </summary>
    public static void ConvertTextTable(string json, string lang, List<StringIdData> names, List<StringIdData> texts, string fileName = "text")
    {
        names.Clear(); texts.Clear();
        if (json == null) return;
        var rows = BrioJsonFile.Parse(json, fileName);
        if (rows == null || rows.Count == 0) { Log.Error($"{fileName}: not a text table; the story shows no texts"); return; }
        var header = rows[0];
        int col = Array.IndexOf(header, lang ?? "", 1);
        if (col < 1)
        {
            col = Array.IndexOf(header, "EN", 1);
            if (col >= 1) Log.Warn($"{(BrioLanguage.IsShippedCode(lang) ? "content: " : "")}{fileName}: no column '{lang}'; using EN");
            else { Log.Error($"{fileName}: neither '{lang}' nor EN column; the story shows no texts"); }
        }
        // a cell left empty takes the English text (logged), as the string table does
        int en = Array.IndexOf(header, "EN", 1);
        var fell = new List<string>();
        for (int r = 1; r < rows.Count; r++)
        {
            var row = rows[r];
            if (row.Length == 0 || row[0] == null) continue;
            string id = row[0];
            List<StringIdData> target = id.StartsWith("ST_NAME", StringComparison.Ordinal) ? names
                : id.StartsWith("ST_TEXT", StringComparison.Ordinal) ? texts : null;
            if (target == null) continue;
            if (id.Length < 4 || !int.TryParse(id.AsSpan(id.Length - 4), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int no))
            {
                Log.Warn($"{fileName}: id '{id}' does not end in four digits; skipped");
                continue;
            }
            string text = col >= 1 && col < row.Length ? row[col] ?? "" : "";
            if (text.Length == 0 && en >= 1 && en != col && en < row.Length && !string.IsNullOrEmpty(row[en]))
            {
                text = row[en];
                fell.Add(id);
            }
            target.Add(new StringIdData { id = no, text = text });
        }
        if (fell.Count > 0)
            Log.Warn($"content: {fileName}: {fell.Count} text(s) have no '{lang}' cell and show in English: {string.Join(", ", fell.Take(10))}{(fell.Count > 10 ? ", ..." : "")}");
    }
}

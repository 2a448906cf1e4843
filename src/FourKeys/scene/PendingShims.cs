// TEMPORARY: stand-ins for engine and state types that other branches are delivering.
// Each block goes as soon as the real type lands on main.
using System.Numerics;

namespace Engine
{
    public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

    public class Image : Component
    {
        public string art; public Texture2D texture; public Color color = Color.white; public bool raycastTarget = true;
    }
    public class Text : Component
    {
        public string text = ""; public float fontSize = 24; public Color color = Color.white; public TextAlign alignment = TextAlign.MiddleCenter; public bool richText = true; public bool wrap = true;
    }
    public class Button : Component
    {
        public Binding onClick, onPress, onRelease;
        public event Action Clicked, Pressed, Released;
        public bool interactable = true;
        public Color normalColor = Color.white, pressedColor = new(0.8f, 0.8f, 0.8f), disabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);
        public Image targetGraphic;
        public void Click() { if (!interactable) return; Pressed?.Invoke(); onPress?.Invoke(); Released?.Invoke(); onRelease?.Invoke(); Clicked?.Invoke(); onClick?.Invoke(); }
    }
    public class TapArea : Component { public Binding onClick; public event Action Clicked; public void Click() { Clicked?.Invoke(); onClick?.Invoke(); } }
    public class ScrollView : Component { public GameObject content; public bool vertical = true; public Vector2 normalizedPosition = new(0, 1); }

    public struct AnimatorStateInfo
    {
        public string name; public float normalizedTime; public bool loop;
        public bool IsName(string n) => name == n;
    }
    public class Animator : Component
    {
        public string controller;
        public string state = "";
        public float time;
        public readonly Dictionary<string, bool> bools = new();
        public readonly HashSet<string> triggers = new();
        public void SetTrigger(string n) => triggers.Add(n);
        public void SetBool(string n, bool v) => bools[n] = v;
        public bool GetBool(string n) => bools.TryGetValue(n, out var v) && v;
        public void SetInteger(string n, int v) { }
        public void Play(string s) { state = s; time = 0; }
        public string GetCurrentStateName() => state;
        public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) => new() { name = state, normalizedTime = time };
    }

    public class AudioClip
    {
        public string name; public float length = 0.5f;
        public static AudioClip Load(World w, string key) => new() { name = key };
    }
    public class AudioMixer
    {
        readonly Dictionary<string, float> m_params = new();
        readonly Dictionary<string, string> m_groups = new();
        public void DefineGroup(string group, string param) => m_groups[group] = param;
        public bool SetFloat(string p, float v) { m_params[p] = v; return true; }
        public bool GetFloat(string p, out float v) => m_params.TryGetValue(p, out v);
    }
    public class AudioSource : Component
    {
        public AudioClip clip; public bool loop; public float volume = 1; public string outputAudioMixerGroup;
        double m_end = -1; bool m_paused;
        public bool isPlaying => m_end >= 0 && !m_paused && (loop || Time.time < m_end);
        public void Play() { m_paused = false; m_end = clip == null ? -1 : Time.time + clip.length; }
        public void Stop() { m_end = -1; }
        public void Pause() { m_paused = true; }
        public void UnPause() { m_paused = false; }
    }

    public static class Autoplay
    {
        public static void RegisterCondition(string name, Func<string, bool> test) { }
        public static void LogEvent(string kind, string detail) { }
    }
}

namespace FourKeys
{
    using Engine;

    public static class GLOBAL_DATA_CONST
    {
        public const string SAVE_DATA_FILE_NAME = "save.bin";
        public const int FLAG_MAX = 160;
        public static string REVIEW_SITE => "https://example.com/store/fourkeys";
    }

    public static class GameSettings
    {
        public static string SocialPage = "https://example.com/social";
        public static string MakerSite = "https://example.com/";
        public static string WebForm = "https://example.com/form";
        public static string[] OtherGameStorePages = Enumerable.Range(0, 9).Select(i => $"https://example.com/store/game{i}").ToArray();
        public static string[] CreditLinks = Enumerable.Range(0, 28).Select(i => $"https://example.com/credit/{i}").ToArray();
        public static string AppId = "fourkeys";
        public static string CreditPage(int no) => no >= 0 && no < 28 ? CreditLinks[no] : null;
        public static string OtherGamePage(int no) => "https://example.com/store/" + no;
    }

    public sealed class SaveData
    {
        public int version = 1000, bgNo = 1, langChange = -1, fps = 1;
        public byte[] flag = new byte[20];
        public bool bgm = true, se = true, scriptSkip;
        public void ResetSaveData() { bgNo = 1; Array.Clear(flag); }
        public static SaveData SaveDataFromByte(byte[] b) => b == null || b.Length < 37 ? null : new SaveData { bgNo = b[4] | b[5] << 8, bgm = b[8] != 0, se = b[9] != 0, fps = b[10], scriptSkip = (b[11] & 4) != 0, langChange = BitConverter.ToInt32(b, 33) };
        public static byte[] SaveDataToByte(SaveData d)
        {
            var b = new byte[37];
            BitConverter.GetBytes(d.version).CopyTo(b, 0); BitConverter.GetBytes(d.bgNo).CopyTo(b, 4);
            b[8] = (byte)(d.bgm ? 1 : 0); b[9] = (byte)(d.se ? 1 : 0); b[10] = (byte)d.fps; b[11] = (byte)(d.scriptSkip ? 4 : 0);
            d.flag.CopyTo(b, 13); BitConverter.GetBytes(d.langChange).CopyTo(b, 33);
            return b;
        }
    }

    public static class GlobalData
    {
        public enum FLAG_ID { FLAG_ID_NON = -1, FLAG_ID_CLEAR = 62, FLAG_ID_SCRIPT_001 = 91, FLAG_MAX = 98 }
        public static SaveData g_saveData = new();
        static Dictionary<string, string[]> s_rows; static int s_col = 1;
        static AssetOp<string> s_op;
        public static void Init() { s_op = World.Current.Assets.LoadTextAsync("string"); }
        public static bool IsLoad()
        {
            if (s_rows != null) return true;
            if (s_op == null || !s_op.isDone) return false;
            s_rows = new();
            try
            {
                var arr = System.Text.Json.JsonSerializer.Deserialize<string[][]>(s_op.Result ?? "[]");
                foreach (var r in arr.Skip(1)) if (r.Length > 2) s_rows.TryAdd(r[0], r);
            }
            catch { }
            s_col = g_saveData.langChange == 0 ? 2 : 1;
            return true;
        }
        public static string GetStringData(string id) => s_rows != null && s_rows.TryGetValue(id, out var r) && r.Length > s_col ? r[s_col] : "";
        public static void ChangeLanguage(int lang) { if (lang < -1 || lang > 41) return; g_saveData.langChange = lang; BrioLanguage.g_changeLang = lang; s_col = BrioLanguage.GetLang() == 0 ? 2 : 1; }
        public static bool IsLangChange() => g_saveData.langChange != -1;
        public static int GetLangChange() => g_saveData.langChange;
        public static void SetLangChange(int v) => g_saveData.langChange = v;
        public static bool GetBGM() => g_saveData.bgm; public static void SetBGM(bool v) => g_saveData.bgm = v;
        public static bool GetSE() => g_saveData.se; public static void SetSE(bool v) => g_saveData.se = v;
        public static int GetFps() => g_saveData.fps; public static void SetFps(int v) => g_saveData.fps = v;
        public static bool IsScriptSkip() => g_saveData.scriptSkip; public static void SetScriptSkipFlag(bool v) => g_saveData.scriptSkip = v;
        public static bool IsFlag(int n) => n >= 0 && (g_saveData.flag[n / 8] & (1 << (n % 8))) != 0;
        public static bool IsFlag(FLAG_ID n) => IsFlag((int)n);
        public static void SetFlag(int n) { if (n >= 0) g_saveData.flag[n / 8] |= (byte)(1 << (n % 8)); }
        public static void SetFlag(FLAG_ID n) => SetFlag((int)n);
        public static int GetBgNo() => g_saveData.bgNo; public static void SetBgNo(int n) => g_saveData.bgNo = n;
        public static void ResetSaveData() => g_saveData.ResetSaveData();
        public static byte[] GetSaveBin() => SaveData.SaveDataToByte(g_saveData);
        public static void SetSaveData(SaveData d) => g_saveData = d;
        public static void ResetForTests() { g_saveData = new(); s_rows = null; s_op = null; BrioLanguage.g_changeLang = -1; }
    }

    public static class BrioLanguage
    {
        public enum BRIO_LANGUAGE { BRIO_LANGUAGE_NON = -1, BRIO_LANGUAGE_JA = 0, BRIO_LANGUAGE_EN = 37 }
        public static int g_lang = 37, g_changeLang = -1;
        public static int GetLang() => g_changeLang != -1 ? g_changeLang : g_lang;
    }

    public sealed class BrioFile
    {
        volatile bool m_end; byte[] m_data;
        public bool IsEnd() => m_end;
        public byte[] GetData() => m_data;
        public void SaveFileData(string name, byte[] data) { var p = Path.Combine(AppServices.DataFolder, name); Task.Run(() => { try { File.WriteAllBytes(p, data); } catch { } m_end = true; }); }
        public void LoadFileData(string name) { var p = Path.Combine(AppServices.DataFolder, name); Task.Run(() => { try { m_data = File.ReadAllBytes(p); } catch { } m_end = true; }); }
        public static bool AnyPending => false;
    }

    public class MyBanner : Component
    {
        public void InitPos(float w, float h) { }
        public void BannerStart(string id, int a, int b) { }
        public void BannerStop() { }
    }
}
namespace FourKeys
{
    public enum GLOBAL_DATA_DEFINE { STANDARD_WIDTH = 540, STANDARD_HEIGHT = 960 }
}

using Engine;
using static FourKeys.GlobalData;

namespace FourKeys;

/// <summary>
/// Measures every text of the string table, in English and in Japanese, against the box that shows
/// it, with the font given (the real one in the content check and its test): labels bound by
/// <see cref="LocalizedText"/> in every scene and template, the answer pages' texts, the info line
/// (ST_INFO_*, which shrinks before it cuts) and the message window (the hints and the questions the
/// game asks). One line per text that runs out of its box.
/// </summary>
public static class TextFitCheck
{
    /// <summary>The scenes whose boxes are measured (the host scene holds the message window).</summary>
    public static readonly string[] Scenes = { "MainScene", "TitleScene", "GameMainScene", "CreditScene" };
    /// <summary>Texts the game shows in the message window besides the hints.</summary>
    public static readonly string[] WindowTexts = { "ST_BOOT001", "ST_GAME001", "ST_GAME003", "ST_MENU002", "ST_MENU023", "ST_TITLE008", KeyCommands.QUIT_QUESTION_ID };

    public static readonly BrioLanguage.BRIO_LANGUAGE[] Languages = { BrioLanguage.BRIO_LANGUAGE.BRIO_LANGUAGE_EN, BrioLanguage.BRIO_LANGUAGE.BRIO_LANGUAGE_JA };

    /// <summary>Loads the scenes and answer pages into <paramref name="world"/> and measures; answers the overflows.</summary>
    public static List<string> Check(World world, IFontMetrics fonts)
    {
        var table = BrioJsonFile.FromText(world.Assets.ReadTextFile(STRING_ASSET_KEY, AssetKind.Text, out _), STRING_ASSET_KEY);
        if (table == null) return new List<string> { "text fit: the string table does not load" };
        SetStringTable(table);
        foreach (var name in Scenes)
        {
            if (world.GetScene(name) != null) continue;
            world.LoadSceneAsync(name);
        }
        world.Frame(1f / 60);
        var scratch = world.CreateScene("TextFitCheck");
        foreach (var key in new[] { "Answer1", "Answer2" })
            if (world.Assets.Exists(key, AssetKind.Template)) world.Instantiate(key, null, scratch);

        var boxes = Boxes(world);
        var ids = new HashSet<string>();
        var problems = new List<string>();
        int saved = BrioLanguage.g_lang;
        try
        {
            foreach (var lang in Languages)
            {
                BrioLanguage.g_lang = (int)lang;
                SetStringTable(table);
                foreach (var (id, box) in boxes)
                {
                    var s = GetStringData(id);
                    if (string.IsNullOrEmpty(s)) continue;
                    box.LayoutWith(fonts, s, out bool overflow);
                    if (overflow) problems.Add($"text fit: {id} ({Code(lang)}) runs out of {box.gameObject.Path} ({box.gameObject.Size.X:0}x{box.gameObject.Size.Y:0}, size {box.fontSize:0.#}): \"{Short(s)}\"");
                }
            }
        }
        finally { BrioLanguage.g_lang = saved; SetStringTable(table); }
        return problems.Distinct().ToList();
    }

    /// <summary>
    /// Also the labels the controllers fill in from code as their scenes start (menu, title, game
    /// screen): each language in a fresh world of <paramref name="contentRoot"/>, a few frames run,
    /// then every text shown that is a text of the table is measured in its box.
    /// </summary>
    public static List<string> CheckShown(string contentRoot, IFontMetrics fonts) => CheckShown(contentRoot, fonts, out _);

    /// <summary><see cref="CheckShown(string, IFontMetrics)"/>, with the number of texts measured.</summary>
    public static List<string> CheckShown(string contentRoot, IFontMetrics fonts, out int measured)
    {
        measured = 0;
        var problems = new List<string>();
        int saved = BrioLanguage.g_lang;
        try
        {
            foreach (var lang in Languages)
            {
                BrioLanguage.g_lang = (int)lang;
                var world = new World(contentRoot);
                var table = BrioJsonFile.FromText(world.Assets.ReadTextFile(STRING_ASSET_KEY, AssetKind.Text, out _), STRING_ASSET_KEY);
                if (table == null) return new List<string> { "text fit: the string table does not load" };
                SetStringTable(table);
                var byText = new Dictionary<string, string>();
                foreach (var sd in g_stringData)
                    if (sd.id is string id && !string.IsNullOrEmpty(sd.data)) byText.TryAdd(sd.data, id);
                foreach (var name in Scenes) world.LoadSceneAsync(name);
                for (int i = 0; i < 4; i++) world.Frame(1f / 60);
                foreach (var o in world.AllObjects())
                {
                    var box = o.GetComponent<Text>();
                    if (box == null || string.IsNullOrEmpty(box.text) || !byText.TryGetValue(box.text, out var id)) continue;
                    box.LayoutWith(fonts, box.text, out bool overflow);
                    measured++;
                    if (overflow) problems.Add($"text fit: {id} ({Code(lang)}) runs out of {o.Path} ({o.Size.X:0}x{o.Size.Y:0}, size {box.fontSize:0.#}): \"{Short(box.text)}\"");
                }
                foreach (var sc in world.Scenes.ToList()) world.UnloadScene(sc.Name);
                world.Frame(1f / 60);
            }
        }
        finally { BrioLanguage.g_lang = saved; }
        return problems.Distinct().ToList();
    }

    static string Code(BrioLanguage.BRIO_LANGUAGE l) => l == BrioLanguage.BRIO_LANGUAGE.BRIO_LANGUAGE_JA ? "JA" : "EN";
    static string Short(string s) { s = s.Replace("\n", "\\n"); return s.Length > 60 ? s[..57] + "..." : s; }

    /// <summary>Each string id with a box that shows it.</summary>
    public static List<(string id, Text box)> Boxes(World world)
    {
        var l = new List<(string, Text)>();
        foreach (var o in world.AllObjects())
        {
            var text = o.GetComponent<Text>();
            var loc = o.GetComponent<LocalizedText>();
            if (text != null && loc != null && !string.IsNullOrEmpty(loc.textId)) l.Add((loc.textId, text));
            var sub = o.GetComponent<AnswerSub>();
            if (sub != null && sub.m_textNo > 0)
                for (int k = 1; k <= sub.m_drawText.Length; k++)
                    if (sub.m_drawText[k - 1] != null) l.Add((AnswerSub.TextId(sub.m_textNo, k), sub.m_drawText[k - 1]));
        }
        var all = AllIds();
        var info = world.FindComponent<GameMainScene>(true)?.m_infoText;
        if (info != null) foreach (var id in all.Where(i => i.StartsWith("ST_INFO_", StringComparison.Ordinal))) l.Add((id, info));
        var window = world.FindComponent<PurposeWindow>(true);
        var windowText = window?.gameObject.FindDeep("Window")?.FindChild("WindowText")?.GetComponent<Text>();
        if (windowText != null)
            foreach (var id in all.Where(i => i.StartsWith("ST_HINT_", StringComparison.Ordinal)).Concat(WindowTexts))
                l.Add((id, windowText));
        return l;
    }

    static List<string> AllIds() => g_stringData.Select(s => s.id as string).Where(s => s != null).ToList();
}

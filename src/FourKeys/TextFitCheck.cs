using Engine;
using static FourKeys.GlobalData;

namespace FourKeys;

/// <summary>
/// Measures every text of the string table, in every language the game ships, against the box that
/// shows it, with the font given (the real one in the content check and its test): labels bound by
/// <see cref="LocalizedText"/> in every scene and template, the answer pages' texts, the info line
/// (ST_INFO_*, which shrinks before it cuts) and the message window (the hints and the questions the
/// game asks). One line per text that runs out of its box.
/// </summary>
public static class TextFitCheck
{
    /// <summary>The scenes whose boxes are measured (the host scene holds the message window).</summary>
    public static readonly string[] Scenes = { "MainScene", "TitleScene", "GameMainScene", "CreditScene" };
    /// <summary>Texts the game shows in the message window besides the hints.</summary>
    public static readonly string[] WindowTexts = { "ST_BOOT001", "ST_GAME001", "ST_GAME003", "ST_GAME005", "ST_GAME006", "ST_MENU002", "ST_MENU023", "ST_TITLE008", KeyCommands.QUIT_QUESTION_ID };

    public static readonly BrioLanguage.BRIO_LANGUAGE[] Languages = BrioLanguage.Shipped;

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
                    var lay = box.LayoutWith(fonts, s, out bool overflow);
                    if (overflow) problems.Add($"text fit: {id} ({Code(lang)}) runs out of {box.gameObject.Path} ({box.gameObject.Size.X:0}x{box.gameObject.Size.Y:0}, size {box.fontSize:0.#}): \"{Short(s)}\"");
                    int split = LineBreaks.SplitDigitGroup(lay.lines.Select(ln => s[ln.start..ln.end]).ToList());
                    if (split >= 0) problems.Add($"text fit: {id} ({Code(lang)}) splits a group of digits over lines {split + 1} and {split + 2} in {box.gameObject.Path}: \"{Short(s)}\"");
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

    /// <summary>
    /// The Japanese of the string table and of the story sources under <paramref name="contentRoot"/>:
    /// one line per text with a half-width space beside a Japanese character (Japanese is set without
    /// them; a pause after ！ or ？ takes a full-width space).
    /// </summary>
    public static List<string> CheckJapaneseSpacing(string contentRoot)
    {
        var problems = new List<string>();
        var path = Path.Combine(contentRoot, "strings", "string.json");
        var table = File.Exists(path) ? BrioJsonFile.FromText(File.ReadAllText(path), "string") : null;
        if (table?.m_data == null || table.m_data.Count == 0) return new List<string> { "text spacing: the string table does not load" };
        int ja = Array.IndexOf(table.m_data[0], "JA");
        foreach (var row in table.m_data.Skip(1))
            if (ja > 0 && ja < row.Length && LineBreaks.StraySpaces(row[ja]).Any())
                problems.Add($"text spacing: {row[0]} (JA) has a half-width space beside Japanese: \"{Short(Mark(row[ja]))}\"");
        var storyDir = Path.Combine(contentRoot, "story");
        if (Directory.Exists(storyDir))
            foreach (var file in Directory.GetFiles(storyDir, "*.story").OrderBy(f => f, StringComparer.Ordinal))
            {
                var lines = File.ReadAllLines(file);
                for (int n = 0; n < lines.Length; n++)
                    foreach (System.Text.RegularExpressions.Match m in s_jaText.Matches(lines[n]))
                        if (LineBreaks.StraySpaces(m.Groups[1].Value).Any())
                            problems.Add($"text spacing: {Path.GetFileName(file)}:{n + 1} (JA) has a half-width space beside Japanese: \"{Short(Mark(m.Groups[1].Value))}\"");
            }
        return problems;
    }

    static readonly System.Text.RegularExpressions.Regex s_jaText = new("\\bja \"((?:[^\"\\\\]|\\\\.)*)\"");
    /// <summary>The text with each stray space shown as ␣.</summary>
    static string Mark(string s) { var c = s.ToCharArray(); foreach (int i in LineBreaks.StraySpaces(s)) c[i] = '\u2423'; return new string(c); }

    static string Code(BrioLanguage.BRIO_LANGUAGE l) => BrioLanguage.name[(int)l].Trim();

    // ---------- cells, glyphs and the story window ----------

    /// <summary>
    /// Cells of a table left empty in a language marked translated while the English one has a text
    /// (section rows and texts empty in English are not texts), and columns of shipped languages the
    /// table lacks. One line per cell.
    /// </summary>
    public static List<string> CheckCells(BrioJsonFile table, string name)
    {
        var problems = new List<string>();
        var ids = table?.GetIdArray();
        var en = table?.GetDataArray("EN");
        if (ids == null || en == null) return new List<string> { $"missing cell: {name} has no English column" };
        foreach (var lang in BrioLanguage.Shipped)
        {
            string code = Code(lang);
            var col = table.GetDataArray(code);
            if (col == null) { problems.Add($"missing cell: {name} has no {code} column"); continue; }
            if (!BrioLanguage.Translated.Contains(lang)) continue;
            for (int i = 0; i < ids.Length; i++)
                if (!string.IsNullOrEmpty(en[i]) && string.IsNullOrEmpty(col[i])) problems.Add($"missing cell: {ids[i]} ({code}) in {name} is empty");
        }
        return problems;
    }

    /// <summary>
    /// Characters of a table's texts that no face of the font system draws for their language (they
    /// would show as '?'): rich tags and ruby markup are left out, the ruby readings measured too.
    /// </summary>
    public static List<string> CheckGlyphs(BrioJsonFile table, string name, IGlyphCoverage fonts)
    {
        var problems = new List<string>();
        var ids = table?.GetIdArray();
        if (ids == null || fonts == null) return problems;
        string saved = TextLanguage.Current;
        try
        {
            foreach (var lang in BrioLanguage.Shipped)
            {
                var col = table.GetDataArrayForLanguage(Code(lang));
                if (col == null) continue;
                TextLanguage.Set(BrioLanguage.TextTag((int)lang));
                for (int i = 0; i < ids.Length; i++)
                {
                    var missing = new SortedSet<string>();
                    foreach (var r in WithoutTags(col[i] ?? "").EnumerateRunes())
                    {
                        int cp = r.Value;
                        if (cp < 32 || cp == LineBreaks.BreakHere || cp == LineBreaks.NoBreak || cp == LineBreaks.SoftHyphen) continue;
                        if (!fonts.Covers(cp)) missing.Add($"U+{cp:X4} '{r}'");
                    }
                    if (missing.Count > 0) problems.Add($"glyph missing: {ids[i]} ({Code(lang)}) in {name}: {string.Join(", ", missing)} not in the font");
                }
            }
        }
        finally { TextLanguage.Set(saved); }
        return problems;
    }

    /// <summary>
    /// Every cell of every shipped language of the string table and the story tables filled and drawn
    /// by the font in use, and the stories' names and choices fitting their boxes.
    /// </summary>
    public static List<string> CheckEveryLanguage<TFonts>(World world, TFonts fonts, IReadOnlyList<(string name, BrioJsonFile table)> stories) where TFonts : IFontMetrics, IGlyphCoverage
    {
        var strings = BrioJsonFile.FromText(world.Assets.ReadTextFile("string", AssetKind.Text, out _), "string");
        var problems = new List<string>();
        problems.AddRange(CheckCells(strings, "string"));
        problems.AddRange(CheckGlyphs(strings, "string", fonts));
        foreach (var (name, table) in stories)
        {
            problems.AddRange(CheckCells(table, name));
            problems.AddRange(CheckGlyphs(table, name, fonts));
        }
        problems.AddRange(CheckStoriesWith(world, fonts, stories));
        return problems;
    }

    /// <summary>A text as drawn: rich tags and the ruby markup taken out (the readings kept).</summary>
    public static string WithoutTags(string s) => WithoutMarkup(s, keepReadings: true, dropStyles: true);

    /// <summary>
    /// The text with its ruby markup taken out (the readings kept after their base, or dropped) and,
    /// when asked, its style tags (bold, colour, size) too.
    /// </summary>
    static string WithoutMarkup(string s, bool keepReadings, bool dropStyles)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '<')
            {
                int gt = s.IndexOf('>', i);
                if (gt > i)
                {
                    var body = s[(i + 1)..gt];
                    if (body.StartsWith("ruby=")) { if (keepReadings) sb.Append(body[5..]).Append(' '); i = gt; continue; }
                    if (body == "/ruby") { i = gt; continue; }
                    if (dropStyles && (body is "b" or "/b" or "/color" or "/size" || body.StartsWith("color=") || body.StartsWith("size="))) { i = gt; continue; }
                }
            }
            sb.Append(s[i]);
        }
        return sb.ToString();
    }

    /// <summary>
    /// The story scenes' texts in every language: the speakers' names against the window's name box
    /// and the choices against their buttons, measured in the story layer's own widgets; messages
    /// wrap and scroll in the window, so for them only a word too long for a line is reported.
    /// </summary>
    public static List<string> CheckStories(World world, IFontMetrics fonts, IEnumerable<(string name, BrioJsonFile table)> tables)
    {
        var problems = new List<string>();
        var scratch = world.GetScene("TextFitCheck") ?? world.CreateScene("TextFitCheck");
        GameObject layer = null;
        if (world.Assets.Exists("story_layer", AssetKind.Template)) layer = world.Instantiate("story_layer", null, scratch);
        var nameBox = layer?.FindDeep("Window")?.FindChild("Name")?.GetComponent<Text>();
        var line = layer?.FindDeep("Window")?.FindChild("Line0")?.GetComponent<Text>();
        var choice = layer?.FindDeep("Choices")?.FindChild("Choice0")?.FindChild("Label")?.GetComponent<Text>();
        if (nameBox == null || line == null || choice == null) return new List<string> { "text fit: the story layer has no name box, window line or choice label" };
        string saved = TextLanguage.Current;
        try
        {
            foreach (var (name, table) in tables)
            {
                var ids = table.GetIdArray();
                if (ids == null) { problems.Add($"text fit: {name} does not load"); continue; }
                var choices = ChoiceIds(table);
                foreach (var lang in Languages)
                {
                    var col = table.GetDataArrayForLanguage(Code(lang));
                    if (col == null) continue;
                    TextLanguage.Set(BrioLanguage.TextTag((int)lang));
                    for (int i = 0; i < ids.Length; i++)
                    {
                        var s = WithoutRuby(col[i] ?? "");
                        if (s.Length == 0) continue;
                        if (ids[i].StartsWith("ST_NAME", StringComparison.Ordinal)) Measure(nameBox, s, ids[i], lang, name, problems);
                        else if (choices.Contains(ids[i])) Measure(choice, s, ids[i], lang, name, problems);
                        else
                            foreach (var word in s.Split(' ', '\n'))
                            {
                                if (word.Length == 0 || word.Any(LineBreaks.IsCjkBreakable)) continue;
                                var lay = line.LayoutWith(fonts, word, out _);
                                if (lay.width > line.gameObject.Size.X + 0.5f) problems.Add($"text fit: {ids[i]} ({Code(lang)}) in {name}: the word \"{word}\" is wider than a line of the story window");
                            }
                    }
                }
            }
        }
        finally { TextLanguage.Set(saved); layer?.DestroyImmediate(); }
        return problems;
    }

    static void Measure(Text box, string s, string id, BrioLanguage.BRIO_LANGUAGE lang, string name, List<string> problems)
    {
        box.LayoutWith(s_fontsInUse, s, out bool overflow);
        if (overflow) problems.Add($"text fit: {id} ({Code(lang)}) in {name} runs out of {box.gameObject.Path} ({box.gameObject.Size.X:0}x{box.gameObject.Size.Y:0}, size {box.fontSize:0.#}): \"{Short(s)}\"");
    }

    [ThreadStatic] static IFontMetrics s_fontsInUse;

    /// <summary>Checks stories with these fonts (the measure above reads them).</summary>
    public static List<string> CheckStoriesWith(World world, IFontMetrics fonts, IEnumerable<(string name, BrioJsonFile table)> tables)
    {
        s_fontsInUse = fonts;
        try { return CheckStories(world, fonts, tables); } finally { s_fontsInUse = null; }
    }

    /// <summary>
    /// The compiled story scenes of a folder (textN.json with its advN.bin, whose choices are noted),
    /// in scene order.
    /// </summary>
    public static List<(string name, BrioJsonFile table)> StoryTables(string folder)
    {
        var list = new List<(string, BrioJsonFile)>();
        if (folder == null || !Directory.Exists(folder)) return list;
        for (int n = 1; n < 100; n++)
        {
            var path = Path.Combine(folder, $"text{n}.json");
            if (!File.Exists(path)) continue;
            var table = BrioJsonFile.FromText(File.ReadAllText(path), $"text{n}");
            var adv = Path.Combine(folder, $"adv{n}.bin");
            if (File.Exists(adv))
            {
                var ids = new List<string>();
                foreach (var d in BrioScript.ParseScriptData(File.ReadAllBytes(adv)))
                    if (d is BrioScript.BrioScriptText t && t.q != null)
                        foreach (var q in t.q) ids.Add($"ST_TEXT{q.text:D4}");
                NoteChoices(table, ids);
            }
            list.Add(($"text{n}", table));
        }
        return list;
    }

    /// <summary>A message with its ruby readings dropped (the base text is what the line shows).</summary>
    static string WithoutRuby(string s) => WithoutMarkup(s, keepReadings: false, dropStyles: false);

    /// <summary>The text ids of a story table that are choices: marked by the compiler in the table's "CHOICE" rows, else none.</summary>
    static HashSet<string> ChoiceIds(BrioJsonFile table) => s_choiceIds.TryGetValue(table, out var c) ? c : new HashSet<string>();
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<BrioJsonFile, HashSet<string>> s_choiceIds = new();

    /// <summary>Notes which texts of a story table are choices (the content check reads them from the compiled script).</summary>
    public static void NoteChoices(BrioJsonFile table, IEnumerable<string> ids) => s_choiceIds.AddOrUpdate(table, new HashSet<string>(ids));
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
            // the travel list's note says so when nothing is left
            if (text != null && loc?.textId == "ST_WARP_NOTE") l.Add(("ST_WARP_NONE", text));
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

/*
 * Covers the string tables from JSON text to look-up: parsing in BrioJsonFile, the build into
 * GlobalData, the choice of language and the separate script tables of BrioJsonString. A table
 * reaches GlobalData either directly, through g_stringDataFile or SetStringTable, or as an asset
 * that Init requests and a world frame delivers. IsLoad then builds the look-ups and reports true,
 * so it has to be called before texts are asked for. The tables and the language are static, so
 * every test starts from ResetState.
 */
using Engine;
using L = FourKeys.BrioLanguage.BRIO_LANGUAGE;

namespace FourKeys.Tests.State;

[Collection(GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class StringTableTests
{
    /// <summary>
    /// xUnit creates a new instance for each test and each theory case, so this reset runs before
    /// every one of them.
    /// </summary>
    public StringTableTests() => GlobalStateCollection.ResetState();

    /// <summary>(case, table text or null for a missing asset, language in force, expected look-ups "id=text" / "#help=text").</summary>
    public static TheoryData<string, string, L, string[]> ToleranceCases => new()
    {
        { "missing asset", null, L.BRIO_LANGUAGE_EN, new[] { "ST_A=" } },
        { "not JSON", "[[\"ID\",\"EN\"],[\"ST_A\",", L.BRIO_LANGUAGE_EN, new[] { "ST_A=" } },
        { "top level not an array", "{\"ST_A\":\"a\"}", L.BRIO_LANGUAGE_EN, new[] { "ST_A=" } },
        { "empty table", "[]", L.BRIO_LANGUAGE_EN, new[] { "ST_A=" } },
        { "header only", "[[\"ID\",\"EN\"]]", L.BRIO_LANGUAGE_EN, new[] { "ST_A=" } },
        { "header not an array", "[\"ID\",[\"ST_A\",\"a\"]]", L.BRIO_LANGUAGE_EN, new[] { "ST_A=" } },
        { "ignored header cell, JA and EN", "[[\"x\",\"JA\",\"EN\"],[\"ST_A\",\"あ\",\"a\"]]", L.BRIO_LANGUAGE_EN, new[] { "ST_A=a", "ST_B=" } },
        { "missing column falls back to English", "[[\"ID\",\"EN\",\"JA\"],[\"ST_A\",\"a\",\"あ\"]]", L.BRIO_LANGUAGE_FR, new[] { "ST_A=a" } },
        { "neither column nor English: empty texts", "[[\"ID\",\"DE\"],[\"ST_A\",\"a\"]]", L.BRIO_LANGUAGE_FR, new[] { "ST_A=" } },
        { "short rows: the missing text is the English one", "[[\"ID\",\"EN\",\"JA\"],[\"ST_A\",\"a\"],[\"ST_B\"],[]]", L.BRIO_LANGUAGE_JA, new[] { "ST_A=a", "ST_B=" } },
        { "an empty cell is a text not translated yet: English", "[[\"ID\",\"EN\",\"JA\",\"KO\"],[\"ST_A\",\"a\",\"あ\",\"\"],[\"ST_B\",\"b\",\"い\",\"비\"]]", L.BRIO_LANGUAGE_KO, new[] { "ST_A=a", "ST_B=비" } },
        { "short rows, present cell", "[[\"ID\",\"EN\",\"JA\"],[\"ST_A\",\"a\"]]", L.BRIO_LANGUAGE_EN, new[] { "ST_A=a" } },
        { "non-string cells", "[[\"ID\",\"EN\"],[\"ST_A\",5],[\"ST_B\",null],[\"ST_C\",[\"x\"]],[7,\"seven\"],[\"ST_D\",true]]",
            L.BRIO_LANGUAGE_EN, new[] { "ST_A=5", "ST_B=", "ST_C=", "7=seven", "ST_D=true" } },
        { "row not an array", "[[\"ID\",\"EN\"],\"junk\",{\"a\":1},[\"ST_A\",\"a\"]]", L.BRIO_LANGUAGE_EN, new[] { "ST_A=a" } },
        { "help ids", "[[\"ID\",\"EN\"],[\"ST_HELP\",\"x\"],[\"ST_HELP1\",\"y\"],[\"ST_HELPabc\",\"z\"],[\"ST_HELP-12\",\"w\"],[\"ST_HELP012\",\"help\"],[\"ST_HELP012X\",\"later\"],[\"ST_HELP000\",\"zero\"]]",
            L.BRIO_LANGUAGE_EN, new[] { "#12=help", "#0=zero", "#1=", "ST_HELP012=", "ST_HELP=", "ST_HELPabc=" } },
        { "duplicates: first wins", "[[\"ID\",\"EN\"],[\"ST_A\",\"first\"],[\"ST_A\",\"second\"]]", L.BRIO_LANGUAGE_EN, new[] { "ST_A=first" } },
        { "Dutch key needs its blank", "[[\"ID\",\"NL\",\"EN\"],[\"ST_A\",\"nl\",\"en\"]]", L.BRIO_LANGUAGE_NL, new[] { "ST_A=en" } },
        { "Dutch key with its blank", "[[\"ID\",\"NL \",\"EN\"],[\"ST_A\",\"nl\",\"en\"]]", L.BRIO_LANGUAGE_NL, new[] { "ST_A=nl" } },
        { "trailing commas and comments", "[ // texts\n[\"ID\",\"EN\",],\n[\"ST_A\",\"a\",],\n]", L.BRIO_LANGUAGE_EN, new[] { "ST_A=a" } },
    };

    /// <summary>
    /// Whatever the table looks like, loading must finish and each look-up must return the expected
    /// text, which is empty where nothing usable was found. Help texts are kept apart: ST_HELP012
    /// is found as number 12 and gives an empty text when asked for by its id.
    /// </summary>
    [Theory]
    [MemberData(nameof(ToleranceCases))]
    public void TablesBuildFromAnyTableWithoutThrowing(string name, string text, L lang, string[] expected)
    {
        // The name labels the case in the test report; the discard counts as a use of the
        // parameter.
        _ = name;
        BrioLanguage.g_lang = (int)lang;
        GlobalData.g_stringDataFile = BrioJsonFile.FromText(text);
        Assert.True(GlobalData.IsLoad());
        // Asked a second time on purpose: once the table is built, the answer must stay true.
        Assert.True(GlobalData.IsLoad());
        foreach (var e in expected)
        {
            // Splits at the first equals sign: "ST_A=5" gives the key ST_A and the text 5, while
            // "#12=help" asks for help number 12. Nothing after the sign means an empty text.
            int eq = e.IndexOf('=');
            string key = e[..eq], want = e[(eq + 1)..];
            string got = key.StartsWith('#') ? GlobalData.GetHelpStringData(int.Parse(key[1..])) : GlobalData.GetStringData(key);
            Assert.Equal(want, got);
        }
        // a change of language rebuilds from the kept table without trouble
        GlobalData.ChangeLanguage(0);
        // Back to no override, so the language of the case is in force again and the ordinary
        // texts must equal the expected ones from before. The help entries are left out of this
        // second comparison.
        GlobalData.ChangeLanguage(-1);
        Assert.Equal(expected.Where(e => !e.StartsWith('#')).Select(e => e[(e.IndexOf('=') + 1)..]),
                     expected.Where(e => !e.StartsWith('#')).Select(e => GlobalData.GetStringData(e[..e.IndexOf('=')])));
    }

    /// <summary>
    /// The JSON is written before the world is created on the folder. A null text leaves the folder
    /// without string.json, which is the missing-asset case.
    /// </summary>
    static World NewWorld(TempDir dir, string stringJson)
    {
        if (stringJson != null) File.WriteAllText(dir.File("string.json"), stringJson);
        return new World(dir.Path);
    }

    [Fact]
    public void InitLoadsTheStringAssetAndIsLoadWaitsForIt()
    {
        using var dir = new TempDir();
        var world = NewWorld(dir, "[[\"ID\",\"EN\",\"JA\"],[\"ST_MENU007\",\"Menu\",\"メニュー\"],[\"ST_HELP003\",\"Tap a drawer\",\"引き出しをタップ\"]]");
        GlobalData.Init();
        // The asset arrives with a world frame, so however often IsLoad is asked before that, it
        // stays false.
        Assert.False(GlobalData.IsLoad());
        Assert.False(GlobalData.IsLoad());
        world.Frame(1f / 60f);
        Assert.True(GlobalData.IsLoad());
        // After the build the table has moved from g_stringDataFile to g_stringDataFileTaihi, the
        // kept copy from which a later change of language rebuilds the texts.
        Assert.Null(GlobalData.g_stringDataFile);
        Assert.NotNull(GlobalData.g_stringDataFileTaihi);
        Assert.Equal("Menu", GlobalData.GetStringData("ST_MENU007"));
        Assert.Equal("Tap a drawer", GlobalData.GetHelpStringData(3));
        world.Frame(1f / 60f);
        Assert.True(GlobalData.IsLoad());
    }

    [Theory]
    [InlineData("{\"not\": \"rows\"}", "the top level is not an array")]
    [InlineData("[[\"ID\",\"EN\",\"JA\"],[\"ST_MENU007\"]]", "row(s) have fewer cells")]
    [InlineData("[[\"ID\",\"EN\"],[\"ST_HELPX\",\"a\"]]", "help id 'ST_HELPX'")]
    [InlineData("[[", "not valid JSON")]
    // in a language the game ships: a text shown in English is a content fault, with its id
    [InlineData("[[\"ID\",\"EN\",\"KO\"],[\"ST_MENU007\",\"Menu\",\"\"],[\"ST_MENU008\",\"Memo\",\"메모\"]]", "content: string table", "KO", "1 text(s) have no 'KO' cell and show in English: ST_MENU007")]
    [InlineData("[[\"ID\",\"EN\",\"JA\"],[\"ST_MENU007\",\"Menu\",\"メニュー\"]]", "content: string table", "RU", "no column 'RU'; showing English")]
    public void TheFaultsOfATableNameItsFile(string json, string logged, string lang = "EN", string also = null)
    {
        // The language has to be set before the load, since a missing column or an empty cell is
        // reported for the language in force: the same empty KO cell matters under KO.
        BrioLanguage.g_lang = (int)GameOptions.LanguageCode(lang);
        using var dir = new TempDir();
        var world = NewWorld(dir, json);
        GlobalData.Init();
        world.Frame(1f / 60f);
        Assert.True(GlobalData.IsLoad());
        // All parts must occur in one log entry. The full path of the temporary file is among
        // them, so an entry left by another test cannot satisfy the check.
        Assert.Contains(Log.Recent, l => l.Contains(logged) && l.Contains(dir.File("string.json")) && (also == null || l.Contains(also)));
    }

    /// <summary>
    /// GetStringData treats an unknown id as a content fault and logs it the first time, while
    /// FindStringData answers null and logs nothing. The ids are used nowhere else in these tests,
    /// so the shared log can be counted.
    /// </summary>
    [Fact]
    public void AnIdTheTableLacksIsLoggedOnceAndShowsNothing()
    {
        GlobalData.SetStringTable(BrioJsonFile.FromText("[[\"ID\",\"EN\"],[\"ST_MENU007\",\"Menu\"]]"));
        Assert.Equal("", GlobalData.GetStringData("ST_NOT_THERE_1"));
        Assert.Equal("", GlobalData.GetStringData("ST_NOT_THERE_1"));
        Assert.Null(GlobalData.FindStringData("ST_NOT_THERE_2"));   // a question, not a fault
        Assert.Single(Log.Recent, l => l.Contains("content: the string table has no text 'ST_NOT_THERE_1'"));
        Assert.DoesNotContain(Log.Recent, l => l.Contains("ST_NOT_THERE_2"));
    }

    /// <summary>
    /// IsLoad must turn true even without the asset, or a caller waiting for it would wait forever;
    /// look-ups then give empty texts.
    /// </summary>
    [Fact]
    public void MissingStringAssetStillFinishesLoading()
    {
        using var dir = new TempDir();
        var world = NewWorld(dir, null);
        GlobalData.Init();
        world.Frame(1f / 60f);
        Assert.True(GlobalData.IsLoad());
        Assert.Equal("", GlobalData.GetStringData("ST_MENU007"));
    }

    /// <summary>
    /// Override 0 selects Japanese and -1 returns to the device language. The device language in
    /// g_lang is French throughout, so the way back needs no other stored value.
    /// </summary>
    [Fact]
    public void ChangeLanguageSwitchesBetweenJapaneseAndTheDeviceLanguage()
    {
        BrioLanguage.g_lang = (int)L.BRIO_LANGUAGE_FR;
        GlobalData.g_stringDataFile = BrioJsonFile.FromText("[[\"ID\",\"EN\",\"JA\",\"FR\"],[\"ST_A\",\"Yes\",\"はい\",\"Oui\"],[\"ST_HELP001\",\"Help\",\"ヘルプ\",\"Aide\"]]");
        Assert.True(GlobalData.IsLoad());
        Assert.Equal("Oui", GlobalData.GetStringData("ST_A"));

        GlobalData.ChangeLanguage(0);
        Assert.Equal(0, GlobalData.g_saveData.langChange);
        Assert.True(GlobalData.IsLangChange());
        Assert.Equal(0, BrioLanguage.GetLang());
        Assert.Equal("JA", BrioLanguage.GetLanguageName());
        Assert.Equal("はい", GlobalData.GetStringData("ST_A"));
        Assert.Equal("ヘルプ", GlobalData.GetHelpStringData(1));
        // The rebuild must replace the old help entries: one help row in the table still means one
        // entry after the second build.
        Assert.Single(GlobalData.g_helpStringData);

        GlobalData.ChangeLanguage(-1);
        Assert.False(GlobalData.IsLangChange());
        Assert.Equal((int)L.BRIO_LANGUAGE_FR, BrioLanguage.GetLang());
        Assert.Equal("FR", BrioLanguage.GetLanguageName());
        Assert.Equal("Oui", GlobalData.GetStringData("ST_A"));
    }

    [Fact]
    public void OverrideSetBeforeTheLoadAppliesToTheFirstBuild()
    {
        // No table exists yet at this point, so the call has nothing to rebuild and just records
        // the override. With English as the device language, a Japanese text afterwards proves
        // that the first build respected it.
        GlobalData.ChangeLanguage(0);
        GlobalData.g_stringDataFile = BrioJsonFile.FromText("[[\"ID\",\"EN\",\"JA\"],[\"ST_A\",\"Yes\",\"はい\"]]");
        Assert.True(GlobalData.IsLoad());
        Assert.Equal("はい", GlobalData.GetStringData("ST_A"));
    }

    /// <summary>
    /// The raw getters do not fall back to English as the GlobalData look-ups do: the short row
    /// ST_B yields an empty JA text. A missing column is null as an array but empty as a single
    /// text, and text that cannot be parsed counts as read, with null arrays.
    /// </summary>
    [Fact]
    public void TableGetters()
    {
        var t = BrioJsonFile.FromText("[[\"ID\",\"EN\",\"JA\"],[\"ST_A\",\"a\",\"あ\"],[\"ST_B\",\"b\"]]");
        Assert.True(t.IsReadEnd());
        Assert.Equal(new[] { "EN", "JA" }, t.GetKeyArray());
        Assert.Equal(new[] { "ST_A", "ST_B" }, t.GetIdArray());
        Assert.Equal(new[] { "あ", "" }, t.GetDataArray("JA"));
        Assert.Null(t.GetDataArray("FR"));
        Assert.Equal("b", t.GetDataOne("EN", "ST_B"));
        Assert.Equal("", t.GetDataOne("FR", "ST_B"));
        Assert.Equal("", t.GetDataOne("EN", "ST_C"));

        var none = BrioJsonFile.FromText("not json");
        Assert.True(none.IsReadEnd());
        Assert.Null(none.GetKeyArray());
        Assert.Null(none.GetIdArray());
        Assert.Null(none.GetDataArray("EN"));
        Assert.Equal("", none.GetDataOne("EN", "ST_A"));
    }

    [Fact]
    public void ScriptTextTableBuildsOnceWithItsFilter()
    {
        using var dir = new TempDir();
        var world = NewWorld(dir, null);
        File.WriteAllText(dir.File("text1.json"), "[[\"ID\",\"EN\",\"JA\"],[\"T1\",\"one\",\"いち\"],[\"SKIP\",\"no\",\"いいえ\"],[\"T2\",\"two\",\"に\"]]");
        // text1.json was written after the world had been created, so its folder is added as an
        // asset root before the table is requested.
        world.Assets.AddRoot(dir.Path);
        // The filter returns true for a row to leave out: SKIP disappears from the table and its
        // look-up is empty.
        var s = new BrioJsonString("text1", (ids, texts, i) => ids[i] == "SKIP");
        Assert.False(s.IsInit());
        world.Frame(1f / 60f);
        Assert.True(s.IsInit());
        Assert.Equal(new[] { "T1", "T2" }, s.m_stringData.Select(d => (string)d.id));
        Assert.Equal("two", s.GetStringData("T2"));
        Assert.Equal("", s.GetStringData("SKIP"));

        BrioLanguage.g_changeLang = 0; // built once: a later change of language does not rebuild it
        Assert.True(s.IsInit());
        Assert.Equal("two", s.GetStringData("T2"));
    }

    /// <summary>
    /// Holds the real content to stricter rules than the loader, which tolerates short rows and
    /// duplicates and would hide such mistakes from the player's view.
    /// </summary>
    [Fact]
    public void ShippedStringTableIsWellFormed()
    {
        var path = Path.Combine(Assets.FindContentRoot(), "strings", "string.json");
        var rows = BrioJsonFile.Parse(File.ReadAllText(path), path);
        Assert.NotNull(rows);
        var header = rows[0];
        Assert.Equal("ID", header[0]);
        int en = Array.IndexOf(header, "EN"), ja = Array.IndexOf(header, "JA");
        // Zero is the ID column and -1 means not found, so a usable language column has an index
        // above 0.
        Assert.True(en > 0 && ja > 0, "the table needs English and Japanese columns");
        var seen = new HashSet<string>();
        foreach (var r in rows.Skip(1))
        {
            Assert.True(r.Length == header.Length, $"row {string.Join(",", r)} needs {header.Length} cells");
            // On a duplicate id the loader keeps the first row, so the second text would silently
            // never be shown.
            Assert.True(seen.Add(r[0]), $"id {r[0]} appears twice");
            // Rows whose id starts with # may leave their texts empty, yet they still need the
            // full number of cells and an id of their own.
            if (!r[0].StartsWith('#')) Assert.True(r[en] != "" && r[ja] != "", $"{r[0]} needs English and Japanese");
        }
    }
}

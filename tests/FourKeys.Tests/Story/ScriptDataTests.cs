/*
 * Tests how a story's script bytes become records and how its JSON text table becomes names and
 * messages. ParseScriptData reads 32-bit words, each record starting with its kind, and sends load
 * requests to a sink instead of the record list. Describe flattens the records to strings so that
 * whole lists can be compared. Broken input must not throw: the parser keeps the records before
 * the fault, the table falls back to English or empty text, and the engine's log names what was
 * wrong.
 */
using static FourKeys.BrioScript;

namespace FourKeys.Tests.Story;

public class ScriptDataTests
{
    /// <summary>
    /// Keeps the load requests in the order the parser makes them, since they leave no trace in the
    /// record list.
    /// </summary>
    sealed class Sink : IParseSink
    {
        public readonly List<string> Calls = new();
        public void LoadBg(int id) => Calls.Add("bg" + id);
        public void LoadChara(int id) => Calls.Add("chara" + id);
    }

    /// <summary>
    /// Shows values as they stand after parsing, so a character's y already has its sign changed.
    /// The " q" suffix appears for any non-null choice list, even an empty one, so "text 0 7" also
    /// proves that q is null when there are no choices. A record type without an arm gives "?" and
    /// fails the comparison.
    /// </summary>
    static string Describe(ADV_DATA_CLASS r) => r switch
    {
        BrioScriptBg b => $"bg {b.id}",
        BrioScriptAdvChara c => $"chara {c.id} {c.face} {c.x} {c.y}",
        BrioScriptText t => $"text {t.name} {t.text}" + (t.q == null ? "" : " q" + string.Concat(t.q.Select(q => $" {q.text}>{q.jump}"))),
        BrioScriptJump j => $"label {j.id}",
        BrioScriptMove m => $"goto {m.id}",
        BrioScriptBwoi f => $"fade {f.flag} {f.time}",
        BrioScriptCharaMove m => $"move {m.id} {m.time} {m.x} {m.y}",
        BrioScriptCharaOff o => $"off {o.id}",
        BrioScriptCharaSetFace f => $"face {f.id} {f.face}",
        BrioScriptSetFlag f => $"setflag {f.id} {f.flag}",
        BrioScriptCheckFlag f => $"checkflag {f.id} {f.jump}",
        BrioScriptFunction f => $"func {f.funcNo} [{string.Join(",", f.argArray)}]",
        BrioScriptCharaMoveWait => "movewait",
        BrioScriptCharaRot r2 => $"rot {r2.id} {r2.time} {r2.r}",
        BrioScriptCharaScale s => $"scale {s.id} {s.time} {s.x} {s.y}",
        _ => "?",
    };

    /// <summary>(case, words, records, load requests).</summary>
    public static TheoryData<string, int[], string[], string[]> Records => new()
    {
        { "empty", new int[0], new string[0], new string[0] },
        { "text, no name, no choices", new[] { 3, 0, 7, 0, 0 }, new[] { "text 0 7" }, new string[0] },
        { "text with two choices", new[] { 3, 1, 2, 0, 2, 5, 10, 6, 11 }, new[] { "text 1 2 q 5>10 6>11" }, new string[0] },
        { "negative choice count: no pairs follow", new[] { 3, 1, 2, 0, -4, 4, 9 }, new[] { "text 1 2", "label 9" }, new string[0] },
        { "character y is negated", new[] { 2, 1, 1, 100, 200 }, new[] { "chara 1 1 100 -200" }, new string[0] },
        { "move y is negated, scale is not", new[] { 7, 2, 500, 10, 20, 18, 2, 300, 3, 4 }, new[] { "move 2 500 10 -20", "scale 2 300 3 4" }, new string[0] },
        { "function without arguments", new[] { 15, 17, 0 }, new[] { "func 17 []" }, new string[0] },
        { "function with one argument", new[] { 15, 1, 1, 2 }, new[] { "func 1 [2]" }, new string[0] },
        { "unknown word skipped alone", new[] { 0, 4, 3 }, new[] { "label 3" }, new string[0] },
        { "every fixed kind", new[] { 1, 101, 5, 3, 6, 0, 1000, 8, 1, 9, 1, 4, 10, 33, 1, 11, 2, 8, 16, 17, 1, 200, 15 },
            new[] { "bg 101", "goto 3", "fade 0 1000", "off 1", "face 1 4", "setflag 33 1", "checkflag 2 8", "movewait", "rot 1 200 15" }, new string[0] },
        { "load commands leave no record", new[] { 12, 105, 13, 2, 14, 4, 1 }, new[] { "label 1" }, new[] { "bg105", "chara2" } },
        // malformed data: the parse ends and keeps what came before
        { "choice pairs past the end", new[] { 4, 1, 3, 1, 2, 0, 3, 5, 10 }, new[] { "label 1" }, new string[0] },
        { "huge choice count", new[] { 4, 1, 3, 1, 2, 0, int.MaxValue, 5, 10 }, new[] { "label 1" }, new string[0] },
        { "function arguments past the end", new[] { 4, 1, 15, 2, 5, 1 }, new[] { "label 1" }, new string[0] },
        { "negative argument count", new[] { 4, 1, 15, 2, -1, 4, 2 }, new[] { "label 1" }, new string[0] },
        { "huge argument count", new[] { 4, 1, 15, 2, int.MaxValue }, new[] { "label 1" }, new string[0] },
        { "fixed record cut short", new[] { 4, 1, 2, 1, 1, 100 }, new[] { "label 1" }, new string[0] },
        { "text head cut short", new[] { 4, 1, 3, 1, 2 }, new[] { "label 1" }, new string[0] },
    };

    /// <summary>
    /// In 3, 1, 2, 0, 2, 5, 10, 6, 11 the kind is 3, the name 1 and the text 2; then come a word
    /// that Describe does not show, the choice count 2 and the pairs 5&gt;10 and 6&gt;11. A
    /// negative choice count means no pairs and parsing goes on, whereas a negative argument count
    /// in a function record ends the parse.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void WordsParseIntoRecords(string name, int[] words, string[] expected, string[] loads)
    {
        // The name only labels the case in the test output; the discard marks the parameter as
        // used.
        _ = name;
        var sink = new Sink();
        var list = ParseScriptData(Words.Bytes(words), sink);
        Assert.Equal(expected, list.Select(Describe).ToArray());
        Assert.Equal(loads, sink.Calls.ToArray());
    }

    /// <summary>(case, the data, what the log says about it): data that would end a scene without a word.</summary>
    public static TheoryData<string, byte[], string> Faults => new()
    {
        { "empty", Array.Empty<byte>(), "adv9: 0 bytes give no story command; the scene ends at once" },
        { "three stray bytes", new byte[] { 1, 2, 3 }, "adv9: 3 bytes give no story command" },
        { "random", RandomBytes(400), "adv9: 100 word(s) of no known record kind skipped, the first (kind " },
        { "one unknown among records", Words.Bytes(4, 1, 99, 4, 2), "adv9: 1 word(s) of no known record kind skipped, the first (kind 99) at word 2" },
        { "a record cut short", Words.Bytes(4, 1, 2, 1, 1, 100), "adv9: record of kind 2 at word 2 runs past the end" },
    };

    /// <summary>
    /// The seed is fixed, so each run gets the same bytes. The expected 100 skipped words are 400
    /// bytes / 4 and hold only while none of these words is a known kind; check that again after
    /// changing the seed or the length.
    /// </summary>
    static byte[] RandomBytes(int n) { var b = new byte[n]; new Random(16).NextBytes(b); return b; }

    [Theory]
    [MemberData(nameof(Faults))]
    public void DataThatGivesNothingOrHoldsUnknownRecordsIsLoggedByNameAndPosition(string name, byte[] data, string logged)
    {
        _ = name;
        // The third argument is the name that starts each logged line. Positions count words from
        // 0: in 4, 1, 99, 4, 2 the unknown 99 is at word 2. The null sink is allowed because these
        // rows need no loading.
        ParseScriptData(data, null, "adv9");
        // The recent log is shared by the whole process, so this looks for a matching line and
        // does not count lines.
        Assert.Contains(global::Engine.Log.Recent, l => l.StartsWith("[warn]") && l.Contains(logged));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 0)]
    [InlineData(10, 2)]   // two words; the last two bytes (a kind word cut short) are ignored
    public void BytesAfterTheLastWholeWordAreIgnored(int length, int records)
    {
        // Kind 16 is a record of a single word, so records equal whole words: 10 bytes hold two
        // words and 2 spare bytes, 3 bytes hold none.
        var bytes = Words.Bytes(16, 16, 16).Take(length).ToArray();
        Assert.Equal(records, ParseScriptData(bytes).Count);
    }

    [Fact]
    public void TextTableTakesNamesAndMessagesByTheirLastFourDigits()
    {
        var names = new List<StringIdData>(); var texts = new List<StringIdData>();
        // The header row finds the column: JA is the third cell. ST_TEXT0105 becomes message 105,
        // and ST_MENU001 goes into neither list.
        ConvertTextTable("[[\"ID\",\"EN\",\"JA\"],[\"ST_NAME0001\",\"Mio\",\"澪\"],[\"ST_TEXT0001\",\"a\",\"あ\"],[\"ST_TEXT0105\",\"b\",\"い\"],[\"ST_MENU001\",\"m\",\"め\"]]", "JA", names, texts);
        Assert.Equal(new[] { "1=澪" }, names.Select(n => $"{n.id}={n.text}"));
        Assert.Equal(new[] { "1=あ", "105=い" }, texts.Select(n => $"{n.id}={n.text}"));
    }

    /// <summary>(case, table or null, language, messages "no=text").</summary>
    public static TheoryData<string, string, string, string[]> BrokenTables => new()
    {
        { "asset missing", null, "EN", new string[0] },
        { "not JSON", "[[\"ID\",\"EN\"],[\"ST_TEXT0001\",", "EN", new string[0] },
        { "no column for the language: English", "[[\"ID\",\"EN\",\"JA\"],[\"ST_TEXT0001\",\"a\",\"あ\"]]", "FR", new[] { "1=a" } },
        { "no language column and no English: empty texts", "[[\"ID\",\"DE\"],[\"ST_TEXT0001\",\"a\"]]", "FR", new[] { "1=" } },
        { "a row short of its cell shows English, or nothing when English is missing too", "[[\"ID\",\"EN\",\"JA\"],[\"ST_TEXT0001\",\"a\"],[\"ST_TEXT0002\"],[]]", "JA", new[] { "1=a", "2=" } },
        { "an empty cell shows English", "[[\"ID\",\"EN\",\"KO\"],[\"ST_TEXT0001\",\"a\",\"\"],[\"ST_TEXT0002\",\"b\",\"나\"]]", "KO", new[] { "1=a", "2=나" } },
        { "id without four digits is skipped", "[[\"ID\",\"EN\"],[\"ST_TEXTabcd\",\"x\"],[\"ST_TEXT0003\",\"c\"]]", "EN", new[] { "3=c" } },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void BrokenTextTablesGiveEmptyTextsNeverAnException(string name, string json, string lang, string[] expected)
    {
        _ = name;
        var names = new List<StringIdData>(); var texts = new List<StringIdData>();
        // A text is taken from the language's cell, then from the English cell, then left empty.
        // For JA, the short row of ST_TEXT0001 gives "a" and ST_TEXT0002, with no cells at all,
        // gives "". The empty row adds nothing.
        ConvertTextTable(json, lang, names, texts);
        Assert.Equal(expected, texts.Select(n => $"{n.id}={n.text}").ToArray());
    }

    [Fact]
    public void AMessageTheTextTableLacksIsLoggedOnceAsAContentFault()
    {
        var script = new global::Engine.GameObject("S").AddComponent<BrioScript>();
        // Fills the component's own lists directly, so the lookups below run without a loaded
        // story.
        ConvertTextTable("[[\"ID\",\"EN\"],[\"ST_NAME0001\",\"Sora\"],[\"ST_TEXT0001\",\"a\"]]", "EN", script.m_nameString, script.m_textString);
        Assert.Equal(("Sora", "a"), (script.GetNameString(1), script.GetTextString(1)));
        // Asked for twice on purpose: both calls give an empty string, but only the first may log.
        Assert.Equal("", script.GetTextString(9107));
        Assert.Equal("", script.GetTextString(9107));
        Assert.Equal("", script.GetNameString(9108));
        // Single searches the shared log, so another test that asks for message 9107 or name 9108
        // could break this one. Keep these numbers unique to it.
        Assert.Single(global::Engine.Log.Recent, l => l.Contains("content: the story's text table has no ST_TEXT9107"));
        Assert.Single(global::Engine.Log.Recent, l => l.Contains("content: the story's text table has no ST_NAME9108"));
    }
}

using Engine;

namespace FourKeys.Tests.Story;

public class StoryCompilerTests
{
    const string Head = "character mio 1 en \"Mio\" ja \"澪\"\n";

    static StoryCompileResult Compile(string body) => StoryCompiler.Compile(Head + body, "scene9.story");

    /// <summary>(case, source after the character line, message part, line of the fault).</summary>
    public static TheoryData<string, string, string, int> Rejections => new()
    {
        { "duplicate label", "label a\nlabel a\n", "duplicate label 'a'", 3 },
        { "undefined label", "mio en \"x\" ja \"x\"\ngoto nowhere\n", "undefined label 'nowhere'", 3 },
        { "undefined choice label", "mio en \"Q\" ja \"Q\"\n  choice gone en \"a\" ja \"a\"\n", "undefined label 'gone'", 3 },
        { "choices under no text", "clear\n  choice a en \"x\" ja \"x\"\nlabel a\n", "choices on a question without text", 3 },
        { "choices under an empty question", "mio en \"\" ja \"\"\n  choice a en \"x\" ja \"x\"\nlabel a\n", "choices on a question without text", 3 },
        { "more choices than buttons", "mio en \"Q\" ja \"Q\"\n" + string.Concat(Enumerable.Range(0, 4).Select(i => $"  choice a en \"{i}\" ja \"{i}\"\n")) + "label a\n", "4 choices, but the choice panel has 3 buttons", 6 },
        { "backward jump without a wait", "label top\nshow mio at 0, 0\nsound 3\ngoto top\n", "backward jump to 'top' with no waiting command", 5 },
        { "conditional backward jump without a wait", "label top\nif flag 3 goto top\n", "backward jump to 'top'", 3 },
        { "story room 33", "room 33\n", "room 33 starts a story scene of its own", 2 },
        { "story room 54", "room 54\n", "room 54 starts a story scene", 2 },
        { "story room 68", "room 68\n", "room 68 starts a story scene", 2 },
        { "room outside the catalogue", "room 88\n", "room 88 is outside the catalogue", 2 },
        { "room zero", "room 0\n", "room 0 is outside the catalogue", 2 },
        { "bare <", "mio en \"a < b\" ja \"x\"\n", "bare '<'", 2 },
        { "unknown rich tag", "mio en \"<i>x</i>\" ja \"x\"\n", "unknown rich tag <i>", 2 },
        { "closing tag of another", "mio en \"<b><color=#ff0000>x</b></color>\" ja \"x\"\n", "</b> closes <color>", 2 },
        { "colour not hex", "mio en \"<color=red>x</color>\" ja \"x\"\n", "colours are written #rrggbb", 2 },
        { "ruby with an empty reading", "mio en \"x\" ja \"<ruby=>字</ruby>\"\n", "a ruby with an empty reading", 2 },
        { "ruby without its closing tag", "mio en \"x\" ja \"<ruby=じ>字\"\n", "a ruby without </ruby>", 2 },
        { "ruby with an empty base", "mio en \"x\" ja \"<ruby=じ></ruby>\"\n", "a ruby with an empty base", 2 },
        { "ruby closing alone", "mio en \"x\" ja \"字</ruby>\"\n", "</ruby> without <ruby=…>", 2 },
        { "ruby over a line feed", "mio en \"x\" ja \"<ruby=じ>字\\n字</ruby>\"\n", "over a line feed", 2 },
        { "ruby inside a ruby", "mio en \"x\" ja \"<ruby=a><ruby=b>字</ruby></ruby>\"\n", "a ruby inside a ruby", 2 },
        { "missing Japanese", "mio en \"Hello\"\n", "missing ja text", 2 },
        { "missing English in a choice", "mio en \"Q\" ja \"Q\"\n  choice a ja \"は\"\nlabel a\n", "missing en text", 3 },
        { "missing language in a name", "speaker ren en \"Ren\"\n", "missing ja text", 2 },
        { "unknown language", "mio en \"Hi\" xx \"Salut\"\n", "unknown language 'xx'", 2 },
        { "unknown character", "show ren at 0, 0\n", "unknown character 'ren'", 2 },
        { "unknown statement", "jump there\n", "unknown statement or speaker 'jump'", 2 },
        { "unknown face", "show mio grin at 0, 0\n", "unknown face 'grin'", 2 },
        { "unterminated string", "mio en \"Hi\n", "unterminated string", 2 },
    };

    [Theory]
    [MemberData(nameof(Rejections))]
    public void CompilerRejectsWhatTheEngineWouldMisbehaveOn(string name, string body, string message, int line)
    {
        _ = name;
        var r = Compile(body);
        Assert.False(r.Ok);
        // Exactly one error may match the message, but the source may raise other errors besides
        // it.
        var e = Assert.Single(r.Errors, e => e.Message.Contains(message));
        Assert.Equal(line, e.Line);
        Assert.Equal("scene9.story", e.File);
        Assert.StartsWith($"scene9.story:{line}: ", e.ToString());
    }

    [Fact]
    public void TextNumbersAboveTheFourDigitIdsAreRejected()
    {
        var body = string.Concat(Enumerable.Range(0, 10000).Select(i => $"narrate en \"{i}\" ja \"{i}\"\n"));
        var r = Compile(body);
        var e = Assert.Single(r.Errors);
        Assert.Equal("text number 10000 is above 9999", e.Message);
        Assert.Equal(10001, e.Line);
        Assert.True(Compile(string.Concat(Enumerable.Range(0, 9999).Select(i => $"narrate en \"{i}\" ja \"{i}\"\n"))).Ok);
    }

    [Fact]
    public void LoopsThatWaitAreAccepted()
    {
        // A text or an animation wait inside the loop gives the script a place to pause, which
        // showing a character or playing a sound does not. The third source jumps forward, so it
        // cannot loop and needs no wait.
        Assert.True(Compile("label top\nmio en \"again\" ja \"もう一度\"\ngoto top\n").Ok);
        Assert.True(Compile("label top\nwait anim mio 1\nif flag 2 goto top\n").Ok);
        Assert.True(Compile("goto later\nlabel later\n").Ok);
    }

    /// <summary>Every statement of the story language once, to pin the words each one writes.</summary>
    const string EveryStatement = """
        # every statement
        character mio 1 en "Mio" ja "澪"
        character cat 3
        speaker voice en "Voice" ja "声"
        load bg 105
        load chara 3
        wait load
        bg 101
        show mio smile at 10, 20
        show cat at -5, 0
        face mio 9
        move mio to 100, 50 in 500
        turn mio to 15 in 300
        scale mio to 2, 2 in 300
        wait moves
        hide cat
        fade out black 1000
        fade in white 500
        flag 33 on
        flag 33 off
        if flag 33 goto end
        if japanese goto end
        if allcards goto end
        order mio
        anim mio 2
        wait anim mio 2
        music 3
        music stop
        sound 4
        sound 4 after 1500
        review
        alpha mio 128 in 500
        mask on
        wait mask
        mask off
        bganim
        bganim 2
        wait bganim
        room 5
        call 6
        call 28 1 2
        clear
        mio en "Line one\nline \"two\"" ja "<ruby=かぎ>鍵</ruby>は<color=#ff8000>どこ</color>？"
        voice en "Pick" ja "選んで"
          choice end en "This" ja "これ"
          choice start en "That" ja "あれ"
        narrate en "<b>bold</b> <size=20>big</size>" ja "地の文"
        label start
        label end
        """;

    [Fact]
    public void EveryStatementWritesItsWords()
    {
        var r = StoryCompiler.Compile(EveryStatement, "every.story");
        Assert.True(r.Ok, string.Join("\n", r.Errors));
        // Reading the bytes with the game's own parser checks that both sides agree on the layout
        // of each record.
        var records = BrioScript.ParseScriptData(r.Script);
        // One record for each statement that runs. Comments, character and speaker declarations
        // and the three load lines add none, and choices belong to the record of their question.
        Assert.Equal(40, records.Count);
        // Index 1 is the first show, right after the bg record, as the load lines before it leave
        // nothing in the list.
        var show = Assert.IsType<BrioScript.BrioScriptAdvChara>(records[1]);
        // The compiler writes -20 and the parser negates it again, so the source's 20 comes back.
        // Changing the sign on one side only would turn characters upside down about the origin.
        Assert.Equal((1, 4, 10, 20), (show.id, show.face, show.x, show.y));   // source y is up, as on screen
        var ask = records.OfType<BrioScript.BrioScriptText>().Single(t => t.q != null);
        // Texts are numbered in source order: "Line one" is 1, "Pick" 2, "This" 3 and "That" 4.
        // Labels are numbered where they are defined, not where they are first used, so start is 1
        // and end is 2 although end is mentioned earlier.
        Assert.Equal(new[] { (3, 2), (4, 1) }, ask.q.Select(q => (q.text, q.jump)));
        // A row holds the id, English, Japanese and eight empty cells for the other languages. The
        // voice speaker gets name 2, after Mio. Line feeds and quotes in a text must be escaped
        // again in the JSON.
        Assert.Contains("[\"ST_NAME0002\",\"Voice\",\"声\",\"\",\"\",\"\",\"\",\"\",\"\",\"\",\"\"]", r.TextJson);
        Assert.Contains("[\"ST_TEXT0001\",\"Line one\\nline \\\"two\\\"\",\"<ruby=かぎ>鍵</ruby>は<color=#ff8000>どこ</color>？\",\"\",\"\",\"\",\"\",\"\",\"\",\"\",\"\"]", r.TextJson);
    }

    /// <summary>
    /// Collects the test source above and the story files in the content folder, so a new story is
    /// covered without a change here. The files are sorted to keep the order of cases stable, and a
    /// missing folder fails while the cases are being gathered.
    /// </summary>
    public static TheoryData<string> Sources()
    {
        var data = new TheoryData<string> { "every" };
        var dir = Path.Combine(Assets.FindContentRoot(), "story");
        foreach (var f in Directory.EnumerateFiles(dir, "*.story").OrderBy(x => x)) data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void SourcesCompileDecompileAndCompileAgainToTheSameBytes(string name)
    {
        // "every" is not a file name but selects the constant.
        string text = name == "every" ? EveryStatement : File.ReadAllText(Path.Combine(Assets.FindContentRoot(), "story", name));
        var first = StoryCompiler.Compile(text, name);
        Assert.True(first.Ok, string.Join("\n", first.Errors));
        var source = StoryDecompiler.Decompile(first.Script, first.TextJson, name);
        // The suffix shows in an error's file name that the second pass failed; the message below
        // also prints the generated source, which exists nowhere on disk.
        var second = StoryCompiler.Compile(source, name + ".decompiled");
        Assert.True(second.Ok, string.Join("\n", second.Errors) + "\n" + source);
        // The generated source itself is not compared, only what it compiles to. Equality of both
        // outputs means that numbering of texts, names and labels must survive the trip too.
        Assert.Equal(first.Script, second.Script);
        Assert.Equal(first.TextJson, second.TextJson);
    }
}

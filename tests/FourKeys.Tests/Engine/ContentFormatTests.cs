/*
 * Checks how content text becomes live objects: a test writes scene or template text, has it built
 * into a World, then finds the objects by name or path and reads their fields. Text goes either
 * straight through the parser and builder by way of Build, or through files in a ContentDir when
 * templates, asset keys or the scene loader take part. FieldProbe is the component the text fills
 * in, so its field names and types are part of the test text. Faults are observed through the log:
 * ErrorsDuring listens while its action runs, so the step expected to complain has to happen
 * inside that action.
 */
using System.Numerics;
using Engine;

namespace FourKeys.Tests.Engine;

/// <summary>
/// The order counts: the text sets the int field constant from ProbeMood.PROBE_MOOD_HAPPY, and the
/// test expects its position, 2. Moving or inserting a member changes that number.
/// </summary>
public enum ProbeMood { PROBE_MOOD_CALM, PROBE_MOOD_ANGRY, PROBE_MOOD_HAPPY }

/// <summary>A component with one field of every kind the content format sets.</summary>
public class FieldProbe : Component
{
    public int number;
    public int constant;
    public float ratio;
    public bool flag;
    public string label;
    public Vector2 point;
    public Color tint;
    public Color[] tints;
    public ProbeMood mood;
    public int[] digits;
    public List<string> words;
    public Entry entry;
    public Entry[] entries;
    public GameObject target;
    /// <summary>
    /// Set with the same path syntax as target, but the field's type is a component, so the path
    /// leads to an object and the field receives that object's FieldProbe.
    /// </summary>
    public FieldProbe other;
    public Binding onClick;

    /// <summary>
    /// Written in braces, as in {id=5 text="five" at=1,2}; the comma belongs to the vector and
    /// blanks separate the fields.
    /// </summary>
    public sealed class Entry { public int id; public string text; public Vector2 at; }
}

/// <summary>
/// xUnit runs tests of one collection one after another. These tests share static state, the
/// ProbeHandler.Calls list and the Log.LineWritten event, so a parallel test could add foreign
/// entries.
/// </summary>
[Collection("Lifecycle")]
public class ContentFormatTests
{
    /// <summary>
    /// Builds text into a fresh world without touching the scene loader. A syntax fault throws
    /// here, while a fault met during building, such as an unknown field, is logged under the name
    /// t.scene. Pass dir when the text uses a template with "&lt;", since the world looks templates
    /// up by that folder.
    /// </summary>
    static (World w, Scene s) Build(string text, ContentDir dir = null)
    {
        var w = new World(dir?.Path);
        var s = w.CreateScene("Test");
        ContentBuilder.Build(w, ContentParser.ParseOrThrow(text, "t.scene"), s, null);
        return (w, s);
    }

    /// <summary>
    /// Runs the action and returns the error lines logged meanwhile. Other log levels are dropped
    /// by the prefix test.
    /// </summary>
    static string[] ErrorsDuring(Action a)
    {
        var lines = new List<string>();
        // The lock keeps the list intact if lines are logged from more than one thread.
        void Grab(string l) { if (l.StartsWith("[error]")) lock (lines) lines.Add(l); }
        Log.LineWritten += Grab;
        // The event is static, so the handler must come off even when the action throws; otherwise
        // it would go on collecting lines from later tests.
        try { a(); } finally { Log.LineWritten -= Grab; }
        return lines.ToArray();
    }

    [Fact]
    public void EveryValueKindReachesItsField()
    {
        // In a verbatim string "" stands for one quote and \n stays as two characters, so the
        // label reaches the lexer with its escapes still in place. Fields may follow the component
        // on its own line or stand below it as ".name = value".
        var (w, _) = Build(@"
Root pos=10,-20 size=200,100 pivot=0,1 scale=2 rot=45 sort=7 tag=top
  +FieldProbe number=-12 constant=ProbeMood.PROBE_MOOD_HAPPY ratio=0.25 flag=true label=""say \""hi\""\nthere # not a comment""
    .point = 3.5,-4
    .tint = #ff800040
    .mood = PROBE_MOOD_ANGRY
    .digits = [1 2
               3 4]
    .tints = [#ff0000
              #00ff00ff #00f]  # colours on a continuation line are values
    .entries = [{id=1}
                {id=2 text=b}]   # a list may run on over lines
    .words = [""two words"" one]
    .entry = {id=5 text=""five"" at=1,2}
");
        var root = w.Find("Root");
        Assert.Equal(new Vector2(10, -20), root.LocalPosition);
        Assert.Equal(new Vector2(200, 100), root.Size);
        Assert.Equal(new Vector2(0, 1), root.Pivot);
        // A single number sets both axes.
        Assert.Equal(new Vector2(2, 2), root.LocalScale);
        Assert.Equal(45f, root.LocalRotation);
        Assert.Equal(7, root.SortOrder);
        Assert.Equal("top", root.Tag);
        var p = root.GetComponent<FieldProbe>();
        Assert.Equal(-12, p.number);
        Assert.Equal(2, p.constant);
        Assert.Equal(0.25f, p.ratio);
        Assert.True(p.flag);
        Assert.Equal("say \"hi\"\nthere # not a comment", p.label);
        Assert.Equal(new Vector2(3.5f, -4), p.point);
        Assert.Equal("#ff800040", p.tint.ToString());
        Assert.Equal(ProbeMood.PROBE_MOOD_ANGRY, p.mood);
        // Shorter colours are filled out: six digits gain the alpha ff, and in #00f each digit is
        // doubled first, giving #0000ff and then #0000ffff.
        Assert.Equal(new[] { "#ff0000ff", "#00ff00ff", "#0000ffff" }, p.tints.Select(c => c.ToString()));
        Assert.Equal(new[] { 1, 2, 3, 4 }, p.digits);
        Assert.Equal(new[] { "two words", "one" }, p.words);
        Assert.Equal(5, p.entry.id); Assert.Equal("five", p.entry.text); Assert.Equal(new Vector2(1, 2), p.entry.at);
        Assert.Equal(new[] { 1, 2 }, p.entries.Select(e => e.id));
        Assert.Equal("b", p.entries[1].text);
    }

    [Fact]
    public void ReferencesResolveInTheFileTheSceneAndOtherScenesAndRelativeToTheOwner()
    {
        var w = new World(null);
        var other = w.CreateScene("Other");
        // Built before the second scene, so that Elsewhere/Deep already exists when that scene's
        // reference to it is resolved.
        ContentBuilder.Build(w, ContentParser.ParseOrThrow("Elsewhere\n  Deep\n    +FieldProbe\n", "o.scene"), other, null);
        var s = w.CreateScene("Test");
        ContentBuilder.Build(w, ContentParser.ParseOrThrow(@"
A
  B
    +FieldProbe target=@C/D other=@Elsewhere/Deep
  Sibling
    +FieldProbe target=../B other=@./Kid
    Kid
      +FieldProbe target=@A
C
  D
", "t.scene"), s, null);
        var b = w.Find("B").GetComponent<FieldProbe>();
        Assert.Same(w.Find("D"), b.target);                       // declared later in the same file
        Assert.Same(w.Find("Deep").GetComponent<FieldProbe>(), b.other);  // another scene, as a component
        var sib = w.Find("Sibling").GetComponent<FieldProbe>();
        Assert.Same(w.Find("Kid").GetComponent<FieldProbe>(), sib.other);
        Assert.Same(w.Find("A"), w.Find("Kid").GetComponent<FieldProbe>().target);
    }

    [Fact]
    public void BindingsCallTheNamedHandlerOnTheNearestComponentOfTheClass()
    {
        // The list is static and outlives a test; the exact comparison below needs it to start
        // empty.
        lock (ProbeHandler.Calls) ProbeHandler.Calls.Clear();
        var (w, _) = Build(@"
Panel
  +ProbeHandler
  Button
    +FieldProbe onClick=ProbeHandler.OnClick(4)
  Aimed
    +FieldProbe onClick=@Targets/T:ProbeHandler.OnClick(5)
  Base
    +FieldProbe onClick=ProbeHandler.Go()
Targets
  T
    +ProbeHandlerChild
");
        Assert.True(w.Find("Button").GetComponent<FieldProbe>().onClick.Invoke());
        Assert.True(w.Find("Aimed").GetComponent<FieldProbe>().onClick.Invoke());   // a subclass counts
        Assert.True(w.Find("Base").GetComponent<FieldProbe>().onClick.Invoke());
        Assert.Equal(new[] { "Panel:4", "T:5", "Panel:go" }, ProbeHandler.Calls);
        var b = w.Find("Aimed").GetComponent<FieldProbe>().onClick;
        // The binding keeps its parts as text: the path without its "@", and the argument as the
        // string "5".
        Assert.Equal(("Targets/T", "ProbeHandler", "OnClick", "5"), (b.TargetPath, b.ClassName, b.Method, b.Arg));
    }

    [Fact]
    public void TemplatesAreInstancedWithTheirOwnReferencesAndTheUsesOverrides()
    {
        // References inside a template begin with the template's own root name, Panel. They have
        // to follow the instance even when the use gives it another name, such as Copy.
        using var dir = ContentDir.Make(("panel.tmpl", "Panel size=300,200\n  +FieldProbe number=1 target=@Panel/Inner onClick=@Panel/Inner:ProbeHandler.OnClick(1)\n  Inner pos=0,50\n    +ProbeHandler\n"),
                                        ("outer.tmpl", "Outer\n  First < panel pos=-100,0\n  Second < panel pos=100,0\n"));
        var (w, s) = Build("Root\n  Copy < panel pos=5,6 active=false\n    +FieldProbe number=9\n  Both < outer\n", dir);
        // Copy is written with active=false, so the search must be told to include inactive
        // objects.
        var copy = w.Find("Copy", includeInactive: true);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(new Vector2(5, 6), copy.LocalPosition);
        Assert.Equal(new Vector2(300, 200), copy.Size);
        var probe = copy.GetComponent<FieldProbe>();
        Assert.Single(copy.GetComponents<FieldProbe>());           // the use's component line sets the template's component
        Assert.Equal(9, probe.number);
        Assert.Same(copy.FindChild("Inner"), probe.target);        // inside this instance
        Assert.Same(copy.FindChild("Inner"), probe.onClick.ResolveTarget().gameObject);
        // Both come from the same template and hold the same path text, so a lookup by name across
        // the scene could give both the same Inner.
        var first = w.Find("First"); var second = w.Find("Second");
        Assert.Same(first.FindChild("Inner"), first.GetComponent<FieldProbe>().target);
        Assert.Same(second.FindChild("Inner"), second.GetComponent<FieldProbe>().target);
        var made = w.Instantiate("panel", w.Find("Root"));
        // No name is given when instancing from code, so the object keeps the template root's
        // name.
        Assert.Equal("Root/Panel", made.Path);
        Assert.Same(made.FindChild("Inner"), made.GetComponent<FieldProbe>().target);
    }

    [Fact]
    public void AnObjectWrittenWithoutPosAndSizeTakesItsParentsSize()
    {
        using var dir = ContentDir.Make(("room.tmpl", "Room\n  Picture\n  Spot pos=10,0\n"),
                                        ("card.tmpl", "Card size=120,80\n  Face\n"),
                                        ("placed.tmpl", "Placed pos=0,5\n"));
        // An object with neither pos nor size takes its parent's size; one with a pos but no size
        // gets the fresh 100 by 100. Room001 therefore becomes 540 by 676 and passes that on to
        // Picture, while Spot, which has a pos, stays at 100 by 100.
        var (w, s) = Build(
            "Bare\n" +                                  // a scene's root has no parent: the fresh size
            "  Inside\n" +
            "Rooms pos=0,42 size=540,676\n" +
            "  Room001 < room\n" +                      // the template's root fills the instance's parent
            "  Moved < room pos=0,10\n" +                // a pos on the instance line: not filling
            "  Sized < room size=200,300\n" +
            "  Card < card\n" +                         // the template writes a size
            "  Placed < placed\n" +                     // the template's root writes a pos
            "  Layer\n" +
            "    Deeper\n" +                            // fills a parent that fills its own
            "  Zero pos=0,0\n", dir);                   // a pos, even at its default, places the object
        // Adds a further child named Room under Sized; no path in the table leads through it.
        var made = w.Instantiate("room", s.FindPath("Rooms/Sized"));
        (string path, Vector2 size)[] cases =
        {
            ("Bare", new(100, 100)), ("Bare/Inside", new(100, 100)),
            ("Rooms/Room001", new(540, 676)), ("Rooms/Room001/Picture", new(540, 676)), ("Rooms/Room001/Spot", new(100, 100)),
            ("Rooms/Moved", new(100, 100)), ("Rooms/Moved/Picture", new(100, 100)),
            ("Rooms/Sized", new(200, 300)), ("Rooms/Sized/Picture", new(200, 300)),
            ("Rooms/Card", new(120, 80)), ("Rooms/Card/Face", new(120, 80)),
            ("Rooms/Placed", new(100, 100)),
            ("Rooms/Layer", new(540, 676)), ("Rooms/Layer/Deeper", new(540, 676)),
            ("Rooms/Zero", new(100, 100)),
        };
        // The null-conditional access turns a missing path into a failed assertion that names the
        // path, instead of a null reference exception.
        foreach (var (path, size) in cases) Assert.True(s.FindPath(path)?.Size == size, $"{path}: {s.FindPath(path)?.Size} instead of {size}");
        Assert.Equal(new Vector2(200, 300), made.Size);            // built from code under a parent, too
        Assert.Equal(new Vector2(200, 300), made.FindChild("Picture").Size);
    }

    [Fact]
    public void AMissingOrSelfNestedTemplateIsReportedAndTheRestBuilds()
    {
        // The template contains itself, so building it can end only through the nesting limit.
        using var dir = ContentDir.Make(("loop.tmpl", "Loop\n  Again < loop\n"));
        World w = null;
        var errors = ErrorsDuring(() => w = Build("Root\n  Gone < nothing_here pos=1,1\n  Twist < loop\n  After\n", dir).w);
        Assert.Contains(errors, e => e.Contains("t.scene:2:") && e.Contains("nothing_here"));
        Assert.Contains(errors, e => e.Contains("nested too deep"));
        // The object itself is still created when its template can't be found.
        Assert.NotNull(w.Find("Gone"));
        Assert.NotNull(w.Find("After"));
    }

    [Fact]
    public void BadFieldsAndTypesAreReportedWithFileAndLineAndTheRestOfTheFileLoads()
    {
        World w = null;
        var errors = ErrorsDuring(() => w = Build(@"
A
  +NoSuchComponent x=1
  +FieldProbe number=seven ratio=0.5
    .nothing = 3
    .target = @Nowhere/At/All
    .onClick = not a binding
  B wobble=3
C
  +FieldProbe number=3
").w);
        Assert.Contains(errors, e => e.Contains("t.scene:3:") && e.Contains("NoSuchComponent"));
        Assert.Contains(errors, e => e.Contains("t.scene:4:") && e.Contains("number"));
        Assert.Contains(errors, e => e.Contains("t.scene:5:") && e.Contains("nothing"));
        Assert.Contains(errors, e => e.Contains("t.scene:6:") && e.Contains("@Nowhere/At/All"));
        Assert.Contains(errors, e => e.Contains("t.scene:7:") && e.Contains("onClick"));
        Assert.Contains(errors, e => e.Contains("t.scene:8:") && e.Contains("wobble"));
        // ratio stands after the faulty number on the same line, which shows that a bad value
        // costs its own field and not the rest of the line.
        Assert.Equal(0.5f, w.Find("A").GetComponent<FieldProbe>().ratio);
        Assert.NotNull(w.Find("B"));
        Assert.Equal(3, w.Find("C").GetComponent<FieldProbe>().number);
    }

    public static TheoryData<string, int> BrokenLines => new()
    {
        // text, line of the fault; objects after the fault still load
        { "A\n\tB\nAfter\n", 2 },
        { "A\n  +FieldProbe label=\"open\nAfter\n", 2 },
        { "A\n  +FieldProbe digits=[1 2\nAfter\n", 2 },
        { "  .number = 3\nAfter\n", 1 },
        { "+FieldProbe\nAfter\n", 1 },
        { "A\n  +FieldProbe number\nAfter\n", 2 },
        { "A\n  B\n    C\n  +FieldProbe digits=[1 2\n  ] oops]\nAfter\n", 4 },
    };

    [Theory, MemberData(nameof(BrokenLines))]
    public void ABrokenSceneFileLogsFileAndLineAndStillLoadsTheRest(string text, int line)
    {
        using var dir = ContentDir.Make(("Broken.scene", text));
        var w = new World(dir.Path);
        SceneLoadOp op = null;
        // The load is finished by the frame, so both calls run inside the capture.
        var errors = ErrorsDuring(() => { op = w.LoadSceneAsync("Broken"); w.Frame(1 / 60f); });
        Assert.Contains(errors, e => e.Contains($"Broken.scene:{line}:"));
        // Faulty lines do not fail the load; Failed is true for a scene key that is rejected, as
        // the bad key test shows.
        Assert.False(op.Failed);
        Assert.NotNull(w.Find("After"));
    }

    /// <summary>
    /// A key is a bare name: folders, extensions, blanks, empty text and null are refused.
    /// </summary>
    public static TheoryData<string> BadKeys => new() { "../x", "a/b", "", null, "x.scene", "with space", "..", "/etc/passwd" };

    [Theory, MemberData(nameof(BadKeys))]
    public void BadAssetKeysAreRejectedAndCompleteAsAbsent(string key)
    {
        using var dir = ContentDir.Make(("x.json", "[]"), ("sub/x.scene", "X\n"));
        // Puts a real file one level above the content folder, so "../x" would find something if
        // the key were simply joined to the path.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(dir.Path)!, "x.json"), "outside");
        var w = new World(dir.Path);
        AssetOp<string> text = null; AssetOp<byte[]> bytes = null; SceneLoadOp scene = null; GameObject made = null;
        var errors = ErrorsDuring(() =>
        {
            text = w.Assets.LoadTextAsync(key);
            bytes = w.Assets.LoadBytesAsync(key);
            scene = w.LoadSceneAsync(key);
            made = w.Instantiate(key);
            w.Frame(1 / 60f);
        });
        // A rejected request must still complete, or a caller waiting on isDone would wait
        // forever.
        Assert.True(text.isDone && bytes.isDone && scene.isDone);
        Assert.Null(text.Result); Assert.Null(bytes.Result); Assert.True(scene.Failed); Assert.Null(made);
        Assert.NotEmpty(errors);
    }

    [Fact]
    public void AssetsAreFoundByKeyAnywhereUnderTheContentFolderAndMissingOnesCompleteAsAbsent()
    {
        // The key is the file name without folder or extension: "string" finds strings/string.json
        // and "data" finds deep/er/data.bin.
        using var dir = ContentDir.Make(("strings/string.json", "[[\"ID\"]]"), ("deep/er/data.bin", "\u0001\u0002"));
        var w = new World(dir.Path);
        var t = w.Assets.LoadTextAsync("string");
        var b = w.Assets.LoadBytesAsync("data");
        var sb = w.Assets.LoadBytesAsync("string");   // a text asset's bytes
        var gone = w.Assets.LoadTextAsync("missing");
        Assert.False(t.isDone);                        // completes on the main thread at the next frame
        string[] errors = ErrorsDuring(() => w.Frame(1 / 60f));
        Assert.Equal("[[\"ID\"]]", t.Result);
        Assert.Equal(new byte[] { 1, 2 }, b.Result);
        // The text [["ID"]] is eight ASCII characters, one byte each.
        Assert.Equal(8, sb.Result.Length);
        Assert.True(gone.isDone);
        Assert.Null(gone.Result);
    }
}

/*
 * Runs short Autoplay scripts against small worlds built from scene text and checks what they
 * tapped, reported and left behind. A test builds a world, may register commands or conditions of
 * its own, then steps the world frame by frame until the driver says it has finished. Taps travel
 * through the world's input to probe buttons, whose bindings call probe handlers that write to a
 * static call list; failures arrive as an exit code and a line of output. Commands, conditions,
 * the call list and the save data are static, so tests must put them back before the next one
 * runs.
 */
using System.Numerics;
using FourKeys;
using Engine;

namespace FourKeys.Tests.Engine;

/// <summary>A stand-in button: calls its binding when a release lands inside its rect (what a player's tap does).</summary>
public class ProbeButton : Component
{
    /// <summary>
    /// The script's "button" and "clickthrough" lines look for this binding by class, method and
    /// argument, so its text in the scene is both what is searched for and what is called.
    /// </summary>
    public Binding onClick;
    public override void Update()
    {
        foreach (var e in World.Input.FrameEvents)
        {
            // A release is enough: the press is not remembered, so a press and release delivered
            // in the same frame still click.
            if (e.kind != PointerEvent.Kind.Up) continue;
            var cam = World.MainCamera;
            // Scenes without a camera use the default view. That view maps world to pixels, so it
            // is inverted here to bring the pixel back into the world, where the object's rect is
            // tested.
            var w = cam != null ? cam.ScreenToWorld(e.pixel, World.ScreenWidth, World.ScreenHeight)
                                : Renderer2D.DefaultView(World.ScreenWidth, World.ScreenHeight).Inverse().Apply(e.pixel);
            if (gameObject.ContainsWorldPoint(w)) onClick?.Invoke();
        }
    }
}

/// <summary>
/// Logs each call as the name of the object that holds the handler, not that of the button. A tap
/// on Two is therefore "Panel:2", because Two's binding resolves to the handler on its ancestor
/// Panel.
/// </summary>
public class ProbeHandler : Component
{
    /// <summary>
    /// Static because the scene builder creates the handlers and tests have no reference to them.
    /// Entries pile up across worlds until cleared, and tests compare the whole list, order
    /// included.
    /// </summary>
    public static readonly List<string> Calls = new();
    public void OnClick(int n) { lock (Calls) Calls.Add($"{name}:{n}"); }
    public void Go() { lock (Calls) Calls.Add($"{name}:go"); }
}

/// <summary>
/// Empty on purpose: a second class name with the same methods lets a test tell a binding written
/// for the derived class from one for the base, and match a base class name against a derived
/// target.
/// </summary>
public class ProbeHandlerChild : ProbeHandler { }

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. These tests need that,
/// since they share static registries, the screenshot handler, the event log and the call list.
/// </summary>
[Collection("AppServices")]
[Trait("Shared", "AppServices")]
public class AutoplayTests : IDisposable
{
    /// <summary>
    /// A new writer for each test case, since xUnit creates a new instance of the class for each;
    /// messages of several runs within one test add up in it.
    /// </summary>
    readonly StringWriter m_out = new();

    /// <summary>
    /// xUnit calls this after each case, including those that registered none of these names, so
    /// unregistering must accept an unknown name. Removing "flag" matters to another test here,
    /// which expects that condition to be reported as not available.
    /// </summary>
    public void Dispose()
    {
        Autoplay.UnregisterCommand("item");
        Autoplay.UnregisterCommand("twostep");
        Autoplay.UnregisterCondition("room");
        Autoplay.UnregisterCondition("flag");
        lock (ProbeHandler.Calls) ProbeHandler.Calls.Clear();
    }

    /// <summary>
    /// With null scene text the world holds just the empty scene "Host", which is enough for
    /// timing, input and parsing tests. Width and height are device pixels; the default equals the
    /// 540 by 960 design area, so design points and pixels coincide.
    /// </summary>
    static World MakeWorld(string sceneText, int w = 540, int h = 960)
    {
        var world = new World(null) { ScreenWidth = w, ScreenHeight = h };
        var scene = world.CreateScene("Host");
        if (sceneText != null) ContentBuilder.Build(world, ContentParser.ParseOrThrow(sceneText, "test.scene"), scene, null);
        return world;
    }

    /// <summary>The texts of the string ids the scripts of these tests check with "textid".</summary>
    static string TestText(string id) => id switch { "ST_NEW" => "New game", "ST_BOLD" => "<b>Bold</b> words", "ST_SECRET" => "Secret", "ST_EMPTY" => "", _ => null };

    /// <summary>
    /// Attaching lets each world frame advance the script. The limit of 2000 frames is about 33
    /// seconds of game time at 60 frames a second, so a longer script needs a larger maxFrames. A
    /// failed script also counts as finished; callers must check ExitCode themselves.
    /// </summary>
    Autoplay Run(World world, string script, int maxFrames = 2000)
    {
        var d = new Autoplay(world, script, "test.txt") { Output = m_out, TextLookup = TestText };
        d.Attach();
        for (int i = 0; i < maxFrames && !d.Finished; i++) world.Frame(1f / 60f);
        Assert.True(d.Finished, "the script did not end");
        return d;
    }

    /// <summary>Records every pointer event the world's input consumed, with the frame it arrived in.</summary>
    sealed class InputRecorder : Component
    {
        public readonly List<(long frame, PointerEvent e)> Seen = new();
        public override void Update() { foreach (var e in World.Input.FrameEvents) Seen.Add((World.Clock.FrameCount, e)); }
    }

    /// <summary>
    /// Works on a world made from null text too, because the "Host" scene is there and is the first
    /// one.
    /// </summary>
    static InputRecorder AddRecorder(World w)
    {
        var go = new GameObject("Recorder");
        var r = go.AddComponent<InputRecorder>();
        w.Scenes[0].AddRoot(go);
        return r;
    }

    /// <summary>
    /// Expected pixels follow from the scale and the centring. At 1080 by 1920 the scale is 2, so
    /// 100,900 becomes 200,1800. At 1920 by 960 the scale is 1 and the 540 wide area is centred, so
    /// x 0 lands at (1920 - 540) / 2 = 690. Camera size 960 halves everything around 270,480, so
    /// 0,0 lands at 270 - 135 = 135 and 480 - 240 = 240.
    /// </summary>
    public static TheoryData<int, int, string, float, float, float, float> TapPoints => new()
    {
        // screen w, h, camera, design x, y → expected pixel x, y
        { 540, 960, null, 0, 0, 0, 0 },
        { 540, 960, null, 270, 480, 270, 480 },
        { 1080, 1920, null, 100, 900, 200, 1800 },
        // a wide window: the design area is fitted by height and centred
        { 1920, 960, null, 0, 0, 690, 0 },
        { 540, 960, "480", 540, 960, 540, 960 },
        // a camera that shows twice the height: everything at half size around the centre
        { 540, 960, "960", 0, 0, 135, 240 },
    };

    [Theory, MemberData(nameof(TapPoints))]
    public void TapConvertsDesignPointsToDevicePixelsAndSplitsPressAndRelease(int sw, int sh, string camSize, float x, float y, float px, float py)
    {
        // A null camera size leaves the scene without a camera, which tests the default view;
        // otherwise the tap has to go through the camera's own mapping.
        var world = MakeWorld(camSize == null ? null : $"Cam\n  +Camera orthographicSize={camSize}\n", sw, sh);
        var rec = AddRecorder(world);
        var d = Run(world, $"frames 1\ntap {x} {y}\n");
        Assert.Equal(0, d.ExitCode);
        var downs = rec.Seen.Where(s => s.e.kind == PointerEvent.Kind.Down).ToList();
        var ups = rec.Seen.Where(s => s.e.kind == PointerEvent.Kind.Up).ToList();
        Assert.Single(downs); Assert.Single(ups);
        // A plain tap holds for one frame: the release comes in the frame right after the press.
        Assert.Equal(downs[0].frame + 1, ups[0].frame);
        // The float argument is a tolerance of two pixels. The release below is compared exactly
        // with the press instead, as a tap must not move.
        Assert.Equal(px, downs[0].e.pixel.X, 2f);
        Assert.Equal(py, downs[0].e.pixel.Y, 2f);
        Assert.Equal(downs[0].e.pixel, ups[0].e.pixel);
    }

    [Fact]
    public void QuickTapPressAndReleaseArriveTogetherAndStillCountAsATap()
    {
        // The button is centred on the design area and 100 units wide, so 270,480 hits its middle.
        var world = MakeWorld("B pos=0,0 size=100,100\n  +ProbeButton onClick=ProbeHandler.OnClick(3)\n  +ProbeHandler\n");
        var d = Run(world, "tap 270 480 quick\n");
        Assert.Equal(0, d.ExitCode);
        Assert.Equal(new[] { "B:3" }, ProbeHandler.Calls);
    }

    /// <summary>
    /// Positions count from the centre with y growing downwards: Two at 100,300 is design point 270
    /// + 100, 480 + 300, the 370,780 that other scripts tap. Hidden, Faded and OffScreen carry the
    /// same binding as One and come before it, so a search by binding has to pass over them.
    /// Bindings naming ProbeHandlerChild resolve to Special, outside the button's own ancestors.
    /// </summary>
    const string Buttons = @"
Panel size=540,960
  Hidden pos=0,300 size=100,60 active=false
    +ProbeButton onClick=ProbeHandler.OnClick(1)
  Faded size=540,960
    +AlphaGroup alpha=0
    Ghost pos=0,300 size=100,60
      +ProbeButton onClick=ProbeHandler.OnClick(1)
  OffScreen pos=2000,0 size=100,60
    +ProbeButton onClick=ProbeHandler.OnClick(1)
  One pos=-100,300 size=100,60
    +ProbeButton onClick=ProbeHandler.OnClick(1)
  Two pos=100,300 size=100,60
    +ProbeButton onClick=ProbeHandler.OnClick(2)
  Child pos=0,-300 size=100,60
    +ProbeButton onClick=ProbeHandlerChild.OnClick(1)
  Go pos=0,0 size=100,60
    +ProbeButton onClick=@Targets/Special:ProbeHandlerChild.Go()
  Real pos=0,-150 size=100,60
    +Image raycastTarget=true
    +Button onClick=ProbeHandler.OnClick(7)
  Spot pos=-200,-150 size=80,80
    +TapArea onClick=ProbeHandler.OnClick(8)
  +ProbeHandler
Targets
  Special
    +ProbeHandlerChild
";

    [Theory]
    [InlineData("button OnClick 2", "Panel:2")]
    [InlineData("button OnClick 1", "Panel:1")]          // first visible: hidden, faded and off-screen ones are skipped
    [InlineData("button ProbeHandlerChild.OnClick 1", "Special:1")]
    [InlineData("button ProbeHandler.Go", "Special:go")]  // class matched through the bound target's base class
    [InlineData("button Go", "Special:go")]
    [InlineData("press Two", "Panel:2")]
    [InlineData("button OnClick 7", "Panel:7")]            // the engine's own button, through the event system
    [InlineData("button ProbeHandler.OnClick 8", "Panel:8")]  // and its invisible tap area
    [InlineData("press Real", "Panel:7")]
    [InlineData("tap 370 780", "Panel:2")]
    public void ButtonsAreFoundByTheirBindingAndTappedLikeAPlayerWould(string command, string expected)
    {
        var world = MakeWorld(Buttons);
        var d = Run(world, command + "\n");
        // The script's output is the assertion message, so a failed case shows which line stopped
        // and why.
        Assert.True(d.ExitCode == 0, m_out.ToString());
        // Comparing the whole list also proves that no other button heard the tap.
        Assert.Equal(new[] { expected }, ProbeHandler.Calls);
    }

    [Theory]
    [InlineData("expect visible OnClick 2", true)]
    [InlineData("expect visible ProbeHandlerChild.OnClick 1", true)]
    [InlineData("expect visible OnClick 9", false)]
    [InlineData("expect visible Nothing", false)]
    [InlineData("expect scene Host", true)]
    [InlineData("expect scene Title", false)]
    [InlineData("expect text \"New game\"", true)]
    [InlineData("expect text \"Bold words\"", true)]     // rich-text tags do not count
    [InlineData("expect text \"Secret\"", false)]       // inactive
    [InlineData("expect text \"New\"", false)]          // exactly, not a part
    [InlineData("expect text \"Half\"", true)]          // a text being typed out: its typed part
    [InlineData("expect text \"Half typed\"", false)]
    [InlineData("expect textid ST_NEW", true)]           // the text of the id, in the language in force
    [InlineData("expect textid ST_BOLD", true)]
    [InlineData("expect textid ST_SECRET", false)]       // inactive
    [InlineData("expect textid ST_NONE", false)]         // no such id: never holds
    [InlineData("expect textid ST_EMPTY", false)]        // nor does an empty text
    public void BuiltInConditions(string line, bool holds)
    {
        // Adds labels to the button scene, one for each text rule: plain, tagged, inactive and
        // partly typed. With visibleLength=4, "Half typed" shows only "Half".
        var world = MakeWorld(Buttons + "Label size=200,40\n  +Text text=\"New game\"\nBold size=200,40\n  +Text text=\"<b>Bold</b> words\"\nOff size=200,40 active=false\n  +Text text=Secret\n" +
                              "Typing size=200,40\n  +Text text=\"Half typed\" visibleLength=4\n");
        var d = Run(world, line + "\n");
        Assert.Equal(holds ? 0 : 1, d.ExitCode);
        // The message repeats the script line as written and then gives a reason, which is left
        // unchecked here.
        if (!holds) Assert.StartsWith("autoplay: line 1: " + line + ": ", m_out.ToString());
    }

    [Theory]
    [InlineData("frames 2\nbogus 1 2\n", "autoplay: line 2: bogus 1 2: unknown command 'bogus'")]
    [InlineData("# a comment\n\nhotspot 3\n", "autoplay: line 3: hotspot 3: the game scene is not loaded")]
    [InlineData("expect flag FLAG_ID_X\n", "autoplay: line 1: expect flag FLAG_ID_X: condition 'flag' is not available yet")]
    [InlineData("await nothing\n", "autoplay: line 1: await nothing: unknown condition 'nothing'")]
    [InlineData("await scene Title 0.5\n", "autoplay: line 1: await scene Title 0.5: not reached after 0.5 s: scene Title is not loaded")]
    [InlineData("tap 1\n", "autoplay: line 1: tap 1: usage: tap X Y [quick]")]
    [InlineData("press Missing   # a comment\n", "autoplay: line 1: press Missing: no visible object named 'Missing'")]
    [InlineData("clock 2024-13-01 00:00:00\n", "autoplay: line 1: clock 2024-13-01 00:00:00: usage: clock YYYY-MM-DD HH:MM:SS")]
    public void TheFirstFailureIsReportedWithItsLineAndEndsTheRunWithCodeOne(string script, string message)
    {
        var world = MakeWorld(null);
        var d = Run(world, script);
        Assert.Equal(1, d.ExitCode);
        Assert.True(world.QuitRequested);
        // The driver passes its result on to the world as well, so a host that only watches the
        // world ends with the same code.
        Assert.Equal(1, world.QuitCode);
        Assert.StartsWith(message, m_out.ToString());
        // Exactly one line of output: nothing after the first failure is run or reported.
        Assert.Single(m_out.ToString().Trim().Split('\n'));
    }

    /// <summary>A script file among others in a folder of its own; the run reads it by its path, as the game does.</summary>
    Autoplay RunFiles(World world, string main, params (string name, string text)[] files)
    {
        // The folder is removed when the method returns, so the run has to finish inside it.
        using var dir = ContentDir.Make(files);
        var path = Path.Combine(dir.Path, main);
        var d = Autoplay.Load(world, path);
        d.Output = m_out;
        d.Attach();
        for (int i = 0; i < 2000 && !d.Finished; i++) world.Frame(1f / 60f);
        Assert.True(d.Finished, "the script did not end");
        return d;
    }

    [Fact]
    public void ARepeatCountRunsTheLineThatManyTimesAndIncludesReadFilesBesideTheScriptThatNamesThem()
    {
        // An include is looked up beside the file that names it: "more.txt" inside lib/start.txt
        // means lib/more.txt. The calls are three of Panel:2 from the first line, two more from
        // the taps in more.txt, two of Panel:8, then Panel:7.
        var world = MakeWorld(Buttons);
        var d = RunFiles(world, "main.txt",
            ("main.txt", "button OnClick 2 x3\ninclude lib/start.txt\npress Real\n"),
            ("lib/start.txt", "# a prelude of its own, with one of its own\ninclude more.txt\nbutton OnClick 8 x2   # twice\n"),
            ("lib/more.txt", "tap 370 780 x2\n"));
        Assert.True(d.ExitCode == 0, m_out.ToString());
        Assert.Equal(new[] { "Panel:2", "Panel:2", "Panel:2", "Panel:2", "Panel:2", "Panel:8", "Panel:8", "Panel:7" }, ProbeHandler.Calls);
    }

    /// <summary>
    /// Each row holds the main script, the text of lib/bad.txt or null for no such file, and the
    /// start of the expected message. A fault in an included file names the including line first,
    /// then the file and its own line; a repeated line adds which round failed, as in "(1 of 3)".
    /// </summary>
    public static TheoryData<string, string, string> ReadFaults => new()
    {
        { "press Missing x3\n", null, "autoplay: line 1 (1 of 3): press Missing x3: no visible object named 'Missing'" },
        { "frames 1\ninclude lib/bad.txt\n", "frames 1\nbogus 1\n", "autoplay: line 2 > lib/bad.txt line 2: bogus 1: unknown command 'bogus'" },
        { "frames 1\ninclude lib/bad.txt\n", "press Missing x2\n", "autoplay: line 2 > lib/bad.txt line 1 (1 of 2): press Missing x2: no visible object named 'Missing'" },
        { "await scene Host 1 x2\n", null, "autoplay: line 1: await scene Host 1 x2: a repeat count does not fit 'await'" },
        { "tap 1 2 x0\n", null, "autoplay: line 1: tap 1 2 x0: a repeat count is 1 to 1000" },
        { "include\n", null, "autoplay: line 1: include: usage: include FILE" },
        { "include lib/none.txt\n", null, "autoplay: line 1: include lib/none.txt: cannot read lib/none.txt" },
        { "include main.txt\n", null, "autoplay: line 1: include main.txt: main.txt includes itself" },
        { "frames 1\ninclude lib/bad.txt\n", "include ../main.txt\n", "autoplay: line 2 > lib/bad.txt line 1: include ../main.txt: ../main.txt includes itself" },
    };

    [Theory, MemberData(nameof(ReadFaults))]
    public void AFaultyIncludeOrRepeatCountIsReportedWithTheLineInEachFile(string main, string included, string message)
    {
        var world = MakeWorld(Buttons);
        var files = new List<(string, string)> { ("main.txt", main) };
        if (included != null) files.Add(("lib/bad.txt", included));
        var d = RunFiles(world, "main.txt", files.ToArray());
        Assert.Equal(1, d.ExitCode);
        Assert.StartsWith(message, m_out.ToString());
        // a fault in reading stops the run before any line acts
        if (!message.Contains("no visible object") && !message.Contains("unknown command")) Assert.Empty(ProbeHandler.Calls);
    }

    [Fact]
    public void AwaitWaitsInGameTimeAndTellsTheTimeoutFromTheConditionsArguments()
    {
        var world = MakeWorld(null);
        int room = 1;
        // This form of condition returns whether it holds and a reason to print when it does not.
        // It is asked again while waiting, so it must read the room afresh on each call.
        Autoplay.RegisterCondition("room", a => (room == int.Parse(a[0]), $"room is {room}, not {a[0]}"));
        // the room changes at 3 s of game time
        world.AddLateSystem(_ => { if (world.Clock.TimeSinceStart >= 3) room = 5; });
        // The 2 is the timeout, so this run gives up before the room changes at 3 seconds. The
        // next run goes on in the same world and clock, and there the 5 must stay an argument
        // although it is the last number on the line.
        Assert.Equal(1, Run(world, "await room 5 2\n").ExitCode);
        Assert.Contains("room is 1, not 5", m_out.ToString());
        Assert.Equal(0, Run(world, "await room 5\nexpect room 5\n").ExitCode);
        Assert.InRange(world.Clock.TimeSinceStart, 3, 3.1);
    }

    [Fact]
    public void AYesNoConditionFailsWithItsOwnName()
    {
        var world = MakeWorld(null);
        // A condition that returns only true or false has no reason to give, so the message is
        // made from its name and arguments: "flag 8 does not hold".
        Autoplay.RegisterCondition("flag", a => a[0] == "7");
        Assert.Equal(0, Run(world, "expect flag 7\n").ExitCode);
        Assert.Equal(1, Run(world, "await flag 8 0.1\n").ExitCode);
        Assert.Contains("await flag 8 0.1: not reached after 0.1 s: flag 8 does not hold", m_out.ToString());
    }

    [Fact]
    public void WaitAndFramesAdvanceTheGameByExactlyThatMuch()
    {
        var world = MakeWorld(null);
        long f0 = 0; double t0 = 0, t1 = 0; long f1 = 0;
        // Registered commands run inside the frame that reaches their line, so they can read the
        // clock at an exact point of the script. Returning null means success.
        Autoplay.RegisterCommand("twostep", (ctx, a) =>
        {
            if (a[0] == "mark0") { f0 = ctx.World.Clock.FrameCount; t0 = ctx.World.Clock.TimeSinceStart; }
            else { f1 = ctx.World.Clock.FrameCount; t1 = ctx.World.Clock.TimeSinceStart; }
            return null;
        });
        Assert.Equal(0, Run(world, "twostep mark0\nframes 7\nwait 0.5\ntwostep mark1\n").ExitCode);
        // Half a second is 30 frames at 60 a second; with the 7 explicit ones that makes 37. The 4
        // in the time check below is a number of decimal places, not a tolerance.
        Assert.Equal(7 + 30, f1 - f0);
        Assert.Equal(37 / 60.0, t1 - t0, 4);
    }

    [Fact]
    public void GameCommandsCanQueueStepsThatSpanFramesAndRunBeforeTheNextLine()
    {
        var world = MakeWorld(Buttons);
        var order = new List<string>();
        Autoplay.RegisterCommand("item", (ctx, a) =>
        {
            order.Add("command");
            // TapObject only queues the press and release. Code that depends on the click has to
            // go into Then, which runs once the queued tap is done; the recorded order shows
            // Panel:1 already present there.
            ctx.TapObject(ctx.FindVisible("One"));
            ctx.Then(() =>
            {
                order.Add("then:" + string.Join(",", ProbeHandler.Calls));
                // nested: runs right after this action, still before the next line
                ctx.TapObject(ctx.FindVisible("Two"));
                ctx.Then(() => { order.Add("nested:" + string.Join(",", ProbeHandler.Calls)); return null; });
                return null;
            });
            return null;
        });
        Autoplay.RegisterCommand("twostep", (ctx, a) => { order.Add("next line"); return null; });
        Assert.Equal(0, Run(world, "item 3\ntwostep x\n").ExitCode);
        Assert.Equal(new[] { "command", "then:Panel:1", "nested:Panel:1,Panel:2", "next line" }, order);
    }

    [Fact]
    public void AGameCommandErrorStopsTheRun()
    {
        var world = MakeWorld(null);
        // A text returned from a queued step is an error just like one returned by the command
        // itself, and it is reported against the line that queued it.
        Autoplay.RegisterCommand("item", (ctx, a) => { ctx.Then(() => "item 9 is not in the bar"); return null; });
        var d = Run(world, "item 9\nframes 1\n");
        Assert.Equal(1, d.ExitCode);
        Assert.StartsWith("autoplay: line 1: item 9: item 9 is not in the bar", m_out.ToString());
    }

    [Fact]
    public void DragPressesMovesInAStraightLineAndReleasesOverItsTime()
    {
        var world = MakeWorld(null);
        var rec = AddRecorder(world);
        Assert.Equal(0, Run(world, "drag 100 100 400 100 0.5\n").ExitCode);
        var ev = rec.Seen;
        var down = ev.Single(s => s.e.kind == PointerEvent.Kind.Down);
        var up = ev.Single(s => s.e.kind == PointerEvent.Kind.Up);
        Assert.Equal(100, down.e.pixel.X, 1f);
        Assert.Equal(400, up.e.pixel.X, 1f);
        // Half a second is 30 frames, with one frame of leeway on either side.
        Assert.InRange(up.frame - down.frame, 29, 31);
        // Moves up to and including the press frame are left out, so only the path of the held
        // pointer is checked.
        var xs = ev.Where(s => s.e.kind == PointerEvent.Kind.Move && s.frame > down.frame).Select(s => s.e.pixel.X).ToList();
        Assert.True(xs.Count >= 25);
        Assert.Equal(xs.OrderBy(x => x), xs);                       // steadily onwards
        Assert.All(ev, s => Assert.Equal(100, s.e.pixel.Y, 1f));     // on the line
    }

    [Fact]
    public void ClickthroughTapsEveryHalfSecondWhileTheButtonStaysAtMostTwentyTimes()
    {
        var world = MakeWorld("B size=100,100\n  +ProbeButton onClick=ProbeHandler.OnClick(0)\n  +ProbeHandler\n");
        Assert.Equal(0, Run(world, "clickthrough OnClick 0\n").ExitCode);
        // This button never goes away, so the cap of 20 taps ends the command, and reaching it
        // still counts as success.
        Assert.Equal(20, ProbeHandler.Calls.Count);

        // The second half counts from zero again, and its late system reads the same list to
        // decide when to hide the button.
        lock (ProbeHandler.Calls) ProbeHandler.Calls.Clear();
        var world2 = MakeWorld("B size=100,100\n  +ProbeButton onClick=ProbeHandler.OnClick(0)\n  +ProbeHandler\n");
        // the button goes away after its third click
        world2.AddLateSystem(_ => { if (ProbeHandler.Calls.Count >= 3) world2.Find("B")?.SetActive(false); });
        Assert.Equal(0, Run(world2, "clickthrough OnClick 0\n").ExitCode);
        Assert.Equal(3, ProbeHandler.Calls.Count);
    }

    [Fact]
    public void ClockSetsTheLocalTimeTheGameReadsAndItRunsOn()
    {
        var world = MakeWorld(null);
        Assert.Equal(0, Run(world, "clock 2025-03-04 11:59:50\nwait 20\n").ExitCode);
        // 11:59:50 plus a wait of 20 seconds gives 12:00:10, so the clock has to carry over the
        // hour while running on with game time.
        Assert.Equal(new DateTime(2025, 3, 4, 12, 0, 10), world.Clock.Now, TimeSpan.FromSeconds(0.1));
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("disk full", 1)]
    public void AScreenshotWaitsUntilTheBackendHasWrittenIt(string error, int code)
    {
        var world = MakeWorld(null);
        var asked = new List<(string path, long frame)>();
        long doneAt = 0;
        // The handler is static, so it is kept here and put back in the finally block even when an
        // assertion throws.
        var old = Autoplay.ScreenshotHandler;
        // like a window: the picture is written after the next frame is drawn
        Autoplay.ScreenshotHandler = (w, path, done) => { asked.Add((path, w.Clock.FrameCount)); w.Post(() => { doneAt = w.Clock.FrameCount; done(error); }); };
        // Proves that the next line waits for the picture: it may run only after the callback has
        // stored its frame. With an error the script ends before it gets here.
        Autoplay.RegisterCommand("twostep", (ctx, a) => { Assert.True(doneAt > 0); return null; });
        try
        {
            var d = Run(world, "frames 2\nscreenshot shots/a.png\ntwostep\n");
            Assert.Equal(code, d.ExitCode);
            // Two frames are waited out first, so the request is made in frame 3.
            Assert.Equal(new[] { ("shots/a.png", 3L) }, asked);
            if (error != null) Assert.Contains("screenshot shots/a.png: disk full", m_out.ToString());
        }
        finally { Autoplay.ScreenshotHandler = old; }
    }

    [Fact]
    public void QuitEndsTheScriptThereWithSuccess()
    {
        var world = MakeWorld(null);
        // The last line would fail if it ran, so exit code 0 shows that nothing after "quit" is
        // executed.
        var d = Run(world, "frames 1\nquit\nexpect scene Nowhere\n");
        Assert.Equal(0, d.ExitCode);
        Assert.True(world.QuitRequested);
        Assert.Equal(0, world.QuitCode);
    }

    /// <summary>
    /// Music is judged by what is playing now rather than by that window: after "tune" and then
    /// "hush" the tune still counts, while an effect from before "hush" no longer does.
    /// </summary>
    [Theory]
    // a check looks at the effects since the last acting line; checks and waits do not move that window
    [InlineData("beep probe_a\nexpect sound probe_a", 0)]
    [InlineData("beep probe_a\nwait 0.1\nframes 2\nexpect sound probe_a\nawait sound probe_a 1\nexpect nosound probe_b", 0)]
    [InlineData("beep probe_a\nhush\nexpect sound probe_a", 1)]
    [InlineData("expect sound probe_a", 1)]
    [InlineData("beep probe_a\nexpect nosound probe_a", 1)]
    [InlineData("beep GLOBAL_SE_PROBE_NO\nexpect sound PROBE\nexpect sound global_se_probe_no", 0)]
    [InlineData("await sound probe_a 0.2", 1)]
    [InlineData("tune probe_tune\nexpect music probe_tune\nexpect music 7\nhush\nexpect music probe_tune", 0)]
    [InlineData("tune probe_tune\nexpect music none", 1)]
    [InlineData("tune probe_tune\nsilence\nexpect music none", 0)]
    [InlineData("expect sound", 1)]
    public void SoundChecksLookAtWhatStartedSinceTheLastActingLine(string script, int code)
    {
        // Reports straight to the sound log, so no audio is needed. The 7 given with the music
        // below is what lets a script check the tune by number as well as by name.
        Autoplay.RegisterCommand("beep", (ctx, a) => { SoundLog.Of(ctx.World).EffectStarted(new[] { a[0] }, 0); return null; });
        Autoplay.RegisterCommand("tune", (ctx, a) => { SoundLog.Of(ctx.World).MusicStarted(a[0], 7); return null; });
        Autoplay.RegisterCommand("silence", (ctx, a) => { SoundLog.Of(ctx.World).MusicStopped(); return null; });
        // Does nothing, yet counts as an acting line, which is enough to start a new window for
        // the sound checks.
        Autoplay.RegisterCommand("hush", (ctx, a) => null);
        var d = Run(MakeWorld(null), script);
        Assert.True(code == d.ExitCode, d.FailureMessage);
    }

    [Fact]
    public void TheEventLogGetsOneLinePerEventWithFrameAndTime()
    {
        var path = Path.Combine(Path.GetTempPath(), "fk-ev-" + Guid.NewGuid().ToString("N") + ".log");
        try
        {
            var world = MakeWorld(null);
            EventLog.Open(path);
            EventLog.Attach(world);
            Autoplay.RegisterCommand("twostep", (ctx, a) => { Autoplay.LogEvent("room", "5"); return null; });
            Run(world, "frames 2\ntwostep\n");
            // Closed before reading, so that the lines are complete and the file can be opened.
            EventLog.Close();
            var lines = File.ReadAllLines(path);
            // The command runs in frame 3, after two waited frames, and 3 / 60 is 0.050 seconds:
            // the frame comes padded to six digits and the time with three decimals.
            Assert.Contains(lines, l => l.EndsWith(" room 5") && l.StartsWith("000003 0.050 "));
            Assert.Contains(lines, l => l.EndsWith(" autoplay end"));
            Autoplay.LogEvent("room", "6");   // closed: nothing happens
            Assert.Equal(lines.Length, File.ReadAllLines(path).Length);
        }
        finally { EventLog.Close(); File.Delete(path); }
    }
}

/// <summary>
/// In the same collection as the tests above because it replaces the global save data and registers
/// the real "flag" condition, which one of those tests needs to be absent.
/// </summary>
[Collection("AppServices")]
[Trait("Shared", "AppServices")]
public class AutoplayGameTests
{
    [Theory]
    [InlineData("expect flag FLAG_ID_BG018_CLEAR", 0)]
    [InlineData("expect flag BG018_CLEAR", 0)]
    [InlineData("expect flag 0", 0)]
    [InlineData("expect noflag FLAG_ID_BG017_OPEN_LEFT", 0)]
    [InlineData("expect noflag FLAG_ID_BG018_CLEAR", 1)]
    [InlineData("expect flag 1", 1)]
    [InlineData("expect flag FLAG_ID_MAX", 1)]
    [InlineData("expect flag 98", 1)]
    [InlineData("expect flag NOT_A_FLAG", 1)]
    public void FlagConditionsReadTheGameState(string line, int code)
    {
        var saved = GlobalData.g_saveData;
        try
        {
            GlobalData.g_saveData = new SaveData();
            // The one flag set on fresh save data. The rows reach it by its full name and without
            // the FLAG_ID_ prefix; names and numbers that are no usable flag must fail the check,
            // not throw.
            GlobalData.SetFlag(GlobalData.FLAG_ID.FLAG_ID_BG018_CLEAR);
            AutoplayGame.Register();
            var w = new World(null);
            w.CreateScene("Host");
            var d = new Autoplay(w, line, "t.txt") { Output = TextWriter.Null };
            d.Attach();
            for (int i = 0; i < 10 && !d.Finished; i++) w.Frame(1 / 60f);
            Assert.Equal(code, d.ExitCode);
        }
        finally
        {
            // Restores the save data and removes both conditions even after a failed assertion,
            // since later tests would otherwise see this game state.
            GlobalData.g_saveData = saved;
            Autoplay.UnregisterCondition("flag");
            Autoplay.UnregisterCondition("noflag");
        }
    }
}

/*
 * Tests the animator, the controller text parser and the tweens by stepping a world by hand in
 * frames of 1/60 s, so elapsed time is a frame count and not a clock reading. The door tests share
 * one controller text, which TempContent writes to a temporary folder; Make builds the matching
 * object tree and runs one frame, so a test begins inside state Closed. Probe sits beside the
 * Animator to act during Update and to receive its events. The log is shared with other tests, so
 * checks on messages look for their own text or compare counts.
 */
using System.Numerics;
using Engine;
using static FourKeys.Tests.Engine.LogSnapshot;

namespace FourKeys.Tests.Engine;

/// <summary>A throw-away content folder with a few files.</summary>
sealed class TempContent : IDisposable
{
    /// <summary>
    /// The random part of the name keeps the folders of tests that run at the same time apart.
    /// </summary>
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "fk-media-" + Guid.NewGuid().ToString("N"));
    public TempContent(params (string name, string text)[] files)
    {
        Directory.CreateDirectory(Dir);
        foreach (var (n, t) in files) File.WriteAllText(Path.Combine(Dir, n), t);
    }
    /// <summary>
    /// A folder that cannot be deleted is ignored, so cleaning up cannot turn a passed test into a
    /// failed one.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Dir, true); } catch { } }
}

static class LogSnapshot
{
    /// <summary>A copy of the recent log lines (other tests may be logging meanwhile).</summary>
    public static string[] LogLines()
    {
        // The copy can throw ArgumentException, so it is tried again: failures at i = 0 to 9 are
        // swallowed and the eleventh reaches the test.
        for (int i = 0; ; i++)
        {
            try { return Log.Recent.ToArray(); }
            catch (ArgumentException) when (i < 10) { }
        }
    }
}

public class AnimTests : IDisposable
{
    /// <summary>
    /// Closed is the state a fresh animator starts in. Opening lasts 0.5 s and has the tracks and
    /// the event that the timing test measures, while Opened and Three have no tracks, so entering
    /// them leaves the panel where it was. The rule from any state is the way back to Closed.
    /// </summary>
    const string Door = @"
param Open trigger
param open bool
param no int
layer Base
state Closed 1 loop
  track Panel pos 0:0,0
state Opening 0.5
  track Panel pos 0:0,0 0.5:100,0
  track Panel/Glow active 0:false 0.25:true
  event 0.25 Hit 7
state Opened 1
state Three 1
Closed -> Opening when Open
Opening -> Opened after exit
Closed -> Opened when open=true
Closed -> Three when no=3
any -> Closed when no=9
";

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this folder is not shared between
    /// tests.
    /// </summary>
    readonly TempContent m_content = new(("door.anim", Door));
    public void Dispose() => m_content.Dispose();

    sealed class Probe : Component
    {
        public Action OnUpdate;
        public List<int> Hits = new();
        public override void Update() => OnUpdate?.Invoke();
        /// <summary>
        /// Reached by name from the controller's event line, which passes 7 as the argument;
        /// renaming it breaks the event.
        /// </summary>
        void Hit(int n) => Hits.Add(n);
    }

    (World w, Animator a, Probe p, GameObject root) Make(string controller = "door")
    {
        var w = new World(m_content.Dir);
        var root = new GameObject("Door");
        var panel = new GameObject("Panel");
        var glow = new GameObject("Glow");
        panel.SetParent(root); glow.SetParent(panel);
        // Glow starts inactive, so finding it active later proves that the track switched it on.
        glow.SetActive(false);
        var a = root.AddComponent<Animator>();
        a.controller = controller;
        var p = root.AddComponent<Probe>();
        w.CreateScene("s").AddRoot(root);
        w.Frame(1 / 60f);
        return (w, a, p, root);
    }

    /// <summary>
    /// Parameters set during Update act later in the same frame: the state read right after
    /// SetTrigger is still Closed, and the next frame's Update already sees Opening. The time must
    /// still be 0 there, because the frame that enters a state does not advance it.
    /// </summary>
    [Fact]
    public void TriggerSetInUpdateShowsNextFrameWithTimeZero()
    {
        var (w, a, p, _) = Make();
        string seenSameFrame = null;
        // The hook removes itself, so the trigger is set in one frame only.
        p.OnUpdate = () => { a.SetTrigger("Open"); seenSameFrame = a.GetCurrentStateName(); p.OnUpdate = null; };
        w.Frame(1 / 60f);
        Assert.Equal("Closed", seenSameFrame);
        AnimatorStateInfo next = default;
        p.OnUpdate = () => next = a.GetCurrentAnimatorStateInfo(0);
        w.Frame(1 / 60f);
        Assert.Equal("Opening", next.name);
        Assert.Equal(0f, next.normalizedTime);
        Assert.True(next.IsName("Opening"));
    }

    /// <summary>
    /// The row with no = 2 shows that the condition compares for equality: 2 matches neither the
    /// rule for 3 nor the one for 9, so the state stays Closed.
    /// </summary>
    [Theory]
    [InlineData("open", 1, "Opened")]
    [InlineData("no", 3, "Three")]
    [InlineData("no", 2, "Closed")]
    public void ParameterConditionsPickTheirState(string param, int value, string expected)
    {
        var (w, a, _, _) = Make();
        if (param == "open") a.SetBool(param, value != 0); else a.SetInteger(param, value);
        w.Frame(1 / 60f);
        Assert.Equal(expected, a.GetCurrentStateName());
    }

    [Fact]
    public void TimeTracksEventsAndExitTransition()
    {
        var (w, a, p, root) = Make();
        a.SetTrigger("Open");
        w.Frame(1 / 60f);                    // enters Opening at 0
        w.RunFrames(18, 1 / 60f);            // 0.3 s into a 0.5 s state
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("Opening", info.name);
        // 18 frames are 0.3 s, and 0.3 / 0.5 = 0.6. The panel is then 60 of its 100 units along,
        // and the key and the event at 0.25 s have both been passed.
        Assert.Equal(0.6f, info.normalizedTime, 3);
        Assert.Equal(60f, root.Find("Panel").LocalPosition.X, 1);
        Assert.True(root.Find("Panel/Glow").ActiveSelf);
        Assert.Equal(new[] { 7 }, p.Hits);
        w.RunFrames(12, 1 / 60f);            // reaches 1: the exit transition is taken
        // 18 + 12 frames make the full 0.5 s. Opened does not move the panel, so it keeps the last
        // value, 100, and the event has still fired just once.
        Assert.Equal("Opened", a.GetCurrentStateName());
        Assert.Equal(100f, root.Find("Panel").LocalPosition.X, 1);
        Assert.Equal(new[] { 7 }, p.Hits);
        a.SetInteger("no", 9);               // back to Closed; the used trigger must not reopen
        w.Frame(1 / 60f);
        // Without this reset the rule from any state would go on matching, and Closed would prove
        // nothing about the trigger.
        a.SetInteger("no", 0);
        w.RunFrames(3, 1 / 60f);
        Assert.Equal("Closed", a.GetCurrentStateName());
    }

    [Fact]
    public void LoopingStateWrapsAndOneShotStateKeepsCounting()
    {
        var (w, a, _, _) = Make();
        w.RunFrames(90, 1 / 60f);            // 1.5 s (+1 frame) of a 1 s loop
        // A looping state reports its time wrapped into one round, so about 1.5 rounds read as
        // 0.5; one decimal absorbs the extra frame run by Make.
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).loop);
        a.Play("Opened");
        w.Frame(1 / 60f);
        w.RunFrames(120, 1 / 60f);
        // A state without loop counts on past its end: 120 frames of a 1 s state give 2. The frame
        // after Play only enters the state and adds no time.
        Assert.Equal(2f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 2);
    }

    [Fact]
    public void AnyStateTransitionAndReactivationRestart()
    {
        var (w, a, _, root) = Make();
        a.SetBool("open", true);
        w.Frame(1 / 60f);
        Assert.Equal("Opened", a.GetCurrentStateName());
        // Cleared first, or the rule from Closed to Opened would match again once the any-state
        // rule has led back to Closed.
        a.SetBool("open", false);
        a.SetInteger("no", 9);
        w.Frame(1 / 60f);
        Assert.Equal("Closed", a.GetCurrentStateName());
        a.SetInteger("no", 0);
        a.Play("Opened");
        w.Frame(1 / 60f);
        root.SetActive(false);
        // Switching the object off and on restarts the controller at once: Closed at time 0 is
        // read without running another frame.
        root.SetActive(true);
        Assert.Equal("Closed", a.GetCurrentStateName());
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void UnknownParameterLogsOnceAndChangesNothing()
    {
        var (w, a, _, _) = Make();
        // Counted before and after, because the log may already hold such lines. Three calls with
        // the same unknown name must add one line.
        int before = LogLines().Count(l => l.Contains("'Nope'"));
        a.SetTrigger("Nope"); a.SetBool("Nope", true); a.SetInteger("Nope", 1);
        w.Frame(1 / 60f);
        Assert.Equal("Closed", a.GetCurrentStateName());
        Assert.False(a.HasParameter("Nope"));
        Assert.True(a.HasParameter("Open"));
        Assert.Equal(1, LogLines().Count(l => l.Contains("'Nope'")) - before);
    }

    /// <summary>
    /// A controller that cannot be found leaves the animator usable: calls do not throw, the state
    /// name is empty and the normalized time is 1, so code waiting for an animation to end does not
    /// wait forever.
    /// </summary>
    [Fact]
    public void MissingControllerAnswersNeutral()
    {
        var (w, a, _, _) = Make("no_such_anim");
        a.SetTrigger("Open");
        w.Frame(1 / 60f);
        Assert.Equal("", a.GetCurrentStateName());
        Assert.Equal(1f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(0, a.layerCount);
    }

    /// <summary>
    /// Parse does not throw on a bad line; it still returns a controller and logs the file name
    /// with the reason.
    /// </summary>
    [Theory]
    [InlineData("state A 1\nA -> B when X\n", "unknown state or parameter 'B'")]
    [InlineData("param X trigger\nstate A 1\n  track P wobble 0:1\n", "track PATH")]
    [InlineData("state A one\n", "unknown word 'one'")]
    [InlineData("param X trigger\nstate A 1\nstate B 1\nA -> B\n", "needs 'when")]
    public void BrokenLinesAreLoggedWithFileAndLine(string text, string message)
    {
        var c = AnimatorController.Parse(text, "x.anim");
        Assert.NotNull(c);
        Assert.Contains(LogLines(), l => l.Contains("x.anim:") && l.Contains(message));
    }

    [Fact]
    public void ColourAndArtTracksWriteTheWidget()
    {
        using var content = new TempContent(("fade.anim", "state Show 1\n  track . color 0:#ff000000 1:#ff0000ff\n  track . art 0:pic_a 0.5:pic_b\n"));
        var w = new World(content.Dir);
        var go = new GameObject("I");
        var img = go.AddComponent<Image>();
        var a = go.AddComponent<Animator>();
        a.controller = "fade";
        w.CreateScene("s").AddRoot(go);
        w.RunFrames(30, 1 / 60f);
        // The colour is written red, green, blue, alpha, so only alpha runs from 0 to 1 here. The
        // start state advances from the first frame, so 30 frames are 0.5 s: alpha is 0.5 and the
        // art has just switched to its second key.
        Assert.Equal(0.5f, img.color.a, 2);
        Assert.Equal(1f, img.color.r);
        Assert.Equal("pic_b", img.art);
    }

    [Fact]
    public void TweenEasesToTargetThenCompletesAndKillStops()
    {
        var w = new World(null);
        float v = 0, u = 0;
        bool done = false;
        var t = Tweens.To(w, () => v, x => v = x, 1f, 0.5f);
        t.OnComplete += () => done = true;
        var k = Tweens.To(w, () => u, x => u = x, 10f, 1f, Ease.InOutQuad, tag: "k");
        w.RunFrames(16, 1 / 60f);            // first step reads the start, then 15 steps = 0.25 s
        // Half of the 0.5 s has passed and v is 0.5, so the default ease is linear. For u a
        // quarter of the time has passed, and InOutQuad gives 2 * 0.25 * 0.25 = 0.125 of 10, which
        // is 1.25.
        Assert.Equal(0.5f, v, 3);
        Assert.Equal(1.25f, u, 3);
        Tweens.KillAll(w, "k");
        Assert.False(k.IsActive);
        // 20 more frames take the first tween past its end, where it must land on exactly 1. The
        // killed one keeps 1.25.
        w.RunFrames(20, 1 / 60f);
        Assert.True(done);
        Assert.Equal(1f, v);
        Assert.Equal(1.25f, u, 3);
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// InQuad is t * t and OutQuad its mirror, 1 - (1 - t) * (1 - t). InOutQuad joins two halves: 2
    /// * t * t up to the middle, then 1 - 2 * (1 - t) * (1 - t), so 0.75 gives 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    public void EaseCurves(Ease e, float t, float expected) => Assert.Equal(expected, Tweens.Evaluate(e, t), 4);
}

/*
 * Pins down when components get their hooks: on building, on switching objects or components on
 * and off, within a frame, and on destruction. HookProbe adds a line to a journal for each hook,
 * and the tests compare the journal with an exact list, so order and number both count. Host
 * clears the journal and builds a world from scene text, and Take reads and empties it between
 * steps. The journal is static and shared with the frame tests, so those classes run in one
 * collection. ContentDir supplies scene files on disk for tests that load scenes.
 */
using Engine;

namespace FourKeys.Tests.Engine;

/// <summary>Writes every hook it gets into a shared journal as "Name.Hook".</summary>
public class HookProbe : Component, IAnimationStep
{
    /// <summary>
    /// Left null, the probe writes to the static LifecycleTests.Journal, which is how probes built
    /// from scene text reach the tests.
    /// </summary>
    public List<string> journal;
    public bool throwInUpdate;
    /// <summary>Object to activate from this component's Update (tests Start timing).</summary>
    public GameObject activateInUpdate;
    public bool logAnimation;

    List<string> J => journal ?? LifecycleTests.Journal;
    /// <summary>
    /// Locks the list itself, the same object the tests lock when they clear or read it.
    /// </summary>
    void Note(string hook) { lock (J) J.Add($"{name}.{hook}"); }

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void OnDisable() => Note("OnDisable");
    protected override void Start() => Note("Start");
    public override void Update()
    {
        // Noted before the activation and the throw, so the journal shows Update ahead of the
        // hooks it sets off, and even when it fails.
        Note("Update");
        // Cleared after use, so the activation happens in one Update only.
        if (activateInUpdate != null) { activateInUpdate.SetActive(true); activateInUpdate = null; }
        if (throwInUpdate) throw new InvalidOperationException("probe failure");
    }
    protected override void OnDestroy() => Note("OnDestroy");
    /// <summary>
    /// Silent unless asked for, which keeps Animate lines out of the lists the other tests expect.
    /// </summary>
    public void AnimationStep(float dt) { if (logAnimation) Note("Animate"); }
}

/// <summary>
/// Tests in this collection do not run beside others, because they share one static journal.
/// </summary>
[CollectionDefinition("Lifecycle", DisableParallelization = true)]
public class LifecycleCollection { }

[Collection("Lifecycle")]
public class LifecycleTests
{
    public static readonly List<string> Journal = new();

    /// <summary>
    /// The journal is emptied before the build because building already fires Awake and OnEnable,
    /// which the tests want to see. With null content the host scene stays empty.
    /// </summary>
    static (World w, Scene host) Host(string content)
    {
        lock (Journal) Journal.Clear();
        var w = new World(null);
        var host = w.CreateScene("Host");
        if (content != null) ContentBuilder.Build(w, ContentParser.ParseOrThrow(content, "host.scene"), host, null);
        return (w, host);
    }

    /// <summary>
    /// Copies and empties the journal under one lock, so each check sees only the hooks since the
    /// previous call.
    /// </summary>
    static string[] Take()
    {
        lock (Journal) { var r = Journal.ToArray(); Journal.Clear(); return r; }
    }

    [Fact]
    public void HooksRunOncePerTransitionInTreeOrderAndStartWaitsForTheFrame()
    {
        var (w, _) = Host("A\n  +HookProbe\n  B\n    +HookProbe\nC active=false\n  +HookProbe\n");
        // Building alone wakes A and B, with no frame run; C is inactive and gets no hook yet.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable" }, Take());
        w.Frame(1 / 60f);
        Assert.Equal(new[] { "A.Start", "B.Start", "A.Update", "B.Update" }, Take());
        w.Frame(1 / 60f);
        Assert.Equal(new[] { "A.Update", "B.Update" }, Take());

        // a parent switched off stops its subtree; back on: OnEnable only, no second Awake or Start
        w.Find("A").SetActive(false);
        Assert.Equal(new[] { "A.OnDisable", "B.OnDisable" }, Take());
        w.Frame(1 / 60f);
        Assert.Empty(Take());
        w.Find("A", includeInactive: true).SetActive(true);
        w.Frame(1 / 60f);
        Assert.Equal(new[] { "A.OnEnable", "B.OnEnable", "A.Update", "B.Update" }, Take());

        // an object that starts inactive wakes the first time it becomes active
        w.Find("C", includeInactive: true).SetActive(true);
        w.Frame(1 / 60f);
        // C.Start comes before A.Update because the waiting Starts run ahead of the Updates, while
        // C.Update keeps its place in tree order.
        Assert.Equal(new[] { "C.Awake", "C.OnEnable", "C.Start", "A.Update", "B.Update", "C.Update" }, Take());
    }

    [Fact]
    public void ADisabledComponentIsNotUpdatedAndDestroyHappensAtTheEndOfTheFrame()
    {
        var (w, _) = Host("A\n  +HookProbe\nB\n  +HookProbe\n");
        w.Frame(1 / 60f);
        Take();
        var a = w.Find("A");
        a.GetComponent<HookProbe>().enabled = false;
        // OnDisable fires as soon as enabled is set to false, without waiting for a frame.
        Assert.Equal(new[] { "A.OnDisable" }, Take());
        w.Frame(1 / 60f);
        Assert.Equal(new[] { "B.Update" }, Take());

        var b = w.Find("B");
        b.Destroy();
        Assert.Same(b, w.Find("B"));          // still there until the frame ends
        Assert.Empty(Take());
        w.Frame(1 / 60f);
        // A destroyed object still gets the Update of that frame; OnDisable and OnDestroy follow
        // it.
        Assert.Equal(new[] { "B.Update", "B.OnDisable", "B.OnDestroy" }, Take());
        Assert.Null(w.Find("B"));
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void AnObjectActivatedDuringUpdateStartsOnTheNextFrame()
    {
        var (w, _) = Host("A\n  +HookProbe activateInUpdate=@Late\nLate active=false\n  +HookProbe\n");
        Take();
        w.Frame(1 / 60f);
        // Late wakes at once when activated, but its Start and first Update wait for the next frame
        var first = Take();
        Assert.Equal(new[] { "A.Start", "A.Update", "Late.Awake", "Late.OnEnable" }, first);
        w.Frame(1 / 60f);
        Assert.Equal(new[] { "Late.Start", "A.Update", "Late.Update" }, Take());
    }

    [Fact]
    public void AnExceptionInOneUpdateIsLoggedAndTheFrameGoesOn()
    {
        var (w, _) = Host("A\n  +HookProbe throwInUpdate=true\nB\n  +HookProbe\n");
        w.Frame(1 / 60f);
        w.Frame(1 / 60f);
        var j = Take();
        // B comes after A in the tree, so two B.Update lines in two frames show that A's exception
        // cut neither frame short.
        Assert.Equal(2, j.Count(x => x == "B.Update"));
        Assert.Contains(Log.Recent.ToArray(), l => l.Contains("HookProbe.Update on A") && l.Contains("probe failure"));
    }

    [Fact]
    public void TheHostSceneUpdatesFirstThenContentScenesInLoadOrderAndAnimationAfterAllUpdates()
    {
        var dir = ContentDir.Make(("First.scene", "F\n  +HookProbe logAnimation=true\n"), ("Second.scene", "S\n  +HookProbe\n"));
        try
        {
            lock (Journal) Journal.Clear();
            var w = new World(dir.Path);
            var host = w.CreateScene("Host");
            ContentBuilder.Build(w, ContentParser.ParseOrThrow("H\n  +HookProbe logAnimation=true\n", "host.scene"), host, null);
            w.LoadSceneAsync("First");
            w.LoadSceneAsync("Second");
            var order = new List<string>();
            w.AddLateSystem(_ => { lock (Journal) Journal.Add("late"); });
            w.AfterUpdate += () => { lock (Journal) Journal.Add("after"); };
            w.Frame(1 / 60f);
            // Throws away the first frame, which holds the loads, Awake and Start, so that the
            // second shows a plain running order.
            Take();
            w.Frame(1 / 60f);
            // S has no Animate line because its probe leaves logAnimation off.
            Assert.Equal(new[] { "H.Update", "F.Update", "S.Update", "H.Animate", "F.Animate", "late", "after" }, Take());
        }
        finally { dir.Dispose(); }
    }
}

/// <summary>A throw-away content folder for a test.</summary>
public sealed class ContentDir : IDisposable
{
    /// <summary>
    /// This name hides System.IO.Path inside the class, which is why the code below writes that
    /// type out in full.
    /// </summary>
    public string Path { get; }
    ContentDir(string p) { Path = p; }
    public static ContentDir Make(params (string name, string text)[] files)
    {
        var p = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fk-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(p);
        foreach (var (name, text) in files)
        {
            var f = System.IO.Path.Combine(p, name);
            // A name may carry a subfolder, as in "scenes/Room.scene", and WriteAllText does not
            // create missing folders.
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(f)!);
            File.WriteAllText(f, text);
        }
        return new ContentDir(p);
    }
    /// <summary>
    /// A failed delete is swallowed, so that cleaning up cannot fail a test or cover up its real
    /// error.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, true); } catch { } }
}

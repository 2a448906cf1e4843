/*
 * Checks what World.Frame does and in which order: posted completions and scene loads first, then
 * input, Start and Update, and scene unloads at the end. Each test builds a World, queues
 * something, steps frames by hand and compares the records of the probes with an exact list.
 * FrameProbe keeps its own list of what it saw in each Update, while HookProbe writes to the
 * static LifecycleTests.Journal. The last test covers how objects are found by name and by path.
 */
using System.Numerics;
using Engine;

namespace FourKeys.Tests.Engine;

/// <summary>Records, per frame, what the rest of the world looked like when its Update ran.</summary>
public class FrameProbe : Component
{
    /// <summary>
    /// An entry reads "frame:found or none:mouse button", so "2:none:up" means that in frame 2 the
    /// watched object was missing and the button was released.
    /// </summary>
    public readonly List<string> seen = new();
    /// <summary>
    /// Name of the object to look for; the press and release test leaves it null and expects
    /// "none".
    /// </summary>
    public string watch;
    public override void Update()
    {
        var w = World;
        seen.Add($"{w.Clock.FrameCount}:{(w.Find(watch) != null ? "found" : "none")}:{(Input.GetMouseButtonDown(0) ? "down" : "")}{(Input.GetMouseButtonUp(0) ? "up" : "")}");
    }
}

/// <summary>
/// Shares a collection with LifecycleTests because both clear and read the same static Journal and
/// would spoil each other's lists if run side by side.
/// </summary>
[Collection("Lifecycle")]
public class FrameTests
{
    [Fact]
    public void ASceneLoadCompletesOnTheNextFrameAndItsObjectsStartAndUpdateThatFrame()
    {
        // The scene file lies in a subfolder here and at the top of the folder in the next test,
        // yet both load by bare name.
        using var dir = ContentDir.Make(("scenes/Room.scene", "Room\n  +HookProbe\n"));
        lock (LifecycleTests.Journal) LifecycleTests.Journal.Clear();
        var w = new World(dir.Path);
        w.CreateScene("Host");
        var changes = new List<string>();
        w.SceneChanged += (n, loaded) => changes.Add($"{n}:{loaded}");
        var op = w.LoadSceneAsync("Room");
        // The call only queues the load; the scene appears during the next Frame.
        Assert.False(op.isDone);
        Assert.Null(w.GetScene("Room"));
        w.Frame(1 / 60f);
        Assert.True(op.isDone);
        Assert.False(op.Failed);
        Assert.Equal(new[] { "Host", "Room" }, w.Scenes.Select(s => s.Name));
        Assert.Equal(new[] { "Room.Awake", "Room.OnEnable", "Room.Start", "Room.Update" }, LifecycleTests.Journal);
        Assert.Equal(new[] { "Room:True" }, changes);
    }

    [Fact]
    public void AnUnloadedSceneStillRunsItsFrameAndIsGoneAfterIt()
    {
        using var dir = ContentDir.Make(("Room.scene", "Room\n  +HookProbe\n"));
        var w = new World(dir.Path);
        var host = w.CreateScene("Host");
        var probeGo = new GameObject("Probe");
        var probe = probeGo.AddComponent<FrameProbe>();
        probe.watch = "Room";
        host.AddRoot(probeGo);
        w.LoadSceneAsync("Room");
        w.Frame(1 / 60f);
        // Drops the hooks of the load frame, so that the journal holds just those of the unload.
        lock (LifecycleTests.Journal) LifecycleTests.Journal.Clear();
        var changes = new List<string>();
        w.SceneChanged += (n, loaded) => changes.Add($"{n}:{loaded}");
        w.UnloadScene("Room");
        // UnloadScene only requests the removal, and the scene stays findable until the coming
        // frame ends.
        Assert.NotNull(w.GetScene("Room"));
        w.Frame(1 / 60f);
        Assert.Equal(new[] { "Room.Update", "Room.OnDisable", "Room.OnDestroy" }, LifecycleTests.Journal);
        Assert.Null(w.GetScene("Room"));
        // The handler was added after the load, so only the unload is reported.
        Assert.Equal(new[] { "Room:False" }, changes);
        w.Frame(1 / 60f);
        // the host's probe saw the room during the unload frame, not after
        Assert.Equal(new[] { "1:found:", "2:found:", "3:none:" }, probe.seen);
    }

    [Fact]
    public void AMissingSceneCompletesAsFailedWithALogLine()
    {
        using var dir = ContentDir.Make();
        var w = new World(dir.Path);
        var op = w.LoadSceneAsync("Nowhere");
        w.Frame(1 / 60f);
        Assert.True(op.isDone);
        Assert.True(op.Failed);
        Assert.Contains(Log.Recent.ToArray(), l => l.Contains("no scene asset 'Nowhere'"));
    }

    [Fact]
    public void PostedCompletionsRunBeforeInputStartAndUpdateOfTheNextFrame()
    {
        var w = new World(null);
        var host = w.CreateScene("Host");
        var order = new List<string>();
        var go = new GameObject("P");
        var probe = go.AddComponent<FrameProbe>();
        probe.watch = "Posted";
        host.AddRoot(go);
        w.Post(() => host.AddRoot(new GameObject("Posted")));
        Assert.Null(w.Find("Posted"));
        w.Frame(1 / 60f);
        // "found" in frame 1 proves that the posted action had added its object before Update ran.
        Assert.Equal("1:found:", probe.seen.Single());
        // posted from another thread: still run on the frame's completion step
        var t = new Thread(() => w.Post(() => order.Add("from thread")));
        // Join makes sure the action is already queued, so the empty list below shows that it did
        // not run on the posting thread.
        t.Start(); t.Join();
        Assert.Empty(order);
        w.Frame(1 / 60f);
        Assert.Equal(new[] { "from thread" }, order);
    }

    [Fact]
    public void APressAndReleaseInsideOneFrameAreSplitAcrossTwoFrames()
    {
        var w = new World(null);
        var host = w.CreateScene("Host");
        var go = new GameObject("P");
        var probe = go.AddComponent<FrameProbe>();
        host.AddRoot(go);
        // Both events are queued before the first frame. The press shows in frame 1 and the
        // release is held back to frame 2, so code that polls once a frame sees both.
        w.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Down, pixel = new Vector2(10, 10) });
        w.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Up, pixel = new Vector2(10, 10) });
        w.RunFrames(3);
        Assert.Equal(new[] { "1:none:down", "2:none:up", "3:none:" }, probe.seen);
    }

    [Fact]
    public void FindByNameSearchesTheHostSceneFirstAndSkipsInactiveObjects()
    {
        using var dir = ContentDir.Make(("Room.scene", "Room\n  Door\n  Shelf active=false\n    Key\n"));
        var w = new World(dir.Path);
        var host = w.CreateScene("Host");
        ContentBuilder.Build(w, ContentParser.ParseOrThrow("Canvas\n  Door\n", "host.scene"), host, null);
        w.LoadSceneAsync("Room");
        w.Frame(1 / 60f);
        // Both scenes have a Door; the world's search answers the host's, while room.Find below
        // stays inside its own scene.
        Assert.Equal("Canvas/Door", w.Find("Door").Path);
        // Key is not switched off itself; its parent Shelf is, and that is enough to hide it.
        Assert.Null(w.Find("Key"));
        Assert.Equal("Room/Shelf/Key", w.Find("Key", includeInactive: true).Path);
        var room = w.GetScene("Room");
        Assert.Equal("Room/Door", room.Find("Door").Path);
        Assert.Same(room.FindPath("Room/Shelf/Key"), w.Find("Shelf", true).Find("Key"));
        // From Room/Shelf/Key the first ".." leads to Shelf and the second to Room, whose child
        // Door is the answer.
        Assert.Same(room.FindPath("Room/Door"), w.Find("Key", true).Find("../../Door"));
        Assert.Null(room.FindPath("Room/Nothing"));
    }
}

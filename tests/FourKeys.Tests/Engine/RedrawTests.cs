using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using V = Engine.RaylibBackend.PictureCache<int>.Verdict;

namespace FourKeys.Tests.Engine;

/// <summary>What keeps the frames coming while the window would sleep, and how a frame's drawing is compared with the last one shown.</summary>
public class RedrawTests : IDisposable
{
    const string Anims = @"
param Go trigger
state Rest 1 loop
  track Box pos 0:0,0
state Breathe 2 loop
  track Box pos 0:0,0 1:0,5 2:0,0
state Slide 0.5
  track Box pos 0:0,0 0.5:100,0
Rest -> Slide when Go
";
    readonly TempContent m_content = new(("box.anim", Anims));
    public void Dispose() => m_content.Dispose();

    sealed class Probe : Component
    {
        public Action OnUpdate;
        public override void Update() => OnUpdate?.Invoke();
    }

    (World w, Probe p, GameObject root) Make()
    {
        var w = new World(m_content.Dir);
        var root = new GameObject("Root");
        new GameObject("Box").SetParent(root);
        var p = root.AddComponent<Probe>();
        w.CreateScene("s").AddRoot(root);
        w.Frame(1 / 60f);
        return (w, p, root);
    }

    [Fact]
    public void Reading_the_clock_or_a_moment_asked_for_keeps_the_frames_coming_and_a_quiet_frame_is_still()
    {
        var (w, p, _) = Make();
        w.Frame(1 / 60f);
        Assert.True(w.Redraw.IsStill);
        Assert.Equal(double.PositiveInfinity, w.Redraw.DueAt);

        var reads = new (string what, Action read)[]
        {
            ("deltaTime", () => _ = Time.deltaTime),
            ("time", () => _ = Time.time),
            ("Now", () => _ = Time.Now),
        };
        foreach (var (what, read) in reads)
        {
            p.OnUpdate = read;
            w.Frame(1 / 60f);
            Assert.True(w.Redraw.Moved, what);
        }
        // the frame number and the world's own clock wait on nothing
        p.OnUpdate = () => { _ = Time.frameCount; _ = w.Clock.Now; _ = w.Clock.DeltaTime; };
        w.Frame(1 / 60f);
        Assert.False(w.Redraw.Moved);

        // a moment asked for is kept for that frame only; the earliest wins
        p.OnUpdate = () => { w.Redraw.In(2); w.Redraw.In(0.5); };
        w.Frame(1 / 60f);
        Assert.Equal(w.Clock.TimeSinceStart + 0.5, w.Redraw.DueAt, 6);
        Assert.True(w.Redraw.IsStill);
        p.OnUpdate = null;
        w.Frame(1 / 60f);
        Assert.Equal(double.PositiveInfinity, w.Redraw.DueAt);

        // a post from another thread wakes the world until the frame that runs it
        var t = new Thread(() => w.Post(() => { }));
        t.Start(); t.Join();
        Assert.True(w.Redraw.IsWoken);
        Assert.False(w.Redraw.IsStill);
        w.Frame(1 / 60f);
        Assert.True(w.Redraw.IsStill);

        // a button held down (a drag, a stroke) keeps them coming; a quick click lasts its two frames
        w.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Down, button = 0, pixel = new Vector2(10, 10) });
        w.Frame(1 / 60f);
        Assert.True(w.Redraw.Moved);
        w.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Up, button = 0, pixel = new Vector2(10, 10) });
        w.Frame(1 / 60f);
        w.Frame(1 / 60f);
        Assert.False(w.Redraw.Moved);
    }

    [Fact]
    public void A_frame_after_a_sleep_moves_the_clock_by_the_sleep_with_one_frame_time()
    {
        var (w, p, _) = Make();
        double t0 = w.Clock.TimeSinceStart;
        float seen = -1;
        p.OnUpdate = () => seen = w.Clock.DeltaTime;
        w.Step(1 / 30f, 5.0);
        Assert.Equal(t0 + 5.0, w.Clock.TimeSinceStart, 6);
        Assert.Equal(1 / 30f, seen);
    }

    [Theory]
    [InlineData("Rest", false)]     // looping on one pose: still
    [InlineData("Breathe", true)]   // looping with a moving pose
    [InlineData("Slide", true)]     // before its end
    public void An_animator_moves_while_its_state_changes_something(string state, bool moves)
    {
        var (w, _, root) = Make();
        var a = root.AddComponent<Animator>();
        a.controller = "box";
        w.Frame(1 / 60f);
        a.Play(state);
        w.Frame(1 / 60f);
        Assert.True(w.Redraw.Moved); // a state asked for is played in that frame's step
        w.Frame(1 / 60f);
        Assert.Equal(moves, w.Redraw.Moved);
        // a state at its end holding its last pose is still
        if (state == "Slide")
        {
            w.RunFrames(40, 1 / 60f);
            Assert.False(w.Redraw.Moved);
        }
    }

    [Fact]
    public void A_tween_keeps_the_frames_coming_until_it_ends()
    {
        var (w, _, _) = Make();
        float v = 0;
        Tweens.To(w, () => v, x => v = x, 1, 0.1f);
        w.Frame(1 / 60f);
        Assert.True(w.Redraw.Moved);
        w.RunFrames(10, 1 / 60f);
        Assert.Equal(1f, v);
        w.Frame(1 / 60f);
        Assert.False(w.Redraw.Moved);
    }

    static DrawList Record(Action<IRenderer> draw)
    {
        var l = new DrawList();
        draw(l);
        return l;
    }

    [Fact]
    public void Two_frames_draw_the_same_when_every_call_and_argument_is_the_same()
    {
        var tex = new Texture2D(4, 4);
        var corners = new[] { Vector2.Zero, new Vector2(0, 1), Vector2.One, new Vector2(1, 0) };
        var pts = new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY };
        var cols = new[] { Color.white, Color.white, Color.white };
        string text = "Four Keys";
        Action<IRenderer> frame = r =>
        {
            r.BeginView(null, Affine.Identity, Color.black);
            r.FillTriangles(pts, cols);
            r.DrawTexture(tex, corners, new Rect(0, 0, 1, 1), Color.white);
            r.PushClip(new Rect(0, 0, 10, 10));
            r.DrawText(text, 4, new Vector2(1, 2), 20, 0, Color.white, false);
            r.PopClip();
            r.EndView();
        };
        var shown = Record(frame);
        Assert.True(Record(frame).SameAs(shown));
        // a text equal in its characters but another string is the same
        text = new string("Four Keys".ToCharArray());
        Assert.True(Record(frame).SameAs(shown));

        var changes = new (string what, Action change, Action undo)[]
        {
            ("a point moved by a hair", () => pts[1].X += 1e-4f, () => pts[1].X -= 1e-4f),
            ("a colour", () => cols[2].a = 0.5f, () => cols[2].a = 1f),
            ("the texture's pixels", () => tex.Apply(), () => shown = Record(frame)),
            ("the text", () => text = "Four Keyz", () => text = "Four Keys"),
            ("a corner", () => corners[2] = new Vector2(2, 2), () => corners[2] = Vector2.One),
        };
        foreach (var (what, change, undo) in changes)
        {
            change();
            Assert.False(Record(frame).SameAs(shown), what);
            undo();
            Assert.True(Record(frame).SameAs(shown), what + " undone");
        }
        // fewer calls differ too, at the first one missing
        var shorter = Record(r => { r.BeginView(null, Affine.Identity, Color.black); r.FillTriangles(pts, cols); });
        Assert.Equal(2, shown.FirstDifference(shorter));
    }

    /// <summary>Draws every call it gets into a list of its own, to check a replay makes the same calls.</summary>
    [Fact]
    public void A_list_played_back_makes_the_very_calls_recorded()
    {
        var tex = new Texture2D(2, 2);
        var pts = new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY };
        var cols = new[] { Color.red, Color.white, Color.black };
        Action<IRenderer> frame = r =>
        {
            r.BeginView(null, new Affine { a = 2, d = 2, tx = 3 }, Color.black);
            r.FillShape(pts, cols, new[] { 0, 1, 2 });
            r.StrokePolyline(pts, true, 3, Color.red);
            r.DrawTexture(tex, new[] { Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX }, new Rect(0, 0, 1, 1), Color.white);
            r.DrawText("abc", 2, Vector2.One, 12, 30, Color.white, true);
            r.EndView();
        };
        var a = Record(frame);
        var b = new DrawList();
        a.Replay(b);
        Assert.True(b.SameAs(a));
        Assert.Equal(a.Count, b.Count);
    }

    [Fact]
    public void Pictures_say_when_the_same_frame_again_would_differ_and_frames_shown_unchanged_count_as_drawn()
    {
        var cache = new PictureCache<int>(_ => { }) { Budget = 10_000 };
        uint next = 1;
        string Frame(params int[] keys)
        {
            cache.NextFrame();
            var said = new List<string>();
            foreach (var k in keys)
            {
                var v = cache.Look(k, 10, 10, out _);
                if (v == V.Make) cache.Store(k, next++, 0, 0, 10, 10);
                said.Add(v switch { V.Direct => "d", V.Make => "M", _ => "p" });
            }
            return string.Join(" ", said);
        }
        Assert.Equal("d", Frame(1));
        Assert.True(cache.Unsettled);   // its picture comes with the next frame
        Assert.Equal("M", Frame(1));
        Assert.False(cache.Unsettled);
        // shown unchanged for long: not freed as unused, and still a picture when drawn again
        cache.Repeat(cache.IdleFrames + 100);
        Assert.Equal("p", Frame(1));
        Assert.Equal(1, cache.Pictures);
        // one not drawn in the frame shown is freed as if the frames had been drawn
        Frame(2); Frame(2);
        Assert.Equal(2, cache.Pictures);
        cache.Repeat(cache.IdleFrames + 100);
        Frame(2);
        Assert.Equal(1, cache.Pictures);
    }
}

using System.Numerics;
using Engine;

namespace FourKeys.Tests.Memo;

/// <summary>The game scene as the pad sees it: records the sounds, the questions and the save requests; answers the window as told.</summary>
public sealed class FakeMemoScene : Component, IMemoScene
{
    public readonly List<string> Calls = new();
    /// <summary>What the yes/no window answers (-1 while open, 0 yes, 1 no).</summary>
    public int Answer = -1;
    public int SaveCount;
    public void StartMemoSave() { SaveCount++; Calls.Add("save"); }
    public void KetteiSePlay() => Calls.Add("ok");
    public void CancelSePlay() => Calls.Add("cancel");
    public void CursorSePlay() => Calls.Add("cursor");
    public void StartYNWindow(string text) => Calls.Add("ask:" + text);
    public int GetWindowSelectButton() => Answer;
}

/// <summary>
/// A headless world with a pad whose drawing surface is a W × H texture of the blank colour, centred
/// at <see cref="SurfacePos"/>. No camera: screen pixels are design-area units (world + 270, 480).
/// </summary>
public sealed class MemoFixture
{
    public static readonly Color Blank = new(1f, 1f, 1f, 200f / 255f);
    public static readonly Vector2 SurfacePos = new(0, 40);

    public readonly World World;
    public readonly HeadlessBackend Backend = new();
    public readonly FourKeys.Memo Memo;
    public readonly FakeMemoScene Scene;
    public readonly GameObject Root, Surface;
    public readonly int W, H;

    public MemoFixture(int w = 64, int h = 48, bool withPicture = true, Action<FourKeys.Memo, GameObject, Scene> setUp = null, Color? blank = null)
    {
        W = w; H = h;
        World = new World(null, Backend);
        var scene = World.CreateScene("game");
        Root = new GameObject("MemoPad") { Size = new(540, 960) };
        Scene = (FakeMemoScene)Root.AddComponent(new FakeMemoScene());
        Memo = Root.AddComponent<FourKeys.Memo>();
        Surface = new GameObject("Surface") { Size = new(w, h), LocalPosition = SurfacePos };
        Surface.SetParent(Root);
        var image = Surface.AddComponent<Image>();
        image.raycastTarget = true;   // the page takes the strokes, as in the memo template
        if (withPicture)
        {
            var tex = new Texture2D(w, h);
            Array.Fill(tex.Pixels, (Color32)(blank ?? Blank));
            image.texture = tex;
        }
        var ev = Surface.AddComponent<MemoEvent>();
        Memo.m_image = image;
        Memo.m_event = ev;
        setUp?.Invoke(Memo, Root, scene);
        scene.AddRoot(Root);
        World.RunFrames(1);   // Start
    }

    public Color32[] Page => Memo.GetBuffer(Memo.buffNo);
    public Color32 Px(int x, int y) => Page[y * W + x];

    /// <summary>Screen pixel of page pixel (x, y) (its lower left corner plus a quarter, so truncation lands on it).</summary>
    public Vector2 ScreenOf(float x, float y)
        => new(x + 0.25f - W / 2 + SurfacePos.X + 270, y + 0.25f - H / 2 + SurfacePos.Y + 480);

    public Vector2 WorldOf(float x, float y) => ScreenOf(x, y) - new Vector2(270, 480);

    public void Mouse(PointerEvent.Kind kind, float x, float y, int button = 0)
        => World.Input.Enqueue(new PointerEvent { kind = kind, button = button, pixel = ScreenOf(x, y) });

    /// <summary>One stroke by the primary mouse button: a press at (x, y) and a release, over two frames.</summary>
    public void Tap(int x, int y)
    {
        Mouse(PointerEvent.Kind.Down, x, y);
        World.RunFrames(1);
        Mouse(PointerEvent.Kind.Up, x, y);
        World.RunFrames(1);
    }

    /// <summary>The set of painted pixels (those not equal to the blank colour).</summary>
    public HashSet<(int, int)> Painted()
    {
        var set = new HashSet<(int, int)>();
        var blank = Memo.m_initBuffer;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                if (!Page[y * W + x].Equals(blank[y * W + x])) set.Add((x, y));
        return set;
    }

    /// <summary>Pixels a pen square of side s centred (by the pen rule) on each point would cover, clipped to the page.</summary>
    public HashSet<(int, int)> Squares(int s, params (int x, int y)[] centres)
    {
        var set = new HashSet<(int, int)>();
        foreach (var (cx, cy) in centres)
            for (int y = cy - s / 2; y < cy - s / 2 + s; y++)
                for (int x = cx - s / 2; x < cx - s / 2 + s; x++)
                    if (x >= 0 && x < W && y >= 0 && y < H) set.Add((x, y));
        return set;
    }
}

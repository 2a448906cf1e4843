using System.Numerics;
using Engine;

namespace FourKeys.MemoBench;

/// <summary>
/// A stand-in game screen for the pad: a room container with one room view drawn in vector art, the
/// pad from its template, and a controller that answers the pad's questions at once.
/// </summary>
public sealed class StageScene : Component, IMemoScene
{
    /// <summary>What the yes/no window answers: 0 yes (the default here), 1 no, -1 still open.</summary>
    public int Answer = 0;
    public int Saves;
    public readonly List<string> Calls = new();
    public void StartMemoSave() { Saves++; Calls.Add("save"); }
    public void KetteiSePlay() => Calls.Add("ok");
    public void CancelSePlay() => Calls.Add("cancel");
    public void CursorSePlay() => Calls.Add("cursor");
    public void StartYNWindow(string text) => Calls.Add("ask " + text);
    public int GetWindowSelectButton() => Answer;
}

/// <summary>Draws vector art given as text (the stand-in room).</summary>
public sealed class InlineArt : Component, IDrawable
{
    public ArtAsset Art;
    public void Draw(DrawContext ctx) => Art?.Draw(ctx, gameObject.LocalRect, Color.white);
}

public static class MemoStage
{
    // a room wall with a window, a clock and a chest of drawers; a red lamp at the top, a blue rug at
    // the bottom, so a copy that lands upside down is plain to see
    const string RoomArt = @"
size 540 720
rect 0 0 540 720 fill=grad(#c9b48a,#e8d8b0,90)
rect 0 0 540 150 fill=#6b4a2a
rect 120 20 300 60 fill=#2e5fa8 radius=20
rect 60 380 180 220 fill=#9fc6e6 stroke=#5a3a1a width=10
line 150 380 150 600 stroke=#5a3a1a width=6
line 60 490 240 490 stroke=#5a3a1a width=6
circle 410 520 60 fill=#f6ecd0 stroke=#3d2c10 width=8
line 410 520 410 560 stroke=#1b2440 width=6
line 410 520 440 520 stroke=#1b2440 width=4
rect 300 150 200 200 fill=#8a5a2a stroke=#3d2c10 width=6
rect 320 270 160 60 fill=#a06a32 stroke=#3d2c10 width=4
rect 320 180 160 60 fill=#a06a32 stroke=#3d2c10 width=4
circle 400 300 8 fill=#d9b35b
circle 400 210 8 fill=#d9b35b
ellipse 270 690 50 22 fill=#c0392b
line 270 668 270 720 stroke=#3d2c10 width=4
";

    public sealed class Stage
    {
        public World World;
        public IBackend Backend;
        public StageScene Scene;
        public FourKeys.Memo Memo;
        public GameObject Room;
    }

    public static Stage Build(IBackend backend = null)
    {
        var be = backend ?? new HeadlessBackend();
        var world = new World(Assets.FindContentRoot(), be);
        var stringPath = Path.Combine(world.Assets.Roots[0], "strings", "string.json");
        if (Environment.GetCommandLineArgs().Contains("--ja")) BrioLanguage.g_lang = (int)BrioLanguage.BRIO_LANGUAGE.BRIO_LANGUAGE_JA;
        if (File.Exists(stringPath)) GlobalData.SetStringTable(BrioJsonFile.FromText(File.ReadAllText(stringPath)));
        var scene = world.CreateScene("GameMainScene");
        var canvas = new GameObject("GameCanvas") { Size = new(540, 960) };
        var stage = (StageScene)canvas.AddComponent(new StageScene());
        var quiz = new GameObject("QuizData") { Size = new(540, 960) };
        quiz.SetParent(canvas);
        var room = new GameObject("BG005") { Size = new(540, 720), LocalPosition = new(0, 60) };
        room.SetParent(quiz);
        room.AddComponent<InlineArt>().Art = ArtAsset.Parse(RoomArt, "stand-in room");
        scene.AddRoot(canvas);
        var pad = world.Instantiate("Memo", canvas);
        world.RunFrames(1);
        return new Stage { World = world, Backend = be, Scene = stage, Memo = pad?.GetComponent<FourKeys.Memo>(), Room = room };
    }

    /// <summary>Screen pixel (headless screen 540 × 960, design units) of a page pixel.</summary>
    public static Vector2 ScreenOfPage(FourKeys.Memo m, float x, float y)
    {
        var p = m.m_image.gameObject.Position;
        return new Vector2(x - m.Width / 2 + p.X + 270 + 0.25f, y - m.Height / 2 + p.Y + 480 + 0.25f);
    }

    public static void Mouse(World w, PointerEvent.Kind k, Vector2 px) => w.Input.Enqueue(new PointerEvent { kind = k, button = 0, pixel = px });

    /// <summary>A stroke along a curve: several pointer samples per frame, as a fast hand gives them.</summary>
    public static void Squiggle(Stage s, float cx, float cy, float rx, float ry, int frames = 20, int perFrame = 4)
    {
        var m = s.Memo;
        Vector2 At(float t) => ScreenOfPage(m, cx + rx * MathF.Cos(t * MathF.Tau) * (1 - t * 0.5f), cy + ry * MathF.Sin(t * MathF.Tau * 2));
        Mouse(s.World, PointerEvent.Kind.Down, At(0));
        s.World.RunFrames(1);
        for (int f = 0; f < frames; f++)
        {
            for (int k = 1; k <= perFrame; k++) Mouse(s.World, PointerEvent.Kind.Move, At((f * perFrame + k) / (float)(frames * perFrame)));
            s.World.RunFrames(1);
        }
        Mouse(s.World, PointerEvent.Kind.Up, At(1));
        s.World.RunFrames(2);
    }

    public static void Shot(Stage s, string path)
    {
        var px = ((HeadlessBackend)s.Backend).RenderScreen(s.World, 540, 960);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, Png.Encode(540, 960, px, bottomUp: true));
        Console.WriteLine($"wrote {path}");
    }
}

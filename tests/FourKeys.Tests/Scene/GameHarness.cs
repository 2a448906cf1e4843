using System.Numerics;
using Engine;
using FourKeys.Tests.State;

namespace FourKeys.Tests.Spine;

/// <summary>
/// The game started from cold in a headless world on the real content, with its own data folder.
/// Pages that would open are collected instead of opened.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public readonly TempDir Dir;
    public readonly World World;
    public readonly HeadlessBackend Backend = new();
    public readonly List<string> Opened = new();
    readonly string m_oldData;
    readonly bool m_ownDir;

    public GameHarness(byte[] saveFile = null, int width = 540, int height = 960, bool boot = true, TempDir dir = null, string content = null)
    {
        if (dir == null) { GlobalStateCollection.ResetState(); Dir = new TempDir(); m_ownDir = true; }
        else Dir = dir;
        m_oldData = AppServices.DataFolder;
        AppServices.DataFolder = Dir.Path;
        if (saveFile != null) File.WriteAllBytes(SavePath, saveFile);
        CameraAwake.m_mainCamera = null;
        ExternalPage.Opener = Opened.Add;
        World = new World(content ?? Assets.FindContentRoot(), Backend) { ScreenWidth = width, ScreenHeight = height };
        if (boot) GameStartup.Boot(World);
    }

    public string SavePath => Dir.File("save.bin");

    public MainSceneClass Host => World.Find("MainSceneCamera", true)?.GetComponent<MainSceneClass>();
    public T Find<T>() where T : class => World.FindComponent<T>(includeInactive: true);
    public PurposeWindow Window => Find<PurposeWindow>();

    /// <summary>One frame, after the file work of the frames before has ended (as a headless run does).</summary>
    public void Frame()
    {
        BackgroundWork.WaitIdle(HeadlessRunner.FileWaitMs);
        World.Frame(1f / 60f);
    }
    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    /// <summary>Runs frames until the condition holds.</summary>
    public bool RunUntil(Func<bool> cond, int maxFrames = 900)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (cond()) return true;
            Frame();
        }
        return cond();
    }

    /// <summary>Boot until the title waits for the player (the fade-in done); the other-games panel of a first run is closed.</summary>
    public TitleScene RunToTitle(bool closePanel = true)
    {
        Assert.True(RunUntil(() => Find<TitleScene>() is { m_phase: 10 } t && t.Overlays.IsBWOIEnd()), "the title was not reached");
        var title = Find<TitleScene>();
        if (closePanel && title.m_otherMat.ActiveSelf) { Tap("Play"); Frames(80); }
        return title;
    }

    Vector2 Pixel(Vector2 world) => World.MainCamera.WorldToScreen(world, World.ScreenWidth, World.ScreenHeight);

    public void Press(Vector2 world) => World.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Down, button = 0, pixel = Pixel(world) });
    public void Move(Vector2 world) => World.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Move, button = 0, pixel = Pixel(world) });
    public void Release(Vector2 world) => World.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Up, button = 0, pixel = Pixel(world) });

    /// <summary>A tap at a world point: press in one frame, release in the next.</summary>
    public void Tap(Vector2 world) { Press(world); Frame(); Release(world); Frame(); }

    /// <summary>Taps the centre of the first object with this name (it must be shown).</summary>
    public void Tap(string name)
    {
        var go = World.Find(name);
        Assert.True(go != null, $"no shown object named {name}");
        Tap(go.Position);
    }

    /// <summary>Effect <paramref name="seNo"/> is sounding on some channel.</summary>
    public bool SePlaying(GLOBAL_SE_DEFINE seNo)
    {
        var host = Host; var clip = host.GetSeClip((int)seNo);
        return host.m_se.Any(s => s.isPlaying && s.clip == clip);
    }

    public float MixerDb(string param) { Assert.True(AudioMixer.Of(World).GetFloat(param, out var db)); return db; }

    public void Dispose()
    {
        SaveStore.FlushSaves();
        ExternalPage.Opener = null;
        AppServices.DataFolder = m_oldData;
        if (m_ownDir) Dir.Dispose();
    }
}

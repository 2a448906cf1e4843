using System.Diagnostics;
using Engine;
using Engine.RaylibBackend;

namespace FourKeys.MemoBench;

/// <summary>
/// The pad in a raylib window, driven from outside (xdotool under Xvfb): the pad opens by itself; a
/// screenshot is saved once it is open, after each finished stroke, after each finished room copy and
/// after each undo or redo. Frame times of the frames that painted are written at the end.
///   MemoBench --window DIR [--seconds N]
/// </summary>
public sealed class WindowWatcher : Component
{
    public FourKeys.Memo Memo;
    public RaylibBackend Backend;
    public string Dir;
    public float QuitAfter = 60f;
    int m_shot;
    bool m_wasTouch, m_opened;
    int m_lastRender, m_lastUndo = -1, m_lastMax = -1;
    float m_t;
    readonly Stopwatch m_frame = Stopwatch.StartNew();
    public readonly List<double> StrokeFrameMs = new(), IdleFrameMs = new();

    public override void Update()
    {
        double ms = m_frame.Elapsed.TotalMilliseconds;
        m_frame.Restart();
        (Memo.m_touchFlag ? StrokeFrameMs : IdleFrameMs).Add(ms);
        m_t += Time.deltaTime;
        if (!m_opened && m_t > 0.5f) { m_opened = true; Memo.MemoStart(5); }
        if (m_opened && m_shot == 0 && m_t > 1.5f) Shot("open");
        if (m_wasTouch && !Memo.m_touchFlag) Shot("stroke");
        m_wasTouch = Memo.m_touchFlag;
        if (m_lastRender != 0 && Memo.m_renderMemo == 0) Shot("copied");
        m_lastRender = Memo.m_renderMemo;
        if (m_shot > 0 && !Memo.m_touchFlag && m_lastUndo >= 0 && Memo.m_undoMax == m_lastMax && Memo.m_undoNum != m_lastUndo)
            Shot(Memo.m_undoNum < m_lastUndo ? "undo" : "redo");
        else if (m_shot > 0 && !Memo.m_touchFlag && Memo.m_undoMax != m_lastMax && m_lastUndo >= 0 && Memo.m_undoNum < m_lastUndo)
            Shot("undo");
        m_lastUndo = Memo.m_undoNum; m_lastMax = Memo.m_undoMax;
        if (m_t > QuitAfter) World.RequestQuit(0);
    }

    void Shot(string what)
    {
        var path = Path.Combine(Dir, $"w{++m_shot}-{what}.png");
        Backend.RequestScreenshot(path, ok => Console.WriteLine($"{(ok ? "wrote" : "FAILED")} {path}"));
    }
}

public static class WindowRun
{
    public static int Run(string dir, float seconds)
    {
        if (!RaylibHost.HasDisplay()) { Console.Error.WriteLine($"--window: {RaylibHost.DisplayProblem()}"); return 2; }
        var be = new RaylibBackend();
        var s = MemoStage.Build(be);
        if (s.Memo == null) return 1;
        var watcher = new GameObject("Watcher");
        var w = (WindowWatcher)watcher.AddComponent(new WindowWatcher { Memo = s.Memo, Backend = be, Dir = dir, QuitAfter = seconds });
        s.World.Scenes[0].AddRoot(watcher);
        Directory.CreateDirectory(dir);
        int rc = RaylibHost.Run(s.World, new HostOptions { Title = "Four Keys memo" });
        static string Stat(List<double> l) => l.Count == 0 ? "none" : $"{l.Count} frames, mean {l.Average():F2} ms, max {l.Max():F2} ms";
        Console.WriteLine($"frames while drawing: {Stat(w.StrokeFrameMs.Skip(1).ToList())}; other frames: {Stat(w.IdleFrameMs.Skip(5).ToList())}");
        Console.WriteLine(string.Join(" ", s.Scene.Calls));
        return rc;
    }
}

using System.Diagnostics;
using Engine;
using RL = Raylib_cs.Raylib;

namespace FourKeys.MemoBench;

/// <summary>
/// What drawing on the memo pad costs per frame: filling the page texture from the page (whole page
/// and a stroke's part), a stroke step with its line, the raylib texture upload of a page (when a
/// display is there), the room-picture copy, and converting the ten pages for a save.
///   dotnet run -c Release --project bench/MemoBench -- [--reps N]
///   dotnet run -c Release --project bench/MemoBench -- --look DIR     (draws the pad headless into PNGs)
///   dotnet run -c Release --project bench/MemoBench -- --window DIR   (the pad in a window; see WindowRun)
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Log.Quiet = !args.Contains("--log");
        int look = Array.IndexOf(args, "--look");
        if (look >= 0) return Look(look + 1 < args.Length ? args[look + 1] : "memo-look");
        int loop = Array.IndexOf(args, "--save-loop");
        if (loop >= 0) return SaveLoop(loop + 1 < args.Length ? args[loop + 1] : "memo-save-loop");
        int win = Array.IndexOf(args, "--window");
        if (win >= 0)
        {
            int si = Array.IndexOf(args, "--seconds");
            float secs = si >= 0 && si + 1 < args.Length && float.TryParse(args[si + 1], System.Globalization.CultureInfo.InvariantCulture, out var sv) ? sv : 60f;
            return WindowRun.Run(win + 1 < args.Length && !args[win + 1].StartsWith("--") ? args[win + 1] : "memo-window", secs);
        }
        int reps = 300;
        int ri = Array.IndexOf(args, "--reps");
        if (ri >= 0 && ri + 1 < args.Length && int.TryParse(args[ri + 1], out int r) && r > 0) reps = r;

        var s = MemoStage.Build();
        var m = s.Memo;
        if (m == null || !m.HasPages) { Console.Error.WriteLine("memo pad did not build"); return 1; }
        Console.WriteLine($"page {m.Width} x {m.Height} ({m.Width * m.Height} pixels), {reps} repetitions, one frame at 60 Hz = 16.7 ms");
        Console.WriteLine($"{"step",-46} {"mean ms",9} {"p95 ms",9} {"max ms",9}");

        Report("page -> texture, whole page (SetBuffer)", reps, () => m.SetBuffer());
        int i = 0;
        Report("stroke step: 12-px line, pen 16, upload", reps, () =>
        {
            m.m_setDot = 2;
            int y = 100 + (i++ % 400);
            m.SetColorLine(40, y, 52, y + 3);
            m.UploadPage();
        });
        Report("stroke step: 300-px line, pen 16, upload", reps, () =>
        {
            int y = 100 + (i++ % 400);
            m.SetColorLine(20, y, 320, y + 90);
            m.UploadPage();
        });
        Report("ten changed pages to file bytes", Math.Max(10, reps / 10), () =>
        {
            for (int p = 0; p < FourKeys.Memo.MEMO_MAX; p++) m.GetBuffer(p);   // as if every page had been drawn on
            m.GetSaveBytes();
        });
        Report("save asked, one page changed (GetSaveBytes)", reps, () => { m.GetBuffer(m.buffNo); m.GetSaveBytes(); });
        Report("undo snapshot (SetNextUndoClass)", reps, () => m.SetNextUndoClass());
        var cam = m.m_renderCamera.GetComponent<MemoRenderCamera>();
        Report("room view into the render target (software)", Math.Max(10, reps / 10), () => cam.Render());
        Report("render target read back", Math.Max(10, reps / 10), () => RenderTextures.Read(s.World, m.m_renderTexture));
        RaylibUpload(m, reps);
        return 0;
    }

    static void Report(string name, int reps, Action a)
    {
        for (int k = 0; k < Math.Min(20, reps); k++) a();
        var ms = new double[reps];
        var sw = new Stopwatch();
        for (int k = 0; k < reps; k++)
        {
            sw.Restart(); a(); sw.Stop();
            ms[k] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(ms);
        Console.WriteLine($"{name,-46} {ms.Average(),9:F3} {ms[(int)(0.95 * (reps - 1))],9:F3} {ms[^1],9:F3}");
    }

    static bool HasDisplay() => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>The backend's share: the page texture sent to the GPU with UpdateTexture, as the raylib backend does on a new version.</summary>
    static unsafe void RaylibUpload(FourKeys.Memo m, int reps)
    {
        if (!HasDisplay()) { Console.WriteLine("raylib upload: no display, skipped (run under Xvfb: Xvfb :99 & DISPLAY=:99 ...)"); return; }
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.HiddenWindow);
        RL.InitWindow(540, 960, "memo bench");
        try
        {
            var px = m.m_drawTexture.Pixels;
            Raylib_cs.Texture2D tex;
            fixed (Color32* p = px)
            {
                var img = new Raylib_cs.Image { Data = p, Width = m.Width, Height = m.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
                tex = RL.LoadTextureFromImage(img);
            }
            RL.SetTextureFilter(tex, Raylib_cs.TextureFilter.Point);
            Report("raylib UpdateTexture of the page", reps, () =>
            {
                fixed (Color32* p = px) RL.UpdateTexture(tex, p);
            });
            Report("page -> texture + UpdateTexture + one drawn frame", Math.Max(10, reps / 5), () =>
            {
                m.SetBuffer();
                fixed (Color32* p = px) RL.UpdateTexture(tex, p);
                RL.BeginDrawing();
                RL.ClearBackground(Raylib_cs.Color.Black);
                RL.DrawTexture(tex, 20, 20, Raylib_cs.Color.White);
                RL.EndDrawing();
            });
            RL.UnloadTexture(tex);
        }
        finally { RL.CloseWindow(); }
    }

    /// <summary>
    /// Draws and saves the ten pages into DIR again and again, through the same file store the game
    /// scene uses, until killed (kill-check.sh kills it at random moments and checks every file).
    /// </summary>
    static int SaveLoop(string dir)
    {
        Directory.CreateDirectory(dir);
        AppServices.DataFolder = Path.GetFullPath(dir);
        var s = MemoStage.Build();
        var m = s.Memo;
        var rnd = new Random();
        for (long round = 0; ; round++)
        {
            m.OnSaveFileNo((int)(round % FourKeys.Memo.MEMO_MAX));
            m.m_setColor = new Color((float)rnd.NextDouble(), (float)rnd.NextDouble(), (float)rnd.NextDouble(), 1f);
            m.m_setDot = 2;
            m.SetColorLine(rnd.Next(500), rnd.Next(640), rnd.Next(500), rnd.Next(640));
            m.OnButtonPush(3);
            for (int n = 0; n < FourKeys.Memo.MEMO_MAX; n++)
            {
                var f = new BrioFile();
                f.SaveFileData(MemoFile.GetFileName(n), m.GetSaveBytes(n));
                while (!f.IsEnd()) Thread.Sleep(0);
            }
            if (round == 0) Console.WriteLine("saving");
        }
    }

    /// <summary>The pad drawn headless at each step of a session, for a look at the layout and the copy.</summary>
    static int Look(string dir)
    {
        var s = MemoStage.Build();
        var m = s.Memo;
        if (m == null) { Console.Error.WriteLine("memo pad did not build"); return 1; }
        MemoStage.Shot(s, Path.Combine(dir, "0-closed.png"));
        m.MemoStart(5);
        s.World.RunFrames(30);
        MemoStage.Shot(s, Path.Combine(dir, "1-open.png"));
        m.m_setColor = new Color(0.75f, 0.1f, 0.1f, 1f);
        m.OnSelectPen(2);
        MemoStage.Squiggle(s, 250, 200, 150, 80);
        MemoStage.Shot(s, Path.Combine(dir, "2-stroke.png"));
        m.OnButtonPush(5);
        s.World.RunFrames(3);
        MemoStage.Shot(s, Path.Combine(dir, "3-copied.png"));
        m.OnAlphaChange();
        s.World.RunFrames(1);
        MemoStage.Shot(s, Path.Combine(dir, "4-opaque.png"));
        m.OnButtonPush(7);
        s.World.RunFrames(1);
        MemoStage.Shot(s, Path.Combine(dir, "5-undone.png"));
        m.OnButtonPush(1);
        s.World.RunFrames(1);
        MemoStage.Shot(s, Path.Combine(dir, "6-colours.png"));
        m.OnButtonPush(1);
        m.OnButtonPush(0);
        s.World.RunFrames(1);
        MemoStage.Shot(s, Path.Combine(dir, "7-pens.png"));
        m.OnButtonPush(0);
        m.OnButtonPush(6);
        s.World.RunFrames(1);
        MemoStage.Shot(s, Path.Combine(dir, "8-pages.png"));
        m.OnSaveFileNo(3);
        GlobalData.SetFlag(GlobalData.FLAG_ID.FLAG_ID_CLEAR);
        m.m_setColor = new Color(0.18f, 0.52f, 0.87f, 1f);
        for (int k = 0; k < 9; k++) MemoStage.Squiggle(s, 250, 230 + k * 30, 230, 40, 24, 6);
        MemoStage.Shot(s, Path.Combine(dir, "9-hint.png"));
        m.OnButtonPush(4);
        s.World.RunFrames(30);
        MemoStage.Shot(s, Path.Combine(dir, "10-closed-again.png"));
        Console.WriteLine(string.Join(" ", s.Scene.Calls));
        return 0;
    }
}

using System.Diagnostics;
using Engine;

namespace FourKeys.Tests.Engine;

/// <summary>
/// Drawing only the frames that changed must not change a frame: one recorded session (taps, drags,
/// keys and waits over the title, the opening story, rooms, the memo pad, the travel list and the
/// menu) is played twice in a window on the fixed-step clock, once drawing every frame whole, as the
/// game always did, and once drawing only what changed (passing over the frames in which nothing
/// moves, and drawing the still part of a moving screen once as one picture), and every screenshot,
/// the event log and the files written must be the same.
/// </summary>
// the games play in processes of their own: no raylib state of this process is touched, so the
// class runs beside the in-process window tests
[Trait("Category", "Window")]
public class StillWindowTests
{
    // {S} is the folder of the screenshots; design points are from the lower left of 540 x 960
    const string Session = """
        await scene TitleScene 30
        await visible TitleScene.OnOtherGameClose 10s
        wait 0.5
        screenshot {S}/01-title-panel.png
        wait 0.5
        button TitleScene.OnOtherGameClose
        wait 0.25
        screenshot {S}/02-title-fading.png
        wait 1.5
        screenshot {S}/03-title.png
        await visible TitleScene.ButtonClick 0 5s
        button TitleScene.ButtonClick 0
        await scene GameMainScene 20
        await story 10
        await storytext 1 10
        wait 0.3
        screenshot {S}/04-story-typing.png
        wait 2
        screenshot {S}/05-story-typed.png
        tap 270 300
        wait 0.4
        screenshot {S}/06-story-next.png
        storythrough
        await nostory 60
        await visible Menu.OnInfoClick 5s
        wait 0.5
        screenshot {S}/07-how-to-play.png
        clickthrough Menu.OnInfoClick
        await room 1 10
        wait 1
        screenshot {S}/08-room1.png
        key right
        wait 0.2
        screenshot {S}/09-turning.png
        wait 1
        screenshot {S}/10-next-wall.png
        key left
        wait 1
        button GameMainScene.MemoButtonClick
        wait 1.5
        screenshot {S}/11-memo.png
        drag 150 600 400 300 0.5
        screenshot {S}/12-memo-stroke.png
        wait 0.5
        screenshot {S}/13-memo-drawn.png
        key escape
        wait 1
        screenshot {S}/14-memo-closed.png
        setflag SCRIPT_002
        setflag SCRIPT_003
        setflag SCRIPT_004
        button GameMainScene.OnWarpButton
        await visible GameMainScene.OnWarpOffButton 3s
        wait 0.5
        screenshot {S}/15-travel.png
        drag 270 300 270 650 0.3
        wait 0.1
        screenshot {S}/16-travel-gliding.png
        wait 2
        screenshot {S}/17-travel-still.png
        button GameMainScene.OnWarpOffButton
        wait 1
        button GameMainScene.MenuButtonClick
        await visible Menu.OnClick 7 5
        wait 0.5
        screenshot {S}/18-menu.png
        key escape
        wait 1
        screenshot {S}/19-room-again.png
        wait 3
        screenshot {S}/20-room-later.png
        quit

        """;

    [WindowFact]
    public void A_session_drawn_only_where_it_changed_shows_every_frame_as_drawing_every_frame_does()
    {
        var dir = Directory.CreateTempSubdirectory("fourkeys-still-");
        try
        {
            // every frame drawn whole, as the game always drew them; every frame drawn with the still part
            // of the screen as one picture; and only the frames that changed, with it
            // three games at once, each on a display of its own (the fixed-step clock makes each the same
            // however fast it runs; on one display the pointer would lie over one window or another)
            var displays = Enumerable.Range(0, 3).Select(i => Desktop.TryStartBare(out string _)).ToArray();
            try
            {
                var plays = new[] { ("whole", true, false), ("every", true, true), ("changed", false, true) }
                    .Select((p, i) => (p, display: displays[i]?.Display))
                    .ToArray();
                (string, string, string, long)[] done;
                if (displays.All(d => d != null))
                    done = plays.Select(x => Task.Run(() => Play(dir.FullName, x.p.Item1, x.p.Item2, x.p.Item3, x.display))).ToArray()
                        .Select(t => t.GetAwaiter().GetResult()).ToArray();
                else // no Xvfb to start: one after another on the display the tests have
                    done = plays.Select(x => Play(dir.FullName, x.p.Item1, x.p.Item2, x.p.Item3, null)).ToArray();
                Check(done[0], done[1], done[2]);
            }
            finally
            {
                foreach (var d in displays) d?.Dispose();
            }
        }
        finally
        {
            try { dir.Delete(true); } catch { }
        }
    }

    static void Check((string shots, string log, string data, long drawn) whole, (string shots, string log, string data, long drawn) every, (string shots, string log, string data, long drawn) still)
    {
        {

            var shots = Directory.GetFiles(every.shots, "*.png").Select(Path.GetFileName).OrderBy(n => n).ToList();
            Assert.Equal(20, shots.Count);
            Assert.Equal(shots, Directory.GetFiles(still.shots, "*.png").Select(Path.GetFileName).OrderBy(n => n).ToList());
            // drawing only the frames that changed changes no pixel
            var differ = shots.Select(n => Compare(every.shots, still.shots, n, 0, 0)).Where(d => d != null).ToList();
            Assert.True(differ.Count == 0, string.Join("\n", differ));
            // the still part as one picture: its pixels are made in a framebuffer of its own, where the
            // software GL rounds a few pixels the other way (one level, at edges: 8 pixels over the
            // session); more than a few differing means the still part shows art drawn another way than
            // the whole frame does (a picture left out for want of room drew hundreds of edge pixels off)
            differ = shots.Select(n => Compare(whole.shots, still.shots, n, 1, 64)).Where(d => d != null).ToList();
            Assert.True(differ.Count == 0, string.Join("\n", differ));

            // the same game: every event (frames and times included), every sound, every file written
            foreach (var run in new[] { every, still })
            {
                Assert.Equal(File.ReadAllLines(whole.log).Where(l => !l.Contains(" screenshot ")), File.ReadAllLines(run.log).Where(l => !l.Contains(" screenshot ")));
                foreach (var f in Directory.GetFiles(whole.data, "*.bin"))
                    Assert.Equal(File.ReadAllBytes(f), File.ReadAllBytes(Path.Combine(run.data, Path.GetFileName(f))));
            }
            // and fewer frames drawn where nothing moved
            Assert.True(still.drawn < every.drawn, $"{still.drawn} frames drawn against {every.drawn}");
        }
    }

    /// <summary>Null when two screenshots agree within <paramref name="levels"/> on at most <paramref name="pixels"/> pixels; else what differs.</summary>
    static string Compare(string dirA, string dirB, string name, int levels, int pixels)
    {
        Assert.True(Png.TryDecode(File.ReadAllBytes(Path.Combine(dirA, name)), out int w, out int h, out var a, out var e1), e1);
        Assert.True(Png.TryDecode(File.ReadAllBytes(Path.Combine(dirB, name)), out int w2, out int h2, out var b, out var e2), e2);
        if ((w, h) != (w2, h2)) return $"{name}: {w}x{h} against {w2}x{h2}";
        int n = 0, worst = 0, first = -1;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i].Equals(b[i])) continue;
            int d = Math.Max(Math.Max(Math.Abs(a[i].r - b[i].r), Math.Abs(a[i].g - b[i].g)), Math.Max(Math.Abs(a[i].b - b[i].b), Math.Abs(a[i].a - b[i].a)));
            worst = Math.Max(worst, d);
            n++;
            if (first < 0) first = i;
        }
        if (n == 0 || (worst <= levels && n <= pixels)) return null;
        return $"{name}: {n} pixels differ, by up to {worst} levels, the first at {first % w},{h - 1 - first / w} ({a[first]} against {b[first]})";
    }

    static (string shots, string log, string data, long drawn) Play(string root, string name, bool drawEveryFrame, bool stillPart, string display)
    {
        string shots = Path.Combine(root, name), data = Path.Combine(root, name + "-data"), log = Path.Combine(root, name + ".log");
        Directory.CreateDirectory(shots);
        string script = Path.Combine(root, name + ".auto");
        File.WriteAllText(script, Session.Replace("{S}", shots));
        string game = Path.Combine(AppContext.BaseDirectory, "FourKeys.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { game, "--fixed-step", "--autoplay", script, "--data-dir", data, "--log", log, "--content", Assets.FindContentRoot(), "--promo-url", "http://127.0.0.1:9/promo/" })
            psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        psi.Environment["FOURKEYS_DRAW_EVERY_FRAME"] = drawEveryFrame ? "1" : "0";
        psi.Environment["FOURKEYS_NO_STILL_PART"] = stillPart ? "0" : "1";
        // no sound device: a real one (even a null one) says when a sound has ended by the wall clock,
        // and the channel an effect takes would follow how fast the frames were drawn
        string alsa = Path.Combine(root, "no-sound-device.conf");
        File.WriteAllText(alsa, "");
        psi.Environment["ALSA_CONFIG_PATH"] = alsa;
        psi.Environment["FOURKEYS_FRAME_COUNT"] = "1";
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(300_000)) { p.Kill(true); Assert.Fail($"{name}: the game did not finish"); }
        Assert.True(p.ExitCode == 0, $"{name}: exit {p.ExitCode}\n{stdout.Result}\n{stderr.Result}");
        var counted = stderr.Result.Split('\n').LastOrDefault(l => l.StartsWith("frames drawn: "));
        Assert.NotNull(counted);
        return (shots, log, data, long.Parse(counted["frames drawn: ".Length..].Split(' ')[0]));
    }
}

using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.RaylibBackend;

namespace FourKeys.Bench;

/// <summary>
/// The frames when a language's text first shows: the title with the settings open, in English, then
/// the settings' language button pressed as a player presses it, once per language in the order the
/// button goes through them (every label of the title and the settings is set again in the new
/// language; the glyph atlases take in its characters, the Chinese and Korean faces come in). After
/// each press the next frames are timed uncapped, the press itself counted in the first; the worst
/// frame and the glyph work in one frame are printed per language, against the 16.7 ms of a frame at 60.
///   dotnet run -c Release --project bench/FourKeys.Bench -- --languages [--shown]   (under Xvfb without a display)
/// Then the opening story's first messages of each language, each in a process of its own (its glyphs
/// new to the atlases): the story bench's new-text figures with FOURKEYS_BENCH_LANG set.
/// </summary>
static class Languages
{
    const int Timed = 30, Settle = 60;

    const string ToSettings = Scenes.TitleMenu + """
        await visible Menu.OnMore 0 5s
        button Menu.OnMore 0
        wait 1

        """;

    public static int Run(bool hidden)
    {
        if (!RaylibHost.HasDisplay()) { Console.WriteLine($"{RaylibHost.DisplayProblem()}: the language bench needs a window (run under Xvfb)"); return 1; }
        var content = Assets.FindContentRoot();
        AppServices.DataFolder = Directory.CreateTempSubdirectory("fourkeys-bench-").FullName;
        BrioLanguage.g_lang = (int)BrioLanguage.BRIO_LANGUAGE.BRIO_LANGUAGE_EN;
        var backend = new RaylibBackend();
        var world = new World(content, backend) { ScreenWidth = 540, ScreenHeight = 960 };
        AutoplayGame.Register();
        var file = Path.Combine(AppServices.DataFolder, "languages.txt");
        File.WriteAllText(file, ToSettings);
        var driver = Autoplay.Load(world, file);
        if (driver == null) return 1;
        driver.QuitWhenDone = false;
        driver.Attach();
        FourKeys.Program.StartGame(world);

        var rows = new List<(string lang, double worst, double p50, double glyph, double measure)>();
        var times = new List<double>();
        double glyphWorst = 0, glyphLast = 0, measureWorst = 0, measureLast = 0;
        long readyAt = -1;
        int k = -1, presses = 0;
        string lang = null;
        var sw = new Stopwatch();
        int code = 0;
        RaylibHost.Run(world, new HostOptions
        {
            HiddenWindow = hidden, Title = "Four Keys bench", DrawEveryFrame = true,
            AfterFrame = f =>
            {
                world.Clock.VSyncCount = 0; world.Clock.TargetFrameRate = 0;
                if (driver.Failed) { Console.Error.WriteLine("languages: the script failed"); code = 1; world.RequestQuit(1); return; }
                if (!driver.Finished) return;
                if (readyAt < 0) readyAt = f;
                if (f - readyAt < Settle) return;
                var fonts = backend.FontSystem;
                if (k >= 0)
                {
                    times.Add(sw.Elapsed.TotalMilliseconds);
                    glyphWorst = Math.Max(glyphWorst, fonts.GlyphWorkMs - glyphLast);
                    glyphLast = fonts.GlyphWorkMs;
                    measureWorst = Math.Max(measureWorst, fonts.MeasureWorkMs - measureLast);
                    measureLast = fonts.MeasureWorkMs;
                    if (++k < Timed) { sw.Restart(); return; }
                    var s = times.OrderBy(x => x).ToList();
                    rows.Add((lang, s[^1], s[s.Count / 2], glyphWorst, measureWorst));
                }
                // back round to English: every other language has shown once
                if (presses == BrioLanguage.Shipped.Length - 1) { world.RequestQuit(0); return; }
                var menu = world.FindComponent<Menu>();
                if (menu == null) { Console.Error.WriteLine("languages: the settings are not open"); code = 1; world.RequestQuit(1); return; }
                times.Clear(); glyphWorst = 0; glyphLast = fonts.GlyphWorkMs; measureWorst = 0; measureLast = fonts.MeasureWorkMs; k = 0;
                sw.Restart();
                menu.OnMore(2);
                presses++;
                lang = BrioLanguage.GetLanguageName().Trim();
            },
        });
        string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        Console.WriteLine("First frames of each language, the settings' language button pressed on the title (hidden 540x960 window, uncapped;");
        Console.WriteLine($"the press counted in the first frame; {Timed} frames each; a frame at 60 fps has 16.7 ms)");
        Console.WriteLine($"{"lang",-5} {"p50",7} {"worst",7} {"glyphs",7} {"measure",8}");
        foreach (var r in rows)
            Console.WriteLine($"{r.lang,-5} {F(r.p50),7} {F(r.worst),7} {F(r.glyph),7} {F(r.measure),8}  {(r.worst > 1000.0 / 60 ? "OVER 16.7 ms" : "ok")}");
        Console.WriteLine("glyphs: the most time the glyph atlases and advance measuring took in one of those frames; measure: the measuring alone (ms)");
        return code;
    }
}

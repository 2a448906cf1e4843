using Engine;
using FourKeys;

namespace FourKeys.Tests.Engine;

/// <summary>
/// The game as a desktop program among other windows, on a private display with a window manager:
/// what reaches it, what it keeps when it is closed.
/// </summary>
// the game runs as a program of its own on a private display: the class runs beside the in-process window tests
[Trait("Category", "Window")]
public class DesktopTests
{
    /// <summary>A save record in room <paramref name="room"/> with the opening seen and story skip on.</summary>
    static void WriteSave(string dataDir, int room, params string[] flags)
    {
        // bgNo is the room the continued game opens in, so it must agree with the room that
        // ContinueScript waits for.
        var data = new SaveData { bgNo = room, scriptSkip = true };
        foreach (var f in flags.Append("SCRIPT_001")) BrioMain.SetBitArray(data.flag, AutoplayGame.ParseFlag(f));
        Directory.CreateDirectory(dataDir);
        File.WriteAllBytes(Path.Combine(dataDir, "save.bin"), SaveData.SaveDataToByte(data));
    }

    /// <summary>A script that continues the saved game and then leaves the player to the test.</summary>
    static string ContinueScript(Desktop d, int room, params string[] more)
    {
        // Part of a fresh GUID keeps the names apart, because one test can write two scripts into
        // the same folder.
        var path = Path.Combine(d.Dir.FullName, "continue-" + Guid.NewGuid().ToString("N")[..6] + ".auto");
        // Each step waits for the state the next one needs: the title scene, its button, the game
        // scene, then the room. The closing "wait 120" has to stay last. It keeps the game running
        // while the test acts, its log line tells two of the tests that the earlier steps are
        // over, and ContinueScriptThatEnds overwrites it.
        File.WriteAllLines(path, new[]
        {
            "await scene TitleScene 30",
            "await visible TitleScene.ButtonClick 1 10",
            "button TitleScene.ButtonClick 1",
            "await scene GameMainScene 30",
            $"await room {room} 10",
            "wait 1",
        }.Concat(more).Append("wait 120"));
        return path;
    }

    static Desktop Open() => Needs.PrivateDesktop();

    [WindowFact]
    public void A_click_on_a_window_over_the_game_stays_there_and_a_click_beside_it_reaches_the_game()
    {
        using var d = Open();
        var data = Path.Combine(d.Dir.FullName, "data");
        WriteSave(data, 1);
        var game = d.StartGame(data, "--autoplay", ContinueScript(d, 1));
        Assert.True(game.WaitFor(@" room 1$", 60), "the game reached room 1\n" + string.Join("\n", game.Events().TakeLast(10)));
        var id = game.WindowId();
        Assert.NotNull(id);
        var (x, y, w, h) = game.Geometry(id);
        Assert.Equal((540, 960), (w, h));

        // room 1's drawer chest fills the right of the window around (330..500, 420..620) from its top-left;
        // a small window lies over the top of it
        d.Start("xmessage", "-geometry", $"160x100+{x + 330}+{y + 420}", "over the game");
        Thread.Sleep(1500);
        int seen = game.Events().Length;
        d.Tool("xdotool", "mousemove", $"{x + 410}", $"{y + 470}", "click", "1");
        Assert.False(game.WaitFor(@" room \d+$", 1.5, seen), "a click on the window over the game changed the room");

        d.Tool("xdotool", "mousemove", $"{x + 316}", $"{y + 604}", "click", "1");
        Assert.True(game.WaitFor(@" room 15$", 5, seen), "a quick click on the chest beside that window took the player to it\n" + string.Join("\n", game.Events().Skip(seen)));
    }

    [WindowFact]
    public void Strokes_on_the_open_memo_pad_survive_the_window_manager_closing_the_window()
    {
        using var d = Open();
        var data = Path.Combine(d.Dir.FullName, "data");
        WriteSave(data, 1);
        // design point (X, Y) is page pixel (X - 20, Y - 220): one stroke across the middle of page 1
        var game = d.StartGame(data, "--autoplay", ContinueScript(d, 1,
            "button GameMainScene.MemoButtonClick", "wait 1", "drag 120 760 420 330 0.6", "expect memoink 250 325", "wait 0.5"));
        Assert.True(game.WaitFor(@"autoplay line \d+: wait 120", 60), "the stroke was drawn\n" + string.Join("\n", game.Events().TakeLast(10)));
        var id = game.WindowId();
        Assert.NotNull(id);
        d.Tool("wmctrl", "-i", "-c", id); // the window manager's close (the title bar's close button and Alt+F4 do the same)
        Assert.True(game.WaitForExit(30), "the game ended when its window was closed" + game.Tail(data));

        var pages = Directory.GetFiles(data, "memo*.bin").Select(Path.GetFileName).ToArray();
        Assert.Equal(new[] { "memo0.bin" }, pages); // the one page drawn on, no other

        var again = d.StartGame(data, "--autoplay", ContinueScriptThatEnds(d, 1,
            "button GameMainScene.MemoButtonClick", "wait 1", "expect memoink 250 325", "expect memoblank 250 20"));
        Assert.True(again.WaitForExit(90), "the second run ended");
        Assert.True(again.Process.ExitCode == 0, "the next start shows the stroke\n" + string.Join("\n", again.Events().TakeLast(10)));
    }

    [WindowFact]
    public void Keys_reach_the_focused_game_and_f11_fills_the_screen_and_back()
    {
        using var d = Open();
        var data = Path.Combine(d.Dir.FullName, "data");
        WriteSave(data, 1);
        var game = d.StartGame(data, "--autoplay", ContinueScript(d, 1));
        Assert.True(game.WaitFor(@"autoplay line \d+: wait 120", 60), "the game reached room 1");
        var id = game.WindowId();
        Assert.NotNull(id);
        d.Tool("xdotool", "windowactivate", "--sync", id);
        int seen = game.Events().Length;
        d.Tool("xdotool", "key", "--window", id, "Right"); // press and release at once
        Assert.True(game.WaitFor(@" room 3$", 5, seen), "Right turned to room 3\n" + string.Join("\n", game.Events().Skip(seen)));

        d.Tool("xdotool", "key", "--window", id, "F11");
        Assert.True(game.WaitFor(@" fullscreen on$", 5, seen));
        var full = game.GeometryWhen(id, g => (g.w, g.h) == (1600, 1200), 10);
        Assert.Equal((1600, 1200), (full.w, full.h));
        d.Tool("xdotool", "key", "--window", id, "alt+Return");
        Assert.True(game.WaitFor(@" fullscreen off$", 5, seen), "Alt+Enter left fullscreen\n" + string.Join("\n", game.Events().Skip(seen)));
        var back = game.GeometryWhen(id, g => (g.w, g.h) == (540, 960), 10);
        Assert.Equal((540, 960), (back.w, back.h));
    }

    [WindowFact]
    public void The_window_opens_where_it_was_left_and_as_big_unless_a_size_is_asked_for()
    {
        using var d = Open();
        var data = Path.Combine(d.Dir.FullName, "data");
        var script = Path.Combine(d.Dir.FullName, "title.auto");
        File.WriteAllLines(script, new[] { "await scene TitleScene 30", "wait 120" });

        var first = d.StartGame(data, "--autoplay", script);
        var id = first.WindowId();
        Assert.NotNull(id);
        d.Tool("xdotool", "windowsize", "--sync", id, "600", "800");
        d.Tool("xdotool", "windowmove", "--sync", id, "300", "200");
        // the game keeps where its window was when it sees the window move: give it a moment to see it
        Thread.Sleep(800);
        var left = first.GeometryWhen(id, g => (g.w, g.h) == (600, 800), 10);
        Assert.Equal((600, 800), (left.w, left.h));
        d.Tool("wmctrl", "-i", "-c", id);
        Assert.True(first.WaitForExit(30), "the game ended when its window was closed" + first.Tail(data));
        Assert.True(File.Exists(Path.Combine(data, WindowPlacement.FileName)));

        var second = d.StartGame(data, "--autoplay", script);
        var id2 = second.WindowId();
        // the window manager places it a moment after it shows (longer on a busy machine)
        Assert.Equal(left, second.GeometryWhen(id2, g => g == left, 10));
        d.Tool("wmctrl", "-i", "-c", id2);
        Assert.True(second.WaitForExit(30), "the second start ended when its window was closed" + second.Tail(data));

        var third = d.StartGame(data, "--autoplay", script, "--size", "540x960");
        var id3 = third.WindowId();
        var g3 = third.GeometryWhen(id3, g => g == (left.x, left.y, 540, 960), 10);
        Assert.Equal((left.x, left.y, 540, 960), g3);
    }

    /// <summary>
    /// Writes the same script as ContinueScript, then replaces its last line, the long wait, with
    /// "quit" so that the run ends without the test closing it.
    /// </summary>
    static string ContinueScriptThatEnds(Desktop d, int room, params string[] more)
    {
        var path = ContinueScript(d, room, more);
        var lines = File.ReadAllLines(path);
        lines[^1] = "quit";
        File.WriteAllLines(path, lines);
        return path;
    }
}

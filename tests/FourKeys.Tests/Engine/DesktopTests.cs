using FourKeys;

namespace FourKeys.Tests.Engine;

/// <summary>
/// The game as a desktop program among other windows, on a private display with a window manager:
/// what reaches it, what it keeps when it is closed.
/// </summary>
[Trait("Category", "Window")]
[Collection("raylib")]
public class DesktopTests
{
    /// <summary>A save record in room <paramref name="room"/> with the opening seen and story skip on.</summary>
    static void WriteSave(string dataDir, int room, params string[] flags)
    {
        var data = new SaveData { bgNo = room, scriptSkip = true };
        foreach (var f in flags.Append("SCRIPT_001")) BrioMain.SetBitArray(data.flag, AutoplayGame.ParseFlag(f));
        Directory.CreateDirectory(dataDir);
        File.WriteAllBytes(Path.Combine(dataDir, "save.bin"), SaveData.SaveDataToByte(data));
    }

    /// <summary>A script that continues the saved game and then leaves the player to the test.</summary>
    static string ContinueScript(Desktop d, int room, params string[] more)
    {
        var path = Path.Combine(d.Dir.FullName, "continue-" + Guid.NewGuid().ToString("N")[..6] + ".auto");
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

    static Desktop Open()
    {
        var d = Desktop.TryStart(out var why);
        if (d == null) Console.WriteLine($"desktop test skipped: {why}");
        return d;
    }

    [WindowFact]
    public void A_click_on_a_window_over_the_game_stays_there_and_a_click_beside_it_reaches_the_game()
    {
        using var d = Open();
        if (d == null) return;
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
}

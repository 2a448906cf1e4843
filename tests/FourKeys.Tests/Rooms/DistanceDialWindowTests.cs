using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Engine.RaylibBackend;
using FourKeys.Tests.Engine;

namespace FourKeys.Tests.Rooms;

/// <summary>
/// Room 67's distance dial in a real window, clicked by the window system: the level follows the
/// distance from the dial's centre in design units whatever the window's size and letterbox.
/// </summary>
/// <summary>A theory that needs an X display, skipped without one (see <see cref="WindowFactAttribute"/>).</summary>
public sealed class WindowTheoryAttribute : SkippableTheoryAttribute
{
    public WindowTheoryAttribute() { Skip = Needs.NoDisplay(); }
}

[Trait("Category", "Window")]
[Collection("raylib")]
public class DistanceDialWindowTests
{
    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    public void Clicks_either_side_of_each_ring_give_the_levels_inside_and_outside_it(int width, int height)
    {
        using var d = Needs.PrivateDesktop(2000, 1400);
        var data = Path.Combine(d.Dir.FullName, "data");
        var save = new SaveData { bgNo = 67, scriptSkip = true };
        foreach (var f in new[] { "SCRIPT_001", "SCRIPT_002", "BG053_SET_ITEM", "BG052_CLEAR", "SCRIPT_003", "BG022_CLEAR" })
            BrioMain.SetBitArray(save.flag, AutoplayGame.ParseFlag(f));
        Directory.CreateDirectory(data);
        File.WriteAllBytes(Path.Combine(data, "save.bin"), SaveData.SaveDataToByte(save));
        var script = Path.Combine(d.Dir.FullName, "dial.auto");
        File.WriteAllLines(script, new[]
        {
            "await scene TitleScene 30", "await visible TitleScene.ButtonClick 1 10", "button TitleScene.ButtonClick 1",
            "await scene GameMainScene 30", "await room 67 10", "wait 1", "wait 120",
        });
        var game = d.StartGame(data, "--size", $"{width}x{height}", "--autoplay", script);
        Assert.True(game.WaitFor(@"autoplay line \d+: wait 120", 60), "the game reached room 67\n" + string.Join("\n", game.Events().TakeLast(10)));
        var id = game.WindowId();
        Assert.NotNull(id);
        var (x, y, w, h) = game.Geometry(id);
        Assert.Equal((width, height), (w, h));

        var centre = game.Events().Select(e => Regex.Match(e, @" dial centre ([\d.]+),([\d.]+)$")).Last(m => m.Success);
        float cx = Num(centre.Groups[1].Value), cy = Num(centre.Groups[2].Value);
        // the design area (540 x 960) fitted into the window and centred in it
        float s = Math.Min(w / 540f, h / 960f), ox = (w - 540 * s) / 2, oy = (h - 960 * s) / 2;
        int py = (int)MathF.Round(oy + (960 - cy) * s);

        // where the window's inner area starts on the screen, read back from the game: a first click
        // on the centre tells how far the window manager's frame shifts it
        var (tx, ty) = Click(d, game, x + (int)MathF.Round(ox + cx * s), y + py);
        x += (int)MathF.Round((cx - tx) * s);
        y -= (int)MathF.Round((cy - ty) * s);

        foreach (var (units, level, inside) in new[] { (79, 3, true), (80, 2, false), (121, 2, true), (122, 1, false) })
        {
            // the pixel on the centre's row nearest to the ring, on the side the case asks for
            float exact = ox + (cx + units) * s;
            int px = inside ? (int)MathF.Floor(exact) : (int)MathF.Ceiling(exact);
            // a scaled window measures in steps of 1/s units; a click landing on the ring itself would
            // leave the level to rounding, so it moves one pixel out (at 540 x 960 the ring is a whole pixel)
            if (!inside && s != 1 && px - exact < 0.05f) px++;
            float expected = (px - ox) / s - cx;
            int seen = game.Events().Length;
            d.Tool("xdotool", "mousemove", $"{x + px}", $"{y + py}", "click", "1");
            Assert.True(game.WaitFor(@" dial level \d at ", 5, seen), $"the click {units} units out reached the dial\n" + string.Join("\n", game.Events().Skip(seen)));
            var tap = game.Events().Skip(seen).Select(e => Regex.Match(e, @" dial level (\d) at ([\d.]+) ")).First(m => m.Success);
            float measured = Num(tap.Groups[2].Value);
            Assert.True(Math.Abs(measured - expected) < 0.6f, $"a click {expected:0.00} units out (pixel {px},{py} of the window, centre {cx},{cy}) was measured at {measured:0.00}: " + string.Join(" | ", game.Events().Skip(seen).Where(e => e.Contains(" dial "))));
            Assert.True(inside ? measured <= units + 0.01f && measured > units - 1.2f : measured >= units - 0.01f && measured < units + 2.2f,
                $"the click stood {measured:0.00} units out, not by {units}");
            Assert.Equal(level, int.Parse(tap.Groups[1].Value));
        }
    }

    /// <summary>Clicks a screen pixel and answers where the dial measured the tap, in design units.</summary>
    static (float x, float y) Click(Desktop d, Desktop.Game game, int sx, int sy)
    {
        int seen = game.Events().Length;
        d.Tool("xdotool", "mousemove", $"{sx}", $"{sy}", "click", "1");
        Assert.True(game.WaitFor(@" dial level \d at ", 5, seen), "the click reached the dial\n" + string.Join("\n", game.Events().Skip(seen)));
        var m = game.Events().Skip(seen).Select(e => Regex.Match(e, @" dial level \d at [\d.]+ \(([\d.]+),([\d.]+)\)$")).First(m => m.Success);
        return (Num(m.Groups[1].Value), Num(m.Groups[2].Value));
    }

    static float Num(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}

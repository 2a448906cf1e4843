/*
 * Plays the game through a GameHarness started from a prepared save record, and checks what keys,
 * taps and the window's shape do to it. Record makes the save, Continue carries the run from the
 * title into play, Open puts one view up, Press sends a key and Shown reads back what is open, so
 * a case compares view names before and after. The tests for the window's shape and the hint
 * button borrow Record and Continue, while the lock test builds its game from a fixture. Input is
 * only queued until frames run, so each step lets frames pass before the next one looks.
 */
using Engine;
using FourKeys.Tests.Spine;
using FourKeys.Tests.State;
using static FourKeys.GlobalData;

namespace FourKeys.Tests.Spine;

/// <summary>
/// The keyboard over each thing that can be open in the game scene: a key taps the button a player
/// would tap for it, so it acts only where that button can be reached.
/// </summary>
[Collection(GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class KeyTests
{
    internal static byte[] Record(int room) => SaveData.SaveDataToByte(MakeRecord(room));

    static SaveData MakeRecord(int room)
    {
        // bgNo is the room that play resumes in; the key test asserts it right after Continue,
        // before opening anything.
        var d = new SaveData { bgNo = room, scriptSkip = true };
        BrioMain.SetBitArray(d.flag, (int)FLAG_ID.FLAG_ID_SCRIPT_001);
        BrioMain.SetBitArray(d.flag, (int)FLAG_ID.FLAG_ID_BG017_ITEM_CENTER_RIGHT); // the ring, for a close-up
        return d;
    }

    /// <summary>
    /// Leaves the game in play with nothing open, which is the state Open expects to start from.
    /// </summary>
    internal static GameMainScene Continue(GameHarness h)
    {
        h.RunToTitle().ButtonClick(1);
        // The pattern is false while Find returns null, so polling can begin before the game scene
        // exists. Reaching the Play phase is not enough by itself: the overlays must have ended
        // too.
        Assert.True(h.RunUntil(() => h.Find<GameMainScene>() is { m_phase: GameMainScene.Phase.Play } g && g.Overlays.IsBWOIEnd(), 900), "the game plays");
        h.Frames(30);
        return h.Find<GameMainScene>();
    }

    static void Press(GameHarness h, Key k, bool alt = false)
    {
        // Enqueue only stores the key; the frames that follow are what deliver it.
        h.World.Input.Enqueue(new KeyPress { key = k, alt = alt });
        h.Frames(40); // the key, then whatever it opened or closed has finished moving
    }

    /// <summary>What is open when the key comes.</summary>
    internal static void OpenView(GameHarness h, GameMainScene g, string what) => Open(h, g, what);
    /// <summary>
    /// Opens one view by the name the cases use. A nested view such as "answers+menu" opens its
    /// parent first and waits 30 frames before pressing the button inside it. A name that is not
    /// listed throws, so a misspelt case cannot pass as a bare room.
    /// </summary>
    static void Open(GameHarness h, GameMainScene g, string what)
    {
        switch (what)
        {
            case "room": break;
            case "menu": g.MenuButtonClick(); break;
            case "answers+menu": g.MenuButtonClick(); h.Frames(30); g.m_menu.OnClick(10); break;
            case "memo": g.MemoButtonClick(); break;
            case "memo chooser": g.MemoButtonClick(); h.Frames(30); g.m_memo.OnButtonPush(0); break;
            case "yes/no+memo": g.MemoButtonClick(); h.Frames(30); g.m_memo.OnButtonPush(2); break;
            case "travel": g.OnWarpButton(); break;
            // Needs the ring's flag that MakeRecord sets.
            case "close-up": g.Items.StartDetailWindow(ITEM_ID.ITEM_ID_RING); break;
            // Puts no view up, so Shown still answers "room" while this is on.
            case "tap block": g.ClickNG(true); break;
            case "how-to-play": g.m_menu.InfoStart(g); break;
            default: throw new ArgumentException(what);
        }
        h.Frames(40);
    }

    /// <summary>What is open now, in the words of the cases.</summary>
    internal static string ShownView(GameHarness h, GameMainScene g) => Shown(h, g);
    /// <summary>
    /// Builds the name from the views that are up, in the fixed order of these checks, with the
    /// inner view before its parent: the answers over the menu give "answers+menu". The case
    /// strings rely on that order, so moving a check breaks them. A background that is still null
    /// counts as not shown.
    /// </summary>
    static string Shown(GameHarness h, GameMainScene g)
    {
        var l = new List<string>();
        if (h.Window.IsOpen) l.Add("yes/no");
        if (g.m_detailWindow.IsOpen()) l.Add("close-up");
        if (g.m_menu.m_answerBG != null && g.m_menu.m_answerBG.ActiveSelf) l.Add("answers");
        if (g.m_menu.IsOpen) l.Add("menu");
        // The chooser replaces the word "memo" instead of being joined to it, so an open chooser
        // reads "memo chooser".
        if (g.m_memo.IsOpen) l.Add(g.m_memo.m_selectBG != null && g.m_memo.m_selectBG.ActiveSelf ? "memo chooser" : "memo");
        if (g.m_warpBG.ActiveSelf) l.Add("travel");
        if (g.m_menu.IsInfoOpen) l.Add("how-to-play");
        return l.Count == 0 ? "room" : string.Join("+", l);
    }

    /// <summary>
    /// Rows work in pairs. Down in the bare room 15 leads to room 1, but under "travel" it leaves
    /// the player in 15; Right in room 1 leads to 3, but under "tap block" the room stays 1. Escape
    /// takes away one layer at a time, so "yes/no+memo" ends as "memo" and not as "room".
    /// </summary>
    [Theory]
    // open            key          room  then open          room after
    [InlineData("room", Key.Escape, 1, "menu", 1)]
    [InlineData("menu", Key.Escape, 1, "room", 1)]
    [InlineData("answers+menu", Key.Escape, 1, "menu", 1)]
    [InlineData("memo", Key.Escape, 1, "room", 1)]
    [InlineData("memo chooser", Key.Escape, 1, "memo", 1)]
    [InlineData("yes/no+memo", Key.Escape, 1, "memo", 1)]
    [InlineData("travel", Key.Escape, 1, "room", 1)]
    [InlineData("close-up", Key.Escape, 1, "room", 1)]
    [InlineData("tap block", Key.Escape, 1, "room", 1)]
    [InlineData("how-to-play", Key.Escape, 1, "room", 1)]
    [InlineData("room", Key.Right, 1, "room", 3)]
    [InlineData("room", Key.Left, 3, "room", 1)]
    [InlineData("room", Key.Down, 15, "room", 1)]
    [InlineData("room", Key.Backspace, 15, "room", 1)]
    [InlineData("room", Key.Down, 1, "room", 1)]      // room 1 has no back arrow
    [InlineData("memo", Key.Right, 1, "memo", 1)]
    [InlineData("menu", Key.Left, 1, "menu", 1)]
    [InlineData("travel", Key.Down, 15, "travel", 15)]
    [InlineData("tap block", Key.Right, 1, "room", 1)]
    [InlineData("memo", Key.F11, 1, "memo", 1)]
    public void A_key_does_what_its_button_does_over_what_is_open(string open, Key key, int room, string after, int roomAfter)
    {
        using var h = new GameHarness(Record(room));
        var g = Continue(h);
        Assert.Equal(room, g.m_quiz.GetBgNo());
        Open(h, g, open);
        // Proves the view really opened, since a failed Open would let rows that end in "room"
        // pass for nothing. The tap block has no word in Shown, hence the exception.
        Assert.Equal(open == "tap block" ? "room" : open, Shown(h, g));
        // Read before the key, so that F11 is checked as a flip of the present state and other
        // keys as leaving it alone.
        bool fullscreen = h.World.Fullscreen;

        Press(h, key);

        Assert.Equal(after, Shown(h, g));
        Assert.Equal(roomAfter, g.m_quiz.GetBgNo());
        Assert.Equal(key == Key.F11 ? !fullscreen : fullscreen, h.World.Fullscreen);
        // The window numbers its buttons from 0 for yes, so 1 shows that Escape answered no and
        // did not merely hide the question.
        if (open == "yes/no+memo") Assert.Equal(1, h.Window.GetWindowSelectButton()); // answered no
    }

    [Fact]
    public void Escape_turns_as_the_buttons_sound_and_alt_enter_toggles_fullscreen_as_f11_does()
    {
        using var h = new GameHarness(Record(1));
        var g = Continue(h);
        // Queued by hand because Press would run 40 frames before the sound could be checked; here
        // it is looked for after a single frame.
        h.World.Input.Enqueue(new KeyPress { key = Key.Escape });
        h.Frame();
        Assert.True(h.SePlaying(GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO), "the menu button's sound");
        h.Frames(40);
        h.World.Input.Enqueue(new KeyPress { key = Key.Escape });
        h.Frame();
        Assert.True(h.SePlaying(GLOBAL_SE_DEFINE.GLOBAL_SE_CANCEL_NO), "the menu's close sound");
        // The two shortcuts must act on the same state: Alt+Enter turns fullscreen on and F11
        // turns it off again.
        Press(h, Key.Enter, alt: true);
        Assert.True(h.World.Fullscreen);
        Press(h, Key.F11);
        Assert.False(h.World.Fullscreen);
    }

    [Fact]
    public void Escape_on_the_title_asks_before_quitting()
    {
        using var h = new GameHarness(Record(1));
        h.RunToTitle();
        Press(h, Key.Escape);
        Assert.True(h.Window.IsOpen, "the question is up");
        // Compared through the string's id, so the check holds whatever language is in force.
        Assert.Equal(GetStringData(KeyCommands.QUIT_QUESTION_ID), h.Window.m_text.text);
        // The second Escape answers the question it opened itself, so pressing the key repeatedly
        // never quits; only the yes button below does.
        Press(h, Key.Escape); // no
        Assert.False(h.Window.IsOpen);
        Assert.False(h.World.QuitRequested);

        Press(h, Key.Escape);
        Assert.True(h.Window.IsOpen);
        h.World.EventSystem.TapBound("PurposeWindow.OnClickButton0"); // yes
        // The request is polled for, since it need not come in the frame of the tap.
        Assert.True(h.RunUntil(() => h.World.QuitRequested, 300), "the game quits as the Quit button does");
    }
}

/// <summary>The game screen in windows of other shapes than the design area.</summary>
[Collection(GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class ScreenShapeTests
{
    [Fact]
    public void On_a_wide_window_the_game_screen_sides_show_the_titles_sky_and_nothing_of_the_bars()
    {
        using var h = new GameHarness(KeyTests.Record(1), 1280, 720);
        var title = h.RunToTitle();
        // bottom-up rows; the side columns left of the design area (it spans 460 pixels in the middle)
        Color32 At(Color32[] px, int x, int yFromTop) => px[(720 - 1 - yFromTop) * 1280 + x];
        // Must be drawn before Continue leaves the title, because this picture is the reference
        // for the game's sides.
        var titlePx = h.Backend.RenderScreen(h.World, 1280, 720);
        KeyTests.Continue(h);
        var gamePx = h.Backend.RenderScreen(h.World, 1280, 720);
        foreach (var (x, y) in new[] { (40, 2), (1240, 2), (40, 360), (1240, 700), (300, 5) })
        {
            // At flips the row, as y counts from the top here: for (40, 2) it reads index 717 *
            // 1280 + 40 = 917800.
            var g = At(gamePx, x, y);
            var t = At(titlePx, x, y);
            // The three channel differences are added up, so being off by 4, 4 and 3 passes with
            // 11 while 4 in each channel fails with 12. The subtraction is done in int, so a
            // darker game pixel does not wrap round.
            Assert.True(Math.Abs(g.r - t.r) + Math.Abs(g.g - t.g) + Math.Abs(g.b - t.b) < 12, $"side pixel {x},{y}: game {g}, title {t}");
        }
    }
}

/// <summary>The hint button of the top bar.</summary>
[Collection(GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class HintButtonTests
{
    [Fact]
    public void The_hint_button_shows_in_every_room_with_a_hint_and_nowhere_else()
    {
        using var h = new GameHarness(KeyTests.Record(1));
        var game = KeyTests.Continue(h);
        var withHint = Hint.Hints.Select(x => x.Room).ToHashSet();
        for (int room = 1; room <= 26; room++)
        {
            game.ChangeBG(room);
            // Comparing the two booleans checks both directions, a missing button and a surplus
            // one. No frame runs after ChangeBG, so the button must already be right when that
            // call returns.
            Assert.True(withHint.Contains(room) == game.m_hintButton.ActiveSelf, $"room {room}: hint button {(game.m_hintButton.ActiveSelf ? "shown" : "hidden")}");
        }
        game.ChangeBG(5);   // the time lock: its hint tells how to read the handless clock
        h.Frames(40);
        Assert.True(h.World.EventSystem.TapBound("GameMainScene.OnClickHintButton"), "the button can be tapped");
        h.Frames(40);
        Assert.True(h.Window.IsOpen);
        Assert.Equal(GetStringData("ST_HINT_005"), h.Window.m_text.text);
    }
}

/// <summary>Feedback on every press of a lock.</summary>
[Collection(GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class PressedLookTests
{
    [Fact]
    public void Every_key_button_and_dial_of_every_lock_darkens_while_held()
    {
        using var f = new FourKeys.Tests.Rooms.GameFixture(d => BrioMain.SetBitArray(d.flag, (int)FLAG_ID.FLAG_ID_SCRIPT_001));
        f.RunUntilPlay();
        int locks = 0;
        for (int room = 1; room <= f.Quiz.Count; room++)
        {
            // Rooms that are not locks are passed over; the count at the end guards against this
            // test skipping nearly everything.
            if (f.Quiz.GetRoom(room) is not LockRoom) continue;
            locks++;
            f.Game.ChangeBG(room);
            // Picks the tap areas bound to an OnClick that carries an argument, and drops objects
            // without a TapArea and areas bound to other methods.
            var keys = f.Quiz.GetRoom(room).gameObject.SelfAndDescendants()
                .Select(o => o.GetComponent<TapArea>()).Where(t => t != null && t.onClick is { Method: "OnClick", HasArg: true }).ToList();
            // Assert.All passes on an empty list, so a lock whose keys the filter misses has to
            // fail here.
            Assert.NotEmpty(keys);
            Assert.All(keys, t => Assert.True(t.pressedLook, $"room {room}: {t.gameObject.Path}"));
        }
        Assert.True(locks >= 10, $"{locks} lock rooms");
    }
}

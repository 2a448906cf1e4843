/*
 * Drives the game scene directly through GameFixture, without the title, and checks loading, room
 * changes, story starts, file operations, the item bar, the answer browser and leaving. The record
 * given to the fixture decides the path: with the first story flag set the scene goes on to Play,
 * without it the opening story comes first. Tests call the scene's methods, run a known number of
 * frames and then read its fields or the files in the fixture's folder. The global record is
 * static, so the three test classes belong to one collection.
 */
using Engine;
using static FourKeys.GlobalData;

namespace FourKeys.Tests.Rooms;

[Collection(FourKeys.Tests.State.GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class GameSceneTests
{
    /// <summary>
    /// Marks the opening story as seen. Without this flag the scene starts that story, sets the
    /// flag and saves, which would disturb tests about anything else.
    /// </summary>
    static void Played(SaveData d) => BrioMain.SetBitArray(d.flag, (int)FLAG_ID.FLAG_ID_SCRIPT_001);

    /// <summary>
    /// Builds a record callback for the fixture that sets the first story flag and then the given
    /// ones.
    /// </summary>
    static Action<SaveData> With(params FLAG_ID[] flags) => d =>
    {
        Played(d);
        foreach (var f in flags) BrioMain.SetBitArray(d.flag, (int)f);
    };

    /// <summary>Records every file operation the scene starts (its path), frame by frame.</summary>
    sealed class FileOps
    {
        readonly GameFixture m_f;
        BrioFile m_last;
        public readonly List<string> Ops = new();
        /// <summary>
        /// Starts from the operation the scene holds now, so one begun before this object was
        /// created is not listed.
        /// </summary>
        public FileOps(GameFixture f) { m_f = f; m_last = f.Game.m_file; }
        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Steps the world itself instead of calling the fixture's Frame, so writes started
                // here are not counted in RecordWrites.
                m_f.World.Frame(GameFixture.Dt);
                var cur = m_f.Game.m_file;
                // An operation is new when m_file holds a different object than after the last
                // frame. Comparing paths instead would miss a second save to the same file.
                if (cur != null && cur != m_last) Ops.Add((cur.m_isRead ? "read " : "write ") + Path.GetFileName(cur.m_path));
                m_last = cur;
                cur?.m_task?.Wait(2000); // one operation ends before the next frame, so every frame can start one
            }
        }
    }

    [Fact]
    public void The_scene_loads_cleanly_with_all_87_rooms_in_number_order()
    {
        using var f = new GameFixture(Played);
        f.RunUntilPlay();
        Assert.Equal(87, f.Quiz.Count);
        for (int n = 1; n <= 87; n++) Assert.Equal($"Room{n:000}", f.Quiz.GetRoom(n).gameObject.Name);
        Assert.True(f.Errors.Count == 0, string.Join("\n", f.Errors));
    }

    /// <summary>
    /// 0 and 88 lie just outside the catalogue of 1 to 87, and 87 is its last room. The negative
    /// and the largest int show that the number is checked before it is used as an index.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(87, 87)]
    [InlineData(0, 1)]
    [InlineData(88, 1)]
    [InlineData(-3, 1)]
    [InlineData(int.MaxValue, 1)]
    public void The_saved_room_is_shown_and_one_outside_the_catalogue_shows_room_1(int saved, int shown)
    {
        using var f = new GameFixture(d => { Played(d); d.bgNo = saved; });
        f.RunUntilPlay();
        Assert.Equal(shown, f.Quiz.GetBgNo());
        // This unqualified call reads the global record, not the room display, so the fallback to
        // room 1 must reach both.
        Assert.Equal(shown, GetBgNo());
        var active = Enumerable.Range(1, 87).Where(n => f.Quiz.GetRoom(n).gameObject.ActiveSelf).ToList();
        Assert.Equal(new[] { shown }, active);
    }

    [Fact]
    public void Memo_pages_are_read_one_file_at_a_time_before_the_room_shows()
    {
        using var f = new GameFixture(Played, start: false);
        f.Load();
        // Created straight after loading, before the first page is read. Running to Play first
        // would use up the reads the test wants to see.
        var ops = new FileOps(f);
        ops.Frames(40);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"read memo{i}.bin"), ops.Ops);
        Assert.Equal(GameMainScene.Phase.Play, f.Game.m_phase);
    }

    [Fact]
    public void Fresh_record_with_story_skip_sets_the_first_story_flag_opens_the_pages_and_saves_once()
    {
        using var f = new GameFixture(d => d.scriptSkip = true);
        var ops = new FileOps(f);
        ops.Frames(30);
        Assert.True(IsFlag(FLAG_ID.FLAG_ID_SCRIPT_001));
        Assert.Equal(GameMainScene.Phase.Play, f.Game.m_phase);
        // Counts the save alone, because the list also holds whatever else the scene read or wrote
        // in these frames.
        Assert.Equal(1, ops.Ops.Count(o => o == "write save.bin"));
        f.Game.m_file.m_task?.Wait(2000);
        var saved = SaveData.SaveDataFromByte(File.ReadAllBytes(Path.Combine(f.DataDir, "save.bin")));
        Assert.True(BrioMain.GetBitArray(saved.flag, 91));
    }

    [Fact]
    public void Room_33_starts_story_2_once_through_the_scene_and_never_by_arrow()
    {
        using var f = new GameFixture(d => { Played(d); d.scriptSkip = true; d.bgNo = 36; });
        f.RunUntilPlay();
        // room 36's left arrow leads into 33
        Assert.Equal(33, f.Quiz.GetRoom(36).m_leftBg);
        // The argument true means the left arrow. This path changes the room without looking for a
        // story, while ChangeBG below does look.
        f.Game.OnLRButtonClick(true);
        f.Frames(3);
        Assert.Equal(33, f.Quiz.GetBgNo());
        Assert.False(IsFlag(FLAG_ID.FLAG_ID_SCRIPT_002));
        Assert.Equal(GameMainScene.Phase.Play, f.Game.m_phase);

        // Room 33 is already on show, yet ChangeBG to it still starts the story, as its flag is
        // unset. Once the flag is set, the same call further down leaves the phase at Play.
        f.Game.ChangeBG(33);
        Assert.Equal(GameMainScene.Phase.StoryPrepare, f.Game.m_phase);
        Assert.Equal(2, f.Game.m_scriptNo);
        f.Frames(3);
        Assert.True(IsFlag(FLAG_ID.FLAG_ID_SCRIPT_002));
        Assert.Equal(GameMainScene.Phase.Play, f.Game.m_phase);

        f.Game.ChangeBG(33);
        Assert.Equal(GameMainScene.Phase.Play, f.Game.m_phase);
    }

    [Theory]
    [InlineData(54, 3, FLAG_ID.FLAG_ID_SCRIPT_003)]
    [InlineData(68, 4, FLAG_ID.FLAG_ID_SCRIPT_004)]
    public void Rooms_54_and_68_start_their_story_scenes(int room, int scene, FLAG_ID flag)
    {
        using var f = new GameFixture(d => { Played(d); d.scriptSkip = true; });
        f.RunUntilPlay();
        f.Game.ChangeBG(room);
        Assert.Equal(scene, f.Game.m_scriptNo);
        f.Frames(2);
        Assert.True(IsFlag(flag));
    }

    [Fact]
    public void A_missing_story_script_ends_at_once_with_a_log_line_and_its_end_effects()
    {
        // Story skip is off so that the scene really tries to load the script and meets the
        // missing assets.
        using var f = new GameFixture(d => { Played(d); d.scriptSkip = false; });
        f.RunUntilPlay();
        int writes = f.RecordWrites;
        f.Game.StartScript(9); // no such scene: its assets are missing
        f.Frames(5);
        Assert.Equal(GameMainScene.Phase.Play, f.Game.m_phase);
        Assert.Contains(f.Errors, e => e.Contains("adv9"));
        // The save may still be queued or may already have started, depending on the frame, so
        // either counts. The number of writes is taken before the script starts for this
        // comparison.
        Assert.True(f.RecordSaveAsked(writes));
    }

    [Fact]
    public void Two_game_saves_asked_in_one_frame_write_once()
    {
        using var f = new GameFixture(Played);
        f.RunUntilPlay();
        var ops = new FileOps(f);
        // Both requests come before any frame runs and fold into one pending save. The five frames
        // after them leave room for a second write to show up if there were one.
        f.Game.StartGameSave();
        f.Game.StartGameSave();
        ops.Frames(5);
        Assert.Equal(new[] { "write save.bin" }, ops.Ops);
    }

    [Fact]
    public void A_game_save_asked_while_memo_pages_are_written_goes_before_the_next_page()
    {
        using var f = new GameFixture(Played);
        f.RunUntilPlay();
        var ops = new FileOps(f);
        for (int i = 0; i < 10; i++) f.Game.m_memo.GetBuffer(i); // every page handed out for drawing: all ten need writing
        f.Game.StartMemoSave();
        // One operation starts per frame, so three frames write pages 0 to 2. The save asked next
        // takes the fourth turn, and pages 3 to 9 follow.
        ops.Frames(3);
        f.Game.StartGameSave();
        // Eight operations remain, the save and seven pages, so twelve frames are enough and the
        // last ones show that nothing further is written.
        ops.Frames(12);
        var expected = new[] { "write memo0.bin", "write memo1.bin", "write memo2.bin", "write save.bin" }
            .Concat(Enumerable.Range(3, 7).Select(i => $"write memo{i}.bin"));
        Assert.Equal(expected, ops.Ops);
        Assert.False(f.Game.m_saveMemoData);
        Assert.True(File.Exists(Path.Combine(f.DataDir, "memo9.bin")));
    }

    [Fact]
    public void The_info_line_clears_after_its_time_only_while_playing()
    {
        using var f = new GameFixture(Played);
        f.RunUntilPlay();
        // Two seconds are 16 frames of 1/8 s. After 15 frames 1.875 s have passed and the text
        // stands; the 16th reaches 2 s and clears it. The step is exact in binary, so no rounding
        // shifts the frame.
        f.Game.SetInfoText(1, 2f);
        Assert.Equal(GetStringData("ST_INFO_001"), f.Game.m_infoText.text);
        Assert.NotEqual("", f.Game.m_infoText.text);
        f.Frames(15);
        Assert.NotEqual("", f.Game.m_infoText.text);
        f.Frames(1);
        Assert.Equal("", f.Game.m_infoText.text);
    }

    [Fact]
    public void ToTitle_leaves_only_from_play()
    {
        using var f = new GameFixture(Played);
        f.RunUntilPlay();
        // The phase is set by hand, which tests the guard in ToTitle without running a story.
        f.Game.m_phase = GameMainScene.Phase.StoryRun;
        f.Game.ToTitle();
        Assert.Equal(GameMainScene.Phase.StoryRun, f.Game.m_phase);
        f.Game.m_phase = GameMainScene.Phase.Play;
        f.Game.ToTitle();
        Assert.Equal(GameMainScene.Phase.LeaveFadeOut, f.Game.m_phase);
        f.Frames(3);
        Assert.Equal(GameMainScene.Phase.Left, f.Game.m_phase);
    }

    [Fact]
    public void The_bar_is_rebuilt_from_the_flags_and_the_card_counter_shows_only_after_the_clear()
    {
        using var f = new GameFixture(With(FLAG_ID.FLAG_ID_BG029_ITEM_LEFT, FLAG_ID.FLAG_ID_BG017_ITEM_CENTER_LEFT, FLAG_ID.FLAG_ID_BG065_ITEM));
        f.RunUntilPlay();
        // The two item flags give ids 1 and 6. The third flag is a card: it raises CardNum but
        // takes no place in the bar.
        Assert.Equal(new[] { 1, 6 }, f.Bar.m_listId);
        Assert.True(f.Bar.GetItemListObject(1).gameObject.ActiveSelf);
        Assert.Equal(1, f.Game.Items.CardNum);
        Assert.False(f.Game.m_card.ActiveSelf);

        // A second fixture resets the global record and moves the data folder while the first is
        // still alive, so f must not be used for checks after this line.
        using var g = new GameFixture(With(FLAG_ID.FLAG_ID_CLEAR, FLAG_ID.FLAG_ID_SCRIPT_SP_001, FLAG_ID.FLAG_ID_BG065_ITEM, FLAG_ID.FLAG_ID_BG041_ITEM));
        g.RunUntilPlay();
        Assert.True(g.Game.m_card.ActiveSelf);
        Assert.Equal("2", g.Game.m_cardNumText.text);
    }
}

/// <summary>
/// Checks the answer browser both when its page set cannot be built and when it opens on the page
/// that fits the player's progress.
/// </summary>
[Collection(FourKeys.Tests.State.GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class AnswerPagesTests
{
    [Theory]
    [InlineData("")]                              // no objects at all
    [InlineData("Answer1 size=[10,10")]            // not a template
    public void Answer_pages_that_fail_to_build_count_as_arrived(string text)
    {
        var dir = Path.Combine(Path.GetTempPath(), "fk-answer-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "Answer1.tmpl"), text);
        try
        {
            // Loading is held back so that the broken template's root can be added first; a scene
            // already loaded would have built the normal pages.
            using var f = new GameFixture(d => BrioMain.SetBitArray(d.flag, (int)FLAG_ID.FLAG_ID_SCRIPT_001), start: false);
            f.World.Assets.AddRoot(dir);
            f.Load();
            f.RunUntilPlay();
            // Play was reached although there is no page object, so a failed build does not leave
            // the scene waiting for it.
            Assert.Null(f.Game.m_answerObject);
            f.Game.AnswerStart(); // an empty browser, no fault
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    [Fact]
    public void The_answer_browser_opens_on_the_page_for_the_progress_with_tab_0()
    {
        using var f = new GameFixture(d =>
        {
            foreach (var fl in new[] { FLAG_ID.FLAG_ID_SCRIPT_001, FLAG_ID.FLAG_ID_BG017_ITEM_LEFT, FLAG_ID.FLAG_ID_BG017_ITEM_CENTER_LEFT })
                BrioMain.SetBitArray(d.flag, (int)fl);
        });
        f.RunUntilPlay();
        var pages = f.Game.m_answerObject;
        Assert.NotNull(pages);
        Assert.Equal(16, pages.ChildCount);
        f.Game.AnswerStart();
        // With these flags the browser should open on child 2, the third of the 16 pages. Its
        // first three children are the tab contents, of which one is shown at a time.
        var page = pages.GetChild(2);
        Assert.True(page.ActiveSelf);
        Assert.Equal(new[] { true, false, false }, page.Children.Take(3).Select(c => c.ActiveSelf));
        var tab0Text = page.GetChild(0).GetChild(0).GetComponent<Text>();
        // IndexOf gives -1 for a text that is not in the array, so k is 0 then and the check below
        // fails. Otherwise k is the position counted from 1, as TextId is given it.
        int k = Array.IndexOf(pages.GetComponent<AnswerSub>().m_drawText, tab0Text) + 1;
        Assert.True(k > 0, "tab 0's text is one of the page set's texts");
        Assert.NotEqual("", tab0Text.text);
        Assert.Equal(GetStringData(AnswerSub.TextId(1, k)), tab0Text.text);
        f.Game.m_answer.OnTagClikc(2);
        Assert.Equal(new[] { false, false, true }, page.Children.Take(3).Select(c => c.ActiveSelf));
        Assert.Single(pages.Children, c => c.ActiveSelf);
    }
}

/// <summary>
/// Plays a real story scene from its script with story skip left unset, where the tests above let
/// it pass at once.
/// </summary>
[Collection(FourKeys.Tests.State.GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class GameStoryTests
{
    [Fact]
    public void Story_2_plays_on_the_story_layer_and_its_end_effects_follow()
    {
        using var f = new GameFixture(d => { BrioMain.SetBitArray(d.flag, (int)FLAG_ID.FLAG_ID_SCRIPT_001); d.bgNo = 3; });
        f.RunUntilPlay();
        f.Game.ChangeBG(33);
        f.Frames(2);
        Assert.True(f.Game.m_story.IsPlaying);
        // The room has already changed to 33 while the story is still playing above it.
        Assert.Equal(33, f.Quiz.GetBgNo());
        f.Game.OnScriptSkip(); // fast-forward through the scene
        // Fast-forward still needs frames to work through the script. The limit of 2000 at 1/30 s
        // is about 67 s of game time, and the phase check after the loop catches a story that
        // never ends.
        for (int i = 0; i < 2000 && f.Game.m_phase != GameMainScene.Phase.Play; i++) f.Frame(1f / 30);
        Assert.Equal(GameMainScene.Phase.Play, f.Game.m_phase);
        Assert.True(IsFlag(FLAG_ID.FLAG_ID_SCRIPT_002));
        Assert.False(f.Game.m_story.IsPlaying);
        // A missing script also returns to Play with its end effects, so the checks above would
        // pass without any story. This line and the next rule that out.
        Assert.DoesNotContain(f.Errors, e => e.Contains("adv2"));
        Assert.NotEmpty(f.Game.m_script.m_scriptData); // the scene really loaded and ran
    }
}

/*
 * Tests what rooms share through QuizBG: timed item sequences, drawers, boxes and arrows. Playing
 * builds a game from a crafted record and runs it until play; a test then sets a sequence on a
 * room or calls a drawer, box or button handler directly, and steps frames of 0.125 s. Where a
 * room needs special behaviour, a test component is put in the quiz's m_bgList, whose index is the
 * room number minus one, and given the scene with SetScene before the room is shown. Flags are
 * static, so the tests share a collection and do not run in parallel.
 */
using Engine;
using static FourKeys.GlobalData;

namespace FourKeys.Tests.Rooms;

/// <summary>A room with one drawer that opens by itself once flag 0 (room 18's solve flag) is set.</summary>
public class TestChestRoom : QuizBG
{
    public QuizBG.HikidashiData m_drawer;
    public GameObject m_open;

    /// <summary>
    /// Runs on each entry to the room. The drawer object is kept but reset, so time counted on an
    /// earlier visit is dropped, and the opening is armed only while the solve flag is set and the
    /// open flag is not.
    /// </summary>
    public override void StartDraw()
    {
        base.StartDraw();
        m_drawer ??= new HikidashiData();
        m_drawer.Reset();
        m_open?.SetActive(false);
        if (IsFlag(FLAG_ID.FLAG_ID_BG018_CLEAR) && !IsFlag(FLAG_ID.FLAG_ID_BG017_OPEN_LEFT)) m_drawer.SetAutoOpen(1);
    }

    public override void Update()
    {
        base.Update();
        // The null check covers frames that run before the first StartDraw has created the drawer.
        m_drawer?.Update(m_scene, m_open, FLAG_ID.FLAG_ID_BG017_OPEN_LEFT, GLOBAL_SE_DEFINE.GLOBAL_SE_HIKIDASHI_OPEN_NO);
    }
}

[Collection(FourKeys.Tests.State.GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class RoomBaseTests
{
    static void Played(SaveData d) => BrioMain.SetBitArray(d.flag, (int)FLAG_ID.FLAG_ID_SCRIPT_001);

    /// <summary>
    /// The extra setup runs after Played on the same record, so it can add flags or choose the
    /// starting room before the game loads it.
    /// </summary>
    static GameFixture Playing(Action<SaveData> more = null)
    {
        var f = new GameFixture(d => { Played(d); more?.Invoke(d); });
        f.RunUntilPlay();
        return f;
    }

    [Fact]
    public void A_sequence_without_animation_ends_in_the_first_frame_past_its_end_time()
    {
        using var f = Playing();
        var room = f.Quiz.GetBG();
        f.Game.ClickNG(true);
        int writes = f.RecordWrites;
        // Setting m_useItem is enough to start a sequence: the room works it off in its own frames
        // and puts the field back to null at the end. No EndTime is given, so the default applies;
        // the fifth frame, at 0.625 s, is the first one past 0.5.
        room.m_useItem = new QuizBG.UseItem { SetsFlag = FLAG_ID.FLAG_ID_BG038_CLEAR, LiftsBlock = true };
        f.Frames(4); // 4 × 0.125 = 0.5: not past it yet
        Assert.False(IsFlag(FLAG_ID.FLAG_ID_BG038_CLEAR));
        Assert.True(f.Game.IsClickNG);
        f.Frames(1);
        Assert.True(IsFlag(FLAG_ID.FLAG_ID_BG038_CLEAR));
        Assert.False(f.Game.IsClickNG);
        Assert.Null(room.m_useItem);
        Assert.True(f.RecordSaveAsked(writes));
    }

    [Fact]
    public void A_sequence_that_keeps_the_block_up_neither_lifts_it_nor_saves()
    {
        using var f = Playing();
        var room = f.Quiz.GetBG();
        f.Game.ClickNG(true);
        room.m_useItem = new QuizBG.UseItem { SetsFlag = FLAG_ID.FLAG_ID_BG038_CLEAR };
        var before = f.Game.m_file;
        // Six frames are 0.75 s, well past the default end time, so the sequence has ended and any
        // save it asked for would have replaced m_file.
        f.Frames(6);
        Assert.True(IsFlag(FLAG_ID.FLAG_ID_BG038_CLEAR));
        Assert.True(f.Game.IsClickNG);
        Assert.False(f.Game.m_saveGameData);
        Assert.Same(before, f.Game.m_file);
    }

    /// <summary>Room 5 reads the flag that room 1's sequence set before it moved there.</summary>
    sealed class FlagProbe : QuizBG
    {
        public bool SawFlag;
        public override void StartDraw() { base.StartDraw(); SawFlag = IsFlag(FLAG_ID.FLAG_ID_BG008_SET_ITEM); }
    }

    [Fact]
    public void A_sequence_moving_to_another_room_sets_its_flag_first_and_takes_its_item()
    {
        // The bar's list is built from the record's flags: this one puts key 1 in it, which the
        // next assertion sees as id 1.
        using var f = Playing(d => BrioMain.SetBitArray(d.flag, (int)FLAG_ID.FLAG_ID_BG029_ITEM_LEFT));
        Assert.Equal(new[] { 1 }, f.Bar.m_listId);
        var probe = f.Quiz.GetRoom(5).gameObject.AddComponent<FlagProbe>();
        // Index 4 is room 5. The probe replaces that room's view, so its StartDraw runs when the
        // sequence moves there.
        f.Quiz.m_bgList[4] = probe;
        probe.SetScene(f.Game);
        f.Quiz.GetBG().m_useItem = new QuizBG.UseItem { Item = ITEM_ID.ITEM_ID_KEY1, SetsFlag = FLAG_ID.FLAG_ID_BG008_SET_ITEM, GoesTo = 5, EndTime = 0.25f };
        // The item leaves the bar in the first frame, while the flag and the move wait for the end
        // time. With EndTime 0.25 the second frame only reaches it, and the third, at 0.375 s,
        // passes it.
        f.Frames(1);
        Assert.Empty(f.Bar.m_listId);
        f.Frames(2);
        Assert.Equal(5, f.Quiz.GetBgNo());
        Assert.True(probe.SawFlag);
    }

    [Fact]
    public void A_sequence_whose_room_has_no_such_animation_goes_on_with_a_log_line()
    {
        using var f = Playing();
        var room = f.Quiz.GetBG();
        f.Game.ClickNG(true);
        room.m_useItem = new QuizBG.UseItem { Trigger = "Start", SetsFlag = FLAG_ID.FLAG_ID_BG038_CLEAR, LiftsBlock = true };
        // The missing trigger does not hold the sequence up: it ends in the same fifth frame as
        // one without an animation.
        f.Frames(5);
        Assert.True(IsFlag(FLAG_ID.FLAG_ID_BG038_CLEAR));
        Assert.False(f.Game.IsClickNG);
        Assert.Contains(f.Errors, e => e.Contains("'Start'"));
    }

    [Fact]
    public void A_sequence_waits_for_the_rooms_animation_to_play_through()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fk-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "test_room_open.anim"),
            "param Start trigger\nstate Idle 0\nstate Opening 1\n  track Picture alpha 0:1 1:0.5\nIdle -> Opening when Start\n");
        try
        {
            // Declared inside the try, so the game is disposed before the finally block deletes
            // the folder it reads from.
            using var f = Playing();
            f.World.Assets.AddRoot(dir);
            var room = f.Quiz.GetBG();
            var anim = room.gameObject.AddComponent<Animator>();
            // The controller is found by the file's name without its extension, so the folder must
            // already be an asset root.
            anim.controller = "test_room_open";
            // Cleared so that the room does not go on with an animator reference from before this
            // component was added.
            room.m_anim = null;
            // EndTime is far shorter than the one-second state, so it is the animation that
            // decides when the flag is set: not after 8 frames (1 s), but within 12 (1.5 s).
            room.m_useItem = new QuizBG.UseItem { Trigger = "Start", SetsFlag = FLAG_ID.FLAG_ID_BG038_CLEAR, EndTime = 0.25f, LiftsBlock = true };
            Assert.Contains("Start", anim.Controller.Params.Keys);
            f.Frames(8); // the one-second animation has not played through
            Assert.False(IsFlag(FLAG_ID.FLAG_ID_BG038_CLEAR));
            Assert.Equal("Opening", anim.GetCurrentStateName());
            f.Frames(4);
            Assert.True(IsFlag(FLAG_ID.FLAG_ID_BG038_CLEAR));

            // the completion test: true at first without looking, then while the state runs
            Assert.True(room.StartAnimTrigger("Start"));
            Assert.True(room.IsAnim(0));   // the first ask does not look
            Assert.False(room.IsAnim(0));  // Opening has played through and stays
            Assert.False(room.StartAnimTrigger("Nope"));
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }

    [Fact]
    public void A_drawer_opens_by_itself_half_a_second_after_entry_and_not_while_its_room_is_hidden()
    {
        using var f = Playing(d => BrioMain.SetBitArray(d.flag, (int)FLAG_ID.FLAG_ID_BG018_CLEAR));
        var roomObj = f.Quiz.GetRoom(17).gameObject;
        var open = new GameObject("Open");
        open.SetParent(roomObj);
        var chest = roomObj.AddComponent<TestChestRoom>();
        chest.m_open = open;
        f.Quiz.m_bgList[16] = chest;
        chest.SetScene(f.Game);

        f.Game.ClickNG(true); // a solved lock leaves the block up for the chest to lift
        f.Game.ChangeBG(17);
        f.Frames(2); // 0.25 s
        f.Game.ChangeBG(16);
        // Room 17 is hidden, so its drawer's time must stand still and the block must stay up.
        f.Frames(16); // two seconds away: nothing happens
        Assert.False(IsFlag(FLAG_ID.FLAG_ID_BG017_OPEN_LEFT));
        Assert.True(f.Game.IsClickNG);

        f.Game.ChangeBG(17);
        // Together with the 0.25 s of the first visit this would be over half a second, so the
        // drawer staying shut shows that the count began again on entry.
        f.Frames(3);
        Assert.False(IsFlag(FLAG_ID.FLAG_ID_BG017_OPEN_LEFT));
        int writes = f.RecordWrites;
        f.Frames(1); // 0.5 s in the room
        Assert.True(IsFlag(FLAG_ID.FLAG_ID_BG017_OPEN_LEFT));
        Assert.True(open.ActiveSelf);
        Assert.True(chest.m_drawer.IsOpen());
        Assert.False(f.Game.IsClickNG);
        // the save starts in the frame the drawer opens, not a frame later
        Assert.Equal(writes + 1, f.RecordWrites);
        Assert.False(f.Game.m_saveGameData);
    }

    [Fact]
    public void Drawer_taps_open_take_close_and_never_reopen_an_emptied_drawer()
    {
        using var f = Playing(d => BrioMain.SetBitArray(d.flag, (int)FLAG_ID.FLAG_ID_BG018_CLEAR));
        var s = f.Game;
        var room = f.Quiz.GetRoom(17).gameObject;
        var open = new GameObject("Open"); open.SetParent(room);
        var item = new GameObject("Ball"); item.SetParent(open);
        var d = new QuizBG.HikidashiData();
        // The result is true when the tap led to another room or took the item, and false when it
        // only opened or closed the drawer or did nothing. The argument picks the flag that counts
        // as the lock, so an unset one makes the same drawer locked.
        bool Tap(int clearFlag) => d.Hikidashi(s, 1, new QuizBG.DrawerTap
        {
            Content = FLAG_ID.FLAG_ID_BG017_ITEM_LEFT, Lock = (FLAG_ID)clearFlag, LockRoom = 18, ContentObject = item, OpenObject = open,
            Item = ITEM_ID.ITEM_ID_BALL1, CloseUp = ITEM_ID.ITEM_ID_BALL1,
            OpenSe = GLOBAL_SE_DEFINE.GLOBAL_SE_HIKIDASHI_OPEN_NO, CloseSe = GLOBAL_SE_DEFINE.GLOBAL_SE_HIKIDASHI_CLOSE_NO,
        });

        Assert.True(Tap((int)FLAG_ID.FLAG_ID_BG019_CLEAR)); // locked: goes to its lock room
        Assert.Equal(18, f.Quiz.GetBgNo());
        Assert.False(Tap((int)FLAG_ID.FLAG_ID_BG018_CLEAR)); // opens
        Assert.True(open.ActiveSelf);
        f.Frames(1);
        // No frame runs between this line and the check after the tap, so a new m_file can only
        // have been started inside the tap itself.
        var before = s.m_file;
        Assert.True(Tap((int)FLAG_ID.FLAG_ID_BG018_CLEAR)); // takes the ball and saves at once
        Assert.NotSame(before, s.m_file);
        Assert.False(s.m_file.m_isRead);
        Assert.Equal("save.bin", Path.GetFileName(s.m_file.m_path));
        Assert.False(s.m_saveGameData);
        Assert.True(IsFlag(FLAG_ID.FLAG_ID_BG017_ITEM_LEFT));
        Assert.False(item.ActiveSelf);
        Assert.Equal(new[] { 5 }, f.Bar.m_listId);
        Assert.Equal(5, f.Game.Items.GetDetailWindowItemId());
        Assert.False(Tap((int)FLAG_ID.FLAG_ID_BG018_CLEAR)); // closes
        Assert.False(open.ActiveSelf);
        // The content flag is set by now, so the emptied drawer ignores the tap and the ball is
        // not given twice.
        Assert.False(Tap((int)FLAG_ID.FLAG_ID_BG018_CLEAR)); // stays shut
        Assert.False(open.ActiveSelf);
        Assert.Equal(new[] { 5 }, f.Bar.m_listId);
    }

    [Fact]
    public void Box_taps_follow_lock_content_and_close_up()
    {
        using var f = Playing();
        var s = f.Game;
        var box = new QuizBG.BoxData();
        var card = ITEM_ID.ITEM_ID_CARD;
        var noRoom = new QuizBG.BoxTap { Content = FLAG_ID.FLAG_ID_BG041_ITEM, Lock = FLAG_ID.FLAG_ID_BG041_CLEAR, Item = card, CloseUp = card };
        var cardBox = new QuizBG.BoxTap { Content = FLAG_ID.FLAG_ID_BG041_ITEM, Lock = FLAG_ID.FLAG_ID_BG041_CLEAR, LockRoom = 43, Item = card, CloseUp = card };
        // Locked and without a LockRoom there is nowhere to go, so the tap does nothing; with
        // LockRoom 43 the same locked box leads there.
        Assert.False(box.Hikidashi(s, noRoom));
        Assert.True(box.Hikidashi(s, cardBox));
        Assert.Equal(43, f.Quiz.GetBgNo());
        SetFlag(FLAG_ID.FLAG_ID_BG041_CLEAR);
        Assert.True(box.Hikidashi(s, cardBox));
        Assert.Equal(1, s.Items.CardNum);
        // With its content flag set the box is empty: the tap returns false and the card count
        // stays at 1.
        Assert.False(box.Hikidashi(s, cardBox));
        Assert.Equal(1, s.Items.CardNum);
        // With neither lock nor content set, the tap goes straight to OpenRoom.
        Assert.True(box.Hikidashi(s, new QuizBG.BoxTap { OpenRoom = 44 }));
        Assert.Equal(44, f.Quiz.GetBgNo());
    }

    [Fact]
    public void Arrows_follow_the_rooms_links_and_hide_where_there_is_none()
    {
        using var f = Playing(d => d.bgNo = 1);
        var room = f.Quiz.GetBG();
        Assert.True(f.Game.m_leftButton.ActiveSelf);
        Assert.False(f.Game.m_backButton.ActiveSelf);
        f.Game.OnBackButtonClick(); // no back link: nothing
        Assert.Equal(1, f.Quiz.GetBgNo());
        f.Game.OnLRButtonClick(false);
        Assert.Equal(room.m_rightBg, f.Quiz.GetBgNo());
        f.Game.ChangeBG(2);
        Assert.True(f.Game.m_backButton.ActiveSelf);
        Assert.False(f.Game.m_leftButton.ActiveSelf);
        f.Game.OnBackButtonClick();
        Assert.Equal(1, f.Quiz.GetBgNo());
        f.Game.ChangeBG(200); // not a room: nothing changes
        Assert.Equal(1, f.Quiz.GetBgNo());
        // The room number is held in GlobalData as well as in the quiz, and a refused change must
        // leave both alone.
        Assert.Equal(1, GetBgNo());
    }
}

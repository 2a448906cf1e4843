/*
 * Checks which sound effects are audible after hotspots are tapped in a running game. Each test
 * builds a Played, which continues a prepared save into a given room, then taps and asks the
 * harness whether an effect is playing. Effects outlast the frame that starts them, so the tests
 * let 120 frames pass between steps to keep an earlier sound from answering a later question.
 * Sounds that start partway through an animation are polled frame by frame instead of being
 * checked right after the tap.
 */
using Engine;
using FourKeys.Tests.Spine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using SE = FourKeys.GLOBAL_SE_DEFINE;

namespace FourKeys.Tests.Rooms;

/// <summary>
/// What the rooms sound like, heard on the host's effect channels: the game is started from cold
/// on a crafted save record and continued from the title, then played through the pointer.
/// </summary>
[Collection(FourKeys.Tests.State.GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class RoomSoundTests
{
    /// <summary>
    /// Owns the harness of one running game and disposes it, so a test can start several games one
    /// after another in using blocks.
    /// </summary>
    sealed class Played : IDisposable
    {
        public readonly GameHarness H;

        public Played(int room, params F[] flags)
        {
            // Room and flags are serialised to the byte form of a save, so the game loads them
            // through Continue as it would a player's record.
            var d = new SaveData { bgNo = room };
            BrioMain.SetBitArray(d.flag, (int)F.FLAG_ID_SCRIPT_001);
            foreach (var f in flags) BrioMain.SetBitArray(d.flag, (int)f);
            H = new GameHarness(SaveData.SaveDataToByte(d));
            H.RunToTitle();
            H.Tap("Continue");
            // Both conditions are needed: play must have begun and the saved room must be the one
            // shown. The pattern is also false on null, so frames in which no game scene is found
            // simply keep waiting.
            Assert.True(H.RunUntil(() => Game is { m_phase: GameMainScene.Phase.Play } g && g.m_quiz.GetBgNo() == room), "the game did not start in the room");
            Quiet();
        }

        public GameMainScene Game => H.Find<GameMainScene>();
        public int Room => Game.m_quiz.GetBgNo();

        /// <summary>Taps hotspot <paramref name="no"/> of the shown room and lets the next frame run.</summary>
        public void Tap(int no = RoomPatterns.NoNumber)
        {
            // The view is looked up at each tap, because an earlier tap may have changed the room.
            var view = Game.m_quiz.GetBG();
            // Picks the first visible hotspot whose OnClick argument equals the wanted number. A
            // hotspot without an argument counts as NoNumber, which is what Tap() with no argument
            // looks for. First throws if none matches, so a missing hotspot fails the test here.
            var spot = view.gameObject.SelfAndDescendants().First(o => o.ActiveInHierarchy && o.GetComponent<TapArea>()?.onClick is { Method: "OnClick" } b
                && (b.HasArg ? int.Parse(b.Arg) : RoomPatterns.NoNumber) == no);
            H.Tap(spot.Position);
        }

        /// <summary>
        /// The wait has to outlast the effects of the previous step, or the Assert.False checks on
        /// sounds would hear leftovers.
        /// </summary>
        public void Quiet() => H.Frames(120);
        public bool Hears(SE se) => H.SePlaying(se);

        /// <summary>
        /// Turns the item's place in the whole list into a page and a slot: with 5 slots to a page,
        /// index 7 would be page 1, slot 2. The item must already be in the bar, since IndexOf
        /// gives -1 otherwise.
        /// </summary>
        public void Select(I item)
        {
            var bar = Game.m_itemList;
            int i = bar.m_listId.IndexOf((int)item);
            bar.ListPageChange(i / bar.ITEM_LIST_MAX);
            bar.OnListClick(i % bar.ITEM_LIST_MAX);
            Quiet();
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void A_dial_clicks_a_piano_key_plays_its_note_and_a_solve_rings_out()
    {
        using (var p = new Played(18))
        {
            p.Tap(0);
            Assert.True(p.Hears(SE.GLOBAL_SE_CURSOR_NO));
            p.Quiet();
            // With the tap above this makes four on dial 0, then eight on dial 1 and two on dial
            // 2, which is the answer of lock 18.
            for (int i = 1; i < 4; i++) p.Tap(0);
            for (int i = 0; i < 8; i++) p.Tap(1);
            p.Tap(2); p.Tap(2);
            Assert.True(p.Hears(SE.GLOBAL_SE_CLEAR_NO));
        }
        using (var p = new Played(21, F.FLAG_ID_BG009_SET_ITEM))
        {
            // Keys count from 0 and the note effects from 1, so key 4 plays DOREMI5. The dial
            // click must be absent, because a note replaces it.
            p.Tap(4);
            Assert.True(p.Hears(SE.GLOBAL_SE_DOREMI5_NO), "sol");
            Assert.False(p.Hears(SE.GLOBAL_SE_CURSOR_NO));
        }
        // the bonus game's locks: the moon tune's keys play their notes, the dials click
        using (var p = new Played(84, F.FLAG_ID_CLEAR, F.FLAG_ID_SCRIPT_SP_001))
        {
            p.Tap(2);
            Assert.True(p.Hears(SE.GLOBAL_SE_DOREMI3_NO), "mi");
            Assert.False(p.Hears(SE.GLOBAL_SE_CURSOR_NO));
        }
        using (var p = new Played(87, F.FLAG_ID_CLEAR, F.FLAG_ID_SCRIPT_SP_001))
        {
            p.Tap(1);
            Assert.True(p.Hears(SE.GLOBAL_SE_CURSOR_NO));
        }
    }

    [Theory]
    [InlineData(4, F.FLAG_ID_BG005_CLEAR, SE.GLOBAL_SE_OK_NO)]
    [InlineData(17, F.FLAG_ID_BG018_CLEAR, SE.GLOBAL_SE_HIKIDASHI_OPEN_NO)]
    public void A_drawer_opening_by_itself_sounds_as_its_chest_does(int chest, F solved, SE sound)
    {
        // The game starts in the solved lock's room and moves to the chest afterwards, so that the
        // drawer opens while the test is listening and not during loading.
        using var p = new Played(chest == 4 ? 5 : 18, solved);
        p.Game.ChangeBG(chest);
        bool heard = false;
        // The sound comes with the opening, some frames after arrival, so up to 60 frames are
        // tried and the loop stops at the first hit.
        for (int i = 0; i < 60 && !heard; i++) { p.H.Frame(); heard = p.Hears(sound); }
        Assert.True(heard);
    }

    [Fact]
    public void Drawers_slide_open_and_shut_and_taking_the_item_confirms()
    {
        // The open flag is already set, so the drawer does not open by itself and three taps in
        // turn open it, take the item and shut it.
        using var p = new Played(17, F.FLAG_ID_BG018_CLEAR, F.FLAG_ID_BG017_OPEN_LEFT);
        p.Tap(0);
        Assert.True(p.Hears(SE.GLOBAL_SE_HIKIDASHI_OPEN_NO));
        Assert.False(p.Hears(SE.GLOBAL_SE_OK_NO));
        p.Quiet();
        p.Tap(0);
        Assert.True(p.Hears(SE.GLOBAL_SE_OK_NO));
        // The detail window appears some time after the tap. It has to be up before it can be
        // closed, and gone before the drawer is tapped again.
        Assert.True(p.H.RunUntil(() => p.Game.Items.IsDetailWindow()));
        p.Game.CloseDetailWindow(false);
        Assert.True(p.H.RunUntil(() => !p.Game.Items.IsDetailWindowOpen()));
        p.Quiet();
        p.Tap(0);
        Assert.True(p.Hears(SE.GLOBAL_SE_HIKIDASHI_CLOSE_NO));
    }

    [Fact]
    public void Shelves_play_their_own_sounds_and_no_confirmation()
    {
        // Hotspot 3 toggles one shelf: the first tap opens it and the second shuts it, each with
        // its own sound.
        using var p = new Played(16);
        p.Tap(3);
        Assert.True(p.Hears(SE.GLOBAL_SE_TANA_OPEN_NO));
        Assert.False(p.Hears(SE.GLOBAL_SE_OK_NO));
        p.Quiet();
        p.Tap(3);
        Assert.True(p.Hears(SE.GLOBAL_SE_TANA_CLOSE_NO));
        Assert.False(p.Hears(SE.GLOBAL_SE_OK_NO));
    }

    [Fact]
    public void A_refusal_and_a_zoom_confirm_a_finished_zoom_stays_silent()
    {
        // No ball is held, so the tap is refused with a text and the room does not change.
        using var p = new Played(23);
        p.Tap();
        Assert.True(p.Hears(SE.GLOBAL_SE_OK_NO), "the refusal text comes with the OK sound");
        p.Quiet();
        p.Game.ChangeBG(15);
        p.Quiet();
        p.Tap(1);
        Assert.True(p.Hears(SE.GLOBAL_SE_OK_NO));
        Assert.Equal(24, p.Room);
        // Solving lock 18 uses up what the zoom to room 24 shows. The same hotspot then neither
        // leads there nor makes the OK sound.
        SetFlag(F.FLAG_ID_BG018_CLEAR);
        p.Game.ChangeBG(15);
        p.Quiet();
        p.Tap(1);
        Assert.False(p.Hears(SE.GLOBAL_SE_OK_NO));
        Assert.Equal(15, p.Room);
    }

    [Fact]
    public void Key_1_turns_with_its_sound_and_the_door_opens_with_its_own()
    {
        // The flag for having taken key 1 is enough to put it in the bar, as the save record here
        // names no items.
        using var p = new Played(8, F.FLAG_ID_BG029_ITEM_LEFT);
        p.Select(I.ITEM_ID_KEY1);
        p.Tap();
        Assert.True(p.Hears(SE.GLOBAL_SE_KEY_NO));
        Assert.True(p.Hears(SE.GLOBAL_SE_OK_NO));
        bool door = false;
        // The key turns at once, but the door follows later in the sequence, so its sound is
        // awaited for up to 240 frames.
        for (int i = 0; i < 240 && !door; i++) { p.H.Frame(); door = p.Hears(SE.GLOBAL_SE_DOOR_OPEN_NO); }
        Assert.True(door);
        Assert.Equal(3, p.Room);
    }

    [Fact]
    public void The_towel_wipes_with_the_sound_of_wiping()
    {
        // The towel also reaches the bar through its taken flag alone.
        using var p = new Played(9, F.FLAG_ID_BG004_ITEM_RIGHT);
        p.Select(I.ITEM_ID_TAORU);
        p.Tap(1);
        bool wipe = false;
        // Wiping starts after the tap, so the sound is polled for up to 120 frames.
        for (int i = 0; i < 120 && !wipe; i++) { p.H.Frame(); wipe = p.Hears(SE.GLOBAL_SE_WIPE_NO); }
        Assert.True(wipe);
    }
    [Theory]
    [InlineData(1, SE.GLOBAL_SE_HIKIDASHI_OPEN_NO, SE.GLOBAL_SE_HIKIDASHI_CLOSE_NO)]   // the big chest's drawer slides
    [InlineData(2, SE.GLOBAL_SE_TANA_OPEN_NO, SE.GLOBAL_SE_TANA_CLOSE_NO)]             // its right cabinet creaks
    public void The_big_chests_drawer_slides_and_its_cabinet_swings(int part, SE open, SE close)
    {
        // These flags put the chest at a stage where both parts can be opened by hand and still
        // hold their items. For either part the taps then open, take and shut.
        using var p = new Played(55, F.FLAG_ID_SCRIPT_002, F.FLAG_ID_BG053_SET_ITEM, F.FLAG_ID_BG052_CLEAR, F.FLAG_ID_SCRIPT_003, F.FLAG_ID_SCRIPT_004,
            F.FLAG_ID_BG056_CLEAR, F.FLAG_ID_BG055_OPEN_LEFT_DOWN, F.FLAG_ID_BG057_CLEAR, F.FLAG_ID_BG055_OPEN_RIGHT);
        p.Tap(part);
        Assert.True(p.Hears(open));
        Assert.False(p.Hears(SE.GLOBAL_SE_OK_NO));
        p.Quiet();
        p.Tap(part);
        Assert.True(p.Hears(SE.GLOBAL_SE_OK_NO), "taking what lies inside confirms");
        Assert.True(p.H.RunUntil(() => p.Game.Items.IsDetailWindow()));
        p.Game.CloseDetailWindow(false);
        Assert.True(p.H.RunUntil(() => !p.Game.Items.IsDetailWindowOpen()));
        p.Quiet();
        p.Tap(part);
        Assert.True(p.Hears(close));
    }

    [Fact]
    public void The_switches_of_the_bonus_game_click_without_a_confirmation()
    {
        // The first two flags select the bonus pass, and the others bring the story far enough for
        // the switches of room 69 to react.
        using var p = new Played(69, F.FLAG_ID_CLEAR, F.FLAG_ID_SCRIPT_SP_001, F.FLAG_ID_SCRIPT_002, F.FLAG_ID_BG047_SET_ITEM, F.FLAG_ID_BG046_CLEAR, F.FLAG_ID_SCRIPT_004);
        p.Tap(0);
        Assert.True(p.Hears(SE.GLOBAL_SE_SWICH_NO));
        Assert.False(p.Hears(SE.GLOBAL_SE_OK_NO));
    }
}

/*
 * Plays through the puzzles of single rooms and checks flags, held items, the shown room and the
 * visible parts of the view. A RoomKit starts the game in a room, hands out and selects items,
 * taps hotspots by number and lets time pass. Using an item starts a timed sequence that blocks
 * input, so the tests wait it out before they look at the result. Several tests then move to
 * another room to see that progress made in one place shows in the next.
 */
using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;

namespace FourKeys.Tests.Rooms;

/// <summary>The door of key 1, the piano, the radio, the shelves, the ball stand and the tool board.</summary>
[Collection(FourKeys.Tests.State.GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class RoomViewTests
{
    [Fact]
    public void Key_1_opens_the_door_of_room_3_with_one_save_and_the_block_lifted()
    {
        using var k = new RoomKit(8);
        k.Tap();
        Assert.Equal(8, k.Room);   // without the key: refusal only
        k.Give(I.ITEM_ID_KEY1);
        k.Select(I.ITEM_ID_KEY1);
        // Counted after the key is given and selected, so the difference below covers just the use
        // of the key.
        int saves = k.Saves;
        k.Tap();
        Assert.True(k.Blocked);
        k.Wait(4f);
        Assert.Equal(3, k.Room);
        Assert.True(IsFlag(F.FLAG_ID_BG008_SET_ITEM));
        Assert.True(IsFlag(F.FLAG_ID_BG003_CLEAR));
        Assert.False(k.Has(I.ITEM_ID_KEY1));
        Assert.False(k.Blocked);
        // Two flags are set and an item is used up, yet the whole sequence writes a single save.
        Assert.Equal(saves + 1, k.Saves);
        Assert.True(k.View<BG003>(3).m_door.ActiveSelf);
        k.Tap(1);
        Assert.Equal(33, k.Room);
    }

    [Theory]
    [InlineData(false, 11, 74, 21)]
    [InlineData(true, 74, 11, 84)]
    public void The_piano_keys_lead_to_the_note_lock_of_the_pass_only(bool bonus, int shown, int hidden, int lockRoom)
    {
        using var k = new RoomKit(9, bonus, F.FLAG_ID_BG009_SET_ITEM);
        // Hotspots 11 and 74 stand for the same way to the lock in the two passes. The one
        // belonging to the other pass must not be found at all.
        Assert.NotNull(k.HotspotObject(shown));
        Assert.Null(k.HotspotObject(hidden));
        Assert.False(k.View<BG009>(9).m_piano.ActiveSelf, "wiped");
        k.Tap(shown);
        Assert.Equal(lockRoom, k.Room);
        Assert.Equal(17, k.View(21).m_backBg);
    }

    [Fact]
    public void The_towel_wipes_the_piano_and_the_tune_opens_the_drawer_with_key_4()
    {
        using var k = new RoomKit(9);
        k.Tap(0);
        Assert.Equal(9, k.Room);   // dusty: refusal
        k.Give(I.ITEM_ID_TAORU);
        k.Select(I.ITEM_ID_TAORU);
        // With the towel selected the tap wipes the piano and stays in room 9. After the wipe the
        // same hotspot leads to the note lock.
        k.Tap(11);
        k.Wait(2.5f);
        Assert.True(IsFlag(F.FLAG_ID_BG009_SET_ITEM));
        Assert.False(k.Blocked);
        k.Tap(11);
        Assert.Equal(21, k.Room);
        k.Press(2, 3, 2, 2, 1, 1, 3, 2, 1, 1);
        // The wait covers the delay after the solve, the return to the chest and the drawer
        // opening by itself, which is why one tap then takes key 4.
        k.Wait(1.75f);
        Assert.Equal(17, k.Room);
        Assert.True(IsFlag(F.FLAG_ID_BG017_OPEN_RIGHT));
        k.Tap(3);
        Assert.True(k.Has(I.ITEM_ID_KEY4));
    }

    [Fact]
    public void The_radio_takes_the_switch_then_tunes_round_its_channels()
    {
        using var k = new RoomKit(14);
        var radio = k.View<BG014>(14);
        k.Give(I.ITEM_ID_SWITCH);
        k.Select(I.ITEM_ID_SWITCH);
        k.Tap();
        k.Wait(2f);
        Assert.True(IsFlag(F.FLAG_ID_BG014_SET_ITEM));
        Assert.True(radio.m_switch.ActiveSelf);
        var seen = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            // The channel is noted before each tap, so five rounds give the starting channel and
            // four steps. The fifth reading is 0 again, which shows the wrap after channel 3.
            seen.Add(Array.FindIndex(radio.m_channel, c => c.ActiveSelf));
            Assert.Single(radio.m_channel, c => c.ActiveSelf);
            k.Tap();
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 0 }, seen);
        // The radio is drawn in room 13 too, so the placed switch has to show there as well.
        k.Go(13);
        Assert.True(k.View<BG013>(13).m_radio.ActiveSelf);
    }

    [Fact]
    public void The_shelves_open_one_at_a_time_and_stop_once_lock_39_is_solved()
    {
        using var k = new RoomKit(16);
        var s = k.View<BG016>(16);
        k.Tap(0);
        // Opening shelf 4 shuts shelf 0, and tapping an open shelf again shuts it, so at most one
        // stands open here.
        k.Tap(4);
        Assert.Equal(new[] { 4 }, Enumerable.Range(0, 6).Where(i => s.m_tana[i].ActiveSelf));
        k.Tap(4);
        Assert.DoesNotContain(s.m_tana, t => t.ActiveSelf);
        SetFlag(F.FLAG_ID_BG039_CLEAR);
        k.Tap(2);
        Assert.DoesNotContain(s.m_tana, t => t.ActiveSelf);
        // The way on to room 17 still works after the shelves have stopped reacting.
        k.Tap(6);
        Assert.Equal(17, k.Room);
    }

    [Fact]
    public void In_the_bonus_game_the_shelves_stand_open_with_their_ornaments()
    {
        using var k = new RoomKit(16, true, ChestRoomTests.MainGameDone);
        var s = k.View<BG016>(16);
        // Five shelves stand open and index 5 stays shut, so hotspot 5 leads nowhere while hotspot
        // 2 zooms into room 77.
        Assert.Equal(5, s.m_tana.Count(t => t.ActiveSelf));
        Assert.False(s.m_tana[5].ActiveSelf);
        Assert.All(s.m_okimono, o => Assert.True(o.ActiveSelf));
        k.Tap(5);
        Assert.Equal(16, k.Room);
        k.Tap(2);
        Assert.Equal(77, k.Room);
    }

    [Theory]
    [InlineData(I.ITEM_ID_BALL1, I.ITEM_ID_BALL2)]
    [InlineData(I.ITEM_ID_BALL2, I.ITEM_ID_BALL1)]
    public void The_balls_go_in_either_order_and_only_the_second_resets_lock_20(I first, I second)
    {
        using var k = new RoomKit(20);
        // Three of the five presses are entered and left standing, so that a reset of the lock can
        // be told from no reset.
        k.Press(1, 0, 4);
        var lock20 = k.View<BG020>(20).m_qsData;
        k.Give(first); k.Give(second);
        k.Go(23);
        k.Select(first);
        k.Tap();
        k.Wait(2f);
        // The flags count the balls and do not tell them apart: whichever goes in first sets
        // ITEM1, and the second sets ITEM2.
        Assert.True(IsFlag(F.FLAG_ID_BG023_ITEM1));
        // Presses are stored newest first, so 1, 0, 4 reads 4, 0, 1 with -1 for the two unused
        // places. The first ball must leave them alone.
        Assert.Equal(new[] { 4, 0, 1, -1, -1 }, lock20.m_num);
        k.Select(second);
        k.Tap();
        k.Wait(3.5f);
        Assert.True(IsFlag(F.FLAG_ID_BG023_ITEM2));
        Assert.All(lock20.m_num, n => Assert.Equal(-1, n));
        Assert.False(k.Blocked);
        var stand = k.View<BG023>(23);
        Assert.All(stand.m_tama[1].Children, c => Assert.True(c.ActiveSelf));
        k.Tap();
        Assert.False(k.Blocked);   // full: refused
    }

    [Fact]
    public void The_tool_board_lifts_swaps_and_takes_the_spoon_and_masher()
    {
        using var k = new RoomKit(22);
        var b = k.View<BG022>(22);
        // m_no holds the peg of each tool in the order fork, whisk, spoon, masher, with -1 for a
        // tool not on the board. Hotspot n stands for peg n - 1.
        Assert.Equal(new[] { 0, -1, 1, -1 }, b.m_no);
        k.Tap(1);                                  // lift the fork on peg 0
        Assert.Equal(0, b.m_sel);
        Assert.Equal(BG022.LIFT, b.m_dougu[0].LocalPosition.Y);
        k.Tap(1);                                  // and lower it
        Assert.Equal(-1, b.m_sel);
        Assert.Equal(0, b.m_dougu[0].LocalPosition.Y);
        // The first tap lifts the fork from peg 0. The second lands on the whisk's peg, so the two
        // trade places instead of the tap being refused.
        k.Tap(1); k.Tap(2);                        // swap fork and whisk
        Assert.Equal(new[] { 1, -1, 0, -1 }, b.m_no);
        k.Tap(5);                                  // an empty peg with nothing in hand: refused
        Assert.Equal(new[] { 1, -1, 0, -1 }, b.m_no);
        k.Give(I.ITEM_ID_SPOON); k.Give(I.ITEM_ID_MASHER);
        k.Select(I.ITEM_ID_SPOON); k.Tap(3);        // spoon on peg 2
        k.Select(I.ITEM_ID_MASHER); k.Tap(5);       // masher on peg 4
        Assert.Equal(new[] { 1, 2, 0, 4 }, b.m_no);
        Assert.True(IsFlag(F.FLAG_ID_BG022_SET_ITEM1) && IsFlag(F.FLAG_ID_BG022_SET_ITEM2));
        Assert.False(k.Has(I.ITEM_ID_SPOON) || k.Has(I.ITEM_ID_MASHER));
        // The last move completes fork 1, spoon 2, whisk 7 and masher 4. The board blocks input
        // until the clear flag is set.
        k.Tap(1); k.Tap(8);                         // whisk from peg 0 to peg 7: solved
        Assert.Equal(new[] { 1, 2, 7, 4 }, b.m_no);
        Assert.True(k.Blocked);
        k.Wait(2f);
        Assert.True(IsFlag(F.FLAG_ID_BG022_CLEAR));
        Assert.False(k.Blocked);
        k.Tap(2);
        Assert.Equal(-1, b.m_sel);                  // solved: the board no longer reacts
    }

    [Fact]
    public void After_a_reload_the_placed_spoon_and_masher_hang_on_pegs_2_and_3()
    {
        using var k = new RoomKit(22, false, F.FLAG_ID_BG022_SET_ITEM1, F.FLAG_ID_BG022_SET_ITEM2);
        var b = k.View<BG022>(22);
        // Just the fact that the two tools were placed is kept, not the pegs: after loading, the
        // spoon is on 2 and the masher on 3, with fork and whisk back on 0 and 1.
        Assert.Equal(new[] { 0, 2, 1, 3 }, b.m_no);
        // Each tool has one child object per peg, and exactly the child for its current peg may be
        // visible.
        for (int t = 0; t < 4; t++)
            Assert.Equal(new[] { b.m_no[t] }, Enumerable.Range(0, BG022.PEGS).Where(p => b.m_dougu[t].GetChild(p).ActiveSelf));
    }

    [Fact]
    public void Zooms_close_once_what_is_behind_them_is_done()
    {
        using var k = new RoomKit(15, false, F.FLAG_ID_BG018_CLEAR);
        k.Tap(1);
        Assert.Equal(15, k.Room);                  // the notebook's code is used: refused
        k.Tap(2);
        Assert.Equal(16, k.Room);
        // The hutch is entered once before key 4 is taken, which proves that the refusal below
        // comes from the flag.
        k.Go(1);
        k.Tap(1);
        Assert.Equal(15, k.Room);
        SetFlag(F.FLAG_ID_BG017_ITEM_RIGHT);
        k.Go(1);
        k.Tap(1);
        Assert.Equal(1, k.Room);                    // key 4 taken: the hutch is finished
    }
}

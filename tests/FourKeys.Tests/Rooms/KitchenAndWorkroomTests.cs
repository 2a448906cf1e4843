/*
 * Plays single rooms through RoomKit, which starts the game in a given room, in the main or the
 * bonus game, with a given set of flags. A test taps numbered parts or exact points, moves with
 * Go, lets animations run with Wait, and then reads the fields of the room's view. Several rooms
 * depend on each other's state, so some tests act in one room and look at the result in another:
 * the dial of 67 drives the display of 66, and the switches of 71 show in 69.
 */
using System.Numerics;
using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;

namespace FourKeys.Tests.Rooms;

/// <summary>
/// The rooms behind doors 2 and 3 where the code does more than the patterns: the big chest of
/// room 55, the distance dial (67) and its display (66), the switch panels (69, 71), and the
/// chests whose bonus game leaves a drawer without an open flag.
/// </summary>
[Collection(FourKeys.Tests.State.GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class KitchenAndWorkroomTests
{
    /// <summary>
    /// Static fields are initialised from top to bottom, and the sets built by With read this one,
    /// so it must stay declared above them; otherwise Concat would be given null and throw.
    /// </summary>
    static readonly F[] BehindDoor2 = { F.FLAG_ID_SCRIPT_002, F.FLAG_ID_BG053_SET_ITEM, F.FLAG_ID_BG052_CLEAR, F.FLAG_ID_SCRIPT_003 };
    static F[] With(params F[] more) => BehindDoor2.Concat(more).ToArray();

    /// <summary>
    /// For both the drawer and the right cabinet, the flag of the solved lock and the flag of the
    /// opened part are set together, so a tap works the part itself instead of leading to its lock.
    /// </summary>
    static readonly F[] BothLowerPartsOpenable = With(F.FLAG_ID_SCRIPT_004,
        F.FLAG_ID_BG056_CLEAR, F.FLAG_ID_BG055_OPEN_LEFT_DOWN, F.FLAG_ID_BG057_CLEAR, F.FLAG_ID_BG055_OPEN_RIGHT);

    /// <summary>
    /// Tap numbers and m_hikidashi share their indices: 0 is the card cabinet, 1 the drawer, 2 the
    /// right cabinet. Parts 1 and 2 shut each other, while part 0 must end as it began, whether
    /// open or closed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_drawer_and_the_right_cabinet_close_each_other_but_never_the_card_cabinet(bool cardCabinetOpen)
    {
        var flags = cardCabinetOpen ? BothLowerPartsOpenable.Concat(new[] { F.FLAG_ID_BG058_CLEAR, F.FLAG_ID_BG055_OPEN_LEFT_UP }).ToArray() : BothLowerPartsOpenable;
        using var k = new RoomKit(55, false, flags);
        var chest = k.View<BG055>(55);
        Assert.Equal(cardCabinetOpen, chest.m_hikidashi[0].ActiveSelf);
        k.Tap(1);
        Assert.True(chest.m_hikidashi[1].ActiveSelf);
        k.Tap(2);
        Assert.True(chest.m_hikidashi[2].ActiveSelf);
        Assert.False(chest.m_hikidashi[1].ActiveSelf, "the right cabinet closes the drawer");
        k.Tap(1);
        Assert.False(chest.m_hikidashi[2].ActiveSelf, "the drawer closes the right cabinet");
        Assert.Equal(cardCabinetOpen, chest.m_hikidashi[0].ActiveSelf);
        Assert.Equal(55, k.Room);
    }

    /// <summary>
    /// The same tap is made in each case; the flags alone decide where it leads. Lock 6 being
    /// solved outranks the open cabinet, which is why the last case stays in room 55.
    /// </summary>
    [Theory]
    [InlineData(false, false, 58)]  // the lock first
    [InlineData(true, false, 59)]   // open: the cubby behind it
    [InlineData(true, true, 55)]    // lock 6 solved: nothing more there
    public void The_card_cabinet_leads_to_its_lock_then_to_the_cubby(bool open, bool lock6, int room)
    {
        var flags = new List<F>(BehindDoor2);
        if (open) flags.AddRange(new[] { F.FLAG_ID_BG058_CLEAR, F.FLAG_ID_BG055_OPEN_LEFT_UP });
        if (lock6) flags.Add(F.FLAG_ID_BG006_CLEAR);
        using var k = new RoomKit(55, false, flags.ToArray());
        k.Tap(0);
        Assert.Equal(room, k.Room);
    }

    [Fact]
    public void Solving_the_card_lock_opens_the_cabinet_and_resets_the_letter_lock()
    {
        using var k = new RoomKit(6, false, With(F.FLAG_ID_BG045_SET_ITEM2));
        // The refused try leaves the letter dials at 0, 3, 1, 2, so the check for zeros further
        // down has something to detect.
        k.Dial(0, 3, 1, 2);   // A O M N: refused until lock 58 is solved
        Assert.Equal(6, k.Room);
        k.Go(58);
        // The dials count from 0 but show digits from 1, so position 4 shows 5.
        k.Dial(4, 6, 6);      // 5 7 7
        // Solving takes effect in two steps: after this wait the solved flag is set, the letter
        // lock is back at zero and room 55 is in view, while the flag of the open cabinet is
        // checked only after a further second.
        k.Wait(1.2f);
        Assert.Equal(55, k.Room);
        Assert.True(IsFlag(F.FLAG_ID_BG058_CLEAR));
        Assert.All(k.View<BG006>(6).m_qsData.m_num, n => Assert.Equal(0, n));
        k.Wait(1f);
        Assert.True(IsFlag(F.FLAG_ID_BG055_OPEN_LEFT_UP));
        Assert.True(k.View<BG055>(55).m_hikidashi[0].ActiveSelf);
        Assert.False(k.Blocked);
    }

    /// <summary>
    /// In the main game a solved lock makes its part open in room 55 without a tap. Here the chest
    /// is entered three times, by way of room 54, with a second's wait for any such opening to
    /// play. The part must stay shut, nothing may be saved, and input must not be left blocked.
    /// </summary>
    [Theory]
    [InlineData(55, 0, F.FLAG_ID_BG058_CLEAR)]   // the card cabinet has no bonus open flag
    [InlineData(48, 0, F.FLAG_ID_BG050_CLEAR)]   // nor the masher's drawer
    public void A_part_without_a_bonus_open_flag_never_opens_by_itself_in_the_bonus_game(int chest, int part, F solved)
    {
        using var k = new RoomKit(54, true, With(solved, F.FLAG_ID_BG006_CLEAR));
        for (int i = 0; i < 3; i++)
        {
            k.Go(chest);
            k.Wait(1f);
            Assert.False(k.View<ChestRoom>(chest).m_hikidashi[part].ActiveSelf);
            k.Go(54);
        }
        Assert.Equal(0, k.Saves);
        Assert.False(k.Blocked);
    }

    // ---------- the distance dial ----------

    [Theory]
    [InlineData(0, 3)]
    [InlineData(79, 3)]
    [InlineData(80, 2)]
    [InlineData(121, 2)]
    [InlineData(122, 1)]
    [InlineData(190, 1)]
    public void The_dial_level_follows_the_distance_from_its_centre(float distance, int level)
    {
        // The cases sit on both sides of each boundary: 79 still gives level 3 and 80 gives 2, 121
        // gives 2 and 122 gives 1. The tool board flag is needed, as the dial takes no taps
        // without it.
        using var k = new RoomKit(67, false, With(F.FLAG_ID_BG022_CLEAR));
        var dial = k.View<BG067>(67);
        // a first tap elsewhere, so that each case changes the level it shows
        k.TapAt(dial.m_touchObj.Position + new Vector2(0, level == 3 ? 150 : 10));
        // The factors 0.6 and 0.8 are the sides of a right triangle with hypotenuse 1, so the
        // offset is exactly as long as the distance: 80 gives (48, -64).
        k.TapAt(dial.m_touchObj.Position + new Vector2(distance * 0.6f, -distance * 0.8f));
        Assert.Equal(level, dial.GetNo());
        // The pictures are indexed by level, with index 0 for the dark dial, and exactly one is
        // lit.
        for (int i = 0; i < dial.m_img.Length; i++) Assert.Equal(i == level, dial.m_img[i].ActiveSelf);
    }

    [Fact]
    public void Before_the_tool_board_the_dial_is_dark_refuses_taps_with_a_word_and_the_display_shows_nothing()
    {
        using var k = new RoomKit(67, false, BehindDoor2);
        var dial = k.View<BG067>(67);
        Assert.True(dial.m_img[0].ActiveSelf);
        k.TapAt(dial.m_touchObj.Position);
        Assert.Equal(0, dial.GetNo());
        // The stored level stays at 1 although GetNo reports 0 without power. A tap on the centre
        // would have made it 3, so this shows that the tap was refused and not just hidden.
        Assert.Equal(1, dial.m_no);
        Assert.True(dial.m_img[0].ActiveSelf);
        Assert.Equal(GetStringData("ST_INFO_121"), k.Game.m_infoText.text);
        k.Go(66);
        var display = k.View<BG066>(66);
        Assert.All(display.m_img.Concat(display.m_onp), o => Assert.False(o.ActiveSelf));
        // A second passes so that the screen's animation would have had time to light the glow.
        k.Wait(1f);
        Assert.False(display.gameObject.FindChild("Screen").FindChild("Glow").ActiveSelf, "no power, no screen");
    }

    /// <summary>
    /// The dial starts at level 1, and a tap whose position cannot be read, or a null event, must
    /// leave it there without throwing.
    /// </summary>
    [Fact]
    public void A_tap_the_dial_cannot_measure_changes_nothing()
    {
        using var k = new RoomKit(67, false, With(F.FLAG_ID_BG022_CLEAR));
        var dial = k.View<BG067>(67);
        dial.OnClick(new PointerEventData { pointerId = 7, position = dial.m_touchObj.Position });   // no such finger
        dial.OnClick(null);
        Assert.Equal(1, dial.GetNo());
        // the corner of the touch area lies outside the round dial
        k.TapAt(dial.m_touchObj.Position + new Vector2(190, 190));
        // An offset of 190 on both axes is about 269 from the centre, well past the 190 that still
        // counts as level 1.
        Assert.Equal(1, dial.GetNo());
        Assert.True(dial.m_img[1].ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_display_shows_the_level_chosen_and_switches_its_screen_on(bool bonus)
    {
        using var k = new RoomKit(67, bonus, With(F.FLAG_ID_BG022_CLEAR));
        var dial = k.View<BG067>(67);
        k.TapAt(dial.m_touchObj.Position);
        Assert.Equal(3, dial.GetNo());
        k.Go(66);
        var display = k.View<BG066>(66);
        for (int i = 0; i < 3; i++)
        {
            // The display has no dark picture, so its index is the level less one: level 3 lights
            // index 2 in both arrays.
            Assert.Equal(i == 2, display.m_img[i].ActiveSelf);
            Assert.Equal(i == 2, display.m_onp[i].ActiveSelf);
        }
        k.Wait(1f);
        Assert.True(display.gameObject.FindChild("Screen").FindChild("Glow").ActiveSelf);
        var state = display.RoomAnimator.GetCurrentAnimatorStateInfo(0);
        Assert.True(state.IsName(bonus ? "OnBonus" : "On"), "Start2 in the bonus game, Start1 in the main game");
    }

    // ---------- the switch panels ----------

    static readonly F[] BehindDoor3 = With(F.FLAG_ID_BG047_SET_ITEM, F.FLAG_ID_BG046_CLEAR, F.FLAG_ID_SCRIPT_004);

    /// <summary>
    /// Room 69 shows its own switches in pictures 0 and 1 and those of room 71 in 2 and 3, so
    /// switch 0 over there appears here as picture 2. Each tap toggles: the second tap on switch 1
    /// puts its picture out again.
    /// </summary>
    [Fact]
    public void In_the_bonus_game_the_switches_light_their_pictures_and_room_69_shows_room_71s()
    {
        using var k = new RoomKit(71, true, BehindDoor3);
        var right = k.View<BG071>(71);
        k.Tap(0);
        Assert.True(right.GetSwitchFlag(0));
        Assert.True(right.m_img[0].ActiveSelf);
        k.Go(69);
        var left = k.View<BG069>(69);
        Assert.True(left.m_img[2].ActiveSelf, "room 71's switch 0 seen through the peep window");
        Assert.False(left.m_img[3].ActiveSelf);
        k.Tap(1);
        Assert.True(left.m_img[1].ActiveSelf);
        Assert.True(left.m_switchImg[1].ActiveSelf);
        k.Tap(1);
        Assert.False(left.m_img[1].ActiveSelf);
        k.Go(71);
        Assert.True(right.m_img[0].ActiveSelf, "room 71 keeps its switch as last set");
    }

    [Theory]
    [InlineData(69)]
    [InlineData(71)]
    public void In_the_main_game_the_switches_do_not_move_and_say_so(int room)
    {
        using var k = new RoomKit(room, false, BehindDoor3);
        var view = k.View(room);
        // Counting the active objects of the whole view catches a switch or picture that comes on
        // without naming each one.
        var before = view.gameObject.SelfAndDescendants().Count(o => o.ActiveInHierarchy);
        k.Tap(0);
        k.Tap(1);
        Assert.Equal(before, view.gameObject.SelfAndDescendants().Count(o => o.ActiveInHierarchy));
        Assert.False(k.View<BG071>(71).GetSwitchFlag(0) || k.View<BG071>(71).GetSwitchFlag(1));
        Assert.Equal(GetStringData("ST_INFO_122"), k.Game.m_infoText.text);
        Assert.Equal(room, k.Room);
    }

    /// <summary>
    /// Picture n leads to room n + 61, so picture 0 opens room 61. The way back to 60 is needed
    /// because Tap acts on the room in view.
    /// </summary>
    [Fact]
    public void Room_60s_pictures_each_show_their_close_up()
    {
        using var k = new RoomKit(60, false, BehindDoor2);
        for (int n = 0; n < BG060.PICTURES; n++)
        {
            k.Tap(n);
            Assert.Equal(n + 61, k.Room);
            k.Go(60);
        }
    }
}

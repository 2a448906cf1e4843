/*
 * Plays the lock rooms through RoomKit: taps go in by the pointer, frames are run, and then flags,
 * the shown room and the lock's own data are read back. The theories take lock number, starting
 * flags and taps from Solves and Gates, while Dials turns dial values into a list of taps. Flags
 * are read from the static GlobalData, so the class belongs to a shared collection, whose tests
 * xUnit does not run in parallel, and a test that plays a room starts its own RoomKit with the
 * flags it needs.
 */
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;

namespace FourKeys.Tests.Rooms;

/// <summary>The lock rooms of rooms 1-47: solving, the one-second wait, the drawer that opens by itself, gated locks.</summary>
[Collection(FourKeys.Tests.State.GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class LockRoomTests
{
    /// <summary>
    /// The rows for locks 20 and 21 list button numbers in press order. The others go through
    /// Dials, where Dials(4, 8, 2) becomes four 0s, eight 1s and two 2s, and a value of 0 gives no
    /// tap. Locks 20 and 21 need their flags before to accept the answer; Gates starts them with
    /// one flag fewer.
    /// </summary>
    public static IEnumerable<object[]> Solves() => new[]
    {
        //            lock  flags before                                     dials or presses                       solve flag           back  drawer open flag
        new object[] { 18, new F[0],                                           Dials(4, 8, 2),                        F.FLAG_ID_BG018_CLEAR, 17, F.FLAG_ID_BG017_OPEN_LEFT },
        new object[] { 19, new F[0],                                           Dials(1, 0, 1, 1),                     F.FLAG_ID_BG019_CLEAR, 17, F.FLAG_ID_BG017_OPEN_CENTER_LEFT },
        new object[] { 20, new[] { F.FLAG_ID_BG023_ITEM1, F.FLAG_ID_BG023_ITEM2 }, new[] { 1, 0, 4, 2, 3 },            F.FLAG_ID_BG020_CLEAR, 17, F.FLAG_ID_BG017_OPEN_CENTER_RIGHT },
        new object[] { 21, new[] { F.FLAG_ID_BG009_SET_ITEM },                  new[] { 2, 3, 2, 2, 1, 1, 3, 2, 1, 1 }, F.FLAG_ID_BG021_CLEAR, 17, F.FLAG_ID_BG017_OPEN_RIGHT },
        new object[] { 6,  new[] { F.FLAG_ID_BG045_SET_ITEM2, F.FLAG_ID_BG058_CLEAR }, Dials(0, 3, 1, 2),              F.FLAG_ID_BG006_CLEAR, 4, F.FLAG_ID_BG004_OPEN_RIGHT },
        new object[] { 30, new[] { F.FLAG_ID_BG028_SET_ITEM },                  Dials(8, 0, 6, 3),                     F.FLAG_ID_BG030_CLEAR, 29, F.FLAG_ID_BG029_OPEN_LEFT },
        new object[] { 31, new[] { F.FLAG_ID_BG014_SET_ITEM },                  Dials(3, 0, 2, 1),                     F.FLAG_ID_BG031_CLEAR, 29, F.FLAG_ID_BG029_OPEN_CENTER },
        new object[] { 32, new[] { F.FLAG_ID_BG022_CLEAR },                     Dials(1, 0, 2),                        F.FLAG_ID_BG032_CLEAR, 29, F.FLAG_ID_BG029_OPEN_RIGHT },
    };

    /// <summary>Dial values as taps: dial i tapped values[i] times.</summary>
    static int[] Dials(params int[] values) => values.SelectMany((v, i) => Enumerable.Repeat(i, v)).ToArray();

    [Theory]
    [MemberData(nameof(Solves))]
    public void A_solved_lock_waits_a_second_returns_and_its_drawer_opens_by_itself(int lockRoom, F[] before, int[] taps, F solve, int back, F open)
    {
        using var k = new RoomKit(lockRoom, false, before);
        k.Press(taps);
        Assert.True(k.Blocked, "the solve blocks taps");
        Assert.False(IsFlag(solve));
        // Half a second is four frames of 0.125 s, so the flag is checked halfway through the wait
        // and again at its end.
        k.Wait(0.5f);
        Assert.False(IsFlag(solve));
        k.Wait(0.5f);
        Assert.True(IsFlag(solve));
        Assert.Equal(back, k.Room);
        Assert.True(k.Blocked, "the block stays across the change");
        // Taken after the room change, so the one save expected below can only come from the
        // drawer opening.
        int saves = k.Saves;
        k.Wait(0.5f);
        Assert.True(IsFlag(open));
        Assert.False(k.Blocked, "the drawer lifts the block");
        Assert.Equal(saves + 1, k.Saves);
    }

    [Fact]
    public void A_wrong_code_keeps_the_dials_and_solves_nothing()
    {
        using var k = new RoomKit(18);
        k.Press(Dials(4, 8, 1));
        // Longer than the one-second wait, so a solve that was merely pending would show up here.
        k.Wait(1.5f);
        Assert.False(IsFlag(F.FLAG_ID_BG018_CLEAR));
        Assert.False(k.Blocked);
        Assert.Equal(new[] { 4, 8, 1 }, k.View<BG018>(18).m_qsData.m_num);
        k.Go(17);
        k.Go(18);
        Assert.Equal("1", k.View<BG018>(18).m_txt[2].text);  // the dials survive leaving the room
    }

    [Theory]
    [InlineData(14, 37, true, true)]     // dials "02", "3", "7" at 14:37
    [InlineData(14, 38, true, false)]    // the same a minute later
    [InlineData(2, 37, true, true)]      // 02:37 reads the same
    [InlineData(14, 37, false, false)]   // before room 38's light, never
    public void The_time_lock_takes_the_current_time_once_the_light_is_on(int hour, int minute, bool light, bool solves)
    {
        using var k = new RoomKit(5, false, light ? new[] { F.FLAG_ID_BG038_SET_LIGHT } : new F[0]);
        // The clock is set before the taps, so the time to match is in place when the last dial is
        // turned.
        k.F.World.Clock.SetNow(new DateTime(2026, 5, 1, hour, minute, 0));
        k.Press(Dials(2, 3, 7));
        Assert.Equal(new[] { "02", "3", "7" }, k.View<BG005>(5).m_txt.Select(t => t.text));
        // Past the one-second wait, with a quarter second to spare.
        k.Wait(1.25f);
        Assert.Equal(solves, IsFlag(F.FLAG_ID_BG005_CLEAR));
        Assert.Equal(solves ? 4 : 5, k.Room);
    }

    [Fact]
    public void The_hour_dial_reads_00_for_twelve()
    {
        // The hour is taken modulo 12 and the minute is split into tens and units: 12:05 gives 0,
        // 0, 5 and 23:00 gives 11, 0, 0.
        Assert.Equal(new[] { 0, 0, 5 }, BG005.TimeAnswer(new DateTime(2026, 1, 1, 12, 5, 0)));
        Assert.Equal(new[] { 0, 5, 9 }, BG005.TimeAnswer(new DateTime(2026, 1, 1, 0, 59, 0)));
        Assert.Equal(new[] { 11, 0, 0 }, BG005.TimeAnswer(new DateTime(2026, 1, 1, 23, 0, 0)));
    }

    public static IEnumerable<object[]> Gates() => new[]
    {
        // lock, flags before, the answer, the item that opens the gate, the room it is used in, its hotspot
        new object[] { 20, new[] { F.FLAG_ID_BG023_ITEM1 }, new[] { 1, 0, 4, 2, 3 }, I.ITEM_ID_BALL2, 23, RoomPatterns.NoNumber },
        new object[] { 21, new F[0], new[] { 2, 3, 2, 2, 1, 1, 3, 2, 1, 1 }, I.ITEM_ID_TAORU, 9, 1 },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void A_gated_lock_ignores_its_answer_until_the_item_is_used_which_resets_it(int lockRoom, F[] before, int[] answer, I item, int itemRoom, int hotspot)
    {
        using var k = new RoomKit(lockRoom, false, before);
        k.Press(answer);
        k.Wait(1.5f);
        Assert.Equal(lockRoom, k.Room);
        Assert.False(k.Blocked);
        // The newest press stands at index 0, so the stored row is the answer backwards. The full
        // right answer is in place here and still does not solve the lock.
        Assert.Equal(answer.Reverse(), k.View<SequenceLockRoom>(lockRoom).m_qsData.m_num);

        k.Give(item);
        k.Go(itemRoom);
        k.Select(item);
        k.Tap(hotspot);
        k.Wait(4f);
        Assert.False(k.Blocked);
        Assert.False(k.Has(item));
        // -1 marks an empty place. The presses made before the gate opened are gone, so the answer
        // has to be entered again.
        Assert.All(k.View<SequenceLockRoom>(lockRoom).m_qsData.m_num, n => Assert.Equal(-1, n));

        k.Go(lockRoom);
        k.Press(answer);
        k.Wait(1.25f);
        Assert.Equal(17, k.Room);
    }
}

using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;

namespace FourKeys.Tests.Rooms;

/// <summary>
/// The lamp room (38) and the clock of room 34: the light's sequence, the hands' sweep at any frame
/// rate, the time lock reset at its end, and the clocks that run in the main game only.
/// </summary>
[Collection(FourKeys.Tests.State.GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class LampRoomTests
{
    static readonly DateTime At = new(2026, 5, 1, 14, 37, 20);
    const float Hour = -(2 * 30 + 37 * 0.5f), Minute = -(37 * 6f);

    [Theory]
    [InlineData(0.125f)]
    [InlineData(1f / 60)]
    [InlineData(0.3f)]
    public void The_light_sweeps_the_hands_to_the_time_in_one_second_then_resets_the_time_lock(float dt)
    {
        using var k = new RoomKit(5, false, F.FLAG_ID_BG039_CLEAR, F.FLAG_ID_BG038_CLEAR);
        k.F.World.Clock.SetNow(At);
        k.Taps(0, 2);
        Assert.Equal(new[] { 2, 0, 0 }, k.View<BG005>(5).m_qsData.m_num);
        k.Go(36);
        Assert.False(k.View<BG036>(36).m_lampLit.ActiveSelf);   // the doorway is dark
        k.Go(38);
        var room = k.View<BG038>(38);
        Assert.False(room.m_door.ActiveSelf);
        k.Tap(0);                                      // the door
        Assert.True(room.m_door.ActiveSelf);
        k.Tap(0);                                      // the switch
        Assert.True(k.Blocked);
        Assert.All(room.m_light, o => Assert.True(o.ActiveSelf));

        int frames = 0;
        while (room.m_clear != (int)BG038.ROOM_PHASE.BG038_HANDS_PHASE && frames++ < 200) k.F.Frame(dt);
        // "Start1" has played; the sweep has taken its first step from twelve
        Assert.Equal(Math.Min(dt, 1f), room.m_timer, 4);
        Assert.Equal(Hour * room.m_timer, room.m_time.LocalRotation, 3);
        while (room.m_clear == (int)BG038.ROOM_PHASE.BG038_HANDS_PHASE && frames++ < 400)
        {
            k.F.Frame(dt);
            if (room.m_clear == (int)BG038.ROOM_PHASE.BG038_HANDS_PHASE)
                Assert.Equal(Hour * room.m_timer, room.m_time.LocalRotation, 3);
        }
        Assert.Equal(1f, room.m_timer);
        Assert.Equal(Hour, room.m_time.LocalRotation, 3);
        Assert.Equal(Minute, room.m_min.LocalRotation, 3);
        Assert.False(IsFlag(F.FLAG_ID_BG038_SET_LIGHT));
        Assert.Equal(new[] { 2, 0, 0 }, k.View<BG005>(5).m_qsData.m_num);   // reset at the end, not at the start

        int saves = k.Saves;
        k.Wait(2f);                                    // "Start2" and half a second
        Assert.True(IsFlag(F.FLAG_ID_BG038_SET_LIGHT));
        Assert.False(k.Blocked);
        Assert.Equal(new[] { 0, 0, 0 }, k.View<BG005>(5).m_qsData.m_num);
        Assert.True(k.Saves > saves);
        k.Tap(0);                                      // with the light on, the switch does nothing more
        Assert.False(k.Blocked);
        k.Go(36);
        Assert.True(k.View<BG036>(36).m_lampLit.ActiveSelf);    // and the doorway shows the lit room
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_wall_clock_runs_after_the_light_in_the_main_game_and_stands_still_in_the_bonus_game(bool bonus)
    {
        using var k = new RoomKit(33, bonus, F.FLAG_ID_BG038_SET_LIGHT);
        k.F.World.Clock.SetNow(At);
        k.Go(34);
        var clock = k.View<BG034>(34);
        Assert.Equal(bonus, clock.m_end.ActiveSelf);
        Assert.Equal(!bonus, clock.m_noEnd.ActiveSelf);
        Assert.Equal(bonus ? 0f : Hour, clock.m_time.LocalRotation, 3);
        float second = clock.m_sec.LocalRotation;
        k.Wait(1.5f);
        Assert.Equal(bonus ? 0f : Hour, clock.m_time.LocalRotation, 3);
        if (bonus) Assert.Equal(second, clock.m_sec.LocalRotation);
        else Assert.NotEqual(second, clock.m_sec.LocalRotation);
        // room 33 shows the same clock from afar: the time in the main game, 8:25 in the bonus game
        k.Go(33);
        var wall = k.View<BG033>(33);
        Assert.Equal(!bonus, wall.m_noEnd.ActiveSelf);
        Assert.Equal(bonus, wall.m_end.ActiveSelf);
        if (!bonus) Assert.Equal(Hour, wall.m_time.LocalRotation, 3);
        // and so does the lamp room's clock: keeping the time, or stopped at 8:25 like the others
        k.Go(38);
        var lamp = k.View<BG038>(38);
        float lampSecond = lamp.m_sec.LocalRotation;
        k.Wait(1.5f);
        Assert.Equal(bonus ? -(8 * 30 + 25 * 0.5f) : Hour, lamp.m_time.LocalRotation, 3);
        Assert.Equal(bonus ? -(25 * 6f) : Minute, lamp.m_min.LocalRotation, 3);
        if (bonus) Assert.Equal(lampSecond, lamp.m_sec.LocalRotation);
        else Assert.NotEqual(lampSecond, lamp.m_sec.LocalRotation);
    }

    [Fact]
    public void The_wall_clock_seen_from_afar_stands_on_twelve_until_the_light_is_on()
    {
        using var k = new RoomKit(33, false);
        k.F.World.Clock.SetNow(At);
        k.Wait(1.5f);
        var wall = k.View<BG033>(33);
        Assert.Equal(0f, wall.m_time.LocalRotation, 3);
        Assert.Equal(0f, wall.m_min.LocalRotation, 3);
        SetFlag(F.FLAG_ID_BG038_SET_LIGHT);
        k.Wait(1.5f);
        Assert.Equal(Hour, wall.m_time.LocalRotation, 3);
        Assert.Equal(Minute, wall.m_min.LocalRotation, 3);
    }
}

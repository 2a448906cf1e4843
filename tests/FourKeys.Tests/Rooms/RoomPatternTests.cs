/*
 * Drives the real rooms of a running game by calling their click handlers directly and stepping
 * frames, then reads the flags, the shown room and the view's fields. A fixture starts the game
 * from a save record whose flags are set before play begins, so each case enters the story at a
 * chosen point. The flags live in global state shared with other tests, which is why both classes
 * join the global state collection. The second class runs the content check, first on the rooms as
 * they are and then on two deliberately broken ones.
 */
using Engine;
using static FourKeys.GlobalData;
using Id = FourKeys.ITEM_ID;

namespace FourKeys.Tests.Rooms;

[Collection(FourKeys.Tests.State.GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class RoomPatternTests
{
    /// <summary>
    /// The flags go into the save data before the game runs, so rooms already see them when play
    /// starts. The caller owns the returned fixture and must dispose it.
    /// </summary>
    static GameFixture Playing(params FLAG_ID[] flags)
    {
        var f = new GameFixture(d =>
        {
            BrioMain.SetBitArray(d.flag, (int)FLAG_ID.FLAG_ID_SCRIPT_001);
            foreach (var fl in flags) BrioMain.SetBitArray(d.flag, (int)fl);
        });
        f.RunUntilPlay();
        return f;
    }

    /// <summary>The real room view of room <paramref name="no"/>, as built from its content.</summary>
    static T Room<T>(GameFixture f, int no) where T : QuizBG => Assert.IsType<T>(f.Quiz.GetRoom(no));

    [Fact]
    public void A_digit_lock_solves_a_second_after_the_answer_and_returns_to_its_chest()
    {
        using var f = Playing();
        var lockRoom = Room<BG018>(f, 18);
        f.Game.ChangeBG(18);
        Assert.Equal("0", lockRoom.m_txt[2].text);
        // Dial 0 is tapped four times, dial 1 eight times and dial 2 twice. The fourteenth tap
        // completes the answer, and m_ok is set within that same click.
        foreach (var (dial, taps) in new[] { (0, 4), (1, 8), (2, 2) }) for (int i = 0; i < taps; i++) lockRoom.OnClick(dial);
        Assert.True(lockRoom.m_ok);
        Assert.True(f.Game.IsClickNG);
        // Seven frames leave the flag unset and the eighth sets it, which pins the delay to a
        // single frame. Input stays blocked in between, so the solved dials cannot be turned
        // again.
        f.Frames(7);
        Assert.False(IsFlag(FLAG_ID.FLAG_ID_BG018_CLEAR));
        f.Frames(1);
        Assert.True(IsFlag(FLAG_ID.FLAG_ID_BG018_CLEAR));
        Assert.Equal(17, f.Quiz.GetBgNo());
        Assert.True(f.Game.IsClickNG); // the chest lifts it
    }

    [Fact]
    public void A_gated_lock_ignores_its_answer_until_the_precondition_and_keeps_the_last_presses()
    {
        using var f = Playing();
        var lockRoom = Room<BG020>(f, 20);
        f.Game.ChangeBG(20);
        foreach (var p in new[] { 1, 0, 4, 2, 3 }) lockRoom.OnClick(p);
        Assert.False(lockRoom.m_ok);
        // Setting the flag directly bypasses room 23, whose second ball also resets this lock, so
        // the test has to do that reset itself.
        SetFlag(FLAG_ID.FLAG_ID_BG023_ITEM2);
        lockRoom.NumberReset(); // what sets the precondition resets the lock
        Assert.All(lockRoom.m_qsData.m_num, v => Assert.Equal(-1, v));
        // The lock compares the last five presses. The leading 4, 4 is pushed out by 1, 0, 4, 2,
        // 3, so a wrong start needs no reset.
        foreach (var p in new[] { 4, 4, 1, 0, 4, 2, 3 }) lockRoom.OnClick(p);
        Assert.True(lockRoom.m_ok);
    }

    [Theory]
    // main game: lock 18 solved, drawer still shut → opens
    [InlineData(false, new[] { FLAG_ID.FLAG_ID_BG018_CLEAR }, true, false)]
    // main game: already opened before → stays shut
    [InlineData(false, new[] { FLAG_ID.FLAG_ID_BG018_CLEAR, FLAG_ID.FLAG_ID_BG017_OPEN_LEFT }, false, false)]
    // bonus game: drawer 0 has no open flag of its own; it must not open again on every entry
    [InlineData(true, new[] { FLAG_ID.FLAG_ID_BG018_CLEAR, FLAG_ID.FLAG_ID_BG017_OPEN_LEFT, FLAG_ID.FLAG_ID_BG017_ITEM_LEFT }, false, false)]
    // bonus game: lock 84 solved → the right drawer opens with its bonus flag
    [InlineData(true, new[] { FLAG_ID.FLAG_ID_BG021_CLEAR, FLAG_ID.FLAG_ID_BG017_OPEN_RIGHT, FLAG_ID.FLAG_ID_BG084_CLEAR }, false, true)]
    public void Chest_drawers_open_by_themselves_per_pass(bool bonus, FLAG_ID[] flags, bool leftOpens, bool rightOpens)
    {
        // The bonus pass is recognised by two extra flags, added here so that the case rows list
        // just what differs between them.
        using var f = Playing(bonus ? flags.Append(FLAG_ID.FLAG_ID_CLEAR).Append(FLAG_ID.FLAG_ID_SCRIPT_SP_001).ToArray() : flags);
        var chest = Room<BG017>(f, 17);
        f.Game.ChangeBG(17);
        // A drawer opens by itself a few frames after arrival, not inside ChangeBG, so the check
        // has to wait.
        f.Frames(6);
        Assert.Equal(leftOpens, chest.m_hikidashi[0].ActiveSelf);
        Assert.Equal(rightOpens, chest.m_hikidashi[3].ActiveSelf);
        // The bonus pass records the right drawer under a flag of its own, because the main game's
        // open flag is already set in this case.
        if (rightOpens) Assert.True(IsFlag(FLAG_ID.FLAG_ID_BG017_OPEN_RIGHT2));
    }

    [Fact]
    public void Bonus_drawer_without_a_card_does_not_react_and_a_bonus_card_is_counted()
    {
        // With OPEN_RIGHT2 already set the right drawer does not open by itself on arrival, so the
        // first click below opens it and the second takes the card.
        using var f = Playing(FLAG_ID.FLAG_ID_CLEAR, FLAG_ID.FLAG_ID_SCRIPT_SP_001, FLAG_ID.FLAG_ID_BG084_CLEAR, FLAG_ID.FLAG_ID_BG017_OPEN_RIGHT2);
        var chest = Room<BG017>(f, 17);
        f.Game.ChangeBG(17);
        chest.OnClick(0);
        Assert.Equal(17, f.Quiz.GetBgNo());
        Assert.False(chest.m_hikidashi[0].ActiveSelf);
        chest.OnClick(3); // opens
        chest.OnClick(3); // takes the card
        Assert.True(IsFlag(FLAG_ID.FLAG_ID_BG017_ITEM_RIGHT2));
        Assert.Equal(1, f.Game.Items.CardNum);
        // A card raises the card count but does not enter the item bar, although it still gets a
        // detail window.
        Assert.Empty(f.Bar.m_listId);
        Assert.Equal(14, f.Game.Items.GetDetailWindowItemId());
    }
}

[Collection(FourKeys.Tests.State.GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class RoomContentCheckTests
{
    [Fact]
    public void The_real_rooms_pass_the_content_check()
    {
        using var f = new GameFixture(d => BrioMain.SetBitArray(d.flag, (int)FLAG_ID.FLAG_ID_SCRIPT_001));
        f.RunUntilPlay();
        var problems = RoomContentCheck.Check(f.Quiz);
        // The joined list becomes the failure message, so one run shows all reported problems.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// A keyhole room with valid key, flag and door, so that the missing animator is what the check
    /// has to find.
    /// </summary>
    sealed class AnimatedKeyhole : KeyholeRoom
    {
        protected override ITEM_ID Key => ITEM_ID.ITEM_ID_KEY1;
        protected override FLAG_ID KeyholeFlag => FLAG_ID.FLAG_ID_BG008_SET_ITEM;
        protected override int DoorRoom => 3;
    }

    [Fact]
    public void A_room_firing_a_trigger_its_animator_lacks_is_reported_and_so_is_an_arrow_into_a_lock()
    {
        using var f = new GameFixture(d => BrioMain.SetBitArray(d.flag, (int)FLAG_ID.FLAG_ID_SCRIPT_001));
        f.RunUntilPlay();
        var go = f.Quiz.GetRoom(2).gameObject;   // a plain view without an animator
        // The old view is removed first, so the object carries one room component when the keyhole
        // is added.
        go.GetComponent<QuizBG>().DestroyComponent();
        var keyhole = go.AddComponent<AnimatedKeyhole>();
        // The list counts from 0 and rooms from 1, so index 1 is room 2. Without this the list
        // would still refer to the removed view.
        f.Quiz.m_bgList[1] = keyhole;
        Assert.IsAssignableFrom<LockRoom>(f.Quiz.GetRoom(5)); // the time lock
        // Makes an ordinary arrow of room 7 lead into a lock room, the second fault the check must
        // report.
        f.Quiz.GetRoom(7).m_rightBg = 5;
        var problems = RoomContentCheck.Check(f.Quiz);
        Assert.Contains(problems, p => p.StartsWith("room 2") && p.Contains("no animator"));
        Assert.Contains(problems, p => p.StartsWith("room 7") && p.Contains("lock room 5"));
    }
}

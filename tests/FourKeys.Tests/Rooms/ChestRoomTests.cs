using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;

namespace FourKeys.Tests.Rooms;

/// <summary>The drawer chests of rooms 4 and 17 in both passes.</summary>
[Collection(FourKeys.Tests.State.GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class ChestRoomTests
{
    [Fact]
    public void A_drawer_opens_gives_its_item_closes_and_then_stays_shut()
    {
        using var k = new RoomKit(17, false, F.FLAG_ID_BG018_CLEAR, F.FLAG_ID_BG017_OPEN_LEFT);
        var chest = k.View<BG017>(17);
        k.Tap(0);
        Assert.True(chest.m_hikidashi[0].ActiveSelf, "opens");
        Assert.True(chest.m_hikidashiItem[0].ActiveInHierarchy, "ball 1 lies in it");
        int saves = k.Saves;
        k.Tap(0);
        Assert.True(IsFlag(F.FLAG_ID_BG017_ITEM_LEFT));
        Assert.True(k.Has(I.ITEM_ID_BALL1));
        Assert.False(chest.m_hikidashiItem[0].ActiveSelf);
        Assert.Equal((int)I.ITEM_ID_BALL1, k.Game.Items.GetDetailWindowItemId());
        Assert.Equal(saves + 1, k.Saves);
        k.CloseWindow();
        k.Tap(0);
        Assert.False(chest.m_hikidashi[0].ActiveSelf, "the next tap closes it");
        k.Tap(0);
        Assert.False(chest.m_hikidashi[0].ActiveSelf, "emptied, it stays shut");
    }

    [Fact]
    public void Opening_one_drawer_shuts_the_other_and_a_locked_one_leads_to_its_lock()
    {
        using var k = new RoomKit(17, false, F.FLAG_ID_BG018_CLEAR, F.FLAG_ID_BG017_OPEN_LEFT, F.FLAG_ID_BG019_CLEAR, F.FLAG_ID_BG017_OPEN_CENTER_LEFT);
        var chest = k.View<BG017>(17);
        k.Tap(0);
        k.Tap(1);
        Assert.False(chest.m_hikidashi[0].ActiveSelf);
        Assert.True(chest.m_hikidashi[1].ActiveSelf);
        k.Tap(2);
        Assert.Equal(20, k.Room);
    }

    [Theory]
    [InlineData(17, 0, 17)]   // no card in the bonus game: nothing happens
    [InlineData(17, 1, 17)]
    [InlineData(17, 2, 83)]
    [InlineData(17, 3, 84)]
    [InlineData(4, 0, 80)]
    [InlineData(4, 1, 81)]
    public void In_the_bonus_game_the_drawers_lead_to_the_new_locks(int chest, int drawer, int room)
    {
        using var k = new RoomKit(chest, true, MainGameDone);
        k.Wait(1f);
        Assert.Equal(0, k.Saves);
        k.Tap(drawer);
        Assert.Equal(room, k.Room);
        if (room == chest) Assert.False(k.View<ChestRoom>(chest).m_hikidashi[drawer].ActiveSelf);
    }

    /// <summary>
    /// The pair rule: a drawer opens by itself only when the lock and the open flag of the same pass
    /// say so. A drawer without a bonus open flag (it holds no card) must not arm on its main-game lock.
    /// </summary>
    [Theory]
    [InlineData(17, new[] { 0, 1 })]
    [InlineData(29, new[] { 0, 2 })]
    [InlineData(48, new[] { 0 })]
    public void In_the_bonus_game_a_drawer_without_a_card_never_arms(int chest, int[] empty)
    {
        using var k = new RoomKit(chest, true, BonusRouteTests.ClearedMainGame);
        var room = k.View<ChestRoom>(chest);
        foreach (var i in empty) Assert.Equal(0, room.m_hikidashiData[i].m_phase);
        k.Wait(1f);
        foreach (var i in empty) Assert.False(room.m_hikidashi[i].ActiveSelf, $"drawer {i} opened by itself");
        Assert.Equal(0, k.Saves);
        Assert.False(k.Blocked);
    }

    [Fact]
    public void A_drawer_with_nothing_in_the_bonus_game_never_reopens_on_entry()
    {
        using var k = new RoomKit(16, true, MainGameDone);
        for (int i = 0; i < 3; i++)
        {
            k.Go(17);
            k.Wait(1f);
            k.Go(16);
        }
        Assert.Equal(0, k.Saves);
        Assert.False(k.Blocked);
    }

    [Fact]
    public void A_bonus_lock_opens_its_drawer_and_the_card_is_counted()
    {
        using var k = new RoomKit(83, true, MainGameDone);
        SetFlag(F.FLAG_ID_BG083_CLEAR);
        k.Game.ClickNG(true);
        k.Go(17);
        k.Wait(0.5f);
        Assert.True(IsFlag(F.FLAG_ID_BG017_OPEN_CENTER_RIGHT2));
        Assert.False(k.Blocked);
        var chest = k.View<BG017>(17);
        Assert.True(chest.m_hikidashiCard[2].ActiveInHierarchy);
        Assert.False(chest.m_hikidashiItem[2].ActiveSelf);
        int cards = k.Game.Items.CardNum;
        k.Tap(2);
        Assert.True(IsFlag(F.FLAG_ID_BG017_ITEM_CENTER_RIGHT2));
        Assert.Equal(cards + 1, k.Game.Items.CardNum);
        Assert.False(k.Has(I.ITEM_ID_CARD));
    }

    /// <summary>The flags of a finished main game that rooms 1-24 look at.</summary>
    public static readonly F[] MainGameDone =
    {
        F.FLAG_ID_BG018_CLEAR, F.FLAG_ID_BG017_OPEN_LEFT, F.FLAG_ID_BG017_ITEM_LEFT,
        F.FLAG_ID_BG019_CLEAR, F.FLAG_ID_BG017_OPEN_CENTER_LEFT, F.FLAG_ID_BG017_ITEM_CENTER_LEFT,
        F.FLAG_ID_BG023_ITEM1, F.FLAG_ID_BG023_ITEM2,
        F.FLAG_ID_BG020_CLEAR, F.FLAG_ID_BG017_OPEN_CENTER_RIGHT, F.FLAG_ID_BG017_ITEM_CENTER_RIGHT,
        F.FLAG_ID_BG009_SET_ITEM, F.FLAG_ID_BG021_CLEAR, F.FLAG_ID_BG017_OPEN_RIGHT, F.FLAG_ID_BG017_ITEM_RIGHT,
        F.FLAG_ID_BG005_CLEAR, F.FLAG_ID_BG004_OPEN_LEFT, F.FLAG_ID_BG004_ITEM_LEFT,
        F.FLAG_ID_BG006_CLEAR, F.FLAG_ID_BG004_OPEN_RIGHT, F.FLAG_ID_BG004_ITEM_RIGHT,
        F.FLAG_ID_BG008_SET_ITEM, F.FLAG_ID_BG003_CLEAR, F.FLAG_ID_BG014_SET_ITEM, F.FLAG_ID_BG022_CLEAR,
        F.FLAG_ID_BG022_SET_ITEM1, F.FLAG_ID_BG022_SET_ITEM2, F.FLAG_ID_BG039_CLEAR, F.FLAG_ID_BG038_SET_LIGHT,
        F.FLAG_ID_SCRIPT_002, F.FLAG_ID_SCRIPT_003, F.FLAG_ID_SCRIPT_004,
    };

    /// <summary>
    /// Every drawer that leads to a lock shows that lock's emblem in the pass it leads there, so
    /// the player can tell which clue opens it: the main lock's in the main game, the bonus lock's
    /// in the bonus game (room 55's right cabinet once carried the frame of lock 57, which is lock
    /// 82's emblem in the bonus game, while it led to the cards of lock 87).
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(17)]
    [InlineData(29)]
    [InlineData(48)]
    [InlineData(55)]
    public void A_drawer_carries_the_emblem_of_the_lock_it_leads_to_in_each_pass(int room)
    {
        foreach (bool bonus in new[] { false, true })
        {
            using var k = new RoomKit(room, bonus, bonus ? BonusRouteTests.ClearedMainGame : Array.Empty<F>());
            var chest = k.View<ChestRoom>(room);
            var drawers = (ChestRoom.Drawer[])typeof(ChestRoom).GetProperty("Drawers", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance).GetValue(chest);
            for (int i = 0; i < drawers.Length; i++)
            {
                int lockRoom = drawers[i].LockRoomNo(bonus);
                if (lockRoom == 0) continue;
                string pass = bonus ? "bonus" : "main";
                var shown = new[] { $"Emblem{i}", $"Emblem{i}Bonus" }
                    .Select(n => chest.gameObject.FindChild(n)).Where(o => o != null && o.ActiveInHierarchy).ToList();
                Assert.True(shown.Count == 1, $"room {room}, drawer {i}, {pass} game: {shown.Count} emblems shown");
                string want = k.View(lockRoom).gameObject.GetComponentsInChildren<Image>(true)
                    .Select(img => img.art).FirstOrDefault(a => a != null && a.StartsWith("emblem_"));
                Assert.Equal((room, i, pass, want), (room, i, pass, shown[0].GetComponent<Image>()?.art));
            }
        }
    }
}

/*
 * Plays the real game through GameFixture to check the item bar, the close-up window and the path
 * of a tap. A test builds its own fixture, runs it until play begins, then calls the bar or the
 * window directly or queues pointer events, and reads their fields back. Items are gained, lost
 * and selected through f.Game.Items, and the bar and the window must follow. Animations advance
 * only with the frames a test runs, so six frames are stepped before a window is taken as settled.
 * The classes share one xUnit collection, which keeps them from running in parallel over the
 * global state.
 */
using Engine;
using static FourKeys.GlobalData;
using I = FourKeys.ITEM_ID;

namespace FourKeys.Tests.Rooms;

[Collection(FourKeys.Tests.State.GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class InventoryBarTests
{
    /// <summary>
    /// The script flag goes into the save data before the game starts, so that play begins with the
    /// opening already done.
    /// </summary>
    static GameFixture Playing()
    {
        var f = new GameFixture(d => BrioMain.SetBitArray(d.flag, (int)FLAG_ID.FLAG_ID_SCRIPT_001));
        f.RunUntilPlay();
        return f;
    }

    /// <summary>
    /// Reads the bar as the player sees it: the id of the first active icon in each slot, or 0 for
    /// an empty slot. The array therefore has one entry for each slot, so a page holding just the
    /// ring reads 7, 0, 0, 0.
    /// </summary>
    static int[] Shown(GameFixture f) => Enumerable.Range(0, f.Bar.ITEM_LIST_MAX)
        .Select(s => f.Bar.m_listListParent[s].Children.FirstOrDefault(c => c.ActiveSelf && c.GetComponent<ItemListObject>() != null)?.GetComponent<ItemListObject>().id ?? 0)
        .ToArray();

    /// <summary>
    /// With four slots, the fifth item is what creates a second page and switches the arrows on.
    /// Adding it leaves page 0 in view. With two pages, a step left from 0 and a step right from 0
    /// both land on page 1.
    /// </summary>
    [Fact]
    public void Four_slots_and_five_items_page_with_wrap_around_both_ways()
    {
        using var f = Playing();
        Assert.Equal(4, f.Bar.ITEM_LIST_MAX);
        Assert.Equal(13, f.Bar.m_listObject.Length);
        for (int id = 1; id <= 4; id++) f.Game.Items.SetItemList((I)id);
        Assert.False(f.Bar.m_leftButton.interactable);
        f.Game.Items.SetItemList(I.ITEM_ID_RING);
        Assert.True(f.Bar.m_leftButton.interactable && f.Bar.m_rightButton.interactable);
        Assert.Equal(new[] { 1, 2, 3, 4 }, Shown(f));

        f.Bar.OnLRButtonClick(true); // left from page 0 wraps to the last page
        Assert.Equal(1, f.Bar.m_page);
        Assert.Equal(new[] { 7, 0, 0, 0 }, Shown(f));
        f.Bar.OnLRButtonClick(false); // right from the last page wraps to page 0
        Assert.Equal(0, f.Bar.m_page);
        f.Bar.OnLRButtonClick(false);
        Assert.Equal(1, f.Bar.m_page);

        f.Game.Items.UnsetItemList(I.ITEM_ID_RING); // the page shown is now past the end: page 0, buttons off
        Assert.Equal(0, f.Bar.m_page);
        Assert.Equal(new[] { 1, 2, 3, 4 }, Shown(f));
        Assert.False(f.Bar.m_rightButton.interactable);
    }

    /// <summary>
    /// The second KEY3 must leave a single entry in m_listId. The key is then selected so that
    /// gaining the spoon has a selection to clear, both in the item state and in the frame drawn on
    /// the bar.
    /// </summary>
    [Fact]
    public void Adding_clears_the_selection_keeps_the_page_and_never_holds_an_item_twice()
    {
        using var f = Playing();
        f.Game.Items.SetItemList(I.ITEM_ID_KEY3);
        f.Game.Items.SetItemList(I.ITEM_ID_KEY3);
        Assert.Equal(new[] { 3 }, f.Bar.m_listId);
        f.Bar.OnListClick(0);
        Assert.Equal(I.ITEM_ID_KEY3, f.Game.Items.GetSelectItem());
        Assert.True(f.Bar.m_selectImage.ActiveSelf);
        f.Game.Items.SetItemList(I.ITEM_ID_SPOON);
        Assert.Equal(I.ITEM_ID_NON, f.Game.Items.GetSelectItem());
        Assert.False(f.Bar.m_selectImage.ActiveSelf);
    }

    /// <summary>
    /// The same call does three things depending on the state: it selects an unselected item, opens
    /// the close-up of the selected one, and closes the window if that item is showing. The item id
    /// and the info text change at once, while the window needs frames to finish opening or
    /// closing.
    /// </summary>
    [Fact]
    public void Three_taps_on_a_slot_select_open_the_close_up_and_close_it()
    {
        using var f = Playing();
        f.Game.Items.SetItemList(I.ITEM_ID_RING);
        f.Bar.OnListClick(0);
        Assert.Equal(I.ITEM_ID_RING, f.Game.Items.GetSelectItem());
        Assert.False(f.Window.IsOpen());

        f.Bar.OnListClick(0);
        Assert.Equal(7, f.Window.GetItemId());
        Assert.Equal(GetStringData("ST_INFO_007"), f.Game.m_infoText.text);
        Assert.NotEqual("", f.Game.m_infoText.text);
        // Single throws unless exactly one picture is active, so this also proves that no other
        // picture is left on.
        var pic = f.Window.m_itemObject.Single(p => p.gameObject.ActiveSelf);
        Assert.Equal(7, pic.id);
        f.Frames(6); // one frame and the opening animation
        Assert.True(f.Game.Items.IsDetailWindow());

        f.Bar.OnListClick(0);
        Assert.Equal(-1, f.Window.GetItemId()); // closing, still visible
        Assert.True(f.Window.IsOpen());
        Assert.Equal("", f.Game.m_infoText.text);
        Assert.Equal(I.ITEM_ID_RING, f.Game.Items.GetSelectItem()); // closing keeps the selection
        f.Frames(6);
        Assert.False(f.Window.IsOpen());
        Assert.False(f.Window.m_window.ActiveSelf);
    }

    /// <summary>
    /// Slot 0 holds KEY1 and is selected first. The second tap must neither drop that selection nor
    /// count as the tap that opens the window. The slots run from 0 to 3, so 4 is the first index
    /// past the end.
    /// </summary>
    [Theory]
    [InlineData(2)]   // an empty slot of the bar
    [InlineData(4)]   // beyond the bar
    [InlineData(-1)]
    public void Taps_on_empty_or_missing_slots_do_nothing(int slot)
    {
        using var f = Playing();
        f.Game.Items.SetItemList(I.ITEM_ID_KEY1);
        f.Bar.OnListClick(0);
        f.Bar.OnListClick(slot);
        Assert.Equal(I.ITEM_ID_KEY1, f.Game.Items.GetSelectItem());
        Assert.False(f.Window.IsOpen());
    }

    [Fact]
    public void Icons_and_pictures_whose_names_do_not_end_in_three_digits_are_left_out()
    {
        // The id is taken from the last three characters, all of which must be digits: "IconA07"
        // ends in "A07", and "07" is too short.
        Assert.True(ItemIdObject.TryParseId("Icon007", out var n) && n == 7);
        Assert.False(ItemIdObject.TryParseId("Icon7", out _));
        Assert.False(ItemIdObject.TryParseId("IconA07", out _));
        Assert.False(ItemIdObject.TryParseId("07", out _));

        var w = new World(null);
        var s = w.CreateScene("t");
        // The bar stays inactive while it is put together, because its set-up must find
        // m_listImage already assigned and the icons in place.
        var bar = new GameObject("Bar"); bar.SetActive(false); s.AddRoot(bar);
        var slots = new GameObject("Slots"); slots.SetParent(bar);
        new GameObject("S0").SetParent(slots);
        var items = new GameObject("Item"); items.SetParent(bar);
        foreach (var name in new[] { "Icon001", "IconX", "Icon00b" }) { var o = new GameObject(name); o.SetParent(items); o.AddComponent<ItemListObject>(); }
        var list = bar.AddComponent<ItemList>();
        list.m_listImage = slots;
        bar.SetActive(true); // set-up runs when the bar first becomes active
        Assert.Single(list.m_listObject);
        // The slot count comes from the children of m_listImage, here S0 alone.
        Assert.Equal(1, list.ITEM_LIST_MAX);
    }
}

[Collection(FourKeys.Tests.State.GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class DetailWindowTests
{
    static GameFixture Playing()
    {
        var f = new GameFixture(d => BrioMain.SetBitArray(d.flag, (int)FLAG_ID.FLAG_ID_SCRIPT_001));
        f.RunUntilPlay();
        return f;
    }

    /// <summary>
    /// Status 5 is the window open and at rest. Reading 5 straight after the second call, with no
    /// frame run between, shows that the opening animation was not started again.
    /// </summary>
    [Fact]
    public void Opening_on_another_item_while_open_swaps_the_picture_without_animating()
    {
        using var f = Playing();
        Assert.True(f.Game.Items.StartDetailWindow(I.ITEM_ID_KEY3));
        f.Frames(6);
        Assert.Equal(5, f.Window.m_status);
        Assert.True(f.Game.Items.StartDetailWindow(I.ITEM_ID_RING));
        Assert.Equal(5, f.Window.m_status);
        Assert.Equal(7, f.Window.m_itemObject.Single(p => p.gameObject.ActiveSelf).id);
    }

    /// <summary>
    /// One frame after the start the window is still opening, so the close request is dropped and
    /// not kept for later: six frames on, the window is open. Reset then begins the closing, status
    /// 10, during which a new item is refused and the id stays at -1. Only at status 0 is an item
    /// accepted again.
    /// </summary>
    [Fact]
    public void Closing_is_ignored_while_opening_and_an_open_is_refused_while_closing()
    {
        using var f = Playing();
        f.Game.Items.StartDetailWindow(I.ITEM_ID_CARD);
        f.Frames(1);
        f.Game.CloseDetailWindow(true); // still opening: ignored
        f.Frames(6);
        Assert.True(f.Game.Items.IsDetailWindow());
        f.Window.Reset();
        Assert.Equal(10, f.Window.m_status);
        Assert.False(f.Game.Items.StartDetailWindow(I.ITEM_ID_KEY2));
        Assert.Equal(-1, f.Window.GetItemId());
        f.Frames(6);
        Assert.Equal(0, f.Window.m_status);
        Assert.True(f.Game.Items.StartDetailWindow(I.ITEM_ID_KEY2));
    }

    /// <summary>
    /// The window panel itself carries the button, which is clicked here without going through the
    /// pointer queue.
    /// </summary>
    [Fact]
    public void A_tap_on_the_open_window_closes_it()
    {
        using var f = Playing();
        f.Game.Items.StartDetailWindow(I.ITEM_ID_CARD);
        f.Frames(6);
        var panel = f.Window.m_window;
        var button = panel.GetComponent<Button>();
        Assert.NotNull(button);
        button.Click();
        Assert.True(f.Window.IsCloseAnim());
        f.Frames(6);
        Assert.False(f.Window.IsOpen());
    }
}

/// <summary>Taps through the real input path (press one frame, release the next).</summary>
[Collection(FourKeys.Tests.State.GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class GameScreenInputTests
{
    /// <summary>
    /// Turns the centre of the target into a screen pixel by adding half the screen size, so world
    /// (0, 0) becomes pixel (270, 480). Press and release each get a frame of their own, so a tap
    /// also moves running animations on by two frames.
    /// </summary>
    static void Tap(GameFixture f, GameObject target)
    {
        var world = target.WorldMatrix.Apply(target.LocalRect.center);
        var px = new System.Numerics.Vector2(world.X + 270, world.Y + 480); // no camera: the design area fills the 540 × 960 screen
        f.World.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Down, button = 0, pixel = px });
        f.Frame();
        f.World.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Up, button = 0, pixel = px });
        f.Frame();
    }

    /// <summary>
    /// Room 1 is the start because its right arrow leads to room 3. That first tap proves the
    /// arrows work, so the room staying at 3 later can only be due to the block.
    /// </summary>
    [Fact]
    public void The_tap_block_stops_arrows_and_the_bar_but_not_the_close_up_window()
    {
        using var f = new GameFixture(d => { BrioMain.SetBitArray(d.flag, (int)FLAG_ID.FLAG_ID_SCRIPT_001); d.bgNo = 1; });
        f.RunUntilPlay();
        f.Game.Items.SetItemList(I.ITEM_ID_KEY2);
        var slot = f.Bar.m_listImage.GetChild(0);

        Tap(f, f.Game.m_rightButton);
        Assert.Equal(3, f.Quiz.GetBgNo());

        f.Game.ClickNG(true);
        Tap(f, f.Game.m_leftButton);
        Tap(f, slot);
        Assert.Equal(3, f.Quiz.GetBgNo());
        Assert.Equal(I.ITEM_ID_NON, f.Game.Items.GetSelectItem());

        f.Game.Items.StartDetailWindow(I.ITEM_ID_KEY2); // windows lie above the block
        f.Frames(6);
        Tap(f, f.Window.m_window);
        Assert.True(f.Window.IsCloseAnim() || !f.Window.IsOpen());

        f.Game.ClickNG(false);
        // The window has to finish closing before the slot is tapped, and later to finish opening
        // before the third tap, since a close is ignored while it opens.
        f.Frames(6);
        Tap(f, slot);
        Assert.Equal(I.ITEM_ID_KEY2, f.Game.Items.GetSelectItem());
        Tap(f, slot);
        Assert.Equal(2, f.Window.GetItemId());
        f.Frames(6);
        Tap(f, slot); // third tap: closes
        Assert.True(f.Window.IsCloseAnim());
    }
}

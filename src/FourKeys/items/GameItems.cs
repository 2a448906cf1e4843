using Engine;

namespace FourKeys;

/// <summary>
/// The items of the game screen: the inventory bar (<see cref="ItemList"/>) with its selection, the
/// close-up window (<see cref="DetailWindow"/>) and the card count of the bonus game. The game scene
/// owns one and hands it to the rooms; every change of the bar is a line of the event log
/// (<c>item in|out ID</c>, <c>card N</c>). Parts missing from the scene make the calls do nothing.
/// </summary>
public sealed class GameItems
{
    readonly ItemList m_itemList;
    readonly DetailWindow m_detailWindow;
    readonly GameObject m_card;
    readonly Text m_cardNumText;
    readonly Action<int, float> m_info;

    /// <summary>The sound the bar and the close-up play through (the scene's).</summary>
    public SceneSound Sound { get; }

    /// <param name="info">The info line: text number and seconds (0 empties it, for good).</param>
    public GameItems(ItemList itemList, DetailWindow detailWindow, GameObject card, Text cardNumText, SceneSound sound, Action<int, float> info)
    {
        m_itemList = itemList;
        m_detailWindow = detailWindow;
        m_card = card;
        m_cardNumText = cardNumText;
        Sound = sound;
        m_info = info ?? ((_, _) => { });
    }

    /// <summary>Hands the bar's icons and the close-up's pictures their sound, and the bar these items.</summary>
    public void Wire()
    {
        m_itemList?.SetItems(this);
        m_detailWindow?.SetSound(Sound);
    }

    /// <summary>Rebuilds the bar and the card count from the flags (a game loaded, the scene entered).</summary>
    public void Rebuild(Func<GlobalData.FLAG_ID, bool> isFlag)
    {
        m_itemList?.Reset();
        foreach (var id in ItemTable.Held(isFlag)) SetItemList(id);
        CardNum = ItemTable.CountCards(isFlag);
        m_card?.SetActive(isFlag(GlobalData.FLAG_ID.FLAG_ID_CLEAR));
        ShowCardNum();
    }

    // ---------- the bar ----------

    /// <summary>Puts an item into the bar (nothing if it is there already).</summary>
    public void SetItemList(ITEM_ID item)
    {
        int id = (int)item;
        if (m_itemList == null || item == ITEM_ID.ITEM_ID_NON || m_itemList.Has(id)) return;
        m_itemList.AddItemList(id);
        Autoplay.LogEvent("item", "in " + id);
    }

    /// <summary>Takes an item out of the bar.</summary>
    public void UnsetItemList(ITEM_ID item)
    {
        if (m_itemList == null) return;
        int id = (int)item;
        bool had = m_itemList.Has(id);
        m_itemList.DeleteItemList(id);
        if (had) Autoplay.LogEvent("item", "out " + id);
    }

    /// <summary>The item selected in the bar; <see cref="ITEM_ID.ITEM_ID_NON"/> when none is.</summary>
    public ITEM_ID GetSelectItem() => m_itemList == null || m_itemList.m_selectId < 0 ? ITEM_ID.ITEM_ID_NON : (ITEM_ID)m_itemList.m_selectId;

    public ItemListObject GetItemListObject(int itemId) => m_itemList?.GetItemListObject(itemId);

    // ---------- cards ----------

    /// <summary>The cards of the bonus game found so far.</summary>
    public int CardNum { get; private set; }

    /// <summary>Counts one more card of the bonus game.</summary>
    public void AddCardNum()
    {
        CardNum++;
        ShowCardNum();
        Autoplay.LogEvent("card", CardNum.ToString());
    }

    void ShowCardNum() { if (m_cardNumText != null) m_cardNumText.text = CardNum.ToString(); }

    // ---------- the close-up window ----------

    /// <summary>Opens the close-up window on an item with its line in the info line (false while the window is opening or closing).</summary>
    public bool StartDetailWindow(ITEM_ID item)
    {
        if (m_detailWindow == null) return false;
        if (m_detailWindow.m_status > 9) return false;
        m_info((int)item, 0);
        m_detailWindow.StartWindow((int)item);
        return true;
    }

    /// <summary>Clears the info line and closes the close-up window.</summary>
    public void CloseDetailWindow(bool se)
    {
        m_info(0, 0);
        m_detailWindow?.EndWindow(se);
    }

    public int GetDetailWindowItemId() => m_detailWindow?.GetItemId() ?? -1;
    /// <summary>The close-up window shows (opening, open or closing).</summary>
    public bool IsDetailWindow() => m_detailWindow != null && m_detailWindow.IsDraw();
    public bool IsDetailWindowOpen() => m_detailWindow != null && m_detailWindow.IsOpen();
}

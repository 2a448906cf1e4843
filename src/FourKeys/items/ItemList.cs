using Engine;

namespace FourKeys;

/// <summary>
/// The inventory bar: the items held, a page of slots at a time, two page buttons and a frame over
/// the selected item. Tapping the selected item again opens its close-up; a third tap closes it.
/// The slots are the children of <see cref="m_listImage"/> (their count is the page size); the
/// icons are the children of this object's child "Item", each named with its item id in its last
/// three digits.
/// </summary>
public class ItemList : Component
{
    public GameObject m_selectImage;
    public Button m_leftButton, m_rightButton;
    public GameObject m_listImage;
    public List<GameObject> m_listListParent = new();
    public List<int> m_listId = new();
    public ItemListObject[] m_listObject = Array.Empty<ItemListObject>();
    public int ITEM_LIST_MAX = 4;
    public int m_page;
    public int m_selectId = -1;
    /// <summary>The game screen's items this bar belongs to (its close-up window and sound).</summary>
    public GameItems m_items;

    bool m_setUp;

    protected override void Awake() => SetUp();

    /// <summary>Collects the icons and slots once; every entry point makes sure it has run.</summary>
    public void SetUp()
    {
        if (m_setUp || gameObject == null) return;
        m_setUp = true;
        var icons = new List<ItemListObject>();
        var parent = gameObject.FindChild("Item");
        if (parent != null)
            foreach (var child in parent.Children.ToArray())
            {
                var icon = child.GetComponent<ItemListObject>();
                if (icon == null) continue;
                child.SetActive(false);
                if (icon.SetId()) icons.Add(icon);
            }
        m_listObject = icons.ToArray();
        m_listListParent = new List<GameObject>();
        if (m_listImage != null) m_listListParent.AddRange(m_listImage.Children);
        ITEM_LIST_MAX = m_listListParent.Count;
        LRButtonInteractable(false);
        m_selectImage?.SetActive(false);
    }

    public void SetItems(GameItems items)
    {
        SetUp();
        m_items = items;
        foreach (var icon in m_listObject) icon.SetSound(items?.Sound);
    }

    public int GetSelectId() => m_selectId;
    public int Count => m_listId.Count;
    public bool Has(int itemId) => m_listId.Contains(itemId);

    public ItemListObject GetItemListObject(int itemId)
    {
        SetUp();
        foreach (var icon in m_listObject) if (icon != null && icon.GetId() == itemId) return icon;
        return null;
    }

    void ClearSelect()
    {
        m_selectId = -1;
        m_selectImage?.SetActive(false);
    }

    public void Reset()
    {
        SetUp();
        ClearSelect();
        foreach (var icon in m_listObject) icon?.gameObject.SetActive(false);
        m_listId.Clear();
        LRButtonInteractable(false);
    }

    public void ListPageChange(int page)
    {
        SetUp();
        ClearSelect();
        foreach (var icon in m_listObject) icon?.gameObject.SetActive(false);
        int first = page * ITEM_LIST_MAX;
        if (page >= 0 && first < m_listId.Count) m_page = page;
        else { m_page = 0; first = 0; }
        if (ITEM_LIST_MAX <= 0) return;
        for (int s = 0; s < ITEM_LIST_MAX && first + s < m_listId.Count; s++)
        {
            var icon = GetItemListObject(m_listId[first + s]);
            if (icon == null) continue;
            icon.gameObject.SetParent(m_listListParent[s]);
            icon.gameObject.SetActive(true);
        }
    }

    public void AddItemList(int itemId)
    {
        SetUp();
        if (m_listId.Contains(itemId)) return;
        m_listId.Add(itemId);
        GetItemListObject(itemId)?.StartDraw();
        ListPageChange(m_page);
        if (m_listId.Count > ITEM_LIST_MAX) LRButtonInteractable(true);
    }

    public void DeleteItemList(int itemId)
    {
        SetUp();
        ClearSelect();
        m_listId.Remove(itemId);
        ListPageChange(m_page);
        if (m_listId.Count <= ITEM_LIST_MAX) LRButtonInteractable(false);
    }

    public void LRButtonInteractable(bool setFlag)
    {
        if (m_leftButton != null) m_leftButton.interactable = setFlag;
        if (m_rightButton != null) m_rightButton.interactable = setFlag;
    }

    /// <summary>The number of the last page (0 when one page or none is held).</summary>
    public int LastPage => ITEM_LIST_MAX <= 0 ? 0 : Math.Max(0, (m_listId.Count - 1) / ITEM_LIST_MAX);

    public void OnLRButtonClick(bool left)
    {
        SetUp();
        m_items?.Sound.Cursor();
        int last = LastPage;
        int page = left ? m_page - 1 : m_page + 1;
        if (page < 0) page = last;
        if (page > last) page = 0;
        ListPageChange(page);
    }

    /// <summary>A tap on slot <paramref name="no"/> of the page shown (0 = leftmost).</summary>
    public void OnListClick(int no)
    {
        SetUp();
        if (no < 0 || no >= ITEM_LIST_MAX)
        {
            Log.Warn($"ItemList: slot {no} is not on the bar (0..{ITEM_LIST_MAX - 1}); ignored");
            return;
        }
        int index = no + ITEM_LIST_MAX * m_page;
        if (index >= m_listId.Count) return;
        int id = m_listId[index];
        if (id != m_selectId)
        {
            m_selectId = id;
            if (m_selectImage != null)
            {
                m_selectImage.SetParent(m_listListParent[no]);
                m_selectImage.SetActive(true);
            }
            m_items?.Sound.Ok();
            return;
        }
        if (m_items == null) return;
        if (m_items.GetDetailWindowItemId() == id)
        {
            m_items.CloseDetailWindow(true);
            return;
        }
        if (!m_items.StartDetailWindow((ITEM_ID)id)) return;
        m_items.Sound.Ok();
    }

    /// <summary>The slot (0..page size - 1) showing the item on the current page, or -1.</summary>
    public int SlotOf(int itemId)
    {
        int index = m_listId.IndexOf(itemId);
        if (index < 0 || ITEM_LIST_MAX <= 0) return -1;
        return index / ITEM_LIST_MAX == m_page ? index % ITEM_LIST_MAX : -1;
    }
}

using Engine;
using static FourKeys.GlobalData;

namespace FourKeys;

/// <summary>
/// A row of drawers or cabinets, each with its lock, its open flag and its content per pass (an
/// item in the main game, a card in the bonus game). On entry every drawer is shut and shows the
/// content of the current pass; a drawer whose lock has just been solved opens by itself half a
/// second later (sound, open flag, an immediate save, the tap block lifted). A tap on a locked
/// drawer leads to its lock, on a closed one opens it, on the open one takes the content, and the
/// next tap closes it; a drawer whose content is gone stays shut.
///
/// The automatic opening is armed per pass as a pair: (main lock solved, main open flag clear) or
/// (bonus lock solved, bonus open flag clear). A drawer with no lock in a pass never arms in it,
/// so a drawer that holds nothing in the bonus game does not open again on every entry.
/// </summary>
public abstract class DrawerChestBG : QuizBG, IRoomHotspots
{
    public GameObject[] m_hikidashi = Array.Empty<GameObject>();
    public GameObject[] m_hikidashiItem = Array.Empty<GameObject>();
    public GameObject[] m_hikidashiCard = Array.Empty<GameObject>();
    public HikidashiData[] m_hikidashiData;

    /// <summary>One drawer: its lock, open flag and content in each pass (-1 and 0 where a pass has none).</summary>
    public sealed class Drawer
    {
        public int MainLock; public FLAG_ID MainClear = FLAG_ID.FLAG_ID_NON, MainOpen = FLAG_ID.FLAG_ID_NON, MainItemFlag = FLAG_ID.FLAG_ID_NON;
        public GameMainScene.ITEM_ID Item;
        public int BonusLock; public FLAG_ID BonusClear = FLAG_ID.FLAG_ID_NON, BonusOpen = FLAG_ID.FLAG_ID_NON, BonusCardFlag = FLAG_ID.FLAG_ID_NON;

        public static Drawer InMain(int lockRoom, FLAG_ID clear, FLAG_ID open, FLAG_ID itemFlag, GameMainScene.ITEM_ID item) =>
            new() { MainLock = lockRoom, MainClear = clear, MainOpen = open, MainItemFlag = itemFlag, Item = item };

        public Drawer InBonus(int lockRoom, FLAG_ID clear, FLAG_ID open, FLAG_ID cardFlag)
        {
            BonusLock = lockRoom; BonusClear = clear; BonusOpen = open; BonusCardFlag = cardFlag;
            return this;
        }

        public FLAG_ID OpenFlag(bool bonus) => bonus ? BonusOpen : MainOpen;
        public FLAG_ID ContentFlag(bool bonus) => bonus ? BonusCardFlag : MainItemFlag;
        public int LockRoom(bool bonus) => bonus ? BonusLock : MainLock;

        /// <summary>The lock of either pass is solved while that pass's open flag is still clear.</summary>
        public bool WantsAutoOpen() =>
            Pair(MainClear, MainOpen) || Pair(BonusClear, BonusOpen);

        static bool Pair(FLAG_ID clear, FLAG_ID open) =>
            clear != FLAG_ID.FLAG_ID_NON && open != FLAG_ID.FLAG_ID_NON && IsFlag(clear) && !IsFlag(open);
    }

    /// <summary>The drawers, in hotspot order.</summary>
    protected abstract Drawer[] Drawers { get; }
    /// <summary>The sound of a drawer opening by itself.</summary>
    protected abstract GLOBAL_SE_DEFINE AutoOpenSe { get; }
    protected virtual GLOBAL_SE_DEFINE OpenSe(int no) => GLOBAL_SE_DEFINE.GLOBAL_SE_HIKIDASHI_OPEN_NO;
    protected virtual GLOBAL_SE_DEFINE CloseSe(int no) => GLOBAL_SE_DEFINE.GLOBAL_SE_HIKIDASHI_CLOSE_NO;

    public virtual IEnumerable<int> Hotspots() => Enumerable.Range(0, Drawers.Length);

    static GameObject At(GameObject[] a, int i) => a != null && i < a.Length ? a[i] : null;

    public override void StartDraw()
    {
        base.StartDraw();
        bool bonus = IsBonus;
        if (m_hikidashiData == null)
        {
            m_hikidashiData = new HikidashiData[m_hikidashiItem.Length];
            for (int i = 0; i < m_hikidashiData.Length; i++) m_hikidashiData[i] = new HikidashiData();
        }
        for (int i = 0; i < m_hikidashiData.Length; i++)
        {
            m_hikidashiData[i].Reset();
            At(m_hikidashi, i)?.SetActive(false);
            At(m_hikidashiItem, i)?.SetActive(!bonus);
            At(m_hikidashiCard, i)?.SetActive(bonus);
        }
        var drawers = Drawers;
        for (int i = 0; i < m_hikidashiData.Length && i < drawers.Length; i++)
            if (drawers[i].WantsAutoOpen()) m_hikidashiData[i].SetAutoOpen(i + 1);
    }

    public override void Update()
    {
        base.Update();
        if (m_hikidashiData == null) return;
        bool bonus = IsBonus;
        var drawers = Drawers;
        for (int i = 0; i < m_hikidashiData.Length && i < drawers.Length; i++)
        {
            var open = drawers[i].OpenFlag(bonus);
            if (open == FLAG_ID.FLAG_ID_NON) continue;
            m_hikidashiData[i].Update(m_scene, At(m_hikidashi, i), open, AutoOpenSe);
        }
    }

    /// <summary>Drawer <paramref name="no"/> was tapped. Rooms with more hotspots override and hand drawers here.</summary>
    public virtual void OnClick(int no) => OnDrawer(no);

    protected void OnDrawer(int no)
    {
        var drawers = Drawers;
        if (m_hikidashiData == null || no < 0 || no >= drawers.Length || no >= m_hikidashiData.Length) return;
        bool bonus = IsBonus;
        var d = drawers[no];
        if (d.ContentFlag(bonus) == FLAG_ID.FLAG_ID_NON) return;
        CloseOthers(no);
        bool acted = m_hikidashiData[no].Hikidashi(m_scene, no + 1, d.ContentFlag(bonus), d.OpenFlag(bonus),
            bonus ? At(m_hikidashiCard, no) : At(m_hikidashiItem, no), At(m_hikidashi, no),
            bonus ? GameMainScene.ITEM_ID.ITEM_ID_CARD : d.Item, OpenSe(no), CloseSe(no),
            bonus ? (GameMainScene.ITEM_ID)0 : d.Item, d.LockRoom(bonus), null, null);
        if (acted) m_scene?.KetteiSePlay();
    }

    /// <summary>Shuts every drawer but <paramref name="no"/> (the others of the row).</summary>
    protected virtual void CloseOthers(int no)
    {
        for (int i = 0; i < m_hikidashiData.Length; i++)
        {
            if (i == no) continue;
            m_hikidashiData[i].Reset();
            At(m_hikidashi, i)?.SetActive(false);
        }
    }
}

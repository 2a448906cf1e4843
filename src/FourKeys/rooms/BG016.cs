using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 16, the six shelves. Main game: a tap opens a shelf (one at a time) or shuts the open one,
/// until lock 39 is solved. Bonus game: the shelves with an ornament stand open and lead to its
/// close-up (rooms 75 on). Hotspots from the shelf count up lead to the drawers (room 17).
/// </summary>
public class BG016 : QuizBG, IRoomHotspots
{
    public GameObject[] m_tana = Array.Empty<GameObject>();
    public GameObject[] m_okimono = Array.Empty<GameObject>();
    /// <summary>The numbered plates on shelves I to V (the lamp room's lock): put away in the bonus game, where
    /// the open shelves show the ornaments, whose order comes from elsewhere.</summary>
    public GameObject[] m_plates = Array.Empty<GameObject>();
    public int m_no = -1;

    static readonly FLAG_ID[] s_drawersMain = { F.FLAG_ID_BG017_ITEM_RIGHT };
    static readonly FLAG_ID[] s_drawersBonus = { F.FLAG_ID_BG017_ITEM_CENTER_RIGHT2, F.FLAG_ID_BG017_ITEM_RIGHT2 };

    public IEnumerable<int> Hotspots() => Enumerable.Range(0, m_tana.Length + 1);

    public override void StartDraw()
    {
        base.StartDraw();
        bool bonus = IsBonus;
        for (int i = 0; i < m_okimono.Length; i++)
        {
            m_okimono[i]?.SetActive(bonus);
            if (i < m_tana.Length) m_tana[i]?.SetActive(bonus);
        }
        if (m_tana.Length > 0) m_tana[^1]?.SetActive(false);
        foreach (var plate in m_plates) plate?.SetActive(!bonus);
        m_no = -1;
    }

    public void OnClick(int n)
    {
        if (n >= m_tana.Length)
        {
            ZoomTo(17, All(IsBonus ? s_drawersBonus : s_drawersMain));
            return;
        }
        if (n < 0) return;
        if (IsBonus)
        {
            if (n >= m_okimono.Length || IsFlag(F.FLAG_ID_BG083_CLEAR)) return;
            ZoomTo(n + 75);
            return;
        }
        if (IsFlag(F.FLAG_ID_BG039_CLEAR)) return;
        if (n != m_no)
        {
            if (m_no >= 0) m_tana[m_no]?.SetActive(false);
            m_tana[n]?.SetActive(true);
            m_no = n;
            m_scene?.Sound.Play(GLOBAL_SE_DEFINE.GLOBAL_SE_TANA_OPEN_NO);
        }
        else
        {
            m_tana[n]?.SetActive(false);
            m_no = -1;
            m_scene?.Sound.Play(GLOBAL_SE_DEFINE.GLOBAL_SE_TANA_CLOSE_NO);
        }
    }
}

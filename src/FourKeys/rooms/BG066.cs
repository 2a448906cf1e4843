using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 66, the level display by door 2: it shows the level chosen on the distance dial of room 67
/// (its picture and its lamp) once the tool board is done, and switches its screen on when shown:
/// "Start1" in the main game, "Start2" in the bonus game. The dial leads to room 67, the door back
/// out to room 52.
/// </summary>
public class BG066 : QuizBG, IRoomHotspots
{
    /// <summary>The distance dial whose level is shown.</summary>
    public BG067 m_bg;
    /// <summary>Per level 1 to 3: the picture on the screen, the lit lamp.</summary>
    public GameObject[] m_img = Array.Empty<GameObject>();
    public GameObject[] m_onp = Array.Empty<GameObject>();

    static readonly Zoom[] s_zooms =
    {
        Zoom.Both(0, 67, F.FLAG_ID_BG032_CLEAR),
        Zoom.Always(1, 52),
    };

    public IEnumerable<int> Hotspots() => Numbers(s_zooms);
    public override IEnumerable<string> AnimTriggers() => new[] { "Start1", "Start2" };

    BG067 Dial => m_bg ??= Room<BG067>(this, 67);

    public override void StartDraw()
    {
        base.StartDraw();
        foreach (var o in m_img) o?.SetActive(false);
        foreach (var o in m_onp) o?.SetActive(false);
        int k = Dial?.GetNo() ?? 0;
        if (k <= 0) return;
        if (k - 1 < m_img.Length) m_img[k - 1]?.SetActive(true);
        if (k - 1 < m_onp.Length) m_onp[k - 1]?.SetActive(true);
    }

    public override void ActiveAfterDraw()
    {
        if (IsBonus) StartAnimTrigger("Start2");
        else if (IsFlag(F.FLAG_ID_BG022_CLEAR)) StartAnimTrigger("Start1");
    }

    public void OnClick(int no) => ZoomTable(this, no, s_zooms);
}

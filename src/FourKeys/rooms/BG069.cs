using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 69, the left switch panel behind door 3: two switches of its own that, in the bonus game
/// only, light the pictures above them, and a peep window onto what room 71's switches light. The
/// switches keep their state as long as the game scene. The small lamp leads to room 70.
/// </summary>
public class BG069 : QuizBG, IRoomHotspots
{
    public const int SWITCHES = 2;
    /// <summary>The info line for a switch tapped in the main game, where the switches do not move.</summary>
    public const int STUCK_INFO = 122;

    /// <summary>0, 1: the pictures lit by this room's switches; 2, 3: those lit by room 71's, seen through the peep window.</summary>
    public GameObject[] m_img = Array.Empty<GameObject>();
    /// <summary>Per switch: the lever thrown up.</summary>
    public GameObject[] m_switchImg = Array.Empty<GameObject>();
    /// <summary>The right switch panel.</summary>
    public BG071 m_bg;
    public readonly bool[] m_switchFlag = new bool[SWITCHES];
    public GameObject m_endItem;

    public IEnumerable<int> Hotspots() => new[] { 0, 1, 2 };

    BG071 Other => m_bg ??= Room<BG071>(this, 71);

    static void Show(GameObject[] a, int i, bool on) { if (i >= 0 && i < a.Length) a[i]?.SetActive(on); }

    public override void StartDraw()
    {
        base.StartDraw();
        EndItem(m_endItem);
        for (int i = 0; i < SWITCHES; i++)
        {
            Show(m_switchImg, i, m_switchFlag[i]);
            Show(m_img, i, m_switchFlag[i]);
            Show(m_img, i + SWITCHES, Other?.GetSwitchFlag(i) ?? false);
        }
    }

    public void OnClick(int n)
    {
        if (n >= SWITCHES) { ZoomTo(70, IsFlag(F.FLAG_ID_BG056_CLEAR)); return; }
        if (n < 0) return;
        // in the main game the switches are stuck: the digits are lit without them
        if (!IsBonus) { SetInfoText(STUCK_INFO); return; }
        m_switchFlag[n] = !m_switchFlag[n];
        Show(m_img, n, m_switchFlag[n]);
        Show(m_switchImg, n, m_switchFlag[n]);
        m_scene?.Sound.Play(GLOBAL_SE_DEFINE.GLOBAL_SE_SWICH_NO);
    }
}

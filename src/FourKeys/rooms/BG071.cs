using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 71, the right switch panel behind door 3: two switches that, in the bonus game only, light
/// the pictures above them; they keep their state as long as the game scene (room 69 shows it).
/// The carved tree leads to room 79.
/// </summary>
public class BG071 : QuizBG, IRoomHotspots
{
    public const int SWITCHES = 2;

    /// <summary>Per switch: the lever up with its lit picture.</summary>
    public GameObject[] m_img = Array.Empty<GameObject>();
    public readonly bool[] m_switchFlag = new bool[SWITCHES];

    public IEnumerable<int> Hotspots() => new[] { 0, 1, 2 };

    public bool GetSwitchFlag(int no) => no >= 0 && no < m_switchFlag.Length && m_switchFlag[no];

    public void OnClick(int n)
    {
        if (n >= SWITCHES) { ZoomTo(79, IsFlag(F.FLAG_ID_BG056_CLEAR)); return; }
        if (n < 0) return;
        // in the main game the switches are stuck: the digits are lit without them
        if (!IsBonus) { SetInfoText(BG069.STUCK_INFO); return; }
        m_switchFlag[n] = !m_switchFlag[n];
        if (n < m_img.Length) m_img[n]?.SetActive(m_switchFlag[n]);
        m_scene?.Sound.Play(GLOBAL_SE_DEFINE.GLOBAL_SE_SWICH_NO);
    }
}

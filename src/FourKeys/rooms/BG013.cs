using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 13, the radio on its table; its display glows once the switch is in.</summary>
public class BG013 : QuizBG, IRoomHotspots
{
    public GameObject m_radio;

    public IEnumerable<int> Hotspots() => new[] { NoNumber };

    public override void StartDraw()
    {
        base.StartDraw();
        m_radio?.SetActive(IsFlag(F.FLAG_ID_BG014_SET_ITEM));
    }

    public void OnClick() => ZoomTo(14, IsFlag(F.FLAG_ID_BG031_CLEAR));
}

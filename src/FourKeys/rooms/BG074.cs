using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.GameMainScene.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 74, inside the loft's trunk (lock 6's N); its patch shows in the bonus game.</summary>
public class BG074 : QuizBG
{
    public GameObject m_endItem;

    public override void StartDraw()
    {
        base.StartDraw();
        EndItem(m_endItem);
    }
}

using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.GameMainScene.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 61, the first small picture close (lock 58's first card); its bonus card shows in the bonus game.</summary>
public class BG061 : QuizBG
{
    public GameObject m_endItem;

    public override void StartDraw()
    {
        base.StartDraw();
        EndItem(m_endItem);
    }
}

using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 7, the sampler; its end item shows in the bonus game.</summary>
public class BG007 : QuizBG
{
    public GameObject m_endItem;

    public override void StartDraw()
    {
        base.StartDraw();
        EndItem(m_endItem);
    }
}

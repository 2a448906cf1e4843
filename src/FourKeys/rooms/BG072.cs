using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.GameMainScene.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 72, the far wall's picture behind door 3 (lock 57); in the bonus game it has changed (lock 82).</summary>
public class BG072 : QuizBG
{
    public GameObject m_endItem;

    public override void StartDraw()
    {
        base.StartDraw();
        EndItem(m_endItem);
    }
}

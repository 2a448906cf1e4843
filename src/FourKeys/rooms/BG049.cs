using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.GameMainScene.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 49, the painted board beside chest 48 (lock 50's pictures, lock 6's O); its patch shows in the bonus game.</summary>
public class BG049 : QuizBG
{
    public GameObject m_clear;

    public override void StartDraw()
    {
        base.StartDraw();
        EndItem(m_clear);
    }
}

using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 42, the left tool picture (fork and spoon); in the bonus game a note over it gives the question's answer away.</summary>
public class BG042 : QuizBG
{
    public GameObject m_clear;

    public override void StartDraw()
    {
        base.StartDraw();
        EndItem(m_clear);
    }
}

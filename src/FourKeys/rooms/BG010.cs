using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 10, the song book's cover: its ribbon differs by pass.</summary>
public class BG010 : QuizBG
{
    public GameObject m_end;
    public GameObject m_noEnd;

    public override void StartDraw()
    {
        base.StartDraw();
        ShowByPass(m_noEnd, m_end);
    }
}

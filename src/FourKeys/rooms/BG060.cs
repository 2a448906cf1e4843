using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 60, the four small pictures of the kitchen: picture n shows close as room n + 61, always.</summary>
public class BG060 : QuizBG, IRoomHotspots
{
    public const int PICTURES = 4, FIRST_CLOSE_UP = 61;

    public GameObject m_endItem;

    public IEnumerable<int> Hotspots() => Range(PICTURES);

    public override void StartDraw()
    {
        base.StartDraw();
        EndItem(m_endItem);
    }

    public void OnClick(int n) => ZoomTo(n + FIRST_CLOSE_UP);
}

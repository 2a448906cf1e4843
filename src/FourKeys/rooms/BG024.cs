using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 24, the notebook, closed: its one hotspot opens it (room <see cref="no"/>, set in the content).</summary>
public class BG024 : QuizBG, IRoomHotspots
{
    public int no;

    public IEnumerable<int> Hotspots() => new[] { NoNumber };
    public void OnClick() => ZoomTo(no);
}

using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 65, the alcove off the kitchen: the sketch of the first room's window (lock 51); in the bonus game a card on the shelf.</summary>
public class BG065 : QuizBG, IRoomHotspots
{
    public GameObject m_card;

    public IEnumerable<int> Hotspots() => new[] { NoNumber };

    static bool CardHere => IsBonus && !IsFlag(F.FLAG_ID_BG065_ITEM);

    public override void StartDraw()
    {
        base.StartDraw();
        m_card?.SetActive(CardHere);
    }

    public void OnClick()
    {
        if (!CardHere) return;
        HikidashiData.GetItem(m_scene, F.FLAG_ID_BG065_ITEM, m_card, I.ITEM_ID_CARD, I.ITEM_ID_CARD);
        m_scene?.Sound.Ok();
    }
}

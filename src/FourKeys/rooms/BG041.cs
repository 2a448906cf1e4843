using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 41, the small room of the two tool pictures (rooms 42 and 43). Bonus game: the question,
/// whose answer chosen in room 43 plays here on entry ("Start" + answer number + 1); the right one
/// (the second answer, "Start2") slides the card into the box and lets it be taken (hotspot 2).
/// </summary>
public class BG041 : QuizBG, IRoomHotspots
{
    /// <summary>Where the card stands once the question is answered (it slid into the box's window).</summary>
    public const float CARD_X = 17.1f;
    public const int RIGHT_ANSWER_ANIM = 2;

    public GameObject m_card;
    /// <summary>The card's tap area, there once the question is answered.</summary>
    public GameObject m_clickCard;
    /// <summary>The question board of the bonus game.</summary>
    public GameObject m_end;
    /// <summary>The answer animation to play on the next entry (0: none).</summary>
    public int m_animNo;

    static readonly Zoom[] s_pictures =
    {
        Zoom.Pass(0, 42, main: new[] { F.FLAG_ID_BG022_CLEAR }, bonus: new[] { F.FLAG_ID_BG041_CLEAR }),
        Zoom.Pass(1, 43, main: new[] { F.FLAG_ID_BG022_CLEAR }, bonus: new[] { F.FLAG_ID_BG041_CLEAR }),
    };

    public IEnumerable<int> Hotspots() => new[] { 0, 1, 2 };
    /// <summary>One answer animation per answer of room 43: "Start1" for the first.</summary>
    public override IEnumerable<string> AnimTriggers() => Range(BG043.ANSWERS).Select(n => "Start" + (n + 1));

    public void SetAnimNo(int no) => m_animNo = no;

    public override void StartDraw()
    {
        base.StartDraw();
        EndItem(m_end);
        bool answered = IsFlag(F.FLAG_ID_BG041_CLEAR), taken = IsFlag(F.FLAG_ID_BG041_ITEM);
        m_card?.SetActive(IsBonus && !taken);
        if (answered && m_card != null) m_card.LocalPosition = new System.Numerics.Vector2(CARD_X, m_card.LocalPosition.Y);
        m_clickCard?.SetActive(answered && !taken);
        // the tap block put up in room 43 is still up; this sequence lifts it
        if (m_animNo > 0) m_useItem = new UseItem { Trigger = "Start" + m_animNo, LiftsBlock = true };
    }

    public override bool UseItemEndFunc()
    {
        if (m_animNo == RIGHT_ANSWER_ANIM)
        {
            SetDrawObject(m_clickCard);
            m_scene?.Sound.Clear();
            SetFlag(F.FLAG_ID_BG041_CLEAR);
            m_scene?.StartGameSave();
        }
        else m_scene?.Sound.Play(GLOBAL_SE_DEFINE.GLOBAL_SE_NG_NO);
        m_animNo = 0;
        return true;
    }

    public void OnClick(int no)
    {
        if (no != 2) { ZoomTable(this, no, s_pictures); return; }
        if (!IsFlag(F.FLAG_ID_BG041_CLEAR) || IsFlag(F.FLAG_ID_BG041_ITEM) || m_scene == null) return;
        HikidashiData.GetItem(m_scene, F.FLAG_ID_BG041_ITEM, m_card, I.ITEM_ID_CARD, I.ITEM_ID_CARD);
        m_scene.Sound.Ok();
    }
}

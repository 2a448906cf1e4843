using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 43, the right tool picture (masher and whisk). Bonus game: the question's answers cover it
/// (under <see cref="m_clear"/>, so they cannot be tapped in the main game); half a second after a
/// choice the game goes back to room 41, which plays the answer.
/// </summary>
public class BG043 : QuizBG, IRoomHotspots, IPassOnlyHotspots
{
    public const float CHOICE_WAIT = 0.5f;
    public const int ANSWERS = 3;

    public GameObject m_clear;
    /// <summary>Room 41, which plays the chosen answer.</summary>
    public BG041 m_bg;
    public float m_timer;
    /// <summary>The chosen answer (-1: none).</summary>
    public int m_clickNo = -1;

    public IEnumerable<int> Hotspots() => Range(ANSWERS);
    public IEnumerable<(int, GameObject, bool)> PassOnlyHotspots() => Range(ANSWERS).Select(n => (n, m_clear, true));

    public override void StartDraw()
    {
        base.StartDraw();
        EndItem(m_clear);
        m_clickNo = -1;
    }

    public void OnClick(int n)
    {
        m_timer = 0f;
        m_clickNo = n;
        m_scene?.ClickNG(true);
        m_scene?.Sound.Ok();
    }

    public override void Update()
    {
        base.Update();
        if (m_clickNo < 0) return;
        m_timer += Time.deltaTime;
        if (m_timer < CHOICE_WAIT) return;
        (m_bg ?? Room<BG041>(this, 41))?.SetAnimNo(m_clickNo + 1);
        m_clickNo = -1;
        m_scene?.ChangeBG(41);
    }
}

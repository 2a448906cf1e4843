using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 36, the exit door (keyhole room 37, key 4; "Start1" shows it unlocked) and the doorway of the
/// lamp room (room 38). Once unlocked, a tap on the door opens it ("Start2") and story scene 5 ends
/// the main game; in the bonus game the player is asked first ("ST_GAME003", or "ST_GAME005" once
/// all eleven cards are found), and no leaves everything as it was.
/// </summary>
public class BG036 : DoorRoom, IRoomHotspots
{
    /// <summary>The exit's states (<see cref="m_clear"/>); kept in memory only.</summary>
    public enum EXIT_PHASE
    {
        BG036_IDLE_PHASE = 0,
        BG036_OPEN_PHASE = 1,
        BG036_OPEN_ANIM_PHASE = 2,
        BG036_ASK_PHASE = 10,
    }

    public const int STORY_EXIT = 5;

    public int m_clear;
    /// <summary>The lamp room seen through its doorway once its light is on.</summary>
    public GameObject m_lampLit;

    static readonly Zoom s_lampRoom = Zoom.Pass(1, 38, main: new[] { F.FLAG_ID_BG038_SET_LIGHT }, bonus: new[] { F.FLAG_ID_BG038_ITEM });

    protected override FLAG_ID DoorFlag => F.FLAG_ID_BG036_CLEAR;
    protected override FLAG_ID KeyholeFlag => F.FLAG_ID_BG037_SET_ITEM;
    protected override string DoorTrigger => "Start1";

    public IEnumerable<int> Hotspots() => new[] { 0, 1 };
    public override IEnumerable<string> AnimTriggers() => new[] { "Start1", "Start2" };

    public override void StartDraw()
    {
        base.StartDraw();
        m_lampLit?.SetActive(IsFlag(F.FLAG_ID_BG038_SET_LIGHT));
    }

    public void OnClick(int no)
    {
        if (no == 1) { ZoomTo(s_lampRoom.Room, s_lampRoom.IsDone); return; }
        if (no != 0 || m_scene == null) return;
        if (!IsFlag(F.FLAG_ID_BG036_CLEAR)) m_scene.ChangeBG(37);
        else if (!IsBonus) Clear();
        else
        {
            m_clear = (int)EXIT_PHASE.BG036_ASK_PHASE;
            // with every card found there is nothing to come back for: the question says so
            m_scene.Overlays.StartYNWindow(GetStringData(ItemTable.CountCards(f => IsFlag(f)) >= ItemTable.Cards.Length ? "ST_GAME005" : "ST_GAME003"));
        }
        m_scene.Sound.Ok();
    }

    /// <summary>Opens the exit door: the door sound, the tap block, "Start2"; story scene 5 follows once it has played.</summary>
    public void Clear()
    {
        m_scene?.Sound.Play(GLOBAL_SE_DEFINE.GLOBAL_SE_DOOR_OPEN_NO);
        m_scene?.ClickNG(true);
        m_clear = (int)EXIT_PHASE.BG036_OPEN_PHASE;
        if (!StartAnimTrigger("Start2"))
            Log.Error("room 36: the exit door has no 'Start2' animation; the story scene follows at once");
    }

    public override void Update()
    {
        base.Update();
        switch ((EXIT_PHASE)m_clear)
        {
            case EXIT_PHASE.BG036_ASK_PHASE:
                int answer = m_scene?.Overlays.GetWindowSelectButton() ?? 1;
                if (answer == 0) Clear();
                else if (answer == 1) m_clear = (int)EXIT_PHASE.BG036_IDLE_PHASE;
                break;
            case EXIT_PHASE.BG036_OPEN_PHASE:
                m_clear = (int)EXIT_PHASE.BG036_OPEN_ANIM_PHASE;
                break;
            case EXIT_PHASE.BG036_OPEN_ANIM_PHASE:
                var anim = RoomAnimator;
                if (anim != null && anim.GetCurrentAnimatorStateInfo(0).normalizedTime < 1f) break;
                m_clear = (int)EXIT_PHASE.BG036_IDLE_PHASE;
                m_scene?.StartScript(STORY_EXIT);
                break;
        }
    }
}

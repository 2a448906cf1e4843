using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 38, the lamp room. Its door (lock 39) opens by itself half a second after the lock is
/// solved; on every later entry it is shut again and the first tap opens it. Behind it the light
/// switch: the tap switches the light on ("Start1"), the clock's hands sweep from twelve to the
/// current time in one second, "Start2" plays, and half a second later the light is on for good and
/// the time lock (room 5) is reset. With the light on, the clock keeps the time. Bonus game: the
/// house's clocks have stopped at 8:25 (as rooms 33 and 34 show), this one too, and a card lies on
/// the little table (hotspot 1).
/// </summary>
public class BG038 : QuizBG, IRoomHotspots
{
    /// <summary>The room's states (<see cref="m_clear"/>); kept in memory only.</summary>
    public enum ROOM_PHASE
    {
        BG038_IDLE_PHASE = 0,
        BG038_DOOR_PHASE = 1,
        BG038_LIGHT_PHASE = 10,
        BG038_HANDS_PHASE = 11,
    }

    public const float DOOR_WAIT = 0.5f;
    public const float SWEEP = 1f;
    /// <summary>Where the clock stands in the bonus game: the hour of room 34's stopped clock.</summary>
    public static readonly TimeSpan STOPPED_AT = new(8, 25, 0);

    public GameObject m_time, m_min, m_sec;
    /// <summary>The open door, with the switch behind it.</summary>
    public GameObject m_door;
    /// <summary>What shows once the light is on.</summary>
    public GameObject[] m_light = Array.Empty<GameObject>();
    /// <summary>The card of the bonus game.</summary>
    public GameObject[] m_card = Array.Empty<GameObject>();
    /// <summary>The time lock, reset once the light is on.</summary>
    public BG005 m_bg;
    public int m_clear;
    public float m_timer;
    int m_oldSec = -1;

    public IEnumerable<int> Hotspots() => new[] { 0, 1 };
    public override IEnumerable<string> AnimTriggers() => new[] { "Start1", "Start2" };

    ROOM_PHASE Phase { get => (ROOM_PHASE)m_clear; set => m_clear = (int)value; }

    public void SetLight(bool on)
    {
        foreach (var o in m_light) o?.SetActive(on);
    }

    public override void StartDraw()
    {
        base.StartDraw();
        bool lit = IsFlag(F.FLAG_ID_BG038_SET_LIGHT);
        SetLight(lit);
        m_door?.SetActive(false);
        bool card = IsBonus && !IsFlag(F.FLAG_ID_BG038_ITEM);
        foreach (var c in m_card) c?.SetActive(card);
        m_oldSec = -1;
        if (lit) KeepTime();
        if (!IsFlag(F.FLAG_ID_BG038_CLEAR) && IsFlag(F.FLAG_ID_BG039_CLEAR))
        {
            Phase = ROOM_PHASE.BG038_DOOR_PHASE;
            m_scene?.ClickNG(true);
        }
    }

    public override void Update()
    {
        base.Update();
        switch (Phase)
        {
            case ROOM_PHASE.BG038_DOOR_PHASE:
                m_timer += Time.deltaTime;
                if (m_timer <= DOOR_WAIT) break;
                SetDrawObject(m_door);
                m_scene?.Sound.Play(GLOBAL_SE_DEFINE.GLOBAL_SE_DOOR_OPEN_NO);
                SetFlag(F.FLAG_ID_BG038_CLEAR);
                m_scene?.StartGameSave();
                m_scene?.ClickNG(false);
                Phase = ROOM_PHASE.BG038_IDLE_PHASE;
                break;
            case ROOM_PHASE.BG038_HANDS_PHASE:
                m_timer = Math.Min(SWEEP, m_timer + Time.deltaTime);
                BG034.SetHands(m_time, m_min, m_sec, ClockTime, m_timer / SWEEP);
                if (m_timer < SWEEP) break;
                Phase = ROOM_PHASE.BG038_IDLE_PHASE;
                m_useItem = new UseItem
                    { Trigger = "Start2", SetsFlag = F.FLAG_ID_BG038_SET_LIGHT, ResetsLock = m_bg ?? Room<BG005>(this, 5), LiftsBlock = true };
                break;
            case ROOM_PHASE.BG038_IDLE_PHASE:
                if (IsFlag(F.FLAG_ID_BG038_SET_LIGHT)) KeepTime();
                break;
        }
    }

    /// <summary>The time the clock shows: the device's in the main game, the stopped 8:25 in the bonus game.</summary>
    DateTime ClockTime => IsBonus ? (World?.Clock.Now ?? LocalClock.Now).Date + STOPPED_AT : Time.Now;

    /// <summary>
    /// Once the light is on, the clock shows the time like the one of room 34, redrawn once a
    /// second; in the bonus game it stands at 8:25.
    /// </summary>
    void KeepTime()
    {
        // the bonus game's clock stands still; the main game's moves its second hand once a second
        var now = IsBonus ? ClockTime : BG034.ClockNow(this, seconds: true);
        if (now.Second == m_oldSec) return;
        BG034.SetHands(m_time, m_min, m_sec, now, 1f);
        m_oldSec = now.Second;
    }

    public override bool UseItemEndFunc()
    {
        if (Phase == ROOM_PHASE.BG038_LIGHT_PHASE)
        {
            Phase = ROOM_PHASE.BG038_HANDS_PHASE;
            m_timer = 0f;
        }
        // the light's effect reaches past this room: the house's clocks run now (the time lock counts)
        else if (IsFlag(F.FLAG_ID_BG038_SET_LIGHT)) SetInfoText(LIT_INFO);
        return true;
    }

    /// <summary>The info line once the lamp is lit: the clocks elsewhere in the house have started.</summary>
    public const int LIT_INFO = 127;

    public void OnClick(int no)
    {
        if (m_scene == null) return;
        if (no == 0) Door();
        else if (no == 1 && IsBonus && !IsFlag(F.FLAG_ID_BG038_ITEM))
        {
            foreach (var c in m_card) c?.SetActive(false);
            HikidashiData.GetItem(m_scene, F.FLAG_ID_BG038_ITEM, null, I.ITEM_ID_CARD, I.ITEM_ID_CARD);
            m_scene.Sound.Ok();
        }
        else if (no == 1) SayNothingLeft(NOTHING_LEFT_INFO);
    }

    void Door()
    {
        if (!IsFlag(F.FLAG_ID_BG038_CLEAR)) { ZoomTo(39); return; }
        if (m_door != null && !m_door.ActiveSelf)
        {
            SetDrawObject(m_door);
            m_scene.Sound.Play(GLOBAL_SE_DEFINE.GLOBAL_SE_DOOR_OPEN_NO);
            m_scene.Sound.Ok();
            return;
        }
        if (IsFlag(F.FLAG_ID_BG038_SET_LIGHT)) { SayNothingLeft(NOTHING_LEFT_INFO); return; }
        Phase = ROOM_PHASE.BG038_LIGHT_PHASE;
        SetLight(true);
        m_scene.ClickNG(true);
        m_scene.Sound.Play(GLOBAL_SE_DEFINE.GLOBAL_SE_PI_NO);
        // the sweep of the hands starts when this ends (UseItemEndFunc), with the tap block still up
        m_useItem = new UseItem { Trigger = "Start1", EndTime = 0f };
    }
}

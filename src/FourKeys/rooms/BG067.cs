using System.Numerics;
using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>
/// Room 67, the distance dial: a tap lights the ring it falls in, by its distance from the dial's
/// centre in design units (level 3 closer than 80, level 2 closer than 122, level 1 beyond, up to
/// the dial's edge). The position is read through the touch helpers, so it holds in every window
/// size and letterbox. Before the tool board is done the dial is dark: a tap only says so. The taps
/// reach it through <see cref="BG067Event"/> on the dial's touch area; the level lives as long as
/// the game scene, starting at 1.
/// </summary>
public class BG067 : QuizBG
{
    public const float LEVEL3_DISTANCE = 80f, LEVEL2_DISTANCE = 122f;
    /// <summary>The info line for a tap on the dark dial, so the tap is not met with silence.</summary>
    public const int DARK_INFO = 121;

    /// <summary>The centre of the dial.</summary>
    public GameObject m_touchObj;
    /// <summary>The dial's pictures: 0 dark, 1 to 3 with that level's ring lit.</summary>
    public GameObject[] m_img = Array.Empty<GameObject>();
    public BG067Event m_event;
    public int m_no = 1;

    public int GetNo() => IsFlag(F.FLAG_ID_BG022_CLEAR) ? m_no : 0;

    /// <summary>The level of a tap at squared distance <paramref name="d2"/> from the centre.</summary>
    public static int LevelAt(float d2)
        => d2 < LEVEL3_DISTANCE * LEVEL3_DISTANCE ? 3 : d2 < LEVEL2_DISTANCE * LEVEL2_DISTANCE ? 2 : 1;

    /// <summary>The dial's radius: the circle inside its touch area (taps in the corners beyond it are not on the dial).</summary>
    float DialRadius
    {
        get
        {
            var area = m_event?.gameObject;
            if (area == null) return float.MaxValue;
            return Math.Min(area.Size.X, area.Size.Y) * 0.5f * area.WorldMatrix.ScaleFactor;
        }
    }

    public override void StartDraw()
    {
        base.StartDraw();
        m_event?.SetBg(this);
        foreach (var o in m_img) o?.SetActive(false);
        Picture(GetNo())?.SetActive(true);
        var c = BrioTouch.ChangeGamePos(m_touchObj);
        Autoplay.LogEvent("dial", $"centre {Num(c.X)},{Num(c.Y)}");
    }

    static string Num(float v) => v.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);

    GameObject Picture(int level) => level >= 0 && level < m_img.Length ? m_img[level] : null;

    /// <summary>A tap on the dial, with the pointer data of the click.</summary>
    public void OnClick(PointerEventData data)
    {
        if (data == null) return;
        if (!IsFlag(F.FLAG_ID_BG022_CLEAR)) { SetInfoText(DARK_INFO); return; }
        // selected with the keys or the pad (no point to measure): the next ring lights, round from the outer one
        if (data.pointerId == EventSystem.KeyPointerId) { Autoplay.LogEvent("dial", $"level {m_no % 3 + 1} (selected)"); LightLevel(m_no % 3 + 1); return; }
        // A pointer the touch helper does not know has no position to measure: the tap is ignored.
        if (!BrioTouch.TryGetTouchPos(data.pointerId, out var raw)) return;
        var tap = BrioTouch.ChangeScreenPos(raw);
        var centre = BrioTouch.ChangeGamePos(m_touchObj);
        float d2 = Vector2.DistanceSquared(tap, centre);
        float edge = DialRadius;
        if (d2 > edge * edge) return;
        int level = LevelAt(d2);
        Autoplay.LogEvent("dial", $"level {level} at {Num(MathF.Sqrt(d2))} ({Num(tap.X)},{Num(tap.Y)})");
        LightLevel(level);
    }

    void LightLevel(int level)
    {
        if (level != m_no)
        {
            Picture(m_no)?.SetActive(false);
            Picture(level)?.SetActive(true);
            m_no = level;
        }
        m_scene?.Sound.Ok();
    }
}

/// <summary>
/// The touch area of room 67's dial: hands each click, with its pointer data, to the dial room set
/// by <see cref="SetBg"/> (none set: the click is dropped).
/// </summary>
public class BG067Event : Component, IRaycastTarget, IPointerClickHandler, IFocusTarget
{
    public bool Focusable => m_bg != null;

    public BG067 m_bg;

    public void SetBg(BG067 bg) => m_bg = bg;

    public bool RaycastTarget => isActiveAndEnabled;
    public bool HitTest(Vector2 world) => gameObject.ContainsWorldPoint(world);

    public void OnPointerClick(PointerEventData e) => m_bg?.OnClick(e);
}

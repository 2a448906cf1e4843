using System.Numerics;
using Engine;

namespace FourKeys;

/// <summary>
/// A button of the fast-travel list. It fires its <see cref="onClick"/> when the finger is lifted
/// over it, unless the press was cancelled meanwhile (the list was dragged far enough, see
/// <see cref="WarpButtonEvent"/>). Its look follows its image like a normal button's.
/// </summary>
public class WarpButton : Component, IPointerDownHandler, IPointerUpHandler, IFocusTarget
{
    /// <summary>The focus ring may rest on a travel button that has somewhere to go.</summary>
    public bool Focusable => onClick != null || Clicked != null;

    public Binding onClick;
    public event Action Clicked;
    public Color normalColor = Color.white, pressedColor = new(0.78f, 0.78f, 0.78f, 1);
    /// <summary>The image whose tint shows the pressed look; the one on this object when not set.</summary>
    public Image targetGraphic;

    /// <summary>The current press may still fire the button.</summary>
    public bool m_on;

    protected override void OnEnable() => Look(false);
    protected override void OnDisable() { m_on = false; Look(false); }

    void Look(bool pressed)
    {
        targetGraphic ??= GetComponent<Image>();
        if (targetGraphic != null) targetGraphic.StateTint = pressed ? pressedColor : normalColor;
    }

    public void OnPointerDown(PointerEventData e)
    {
        Look(true);
        m_on = true;
    }

    /// <summary>The release: a click when it ends over the button (the list may have moved it along with the finger).</summary>
    public void OnPointerUp(PointerEventData e)
    {
        bool over = e.hit != null && (e.hit == gameObject || e.hit.IsDescendantOf(gameObject));
        bool fire = m_on && over;
        m_on = false;
        Look(false);
        if (fire) Click();
    }

    /// <summary>Runs the button's action as if tapped.</summary>
    public void Click()
    {
        if (onClick != null) World?.EventSystem.RunBinding(gameObject, onClick);
        Clicked?.Invoke();
    }

    /// <summary>Cancels the current press: it will not fire, and the button looks released.</summary>
    public void ButtonSelctOff(PointerEventData eventData)
    {
        m_on = false;
        Look(false);
    }
}

/// <summary>
/// Sits beside a <see cref="WarpButton"/>: every drag and wheel turn that starts on the button goes
/// on to the list's scroll view, and once the finger has moved 40 units from where it went down the
/// button's press is cancelled, so scrolling the list never warps.
/// </summary>
public class WarpButtonEvent : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Squared distance (design units) at which a drag cancels the press: 40 units.</summary>
    public const float CANCEL_DISTANCE_SQ = 1600f;
    public const int POINTER_NONE = -2;

    public ScrollView m_mainScroll;
    /// <summary>The pointer whose drag is watched; -2 when none.</summary>
    public int m_pointerId = POINTER_NONE;
    /// <summary>Where the watched drag began, in design-area coordinates.</summary>
    public Vector2 m_pos;
    // Mouse buttons other than the primary one have ids -2 and -3, so "watching" is kept apart from the id.
    bool m_watching;
    // the drag handed to the list, to be ended if the panel closes under the finger (a warp does that)
    PointerEventData m_drag;

    public void SetData(ScrollView scroll) => m_mainScroll = scroll;

    /// <summary>The list's scroll view: the one handed over, else the nearest one above the button.</summary>
    ScrollView Scroll
    {
        get
        {
            if (m_mainScroll == null && gameObject?.Parent != null) m_mainScroll = gameObject.Parent.GetComponentInParent<ScrollView>();
            return m_mainScroll;
        }
    }

    /// <summary>A world point as a point of the 540 × 960 design area (origin lower-left).</summary>
    public static Vector2 ToDesign(Vector2 world) =>
        world + new Vector2((float)GLOBAL_DATA_DEFINE.STANDARD_WIDTH * 0.5f, (float)GLOBAL_DATA_DEFINE.STANDARD_HEIGHT * 0.5f);

    public void OnBeginDrag(PointerEventData e)
    {
        Scroll?.OnBeginDrag(e);
        m_drag = e;
        m_pointerId = e.pointerId;
        m_watching = true;
        // the drag is measured from the point where the finger went down, not from where the
        // event system first saw it move, so 40 units mean 40 units of finger travel
        m_pos = ToDesign(e.pressPosition);
    }

    public void OnDrag(PointerEventData e)
    {
        Scroll?.OnDrag(e);
        if (!m_watching || e.pointerId != m_pointerId) return;
        if (Vector2.DistanceSquared(ToDesign(e.position), m_pos) >= CANCEL_DISTANCE_SQ)
        {
            GetComponent<WarpButton>()?.ButtonSelctOff(e);
            m_pointerId = POINTER_NONE;
            m_watching = false;
        }
    }

    public void OnEndDrag(PointerEventData e)
    {
        Scroll?.OnEndDrag(e);
        m_drag = null;
        m_pointerId = POINTER_NONE;
        m_watching = false;
    }

    /// <summary>Hidden in mid-drag (the warp closed the panel): the list's drag ends here, as the release would have ended it.</summary>
    protected override void OnDisable()
    {
        if (m_drag != null) Scroll?.OnEndDrag(m_drag);
        m_drag = null;
        m_pointerId = POINTER_NONE;
        m_watching = false;
    }

    public void OnScroll(PointerEventData e) => Scroll?.OnScroll(e);
}

/// <summary>On the fast-travel list's scroll view: <see cref="PosReset"/> jumps the list to its end on the next frame.</summary>
public class WarpScroll : Component
{
    /// <summary>1 asks for the jump on the next frame; 0 otherwise.</summary>
    public int m_posReset;

    public void PosReset() => m_posReset = 1;

    public override void Update()
    {
        if (m_posReset == 0) return;
        var sv = GetComponent<ScrollView>();
        if (sv != null) sv.verticalNormalizedPosition = 0f;
        m_posReset = 0;
    }
}

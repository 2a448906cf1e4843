using System.Numerics;
using Engine;

namespace FourKeys;

/// <summary>
/// A fast-travel button in the warp list. It fires on release over itself unless the press was
/// cancelled by dragging the list (see <see cref="WarpButtonEvent"/>); its look follows its image
/// like a normal button.
/// </summary>
public class WarpButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public Binding onClick;
    public Color normalColor = Color.white, pressedColor = new(0.78f, 0.78f, 0.78f, 1);
    public bool m_on;

    Image Target => GetComponent<Image>();

    void Look(bool pressed) { var img = Target; if (img != null) img.StateTint = pressed ? pressedColor : normalColor; }

    public void OnPointerDown(PointerEventData e)
    {
        Look(true);
        m_on = true;
    }

    public void OnPointerUp(PointerEventData e)
    {
        Look(false);
        bool over = e.hit != null && (e.hit == gameObject || e.hit.IsDescendantOf(gameObject));
        bool fire = m_on && over;
        m_on = false;
        if (fire && onClick != null) World?.EventSystem.RunBinding(gameObject, onClick);
    }

    /// <summary>Cancels the current press: it will not fire, and the button looks released.</summary>
    public void ButtonSelctOff(PointerEventData eventData)
    {
        m_on = false;
        Look(false);
    }
}

/// <summary>
/// Hands the drags and wheel turns that start on a warp button to the list's scroll view, and
/// cancels the button's press once the finger has moved 40 units.
/// </summary>
public class WarpButtonEvent : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public const float CANCEL_DISTANCE_SQ = 1600f;

    public ScrollView m_mainScroll;
    public int m_pointerId = -2;
    public Vector2 m_pos;

    public void SetData(ScrollView scroll) => m_mainScroll = scroll;

    public void OnBeginDrag(PointerEventData e)
    {
        m_mainScroll?.OnBeginDrag(e);
        m_pointerId = e.pointerId;
        m_pos = e.position;
    }

    public void OnDrag(PointerEventData e)
    {
        m_mainScroll?.OnDrag(e);
        if (m_pointerId >= -1 && Vector2.DistanceSquared(e.position, m_pos) >= CANCEL_DISTANCE_SQ)
        {
            GetComponent<WarpButton>()?.ButtonSelctOff(e);
            m_pointerId = -2;
        }
    }

    public void OnEndDrag(PointerEventData e)
    {
        m_mainScroll?.OnEndDrag(e);
        m_pointerId = -2;
    }

    public void OnScroll(PointerEventData e) => m_mainScroll?.OnScroll(e);
}

/// <summary>The warp list's scroll view helper: <see cref="PosReset"/> jumps to the end on the next frame.</summary>
public class WarpScroll : Component
{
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

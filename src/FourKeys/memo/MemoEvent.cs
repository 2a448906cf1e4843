using Engine;

namespace FourKeys;

/// <summary>Sits on the drawing surface and hands every press on it to the pad.</summary>
public class MemoEvent : Component, IPointerDownHandler
{
    /// <summary>The pad to forward to; the pad sets it when it starts.</summary>
    public Memo m_object;

    public void OnPointerDown(PointerEventData e)
    {
        if (m_object == null) return;
        m_object.OnPointerDownImage(e.pointerId, e.position);
    }
}

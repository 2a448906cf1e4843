using System.Numerics;

namespace Engine;

/// <summary>An invisible hotspot over the object's rect.</summary>
public sealed class TapArea : Component, IRaycastTarget, IPointerClickHandler
{
    public Binding onClick;
    public event Action Clicked;
    public bool raycastTarget = true;

    public bool RaycastTarget => raycastTarget && isActiveAndEnabled;
    public bool HitTest(Vector2 world) => gameObject.ContainsWorldPoint(world);

    public void OnPointerClick(PointerEventData e) => Click();

    /// <summary>Runs the click as if tapped.</summary>
    public void Click()
    {
        if (onClick != null) World?.EventSystem.RunBinding(gameObject, onClick);
        Clicked?.Invoke();
    }
}

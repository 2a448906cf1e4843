namespace Engine;

/// <summary>
/// A button: press, release and click handlers (bound in content and as C# events), a pressed and a
/// disabled look shown through the tint of its target image. It is hit through a raycast target on
/// its object or below it (its own Image, or a TapArea).
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public Binding onClick, onPress, onRelease;
    public event Action Clicked, Pressed, Released;
    public bool interactable = true;
    public Color normalColor = Color.white, pressedColor = new(0.78f, 0.78f, 0.78f, 1), disabledColor = new(0.6f, 0.6f, 0.6f, 0.6f);
    /// <summary>The image whose tint shows the state; the Image on this object when not set.</summary>
    public Image targetGraphic;

    bool m_pressed;

    protected override void OnEnable() { targetGraphic ??= GetComponent<Image>(); ApplyTint(); }
    protected override void OnDisable() { m_pressed = false; ApplyTint(); }
    public override void Update() => ApplyTint();

    public void OnPointerDown(PointerEventData e)
    {
        if (!interactable) return;
        m_pressed = true;
        ApplyTint();
        if (onPress != null) World?.EventSystem.RunBinding(gameObject, onPress);
        Pressed?.Invoke();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!m_pressed) return;
        m_pressed = false;
        ApplyTint();
        if (!interactable) return;
        if (onRelease != null) World?.EventSystem.RunBinding(gameObject, onRelease);
        Released?.Invoke();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!interactable) return;
        Click();
    }

    /// <summary>Runs the click handlers as if tapped.</summary>
    public void Click()
    {
        if (onClick != null) World?.EventSystem.RunBinding(gameObject, onClick);
        Clicked?.Invoke();
    }

    void ApplyTint()
    {
        targetGraphic ??= GetComponent<Image>();
        if (targetGraphic == null) return;
        targetGraphic.StateTint = !interactable ? disabledColor : m_pressed ? pressedColor : normalColor;
    }
}

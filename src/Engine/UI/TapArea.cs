using System.Numerics;

namespace Engine;

/// <summary>
/// An invisible hotspot over the object's rect. With <see cref="pressedLook"/> it darkens while a finger
/// or the mouse holds it, like a button: through the tint of the Image on its object when there is one,
/// else by shading its rect (a key drawn in the room's picture).
/// </summary>
public sealed class TapArea : Component, IRaycastTarget, IPointerClickHandler, IDrawable
{
    public Binding onClick;
    public event Action Clicked;
    public bool raycastTarget = true;
    /// <summary>Darken while held (lock buttons, piano keys: a press that changes nothing else on screen).</summary>
    public bool pressedLook;
    /// <summary>The tint of the held look (multiplies the Image; its darkness shades the rect).</summary>
    public Color pressedColor = new(0.72f, 0.72f, 0.72f, 1f);

    Image m_image;
    bool m_tinted;

    public bool IsHeld => World?.EventSystem.IsHeld(gameObject) ?? false;

    public override void Update()
    {
        if (!pressedLook) return;
        m_image ??= GetComponent<Image>();
        if (m_image == null) return;
        bool held = IsHeld;
        if (held) { m_image.StateTint = pressedColor; m_tinted = true; }
        else if (m_tinted) { m_image.StateTint = Color.white; m_tinted = false; }
    }

    protected override void OnDisable()
    {
        if (m_tinted && m_image != null) m_image.StateTint = Color.white;
        m_tinted = false;
    }

    public void Draw(DrawContext ctx)
    {
        if (!pressedLook || GetComponent<Image>() != null || !IsHeld) return;
        float shade = 1f - (pressedColor.r + pressedColor.g + pressedColor.b) / 3f;
        ctx.FillRect(gameObject.LocalRect, new Color(0, 0, 0, Math.Clamp(shade, 0f, 1f)));
    }

    public bool RaycastTarget => raycastTarget && isActiveAndEnabled;
    public bool HitTest(Vector2 world) => gameObject.ContainsWorldPoint(world);

    /// <summary>The tap area whose click is running now (null between clicks).</summary>
    public static TapArea Running { get; private set; }

    /// <summary>
    /// Where the running click was tapped, in the area's own rect (y up from its pivot); null when
    /// the click came from a key or a script rather than a finger.
    /// </summary>
    public Vector2? TapPoint { get; private set; }

    public void OnPointerClick(PointerEventData e)
    {
        var m = gameObject.WorldMatrix;
        TapPoint = MathF.Abs(m.Determinant) < 1e-12f ? null : m.Inverse().Apply(e.position);
        try { Click(); }
        finally { TapPoint = null; }
    }

    /// <summary>Runs the click as if tapped.</summary>
    public void Click()
    {
        var outer = Running;
        Running = this;
        try
        {
            if (onClick != null) World?.EventSystem.RunBinding(gameObject, onClick);
            Clicked?.Invoke();
        }
        finally { Running = outer; }
    }
}

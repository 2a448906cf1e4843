using Engine;

namespace FourKeys;

/// <summary>
/// The full-screen fade: a plain image that fades to black or white and back. While it covers the
/// screen (or is fading towards a colour) it catches every touch.
/// </summary>
public class BOMatScript : Component
{
    public Image m_sprite;
    public float m_timeMax;
    public float m_timer;
    /// <summary>Coverage 0..1; a scene begins covered.</summary>
    public float m_alpha = 1f;
    public bool m_in;

    protected override void Awake() => Setup();

    void Setup() { m_sprite ??= GetComponent<Image>(); }

    public void BlackOut(float timer) => Out(timer, 0f, 0f, 0f);
    public void WhiteOut(float timer) => Out(timer, 1f, 1f, 1f);

    public void Out(float timer, float r, float g, float b)
    {
        Setup();
        if (m_sprite != null)
        {
            m_sprite.raycastTarget = true;
            m_sprite.color = new Color(r, g, b, 0f);
        }
        m_timeMax = timer;
        m_timer = 0f;
        m_alpha = 0f;
        m_in = false;
    }

    public void In(float timer)
    {
        Setup();
        m_timeMax = timer;
        m_timer = 0f;
        m_in = true;
        // already clear: nothing to fade, but taps must get through again
        if (m_alpha <= 0f && m_sprite != null) m_sprite.raycastTarget = false;
    }

    public bool IsEnd() => m_in ? m_alpha <= 0f : m_alpha >= 1f;

    public override void Update()
    {
        if (IsEnd()) return;
        m_timer += Time.deltaTime;
        float p = m_timeMax <= 0f ? 1f : Math.Min(1f, m_timer / m_timeMax);
        if (!m_in) m_alpha = p;
        else
        {
            m_alpha = 1f - p;
            if (m_alpha <= 0f && m_sprite != null) m_sprite.raycastTarget = false;
        }
        if (m_sprite != null) m_sprite.color = m_sprite.color.WithAlpha(m_alpha);
    }
}

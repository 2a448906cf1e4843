namespace Engine;

/// <summary>
/// Controller of the engine's demo scene (FourKeys --demo): fades the screen in, and on each tap
/// of its button plays a sound, counts the tap and runs a fade out and back in through a black
/// overlay that blocks touches while it is up.
/// </summary>
public sealed class EngineDemo : Component
{
    /// <summary>Everything on screen; faded in when the scene starts.</summary>
    public AlphaGroup content;
    /// <summary>The black overlay of the button's fade (alpha 0 when clear).</summary>
    public AlphaGroup fade;
    public AudioSource clickSound;
    public Text counter;
    /// <summary>{0} is the number of taps.</summary>
    public string counterFormat = "Taps: {0}   タップ: {0}回";
    public float fadeSeconds = 0.4f;

    int m_taps;
    bool m_fading;

    public int Taps => m_taps;

    protected override void Start()
    {
        ShowCount();
        if (fade != null) { fade.alpha = 0; fade.blocksRaycasts = false; }
        if (content != null)
        {
            content.alpha = 0;
            Tweens.To(World, () => content.alpha, v => content.alpha = v, 1f, 0.8f, Ease.OutQuad, this);
        }
    }

    /// <summary>The button's handler.</summary>
    public void OnButton(int no)
    {
        m_taps++;
        ShowCount();
        clickSound?.Play();
        Autoplay.LogEvent("demo", $"button {no} tap {m_taps}");
        if (fade == null || m_fading) return;
        m_fading = true;
        fade.blocksRaycasts = true;
        var t = Tweens.To(World, () => fade.alpha, v => fade.alpha = v, 1f, fadeSeconds, Ease.InOutQuad, this);
        t.OnComplete += () =>
        {
            var back = Tweens.To(World, () => fade.alpha, v => fade.alpha = v, 0f, fadeSeconds, Ease.InOutQuad, this);
            back.OnComplete += () => { m_fading = false; fade.blocksRaycasts = false; };
        };
    }

    void ShowCount()
    {
        if (counter != null) counter.text = string.Format(counterFormat, m_taps);
    }

    protected override void OnDestroy() => Tweens.KillAll(World, this);
}

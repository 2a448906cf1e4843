using Engine;

namespace FourKeys;

/// <summary>
/// A text widget seen as one message-window line: the renderer wraps by itself, so the widget
/// draws on one unbroken line from its left edge; layout uses the same font metrics the widget draws with.
/// </summary>
public sealed class TextLineView : IBrioTextLine
{
    public readonly Text Widget;

    public TextLineView(Text widget)
    {
        Widget = widget;
        if (widget == null) return;
        widget.wrap = false;
        widget.alignment = ((int)widget.alignment / 3) switch
        {
            0 => TextAlign.UpperLeft,
            1 => TextAlign.MiddleLeft,
            _ => TextAlign.LowerLeft,
        };
    }

    public string text
    {
        get => Widget?.text ?? "";
        set { if (Widget != null) Widget.text = value ?? ""; }
    }

    public int visibleLength
    {
        get => Widget?.visibleLength ?? -1;
        set { if (Widget != null) Widget.visibleLength = value; }
    }

    public float Width => Widget?.gameObject.Size.X ?? 0;

    public void Layout(string s, List<float> x, List<float> w)
    {
        var fonts = Widget?.World?.Backend?.Fonts ?? new FixedFontMetrics();
        MetricsTextLine.LayoutWith(fonts, Widget?.fontSize ?? 28, Widget?.bold ?? false, s, x, w);
    }
}

/// <summary>A text widget the story only writes into (the speaker's name, choice labels); its layout stays as set in the scene.</summary>
public sealed class TextLabelView : IScriptTextView
{
    public readonly Text Widget;
    public TextLabelView(Text widget) { Widget = widget; }
    public string text
    {
        get => Widget?.text ?? "";
        set { if (Widget != null) Widget.text = value ?? ""; }
    }
}

/// <summary>The engine's animator seen through what the story needs.</summary>
public sealed class AnimatorView : IScriptAnimator
{
    readonly Animator m_a;
    public AnimatorView(Animator a) { m_a = a; }
    public void SetTrigger(string name) => m_a.SetTrigger(name);
    public void SetBool(string name, bool value) => m_a.SetBool(name, value);
    public void SetInteger(string name, int value) => m_a.SetInteger(name, value);
    public int LayerCount => m_a.layerCount;

    public bool TryGetState(int layer, out float normalizedTime, out bool loop)
    {
        normalizedTime = 1; loop = false;
        if (layer < 0 || (m_a.Controller != null && layer >= m_a.layerCount)) return false;
        var s = m_a.GetCurrentAnimatorStateInfo(layer);
        normalizedTime = s.normalizedTime; loop = s.loop;
        return true;
    }
}

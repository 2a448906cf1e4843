using System.Numerics;
using Engine;

namespace FourKeys;

/// <summary>What the story needs of an animation controller.</summary>
public interface IScriptAnimator
{
    void SetTrigger(string name);
    void SetBool(string name, bool value);
    void SetInteger(string name, int value);
    int LayerCount { get; }
    /// <summary>The current state of a layer: its normalised play position and whether it loops. False when the layer does not exist.</summary>
    bool TryGetState(int layer, out float normalizedTime, out bool loop);
}

/// <summary>Finds the animation controller of an object for the story (a component implementing <see cref="IScriptAnimator"/>, or an adapter over the engine's animator).</summary>
public static class ScriptAnimators
{
    public static IScriptAnimator Find(GameObject go)
    {
        if (go == null) return null;
        var direct = go.GetComponent<IScriptAnimator>();
        if (direct != null) return direct;
        IScriptAnimator adapted = null;
        Adapt(go, ref adapted);
        return adapted;
    }

    static void Adapt(GameObject go, ref IScriptAnimator result)
    {
        var a = go.GetComponent<Animator>();
        if (a != null) result = new AnimatorView(a);
    }
}

/// <summary>
/// A story character: its root is placed, turned and scaled by scripts; its first child is what is
/// shown; below it a node named "face" holds the face pictures "face1", "face2", ...
/// </summary>
public class BrioScriptChara : Component
{
    public enum CHARA_FACE
    {
        CHARA_FACE_NORMAL = 1, CHARA_FACE_OKORI = 2, CHARA_FACE_KANASIMI1 = 3, CHARA_FACE_HOHOEMI = 4,
        CHARA_FACE_NIRAMI = 5, CHARA_FACE_ODOROKI = 6, CHARA_FACE_NAYAMI = 7, CHARA_FACE_MAX = 8,
    }

    public GameObject[] m_face = new GameObject[7];
    public GameObject m_rect;
    public Vector3 m_pos, m_rot, m_scale = Vector3.One;
    public int m_animTime;
    bool m_started;

    protected override void Start() => StartUp();

    /// <summary>Reads the root's transform and finds the face slots (once).</summary>
    public void StartUp()
    {
        if (m_started) return;
        m_started = true;
        m_rect = gameObject;
        m_pos = new Vector3(gameObject.LocalPosition, 0);
        m_rot = new Vector3(0, 0, gameObject.LocalRotation);
        m_scale = new Vector3(gameObject.LocalScale, 1);
        var faceNode = GetFace(gameObject);
        if (faceNode != null)
        {
            int count = faceNode.ChildCount > 7 ? faceNode.ChildCount + 1 : 8;
            m_face = new GameObject[count];
            for (int i = 1; i < count; i++) m_face[i - 1] = faceNode.FindChild("face" + i);
        }
        SetFace(1);
    }

    GameObject Root { get { if (m_rect == null) m_rect = gameObject; return m_rect; } }

    public void SetX(float x) { EnsureStarted(); m_pos.X = x; Root.LocalPosition = new Vector2(m_pos.X, m_pos.Y); }
    public void SetY(float y) { EnsureStarted(); m_pos.Y = y; Root.LocalPosition = new Vector2(m_pos.X, m_pos.Y); }
    public float GetX() { EnsureStarted(); return m_pos.X; }
    public float GetY() { EnsureStarted(); return m_pos.Y; }
    public void SetRot(float r) { EnsureStarted(); m_rot.Z = r; Root.LocalRotation = m_rot.Z; }
    public float GetRot() { EnsureStarted(); return m_rot.Z; }
    public void SetScale(float x, float y) { EnsureStarted(); m_scale.X = x; m_scale.Y = y; Root.LocalScale = new Vector2(x, y); }
    public float GetScaleX() { EnsureStarted(); return m_scale.X; }
    public float GetScaleY() { EnsureStarted(); return m_scale.Y; }

    // a character registered before its first frame is driven before Start has run
    void EnsureStarted() { if (!m_started) StartUp(); }

    /// <summary>Shows or hides the character's content (its root stays active so the component keeps running).</summary>
    public void SetVisible(bool visible)
    {
        var content = gameObject.GetChild(0);
        content?.SetActive(visible);
    }

    /// <summary>Place among the siblings; negative: last (drawn on top).</summary>
    public void MovePos(int pos)
    {
        var parent = gameObject.Parent;
        int count = parent != null ? parent.ChildCount : gameObject.Scene?.Roots.Count ?? 0;
        gameObject.SiblingIndex = pos < 0 ? count : pos;
    }

    /// <summary>Shows face <paramref name="no"/> (face 0 shows the same as face 1, a negative face none).</summary>
    public virtual void SetFace(int no)
    {
        EnsureStarted();
        for (int i = 0; i < m_face.Length; i++)
        {
            if (m_face[i] == null) continue;
            bool on = no > 0 ? i == no - 1 : i == no;
            m_face[i].SetActive(on);
        }
    }

    public IScriptAnimator Animator => ScriptAnimators.Find(gameObject);

    /// <summary>Fires the trigger "Start" + <paramref name="no"/>; the animation counts as running for the next 10 frames.</summary>
    public void SetAnim(int no)
    {
        Animator?.SetTrigger("Start" + no);
        m_animTime = 10;
    }

    /// <summary>True while animation <paramref name="no"/> (layer no − 1) runs.</summary>
    public bool CheckAnim(int no)
    {
        if (m_animTime > 0) return true;
        var a = Animator;
        if (a == null || no - 1 < 0 || no - 1 >= a.LayerCount) return false;
        if (!a.TryGetState(no - 1, out float t, out bool loop)) return false;
        return !loop && t < 1f;
    }

    /// <summary>The player tapped through a message.</summary>
    public virtual void TextSkip() { }

    /// <summary>The first node named "face" below <paramref name="trans"/>, depth first.</summary>
    public static GameObject GetFace(GameObject trans)
    {
        if (trans == null) return null;
        foreach (var c in trans.Children)
        {
            if (c.Name == "face") return c;
            var d = GetFace(c);
            if (d != null) return d;
        }
        return null;
    }

    public override void Update()
    {
        if (m_animTime > 0) m_animTime--;
    }
}

/// <summary>A story character whose pictures can fade their transparency.</summary>
public class CeapChara : BrioScriptChara
{
    /// <summary>The pictures whose transparency the character controls (set in the template).</summary>
    public Image[] m_image;
    public float m_alpha = 1f, m_cAlpha = 1f, m_alphaTime, m_alphaTimeMax;

    /// <summary>The alpha last given to the pictures.</summary>
    public float ShownAlpha { get; private set; } = 1f;

    /// <summary>Fades to <paramref name="alpha"/> over <paramref name="t"/> seconds (0: at once).</summary>
    public void SetAlpha(float alpha, float t)
    {
        if (t != 0)
        {
            m_alpha = m_cAlpha;
            m_cAlpha = alpha;
            m_alphaTimeMax = t;
            m_alphaTime = 0;
        }
        else
        {
            m_alpha = m_cAlpha = alpha;
            ApplyAlpha(alpha);
        }
    }

    public override void TextSkip()
    {
        if (m_cAlpha != m_alpha) { m_alpha = m_cAlpha; ApplyAlpha(m_alpha); }
    }

    public override void Update()
    {
        base.Update();
        Step(Time.deltaTime);
    }

    public void Step(float dt)
    {
        if (m_cAlpha == m_alpha || m_alphaTimeMax == 0) return;
        m_alphaTime += dt;
        if (m_alphaTime > m_alphaTimeMax) { m_alphaTime = m_alphaTimeMax; m_alpha = m_cAlpha; }
        ApplyAlpha(m_alpha - (m_alpha - m_cAlpha) * m_alphaTime / m_alphaTimeMax);
    }

    void ApplyAlpha(float a)
    {
        ShownAlpha = a;
        ApplyAlphaToPictures(a);
    }

    void ApplyAlphaToPictures(float a)
    {
        if (m_image == null) return;
        foreach (var img in m_image) if (img != null) img.color = img.color.WithAlpha(a);
    }
}

/// <summary>
/// The choice panel: shows up to as many choice buttons as it has, and reports the pressed one to
/// the engine once its press animation has played. Its animator's int "Button" is the number of
/// choices on offer, 0 after a press and -1 when idle.
/// </summary>
public class BrioScriptSelectButton : Component
{
    /// <summary>The label of each choice button, in button order (set in the scene).</summary>
    public Text[] m_buttonText;
    public IScriptTextView[] m_buttonLabels = Array.Empty<IScriptTextView>();
    public BrioScript m_script;
    public int m_selectNo = -1;
    public bool m_animWait;

    void BindWidgets()
    {
        if (m_buttonLabels.Length == 0 && m_buttonText != null) m_buttonLabels = m_buttonText.Select(t => (IScriptTextView)new TextLabelView(t)).ToArray();
    }

    IScriptAnimator Anim => ScriptAnimators.Find(gameObject);

    public void SetScript(BrioScript script) { m_script = script; }

    public void StartButton(string[] text)
    {
        BindWidgets();
        m_selectNo = -1;
        text ??= Array.Empty<string>();
        if (text.Length > m_buttonLabels.Length) Log.Warn($"choice panel: {text.Length} choices for {m_buttonLabels.Length} buttons; the rest cannot be shown");
        for (int i = 0; i < text.Length && i < m_buttonLabels.Length; i++)
            if (m_buttonLabels[i] != null) m_buttonLabels[i].text = text[i];
        Anim?.SetInteger("Button", text.Length);
    }

    /// <summary>Bound to choice button <paramref name="no"/> (from 0).</summary>
    public void OnClick(int no)
    {
        m_selectNo = no;
        m_animWait = true;
        Anim?.SetInteger("Button", 0);
    }

    public override void Update()
    {
        if (m_selectNo < 0) return;
        if (m_animWait) { m_animWait = false; return; }
        var a = Anim;
        float t = 1f;
        if (a != null && !a.TryGetState(0, out t, out _)) t = 1f;
        if (t >= 1f)
        {
            int no = m_selectNo;
            a?.SetInteger("Button", -1);
            m_selectNo = -1;
            m_script?.OnSelectButtonClick(no);
        }
    }
}

using Engine;

namespace FourKeys;

/// <summary>
/// The item close-up window: one item shown large in the middle of the game screen, opening and
/// closing with an animation (bool "WindowIn" on its animator). It shows the picture of the item
/// asked for among the children of <see cref="m_itemParent"/> (named with the item id in their last
/// three digits) and plays the close sound the game scene gives it.
/// </summary>
public class DetailWindow : Component
{
    public enum DETAIL_STATUS
    {
        DETAIL_STATUS_NON = 0,
        DETAIL_STATUS_START_ANIM = 1,
        DETAIL_STATUS_WAIT = 5,
        DETAIL_STATUS_END_ANIM = 10,
    }

    public delegate void DetailWindowCloseSePlay();

    public GameObject m_itemParent;
    /// <summary>The panel shown while the window is not closed (its animation scales and fades it).</summary>
    public GameObject m_window;
    public ItemDetailObject[] m_itemObject = Array.Empty<ItemDetailObject>();
    public Animator m_anim;
    public int m_status;
    public DetailWindowCloseSePlay m_seFunc;
    public int m_itemId = -1;

    bool m_setUp;

    protected override void Awake() => SetUp();

    public void SetUp()
    {
        if (m_setUp || gameObject == null) return;
        m_setUp = true;
        m_anim ??= GetComponent<Animator>();
        var pictures = new List<ItemDetailObject>();
        if (m_itemParent != null)
            foreach (var child in m_itemParent.Children.ToArray())
            {
                var pic = child.GetComponent<ItemDetailObject>();
                if (pic == null) continue;
                child.SetActive(false);
                if (pic.SetId()) pictures.Add(pic);
            }
        m_itemObject = pictures.ToArray();
        if (m_status == 0) m_window?.SetActive(false);
    }

    public void SetSound(SceneSound sound)
    {
        SetUp();
        foreach (var pic in m_itemObject) pic.SetSound(sound);
    }

    public void SetCloseSePlayFunc(DetailWindowCloseSePlay func) => m_seFunc = func;

    public void StartWindow(int itemId)
    {
        SetUp();
        m_itemId = itemId;
        foreach (var pic in m_itemObject)
        {
            if (pic.GetId() == itemId) pic.StartDraw();
            pic.gameObject.SetActive(pic.GetId() == itemId);
        }
        if (m_status == (int)DETAIL_STATUS.DETAIL_STATUS_NON)
        {
            m_status = (int)DETAIL_STATUS.DETAIL_STATUS_START_ANIM;
            m_window?.SetActive(true);
            m_anim?.SetBool("WindowIn", true);
            Autoplay.LogEvent("detail", "open " + itemId);
        }
    }

    public void EndWindow(bool se)
    {
        if (m_status != (int)DETAIL_STATUS.DETAIL_STATUS_WAIT) return;
        if (se) m_seFunc?.Invoke();
        m_itemId = -1;
        m_status = (int)DETAIL_STATUS.DETAIL_STATUS_END_ANIM;
        m_anim?.SetBool("WindowIn", false);
        Autoplay.LogEvent("detail", "close");
    }

    public void Reset() => EndWindow(false);

    public int GetItemId() => m_status != 0 ? m_itemId : -1;
    public bool IsOpen() => m_status != 0;
    public bool IsDraw() => m_status == (int)DETAIL_STATUS.DETAIL_STATUS_WAIT;
    public bool IsCloseAnim() => m_status >= (int)DETAIL_STATUS.DETAIL_STATUS_END_ANIM;

    /// <summary>The current animation has played through once (also when there is no animator to wait for).</summary>
    bool AnimEnded() => m_anim == null || m_anim.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1f;

    public override void Update()
    {
        switch (m_status)
        {
            case (int)DETAIL_STATUS.DETAIL_STATUS_START_ANIM:
                m_status++;
                break;
            case (int)DETAIL_STATUS.DETAIL_STATUS_START_ANIM + 1:
                if (AnimEnded()) m_status = (int)DETAIL_STATUS.DETAIL_STATUS_WAIT;
                break;
            case (int)DETAIL_STATUS.DETAIL_STATUS_END_ANIM:
                m_status++;
                break;
            case (int)DETAIL_STATUS.DETAIL_STATUS_END_ANIM + 1:
                if (AnimEnded())
                {
                    m_status = (int)DETAIL_STATUS.DETAIL_STATUS_NON;
                    m_itemId = -1;
                    m_window?.SetActive(false);
                }
                break;
        }
    }
}

using System.Numerics;
using Engine;

namespace FourKeys;

/// <summary>
/// Tells the player, over whatever scene is shown, when saving starts failing ("Could not save: the
/// disk is full") and when it works again: once each way, not at every failed write. The file store
/// keeps what failed and writes it again at the next save and at the end, so nothing is lost once
/// there is room again; the player only needs to know not to quit meanwhile. It lies under the fade
/// and catches no taps.
/// </summary>
public class SaveNotice : Component
{
    public const string OBJECT_NAME = "SaveNotice";
    public const string ST_DISK_FULL = "ST_SAVE_DISK_FULL";
    public const string ST_CANNOT_WRITE = "ST_SAVE_CANNOT_WRITE";
    public const string ST_WORKS_AGAIN = "ST_SAVE_WORKS_AGAIN";
    /// <summary>How long a notice stays.</summary>
    public const float ShowSeconds = 5f;

    GameObject m_panel;
    Text m_text;
    float m_left;
    Action<WriteHealth> m_listener;

    /// <summary>Builds the notice in the host scene.</summary>
    public static GameObject Create(Scene scene)
    {
        var root = new GameObject(OBJECT_NAME) { SortOrder = 1950, Size = new Vector2(520, 64) };
        // over the top of the room, clear of the menu, pad and travel buttons
        root.LocalPosition = new Vector2(0, 300);
        scene.AddRoot(root);
        var panel = new GameObject("Panel") { Size = new Vector2(520, 64) };
        panel.SetParent(root);
        panel.AddComponent(new Image { color = new Color(0.12f, 0.05f, 0.05f, 0.88f), raycastTarget = false });
        var label = new GameObject("Label") { Size = new Vector2(500, 56) };
        label.SetParent(panel);
        label.AddComponent(new Text { fontSize = 24, color = new Color(1f, 0.93f, 0.8f, 1f), bold = true });
        panel.SetActive(false);
        root.AddComponent<SaveNotice>();
        return root;
    }

    protected override void Awake()
    {
        m_panel = gameObject.Find("Panel");
        m_text = m_panel?.Find("Label")?.GetComponent<Text>();
        var world = World;
        m_listener = h => world?.Post(() => Show(h));
        AppServices.WriteHealthChanged += m_listener;
    }

    protected override void OnDestroy()
    {
        if (m_listener != null) AppServices.WriteHealthChanged -= m_listener;
    }

    /// <summary>Shows the notice for a change of how saving goes.</summary>
    public void Show(WriteHealth health)
    {
        if (m_panel == null || m_text == null) return;
        var id = health switch { WriteHealth.DiskFull => ST_DISK_FULL, WriteHealth.Failing => ST_CANNOT_WRITE, _ => ST_WORKS_AGAIN };
        var text = GlobalData.GetStringData(id);
        if (string.IsNullOrEmpty(text))
            text = health switch { WriteHealth.DiskFull => "Could not save: the disk is full", WriteHealth.Failing => "Could not save: the data folder cannot be written", _ => "Saving works again" };
        m_text.text = text;
        m_panel.SetActive(true);
        m_left = ShowSeconds;
        Autoplay.LogEvent("save-notice", text);
    }

    public override void Update()
    {
        if (m_left <= 0) return;
        m_left -= Time.deltaTime;
        if (m_left <= 0) m_panel?.SetActive(false);
    }
}

using Engine;

namespace FourKeys;

/// <summary>
/// The keyboard: each key taps the button a player would tap for it, so a key does exactly what that
/// tap does (its sound included) and nothing when the tap could not reach the button (the tap block, a
/// fade or a window over it). Escape closes what is on top (the how-to-play pages at once), and on a bare room opens the menu; on the
/// title, with nothing open, it asks before quitting. Left and Right turn, Down and Backspace go back,
/// where the room has that arrow. F11 and Alt+Enter (fullscreen) are the world's own.
/// Lives on the host scene for the whole run.
/// </summary>
public sealed class KeyCommands : Component
{
    /// <summary>What Escape taps, topmost first: the first one a tap can reach is tapped.</summary>
    public static readonly (string handler, string arg)[] EscapeOrder =
    {
        ("PurposeWindow.OnClickButton1", null),   // a yes/no window answers no
        ("GameMainScene.CloseDetailWindow", null), // the close-up window
        ("Menu.OnAnswerBack", null),               // the answer browser
        ("Memo.OnSelectBGClick", null),            // a chooser of the memo pad
        ("Memo.OnButtonPush", "4"),                // the memo pad
        ("GameMainScene.OnWarpOffButton", null),   // the travel list
        ("TitleScene.OnOtherGameClose", null),     // the title's other-games panel
        ("Menu.OnClick", "0"),                     // the menu
        ("CreditScene.OnBackClick", null),         // the credits
        ("GameMainScene.MenuButtonClick", null),   // a bare room: the menu opens
    };

    public const string QUIT_QUESTION_ID = "ST_TITLE010";

    World m_world;
    TitleScene m_asking;

    /// <summary>Puts the keyboard on the host scene of this world.</summary>
    public static KeyCommands Attach(World world, Scene host)
    {
        var go = new GameObject("KeyCommands");
        host.AddRoot(go);
        return go.AddComponent<KeyCommands>();
    }

    protected override void OnEnable()
    {
        m_world = World;
        if (m_world != null) m_world.KeyPressed += OnKey;
    }

    protected override void OnDisable()
    {
        if (m_world != null) m_world.KeyPressed -= OnKey;
        m_world = null;
    }

    void OnKey(KeyPress k)
    {
        var ev = m_world?.EventSystem;
        if (ev == null || k.alt) return;
        // the arrows, digits and the rest are PlayerInput's
        if (k.key == Key.Escape) Escape(ev);
    }

    /// <summary>
    /// Closes what is on top (a window answers no, the how-to-play pages close at once, then the first
    /// of <see cref="EscapeOrder"/> a tap reaches); a bare room opens the menu only when asked. Answers
    /// whether something was closed or opened. B and a right click use it too.
    /// </summary>
    public bool CloseTop(bool openMenu)
    {
        var ev = m_world?.EventSystem;
        if (ev == null) return false;
        var window = m_world.FindComponent<PurposeWindow>();
        if (window != null && window.IsOpen)
        {
            // a window is up: it takes the key, whatever it is doing
            if (!window.DismissByKey()) ev.TapBound("PurposeWindow.OnClickButton1");
            return true;
        }
        // the how-to-play pages close at once (a tap only turns them)
        var menu = m_world.FindComponent<Menu>();
        // the key list, then the second page of settings
        if (menu != null && menu.IsMoreOpen && menu.IsOpen) { if (ev.CanTapBound("Menu.OnMore", menu.m_keyList != null && menu.m_keyList.ActiveSelf ? "6" : "9")) menu.CloseMore(); return true; }
        if (menu != null && menu.IsInfoOpen)
        {
            if (ev.CanTapBound("Menu.OnInfoClick")) menu.CloseInfo();
            return true;
        }
        foreach (var (handler, arg) in EscapeOrder)
        {
            if (!openMenu && handler == "GameMainScene.MenuButtonClick") continue;
            if (ev.TapBound(handler, arg)) return true;
        }
        return false;
    }

    void Escape(EventSystem ev)
    {
        if (CloseTop(openMenu: true)) return;
        // the title with nothing open: ask before quitting (the Quit button quits when tapped)
        var title = m_world.FindComponent<TitleScene>();
        if (title != null && m_asking == null && ev.CanTapBound("TitleScene.ButtonClick", "4"))
        {
            title.Sound.Ok();
            title.Overlays.StartYNWindow(GlobalData.GetStringData(QUIT_QUESTION_ID));
            m_asking = title;
        }
    }

    public override void Update()
    {
        if (m_asking == null) return;
        if (m_asking.gameObject == null || m_asking.gameObject.IsDestroyed) { m_asking = null; return; }
        switch (m_asking.Overlays.GetWindowSelectButton())
        {
            case -1: return; // still open (or closing)
            case 0:
                m_asking = null;
                // yes: as if the Quit button were tapped, now that the window is gone
                if (!World.EventSystem.TapBound("TitleScene.ButtonClick", "4")) Log.Warn("keys: the title's Quit button could not be reached");
                return;
            default: m_asking = null; return;
        }
    }
}

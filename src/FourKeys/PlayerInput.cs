using Engine;

namespace FourKeys;

/// <summary>
/// Playing without a mouse: the keys and the gamepad beside <see cref="KeyCommands"/> (which keeps
/// Escape). Every action taps the button a player would tap, through <see cref="EventSystem.TapBound"/>
/// or the focus ring, so it does what that tap does (its sound, the tap block, a refusal) and nothing
/// where a finger could not reach.
/// <list type="bullet">
/// <item>Tab / Shift+Tab move the ring in reading order; the d-pad and the left stick move it by direction.
/// The arrow keys turn in a wall view (Left/Right) and go back (Down); in a close-up, a lock, a window,
/// the menu or the memo pad they move the ring (Down still goes back while the ring is hidden).</item>
/// <item>Enter, Space and A tap what the ring is on (the first press shows the ring); in a story they
/// advance the text or complete its typing, unless the ring was moved onto a choice or a button.</item>
/// <item>1-4 pick the item in that slot of the bar, 5 turns the bar's page, the triggers step through
/// the items; M (or Y) opens the memo pad, H (or X) the hint; Start opens or closes the menu;
/// LB and RB turn; B and a right click go back or close what is on top (as Escape does, but a bare
/// room does not open the menu). In a story the number keys pick a choice.</item>
/// </list>
/// Lives on the host scene for the whole run.
/// </summary>
public sealed class PlayerInput : Component
{
    World m_world;

    public static PlayerInput Attach(World world, Scene host)
    {
        var go = new GameObject("PlayerInput");
        host.AddRoot(go);
        return go.AddComponent<PlayerInput>();
    }

    /// <summary>The turn and back arrows of a room view, as the keys and shoulders tap them.</summary>
    public const string TurnHandler = "GameMainScene.OnLRButtonClick", BackHandler = "GameMainScene.OnBackButtonClick";
    public const string StoryTouch = "BrioScript.TouchFunc", StoryChoice = "BrioScriptSelectButton.OnClick";

    protected override void OnEnable()
    {
        m_world = World;
        if (m_world == null) return;
        m_world.KeyPressed += OnKey;
        m_world.PadPressed += OnPad;
        m_world.SecondaryClick += Back;
        m_world.EventSystem.FocusFilter = FocusFilter;
        m_world.EventSystem.FocusDefault = FocusDefault;
    }

    protected override void OnDisable()
    {
        if (m_world == null) return;
        m_world.KeyPressed -= OnKey;
        m_world.PadPressed -= OnPad;
        m_world.SecondaryClick -= Back;
        m_world = null;
    }

    /// <summary>The story's whole-screen "tap to go on" area is answered by Enter and A, not ringed.</summary>
    static bool FocusFilter(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (c is TapArea t && t.onClick != null && t.onClick.Method == "TouchFunc") return false;
            // an empty slot of the item bar: a tap there does nothing
            if (c is Button b && b.onClick is { Method: "OnListClick" } on && on.HasArg && int.TryParse(on.Arg, out int slot)
                && b.onClick.ResolveTarget() is ItemList bar && bar.m_page * bar.ITEM_LIST_MAX + slot >= bar.Count) return false;
        }
        return true;
    }

    /// <summary>Where the ring first lands: a window's first button ("Yes"), a story's first choice, else reading order.</summary>
    static GameObject FocusDefault(IReadOnlyList<GameObject> targets)
    {
        foreach (var t in targets)
            foreach (var c in t.Components)
            {
                var on = c switch { Button b => b.onClick, TapArea a => a.onClick, _ => null };
                if (on == null) continue;
                if (on.Method == "OnClickButton0") return t;
                if (on.Method == "OnClick" && on.ClassName == "BrioScriptSelectButton" && on.HasArg && on.Arg == "0") return t;
            }
        return null;
    }

    EventSystem Ev => m_world?.EventSystem;

    bool StoryWaitsForTap => Ev.CanTapBound(StoryTouch);

    /// <summary>The room shows its turn arrows (a wall view): Left and Right turn there.</summary>
    bool WallView => Ev.CanTapBound(TurnHandler, "true") || Ev.CanTapBound(TurnHandler, "false");

    /// <summary>The memo pad is open with its page reachable: the arrow keys steer its pen, not the ring.</summary>
    bool MemoPenKeys => m_world.FindComponent<MemoPen>() is { } p && p.m_memo != null && p.m_memo.IsOpen && !Ev.CanTapBound("PurposeWindow.OnClickButton1") && !Ev.CanTapBound("Memo.OnSelectBGClick");

    void OnKey(KeyPress k)
    {
        var ev = Ev;
        if (ev == null || k.alt) return;
        if (k.key is Key.Left or Key.Right or Key.Up or Key.Down && MemoPenKeys) return;
        if (k.key is Key.Space or Key.Enter && MemoPen.Active != null) return; // the pen draws
        switch (k.key)
        {
            case Key.Tab: ev.MoveFocus(k.shift ? FocusMove.Previous : FocusMove.Next); break;
            case Key.Enter:
            case Key.Space: Activate(); break;
            case Key.Left:
            case Key.Right:
                if (WallView) { ev.TapBound(TurnHandler, k.key == Key.Left ? "true" : "false"); break; }
                ev.MoveFocus(k.key == Key.Left ? FocusMove.Left : FocusMove.Right);
                break;
            case Key.Up: ev.MoveFocus(FocusMove.Up); break;
            case Key.Down:
                // back closes an item's close-up first, as Escape does
                if (!ev.FocusVisible && ev.TapBound("GameMainScene.CloseDetailWindow", null)) break;
                if ((WallView || !ev.FocusVisible) && ev.TapBound(BackHandler)) break;
                ev.MoveFocus(FocusMove.Down);
                break;
            case Key.Backspace:
                if (!ev.TapBound("GameMainScene.CloseDetailWindow", null)) ev.TapBound(BackHandler);
                break;
            case Key.M: ev.TapBound("GameMainScene.MemoButtonClick"); break;
            case Key.H: ev.TapBound("GameMainScene.OnClickHintButton"); break;
            default:
                if (k.Number > 0) Number(k.Number);
                break;
        }
    }

    void OnPad(PadButton b)
    {
        var ev = Ev;
        if (ev == null) return;
        switch (b)
        {
            case PadButton.DpadUp: ev.MoveFocus(FocusMove.Up); break;
            case PadButton.DpadDown: ev.MoveFocus(FocusMove.Down); break;
            case PadButton.DpadLeft: ev.MoveFocus(FocusMove.Left); break;
            case PadButton.DpadRight: ev.MoveFocus(FocusMove.Right); break;
            case PadButton.A: if (MemoPen.Active == null) Activate(); break;
            case PadButton.B: Back(); break;
            case PadButton.Start: Menu(); break;
            case PadButton.LeftShoulder: ev.TapBound(TurnHandler, "true"); break;
            case PadButton.RightShoulder: ev.TapBound(TurnHandler, "false"); break;
            case PadButton.LeftTrigger: StepItem(-1); break;
            case PadButton.RightTrigger: StepItem(1); break;
            case PadButton.Y: ev.TapBound("GameMainScene.MemoButtonClick"); break;
            case PadButton.X: ev.TapBound("GameMainScene.OnClickHintButton"); break;
        }
    }

    public override void Update()
    {
        var ev = Ev;
        if (ev == null) return;
        // the stick moves the ring like the d-pad, except while it steers the memo pad's pen
        var step = m_world.Input.StickStep;
        if (step != PadButton.None && !MemoPenActive) OnPad(step);
    }

    /// <summary>The memo pad takes the stick for its pen while it is open.</summary>
    public static bool MemoPenActive => World.Current?.FindComponent<MemoPen>() is { } p && p.m_memo != null && p.m_memo.IsOpen;

    /// <summary>Enter / Space / A: the story goes on, else the ring's target is tapped (the first press shows the ring).</summary>
    void Activate()
    {
        var ev = Ev;
        bool ringOnSomething = ev.FocusVisible && ev.IsFocusable(ev.Focused);
        // the ring left on something by the player (the skip button) takes the press; one that followed on its own does not
        if (StoryWaitsForTap && !(ringOnSomething && ev.FocusChosen)) { ev.TapBound(StoryTouch); return; }
        if (!ringOnSomething) { ev.ShowFocus(); return; }
        ev.ActivateFocus();
    }

    /// <summary>B and a right click: close what is on top, else go back a view.</summary>
    void Back()
    {
        var ev = Ev;
        if (ev == null) return;
        var keys = m_world.FindComponent<KeyCommands>();
        if (keys != null && keys.CloseTop(openMenu: false)) return;
        ev.TapBound(BackHandler);
    }

    void Menu()
    {
        var ev = Ev;
        if (ev.TapBound("Menu.OnClick", "0")) return;
        if (ev.TapBound("GameMainScene.MenuButtonClick")) return;
        ev.TapBound("TitleScene.MenuButtonClick");
    }

    /// <summary>A number key: a story's choice, else a slot of the item bar (5 turns its page).</summary>
    void Number(int n)
    {
        var ev = Ev;
        if (n <= 3 && ev.TapBound(StoryChoice, (n - 1).ToString(System.Globalization.CultureInfo.InvariantCulture))) return;
        if (n <= 4) { ev.TapBound("ItemList.OnListClick", (n - 1).ToString(System.Globalization.CultureInfo.InvariantCulture)); return; }
        if (n == 5 && !ev.TapBound("ItemList.OnLRButtonClick", "false")) ev.TapBound("ItemList.OnLRButtonClick", "true");
    }

    /// <summary>The triggers: select the item before or after the selected one in the bar (turning its page when needed).</summary>
    void StepItem(int dir)
    {
        var bar = m_world.FindComponent<ItemList>();
        if (bar == null || bar.Count == 0 || bar.ITEM_LIST_MAX <= 0) return;
        int at = bar.m_selectId >= 0 ? bar.m_listId.IndexOf(bar.m_selectId) : -1;
        int next = at < 0 ? (dir > 0 ? 0 : bar.Count - 1) : ((at + dir) % bar.Count + bar.Count) % bar.Count;
        int page = next / bar.ITEM_LIST_MAX, slot = next % bar.ITEM_LIST_MAX;
        var ev = Ev;
        // the bar's page buttons, as a finger would turn it
        for (int guard = 0; guard < 8 && bar.m_page != page; guard++)
            if (!ev.TapBound("ItemList.OnLRButtonClick", bar.m_page < page ? "false" : "true")) return;
        ev.TapBound("ItemList.OnListClick", slot.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}

using System.Runtime.CompilerServices;
using Engine;

namespace FourKeys;

/// <summary>
/// What autoplay scripts can ask of a running story scene: <c>storytext N</c> (the window shows
/// message N of the scene, its ST_TEXT number, typed or not) and <c>typed</c> (typing has stopped
/// for a tap: the message is all shown or the full window waits to scroll, or a choice is offered). Scripts tap the story through
/// its tap area (<c>clickthrough BrioScript.TouchFunc</c>) and its choice buttons
/// (<c>button BrioScriptSelectButton.OnClick 1</c>), or all at once with <c>storythrough [CHOICE ...]</c>
/// (below). For crafted test states: <c>changebg N</c> (the
/// game scene's change of room with its story triggers, as a door or fast travel makes it: room 33
/// starts story scene 2 the first time) and <c>startstory N</c> (starts story scene N as its own
/// trigger would: the exit door for 5, the request for 8).
/// </summary>
public static class StoryAutoplay
{
    [ModuleInitializer]
    public static void Register()
    {
        Autoplay.RegisterCondition("storytext", a =>
        {
            if (!int.TryParse(a[0], out var n)) return (false, $"'{a[0]}' is not a text number");
            var s = Running();
            if (s == null) return (false, "no story scene runs");
            return (s.m_textNo == n, s.m_textNo == 0 ? "the story window is empty" : $"the story window shows text {s.m_textNo}");
        }, 1);
        Autoplay.RegisterCondition("typed", _ =>
        {
            var s = Running();
            if (s == null) return (false, "no story scene runs");
            bool waiting = s.m_wait && (s.m_selectWait == 1 || s.m_windowText == null || s.m_windowText.IsWaitingForTap());
            return (waiting, s.m_wait ? "the message is still being typed" : "the story does not wait for a tap");
        }, 0);
        Autoplay.RegisterCommand("storythrough", StoryThrough);
        Autoplay.RegisterCommand("changebg", (ctx, a) => Game(a, out var g, out var n, "changebg ROOM") ??
            (g.IsValidRoom(n) ? Do(() => g.ChangeBG(n)) : $"there is no room {n}"));
        Autoplay.RegisterCommand("startstory", (ctx, a) => Game(a, out var g, out var n, "startstory N") ??
            (n >= 1 && n <= 8 ? Do(() => g.StartScript(n)) : $"there is no story scene {n}"));
    }

    static string Do(Action a) { a(); return null; }

    public const int StoryThroughMaxTaps = 600;

    /// <summary>
    /// <c>storythrough [C1 C2 ...]</c>: plays the running story scene to its end as a player would,
    /// one tap every half second through the input path: the story's tap area, the choice buttons
    /// when a choice is offered (the numbers given, in order; then the first button) and "no" on the
    /// review prompt, until that scene has ended. Fails when no story runs or it has not ended after <see cref="StoryThroughMaxTaps"/> taps.
    /// </summary>
    static string StoryThrough(AutoplayContext ctx, string[] a)
    {
        var picks = new Queue<int>();
        foreach (var w in a)
        {
            if (!int.TryParse(w, out var k) || k < 0 || k > 2) return "usage: storythrough [CHOICE ...] (choices 0 to 2)";
            picks.Enqueue(k);
        }
        var g = World.Current?.FindComponent<GameMainScene>();
        if (g == null) return "the game scene is not loaded";
        if (!g.IsStoryRunning) return "no story scene runs";
        StoryThroughStep(ctx, g, g.m_scriptNo, picks, 0);
        return null;
    }

    static void StoryThroughStep(AutoplayContext ctx, GameMainScene g, int scene, Queue<int> picks, int taps)
    {
        ctx.Then(() =>
        {
            // done once this scene has ended (another may start at once: the cards' scene after the bonus opening)
            if (!g.IsStoryRunning || g.m_scriptNo != scene) return null;
            if (taps >= StoryThroughMaxTaps) return $"story scene {g.m_scriptNo} has not ended after {taps} taps";
            var script = g.m_story?.m_script;
            GameObject target = null;
            var review = ctx.FindButtons("PurposeWindow.OnClickButton1", null);
            if (review.Count > 0) target = review[0].widget.gameObject;
            else if (script != null && script.m_selectWait == 1 && script.m_selectButton != null && script.m_selectButton.m_selectNo < 0)
            {
                int want = picks.Count > 0 ? picks.Peek() : 0;
                var choice = ctx.FindButtons("BrioScriptSelectButton.OnClick", want.ToString());
                if (choice.Count > 0) { target = choice[0].widget.gameObject; if (picks.Count > 0) picks.Dequeue(); }
            }
            else
            {
                var touch = ctx.FindButtons("BrioScript.TouchFunc", null);
                if (touch.Count > 0) target = touch[0].widget.gameObject;
                // by keys or pad the story goes on with Enter or A, as a player without a mouse does it
                if (target != null && ctx.Mode != Autoplay.InputMode.Pointer)
                {
                    if (ctx.Mode == Autoplay.InputMode.Pad) ctx.PressPad(PadButton.A); else ctx.PressKey(new KeyPress { key = Key.Enter });
                    ctx.WaitSeconds(0.5f);
                    StoryThroughStep(ctx, g, scene, picks, taps + 1);
                    return null;
                }
            }
            if (target != null) ctx.TapObject(target);
            ctx.WaitSeconds(0.5f);
            StoryThroughStep(ctx, g, scene, picks, taps + (target != null ? 1 : 0));
            return null;
        });
    }

    static string Game(string[] a, out GameMainScene g, out int n, string usage)
    {
        g = null; n = 0;
        if (a.Length != 1 || !int.TryParse(a[0], out n)) return "usage: " + usage;
        g = World.Current?.FindComponent<GameMainScene>();
        if (g == null) return "the game scene is not loaded";
        if (g.m_phase != GameMainScene.Phase.Play) return $"the game scene is not in play (phase {g.m_phase})";
        return null;
    }

    /// <summary>The story engine of a scene that is playing (not stopped), or null.</summary>
    static BrioScript Running()
    {
        var w = World.Current;
        if (w == null) return null;
        foreach (var o in w.AllObjects())
            if (o.ActiveInHierarchy && o.GetComponent<BrioScript>() is { } s && !s.IsStop()) return s;
        return null;
    }
}

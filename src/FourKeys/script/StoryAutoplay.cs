using System.Runtime.CompilerServices;
using Engine;

namespace FourKeys;

/// <summary>
/// What autoplay scripts can ask of a running story scene: <c>storytext N</c> (the window shows
/// message N of the scene, its ST_TEXT number, typed or not) and <c>typed</c> (the message in the
/// window is typed out and waits for a tap, or a choice is offered). Scripts tap the story through
/// its tap area (<c>clickthrough BrioScript.TouchFunc</c>) and its choice buttons
/// (<c>button BrioScriptSelectButton.OnClick 1</c>).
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
            bool waiting = s.m_wait && (s.m_selectWait == 1 || s.m_windowText == null || s.m_windowText.IsEnd());
            return (waiting, s.m_wait ? "the message is still being typed" : "the story does not wait for a tap");
        }, 0);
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

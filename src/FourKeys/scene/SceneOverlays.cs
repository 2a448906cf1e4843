using Engine;

namespace FourKeys;

/// <summary>
/// What a scene shows over everything, all of it in the host scene: the full-screen fade
/// (<see cref="BOMatScript"/>), the message window with up to two buttons (<see cref="PurposeWindow"/>)
/// and the loading indicator. Without them (a scene loaded on its own, a test) the fade counts as
/// ended at once and the window as answered with the second button.
/// </summary>
public sealed class SceneOverlays
{
    readonly ParentScene m_scene;

    public SceneOverlays(ParentScene scene) { m_scene = scene; }

    // ---------- the fade ----------

    /// <summary>Fades in from the black or white over <paramref name="seconds"/>.</summary>
    public void BWIn(float seconds) => m_scene.m_bo?.In(seconds);
    public void BlackOut(float seconds) => m_scene.m_bo?.BlackOut(seconds);
    public void WhiteOut(float seconds) => m_scene.m_bo?.WhiteOut(seconds);
    /// <summary>The last fade has ended (or there is no fade overlay).</summary>
    public bool IsBWOIEnd() => m_scene.m_bo == null || m_scene.m_bo.IsEnd();

    // ---------- the message window ----------

    public void StartWindow(string text, int buttonNum, string[] buttonText) => m_scene.m_purposeWindow?.StartWindow(text, buttonNum, buttonText);

    /// <summary>The window with <paramref name="text"/> and the buttons yes and no.</summary>
    public void StartYNWindow(string text) =>
        StartWindow(text, 2, new[] { GlobalData.GetStringData("ST_YES"), GlobalData.GetStringData("ST_NO") });

    /// <summary>The window's answer: -1 while it is open, 0 the first button (or a tap on a window without buttons), 1 the second.</summary>
    public int GetWindowSelectButton() => m_scene.m_purposeWindow == null ? 1 : m_scene.m_purposeWindow.GetWindowSelectButton();

    // ---------- loading ----------

    public void SetLoadingVisible(bool visible) => m_scene.m_main_scene?.SetLoadingVisible(visible);
}

using Engine;

namespace FourKeys;

/// <summary>
/// Goes quiet while the game's window is not in front (behind another window or minimised) when the
/// player's setting asks for it (on by default): music and effects drop to silence through the mixer,
/// and come back at the player's levels when the window is in front again. The levels themselves are
/// not touched, so nothing of this is saved. Lives on the host scene.
/// </summary>
public sealed class BackgroundQuiet : Component
{
    World m_world;
    /// <summary>The sound is held silent now because the window is behind.</summary>
    public bool m_quiet;

    public static BackgroundQuiet Attach(World world, Scene host)
    {
        var go = new GameObject("BackgroundQuiet");
        host.AddRoot(go);
        return go.AddComponent<BackgroundQuiet>();
    }

    protected override void OnEnable()
    {
        m_world = World;
        if (m_world != null) m_world.WindowStateChanged += Check;
    }

    protected override void OnDisable()
    {
        if (m_world != null) m_world.WindowStateChanged -= Check;
        m_world = null;
    }

    // the setting may change while the window is in front (the menu): looked at every frame too
    public override void Update() => Check();

    void Check()
    {
        var w = m_world;
        if (w == null) return;
        bool want = PlayerSettings.MuteWhenBehind && !w.WindowInFront;
        if (want == m_quiet) return;
        var host = w.FindComponent<MainSceneClass>();
        if (host == null) return;
        m_quiet = want;
        if (want)
        {
            host.SetBGMVolume(0f);
            host.SetSEVolume(0f);
        }
        else
        {
            host.SetBGMVolume(PlayerSettings.MusicVolume);
            host.SetSEVolume(PlayerSettings.EffectsVolume);
        }
        EventLog.Write("sound", want ? $"quiet (window {(w.WindowMinimised ? "minimised" : "behind")})" : "back (window in front)");
    }
}

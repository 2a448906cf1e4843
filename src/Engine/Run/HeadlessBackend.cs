namespace Engine;

/// <summary>
/// No window and no sound card: nothing is drawn per frame, render textures are drawn by a
/// <see cref="SoftwareRenderer"/>, and a frame can be drawn into a pixel buffer on request
/// (headless screenshots).
/// </summary>
public class HeadlessBackend : NullBackend
{
    readonly SoftwareRenderer m_soft = new();

    public override IRenderer Renderer => null;
    public override IRenderer OffscreenRenderer => m_soft;

    /// <summary>Draws the current frame of the world at this pixel size; rows bottom first.</summary>
    public Color32[] RenderScreen(World w, int width, int height)
    {
        m_soft.SetScreenSize(width, height);
        int ow = w.ScreenWidth, oh = w.ScreenHeight;
        w.ScreenWidth = m_soft.ScreenWidth; w.ScreenHeight = m_soft.ScreenHeight;
        try { Renderer2D.DrawFrame(w, m_soft); }
        catch (Exception e) { Log.Error($"headless draw: {e}"); }
        finally { w.ScreenWidth = ow; w.ScreenHeight = oh; }
        return (Color32[])m_soft.ScreenPixels.Clone();
    }
}

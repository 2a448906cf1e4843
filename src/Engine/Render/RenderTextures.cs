namespace Engine;

/// <summary>Drawing an object subtree into a render texture and reading it back, with whichever renderer the backend has.</summary>
public static class RenderTextures
{
    static bool s_warned;

    static IRenderer RendererOf(World w)
    {
        var r = w?.Backend.OffscreenRenderer ?? w?.Backend.Renderer;
        if (r == null && !s_warned) { s_warned = true; Log.Warn("render texture: this backend cannot draw off screen"); }
        return r;
    }

    /// <summary>Draws root's active subtree so that worldArea covers the whole texture, on a cleared background.</summary>
    public static void Render(World w, GameObject root, RenderTexture rt, Rect worldArea, Color clear)
    {
        if (root == null || rt == null) return;
        var r = RendererOf(w);
        if (r == null) return;
        try { Renderer2D.DrawToTarget(w, r, root, rt, worldArea, clear); }
        catch (Exception e) { Log.Error($"render texture {root.Path}: {e}"); }
    }

    /// <summary>The texture's pixels, rows bottom first; transparent when it cannot be read.</summary>
    public static Color32[] Read(World w, RenderTexture rt)
    {
        if (rt == null) return Array.Empty<Color32>();
        var r = RendererOf(w);
        Color32[] px = null;
        try { px = r?.ReadPixels(rt); }
        catch (Exception e) { Log.Error($"render texture read: {e.Message}"); }
        return px != null && px.Length == rt.width * rt.height ? px : new Color32[rt.width * rt.height];
    }
}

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
        try
        {
            // what it draws is noted first: a target drawn again with the very same calls already holds
            // those pixels (the memo pad draws the room beneath into one every frame it is open)
            var drawn = s_drawn.GetValue(rt, static _ => new Drawn());
            var next = drawn.Next ??= new DrawList();
            next.Clear();
            Renderer2D.DrawToTarget(w, next, root, rt, worldArea, clear);
            if (drawn.Last != null && next.SameAs(drawn.Last) && ReferenceEquals(drawn.Renderer, r)) return;
            next.Replay(r);
            (drawn.Last, drawn.Next) = (next, drawn.Last);
            drawn.Renderer = r;
        }
        catch (Exception e) { Log.Error($"render texture {root.Path}: {e}"); }
    }

    /// <summary>
    /// What a target was last drawn with, and by which renderer: changed in place, so a target drawn
    /// every frame costs no garbage (replacing an entry of the table allocated 88 bytes each time).
    /// </summary>
    sealed class Drawn { public DrawList Last, Next; public IRenderer Renderer; }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<RenderTexture, Drawn> s_drawn = new();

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

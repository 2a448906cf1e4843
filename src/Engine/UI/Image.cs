using System.Numerics;

namespace Engine;

/// <summary>
/// Draws vector art (by key), else a texture, else a solid rect of <see cref="color"/> over the
/// object's rect. Catches the pointer when <see cref="raycastTarget"/> is set, even when transparent,
/// so an image can block touches to what lies beneath. Most images are only pictures, so it is off
/// unless set: the image of a button and a cover that swallows taps say raycastTarget=true.
/// </summary>
public sealed class Image : Component, IDrawable, IRaycastTarget
{
    /// <summary>Art key (a .art file); may be changed at any time.</summary>
    public string art;
    public Texture2D texture;
    public Color color = Color.white;
    public bool raycastTarget;
    /// <summary>Keeps the art's or texture's aspect ratio, fitted and centred in the rect.</summary>
    public bool preserveAspect;

    /// <summary>Extra tint multiplied in by a Button showing its pressed or disabled look.</summary>
    public Color StateTint = Color.white;

    string m_loadedKey;
    ArtAsset m_art;
    // the quad handed to the renderer each frame, reused
    readonly Vector2[] m_corners = new Vector2[4];

    public bool RaycastTarget => raycastTarget && isActiveAndEnabled;
    public bool HitTest(Vector2 world) => gameObject.ContainsWorldPoint(world);

    /// <summary>The parsed art for the current key, or null (no key, or missing: logged once).</summary>
    public ArtAsset Art
    {
        get
        {
            if (art != m_loadedKey)
            {
                m_loadedKey = art;
                m_art = string.IsNullOrEmpty(art) || World == null ? null : World.Assets.GetParsed<ArtAsset>(art, AssetKind.Art, ArtAsset.Parse);
            }
            return m_art;
        }
    }

    public void Draw(DrawContext ctx)
    {
        var tint = color * StateTint;
        var rect = gameObject.LocalRect;
        var a = Art;
        if (a != null)
        {
            a.Draw(ctx, preserveAspect ? Fit(rect, a.Width / a.Height) : rect, tint);
            return;
        }
        if (texture != null)
        {
            tint.a *= ctx.Alpha;
            if (tint.a <= 0) return;
            var r = preserveAspect ? Fit(rect, texture.width / (float)texture.height) : rect;
            var m = ctx.Matrix;
            var corners = m_corners;
            corners[0] = m.Apply(new(r.x, r.y)); corners[1] = m.Apply(new(r.x, r.yMax)); corners[2] = m.Apply(new(r.xMax, r.yMax)); corners[3] = m.Apply(new(r.xMax, r.y));
            ctx.Renderer.DrawTexture(texture, corners, new Rect(0, 0, 1, 1), tint);
            return;
        }
        ctx.FillRect(rect, tint);
    }

    /// <summary>The largest rect of the given aspect (w/h) centred in r.</summary>
    public static Rect Fit(Rect r, float aspect)
    {
        if (aspect <= 0 || r.height <= 0) return r;
        if (r.width / r.height > aspect) { float w = r.height * aspect; return new Rect(r.x + (r.width - w) / 2, r.y, w, r.height); }
        float h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) / 2, r.width, h);
    }
}

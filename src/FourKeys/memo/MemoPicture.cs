using Engine;

namespace FourKeys;

/// <summary>
/// The pixels of an image widget's picture: its texture as it is, or its vector art drawn at the
/// art's own size (one art unit is one pixel) onto a transparent background.
/// </summary>
public static class MemoPicture
{
    /// <summary>The picture's pixels (rows bottom first) and size; null when the image has no picture.</summary>
    public static Color32[] GetPixels(Image image, out int width, out int height)
    {
        width = height = 0;
        if (image == null) return null;
        if (image.texture != null)
        {
            width = image.texture.width; height = image.texture.height;
            return image.texture.GetPixels32();
        }
        var art = image.Art;
        if (art == null) return null;
        return Rasterize(art, image.World, out width, out height);
    }

    /// <summary>Draws vector art at its own size with a software renderer (the same result on every backend).</summary>
    public static Color32[] Rasterize(ArtAsset art, World world, out int width, out int height)
    {
        width = Math.Clamp((int)MathF.Round(art.Width), 1, 4096);
        height = Math.Clamp((int)MathF.Round(art.Height), 1, 4096);
        var soft = new SoftwareRenderer();
        var rt = new RenderTexture(width, height);
        soft.BeginView(rt, Affine.Identity, Color.clear);
        var ctx = new DrawContext
        {
            Renderer = soft, Fonts = world?.Backend?.Fonts ?? new FixedFontMetrics(), World = world,
            Matrix = Affine.Identity, Alpha = 1f, UnitsPerPixel = 1f,
        };
        art.Draw(ctx, new Rect(0, 0, width, height), Color.white);
        soft.EndView();
        return soft.TakePixels(rt);
    }
}

using System.Numerics;

namespace Engine;

/// <summary>
/// Orthographic camera. World units per device pixel = 2 × OrthographicSize ÷ screen height.
/// The world is drawn through the main camera (the first one registered, or one set explicitly).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize = 480f;
    public Color backgroundColor = Color.black;

    protected override void OnEnable() { World?.RegisterCamera(this); }
    protected override void OnDisable() { World?.UnregisterCamera(this); }

    public float UnitsPerPixel(int screenH) => orthographicSize * 2f / Math.Max(1, screenH);

    /// <summary>World → device pixel (origin bottom-left, y up).</summary>
    public Vector2 WorldToScreen(Vector2 w, int screenW, int screenH)
    {
        float k = UnitsPerPixel(screenH);
        var c = gameObject.Position;
        return new Vector2((w.X - c.X) / k + screenW * 0.5f, (w.Y - c.Y) / k + screenH * 0.5f);
    }

    /// <summary>Device pixel (origin bottom-left, y up) → world.</summary>
    public Vector2 ScreenToWorld(Vector2 px, int screenW, int screenH)
    {
        float k = UnitsPerPixel(screenH);
        var c = gameObject.Position;
        return new Vector2((px.X - screenW * 0.5f) * k + c.X, (px.Y - screenH * 0.5f) * k + c.Y);
    }

    /// <summary>Affine from world to device pixels with y up.</summary>
    public Affine ViewMatrix(int screenW, int screenH)
    {
        float inv = 1f / UnitsPerPixel(screenH);
        var c = gameObject.Position;
        return new Affine { a = inv, d = inv, tx = -c.X * inv + screenW * 0.5f, ty = -c.Y * inv + screenH * 0.5f };
    }
}

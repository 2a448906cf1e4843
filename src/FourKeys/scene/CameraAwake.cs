using System.Numerics;
using Engine;

namespace FourKeys;

/// <summary>
/// Fits the cameras to the screen so the whole 540 × 960 design area is always visible: a wider
/// screen shows more at the sides, a taller one more above and below. The first camera with a
/// CameraAwake is the main camera; others copy its size. The fit is made again when the window
/// changes size.
/// </summary>
public class CameraAwake : Component
{
    public static Camera m_mainCamera;
    /// <summary>The main camera's orthographic size as laid out: half the design height.</summary>
    public static float m_deviceSize;
    public static float SCREEN_WIDTH = Screen.width;
    public static float SCREEN_HEIGHT = Screen.height;

    static int s_fitWidth, s_fitHeight;

    Camera m_camera;

    protected override void Awake()
    {
        m_camera = GetComponent<Camera>();
        if (m_camera == null) { Log.Warn($"CameraAwake on {gameObject.Path} without a Camera"); return; }
        // a camera of another world (an earlier run in the same process) is not ours to copy
        if (!IsAlive(m_mainCamera) || m_mainCamera.World != World)
        {
            m_mainCamera = m_camera;
            m_deviceSize = m_camera.orthographicSize;
            SetMainCamera();
        }
        else SetOrthographicSize();
    }

    protected override void OnDestroy()
    {
        if (m_mainCamera == m_camera) m_mainCamera = null;
    }

    static bool IsAlive(Camera c) => c != null && c.gameObject != null && !c.gameObject.IsDestroyed;

    public void SetOrthographicSize()
    {
        if (m_camera != null && IsAlive(m_mainCamera)) m_camera.orthographicSize = m_mainCamera.orthographicSize;
    }

    public override void Update()
    {
        if (m_camera != m_mainCamera) { SetOrthographicSize(); return; }
        if (Screen.width != s_fitWidth || Screen.height != s_fitHeight) SetMainCamera();
    }

    public static void SetScreenSize(float width, float height)
    {
        SCREEN_WIDTH = width;
        SCREEN_HEIGHT = height;
        SetMainCamera();
    }

    /// <summary>The fitting scale: device aspect over design aspect, at most 1.</summary>
    public static float FitScale(float designW, float designH, float deviceW, float deviceH)
    {
        if (designH <= 0 || deviceH <= 0) return 1f;
        float a = designW / designH, d = deviceW / deviceH;
        return Math.Min(1f, d / a);
    }

    public static void SetMainCamera()
    {
        if (!IsAlive(m_mainCamera)) return;
        s_fitWidth = Screen.width; s_fitHeight = Screen.height;
        float a = SCREEN_HEIGHT > 0 ? SCREEN_WIDTH / SCREEN_HEIGHT : 1f;
        float s = FitScale(SCREEN_WIDTH, SCREEN_HEIGHT, Screen.width, Screen.height);
        if (s <= 0f) s = 1f;
        m_mainCamera.orthographicSize = m_deviceSize / s;
        BrioTouch.SetCameraData(m_deviceSize, s, a, SCREEN_WIDTH, SCREEN_HEIGHT);
    }
}

/// <summary>
/// Touch questions and conversions. Positions are in world units from the screen's bottom-left
/// corner (y up); <see cref="ChangeScreenPos"/> moves them into the design area.
/// </summary>
public static class BrioTouch
{
    public static float m_CameraSize = 480f;
    public static float m_cameraDeviceScale = 1f;
    public static float m_developAspect = 540f / 960f;
    public static float m_screenWidth = 540f, m_screenHeight = 960f;

    public static void SetCameraData(float size, float scale, float developAspect, float screenWidth, float screenHeight)
    {
        m_CameraSize = size;
        m_cameraDeviceScale = scale;
        m_developAspect = developAspect;
        m_screenWidth = screenWidth;
        m_screenHeight = screenHeight;
    }

    /// <summary>A new press began this frame (any finger; the primary mouse button when no finger is down).</summary>
    public static bool IsTouch()
    {
        var touches = Input.touches;
        if (touches.Count > 0)
        {
            foreach (var t in touches) if (t.phase == TouchPhase.Began) return true;
            return false;
        }
        return Input.GetMouseButtonDown(0);
    }

    /// <summary>The pointer is still down: negative ids are mouse buttons (-1 primary), others finger ids.</summary>
    public static bool IsTouch(int pointerId)
    {
        if (pointerId < 0) return Input.GetMouseButton(-pointerId - 1);
        foreach (var t in Input.touches)
            if (t.fingerId == pointerId) return t.phase != TouchPhase.Ended;
        return false;
    }

    /// <summary>World units per device pixel.</summary>
    static float UnitsPerPixel => m_CameraSize * 2f / Math.Max(1, Screen.height) / (m_cameraDeviceScale > 0 ? m_cameraDeviceScale : 1f);

    public static Vector2 GetTouchPos(int pointerId)
    {
        Vector2 px = Vector2.Zero;
        if (pointerId < 0) px = Input.mousePosition;
        else foreach (var t in Input.touches) if (t.fingerId == pointerId) px = t.position;
        return px * UnitsPerPixel;
    }

    /// <summary>
    /// The position of pointer <paramref name="pointerId"/> as <see cref="GetTouchPos"/> gives it, or
    /// false for a pointer the helper does not know (a finger no longer touching, or an id that is
    /// neither a mouse button -1 to -3 nor a finger), which has no position to give.
    /// </summary>
    public static bool TryGetTouchPos(int pointerId, out Vector2 pos)
    {
        pos = Vector2.Zero;
        if (pointerId < 0)
        {
            if (pointerId < -3) return false;
            pos = Input.mousePosition * UnitsPerPixel;
            return true;
        }
        foreach (var t in Input.touches)
            if (t.fingerId == pointerId) { pos = t.position * UnitsPerPixel; return true; }
        return false;
    }

    public static Vector2 ChangeScreenPos(Vector2 pos)
    {
        float k = UnitsPerPixel;
        float w = Screen.width, h = Screen.height;
        if (m_cameraDeviceScale < 1f) return new Vector2(pos.X, pos.Y - k * (h - w / m_developAspect) * 0.5f);
        return new Vector2(pos.X - k * (w - m_developAspect * h) * 0.5f, pos.Y);
    }

    public static Vector2 ChangeGamePos(GameObject obj)
    {
        if (obj == null) return Vector2.Zero;
        var p = obj.Position;
        return new Vector2(p.X + m_screenWidth * 0.5f, p.Y + m_screenHeight * 0.5f);
    }

    public static Vector2 ChageGamePos(GameObject obj) => ChangeGamePos(obj);
}

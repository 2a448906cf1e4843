namespace Engine;

/// <summary>
/// The content a world is built from (scene files, templates): the content folder's <c>Assets</c>.
/// </summary>
public interface IWorldContent
{
    /// <summary>
    /// Reads scene file <paramref name="name"/> now; the step answered parses it and builds it into a
    /// scene later (false when the file is broken, logged). Null when there is no such file (logged).
    /// </summary>
    Func<Scene, bool> ReadScene(string name);

    /// <summary>Template <paramref name="key"/> ready to build into a scene, under a parent or as roots; null when it is missing or broken (logged).</summary>
    Func<Scene, GameObject, IReadOnlyList<GameObject>> Template(string key);

    /// <summary>Copies an object subtree (components with their fields) under a parent.</summary>
    GameObject Clone(GameObject original, GameObject parent);
}

/// <summary>Delivers the frame's pointer events to the widgets (the UI folder's <c>EventSystem</c>).</summary>
public interface IWorldEvents
{
    /// <summary>Called once per frame after input has been applied.</summary>
    void Process();
    /// <summary>Called after the keys and pad buttons of the frame have been handed out (the focus ring follows what they did).</summary>
    void AfterInput() { }
    /// <summary>Draws what lies over everything else (the focus ring), in world units, after the scenes.</summary>
    void DrawOverlay(IRenderer renderer, float unitsPerPixel) { }
}

/// <summary>Draws a world's scenes through a renderer (the drawing folder's <c>Renderer2D</c>).</summary>
public interface IWorldDrawer
{
    void DrawFrame(World world, IRenderer renderer);
}

/// <summary>
/// The services a new world is made with. The engine's top folder puts the standard ones in
/// <see cref="Standard"/> when the engine is loaded (<c>EngineServices</c>), before any world exists;
/// the world itself knows them only by these interfaces, so the object model sits below the
/// content, the widgets and the drawing that use it.
/// </summary>
public sealed record WorldServices(IWorldContent Content, IWorldEvents Events, IWorldDrawer Drawer)
{
    /// <summary>Makes the services of a world on a content folder.</summary>
    public static Func<World, string, WorldServices> Standard { get; set; }
}

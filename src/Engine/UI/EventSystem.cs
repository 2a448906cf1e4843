namespace Engine;

/// <summary>
/// Delivers pointer events to UI components: topmost hit first in draw order; blocking images stop
/// touches beneath; a drag past a threshold cancels the click.
/// </summary>
public sealed partial class EventSystem
{
    readonly World m_world;
    public EventSystem(World w) { m_world = w; }
    public World World => m_world;
    /// <summary>Called once per frame after input has been applied.</summary>
    public void Process() => ProcessImpl();
    partial void ProcessImplPartial();
    void ProcessImpl() => ProcessImplPartial();
}

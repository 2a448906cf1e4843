using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Puts the engine's standard services together for every world: the content folder's assets, the
/// widgets' event system and the 2D drawing. It runs once, when the engine is loaded (before any
/// world can be made), so <c>new World(contentRoot, backend)</c> needs nothing more.
/// </summary>
static class EngineServices
{
#pragma warning disable CA2255 // the engine's own wiring: it must be in place before the first world
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() =>
        WorldServices.Standard = (world, contentRoot) => new WorldServices(new Assets(world, contentRoot), new EventSystem(world), Drawer.Instance);

    sealed class Drawer : IWorldDrawer
    {
        public static readonly Drawer Instance = new();
        public void DrawFrame(World world, IRenderer renderer) => Renderer2D.DrawFrame(world, renderer);
    }
}

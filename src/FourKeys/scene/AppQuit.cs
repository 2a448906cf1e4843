using Engine;

namespace FourKeys;

/// <summary>Ends the program. Callers wait for their saves first.</summary>
public static class AppQuit
{
    public static Action<World> Quitter = w => w?.RequestQuit(0);
    public static void Quit(World world)
    {
        Autoplay.LogEvent("quit", "");
        Quitter?.Invoke(world ?? World.Current);
    }
}

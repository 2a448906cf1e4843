using Engine;

namespace FourKeys;

/// <summary>
/// A room with hotspots that exist in one pass only: each lies under an object the room shows in that
/// pass only, so that a tap of the other pass finds nothing there (the content check tests both).
/// </summary>
public interface IPassOnlyHotspots
{
    /// <summary>Per pass-only hotspot: its number, the object it lies under, and whether that is the bonus game's.</summary>
    IEnumerable<(int hotspot, GameObject cover, bool bonus)> PassOnlyHotspots();
}

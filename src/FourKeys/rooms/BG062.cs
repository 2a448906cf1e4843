using Engine;

namespace FourKeys;

/// <summary>Room 62, the second small picture close (the boat, no spade card); its two bonus heart cards show in the bonus game.</summary>
public class BG062 : EndItemRoom
{
    public GameObject m_endItem;
    protected override GameObject EndItemObject => m_endItem;
}

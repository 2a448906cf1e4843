using Engine;

namespace FourKeys;

/// <summary>Room 61, the first small picture close (lock 58's first card); its bonus card shows in the bonus game.</summary>
public class BG061 : EndItemRoom
{
    public GameObject m_endItem;
    protected override GameObject EndItemObject => m_endItem;
}

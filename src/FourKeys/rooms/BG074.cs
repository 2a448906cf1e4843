using Engine;

namespace FourKeys;

/// <summary>Room 74, inside the loft's trunk (lock 6's N); its patch shows in the bonus game.</summary>
public class BG074 : EndItemRoom
{
    public GameObject m_endItem;
    protected override GameObject EndItemObject => m_endItem;
}

using Engine;

namespace FourKeys;

/// <summary>Room 59, the cubby behind the card cabinet (lock 6's M); its patch shows in the bonus game.</summary>
public class BG059 : EndItemRoom
{
    public GameObject m_endItem;
    protected override GameObject EndItemObject => m_endItem;
}

using Engine;

namespace FourKeys;

/// <summary>Room 72, the far wall's picture behind door 3 (lock 57); in the bonus game it has changed (lock 82).</summary>
public class BG072 : EndItemRoom
{
    public GameObject m_endItem;
    protected override GameObject EndItemObject => m_endItem;
}

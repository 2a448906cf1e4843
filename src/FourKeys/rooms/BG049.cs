using Engine;

namespace FourKeys;

/// <summary>Room 49, the painted board beside chest 48 (lock 50's pictures, lock 6's O); its patch shows in the bonus game.</summary>
public class BG049 : EndItemRoom
{
    public GameObject m_clear;
    protected override GameObject EndItemObject => m_clear;
}

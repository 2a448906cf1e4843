namespace FourKeys;

/// <summary>The game scene gives the memo pad what it asks for: the page save, the sounds and the yes/no window.</summary>
public partial class GameMainScene : IMemoScene
{
}

using Engine;
using static FourKeys.GlobalData;
using F = FourKeys.GlobalData.FLAG_ID;
using I = FourKeys.GameMainScene.ITEM_ID;
using static FourKeys.RoomPatterns;

namespace FourKeys;

/// <summary>Room 20, the button lock of room 17's centre-right drawer: buttons 1, 0, 4, 2, 3 once both balls are in place.</summary>
public class BG020 : SequenceLockBG
{
    static readonly int[] s_answer = Pressed(1, 0, 4, 2, 3);

    protected override int Length => 5;
    public override int ButtonCount => 5;
    protected override FLAG_ID SolveFlag => F.FLAG_ID_BG020_CLEAR;
    protected override int ReturnRoom => 17;
    protected override FLAG_ID[] Preconditions => new[] { F.FLAG_ID_BG023_ITEM2 };
    public override int[] Answer() => s_answer;
    public override void NumberReset() => ResetWidget();
}

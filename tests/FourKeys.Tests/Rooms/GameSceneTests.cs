using Engine;
using static FourKeys.GlobalData;

namespace FourKeys.Tests.Rooms;

[Collection(FourKeys.Tests.State.GlobalStateCollection.Name)]
public class GameSceneTests
{
    static void Played(SaveData d) { BrioMain.SetBitArray(d.flag, (int)FLAG_ID.FLAG_ID_SCRIPT_001); }

    [Fact]
    public void The_scene_loads_cleanly_with_all_87_rooms_in_number_order()
    {
        using var f = new GameFixture(Played);
        f.RunUntilPlay();
        Assert.Equal(87, f.Quiz.Count);
        for (int n = 1; n <= 87; n++) Assert.Equal($"Room{n:000}", f.Quiz.GetRoom(n).gameObject.Name);
        Assert.True(f.Errors.Count == 0, string.Join("\n", f.Errors));
    }
}

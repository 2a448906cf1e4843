using Engine;
using static FourKeys.GlobalData;

namespace FourKeys;

/// <summary>
/// The keyhole of a door (one hotspot): with its key selected the key turns ("Start"), and the
/// sequence ends in the door room with the tap block still up and no save; the door room then
/// opens the door, lifts the block and saves (<see cref="RoomPatterns.DoorStartDraw"/>). Any other
/// item, or none, shows refusal 117. The OK sound plays in both cases.
/// </summary>
public abstract class KeyholeBG : QuizBG, IRoomHotspots
{
    public const int REFUSAL = 117;

    protected abstract GameMainScene.ITEM_ID Key { get; }
    protected abstract FLAG_ID KeyholeFlag { get; }
    protected abstract int DoorRoom { get; }

    public IEnumerable<int> Hotspots() => new[] { RoomPatterns.NoNumber };
    public override IEnumerable<string> AnimTriggers() => new[] { "Start" };

    public void OnClick()
    {
        TryUseItem(Key, REFUSAL, () => new UseItem("Start", Key, KeyholeFlag, DoorRoom, null, 0.5f, false),
            GLOBAL_SE_DEFINE.GLOBAL_SE_KEY_NO);
    }
}

public static partial class RoomPatterns
{
    /// <summary>
    /// The entry step of a door room: an open door is shown as it stands; a door whose key has just
    /// turned in its keyhole opens now (door sound, taps blocked, the room's <paramref name="trigger"/>),
    /// and the end of that sequence sets <paramref name="doorFlag"/>, lifts the block and saves.
    /// </summary>
    public static void DoorStartDraw(QuizBG room, GameObject door, FLAG_ID doorFlag, FLAG_ID keyholeFlag, string trigger)
    {
        if (IsFlag(doorFlag)) { QuizBG.SetDrawObject(door); return; }
        if (!IsFlag(keyholeFlag)) return;
        room.m_scene?.SEPlay((int)GLOBAL_SE_DEFINE.GLOBAL_SE_DOOR_OPEN_NO);
        room.m_scene?.ClickNG(true);
        room.StartUseItem(new QuizBG.UseItem(trigger, 0, doorFlag, 0, null, 0.5f, true));
    }
}

using Engine;

namespace FourKeys.Tests.Rooms;

/// <summary>The room content check over the real game scene, and the faults it must catch.</summary>
[Collection(FourKeys.Tests.State.GlobalStateCollection.Name)]
public class ContentCheckTests
{
    [Fact]
    public void The_house_passes_the_content_check()
    {
        using var f = new GameFixture();
        var faults = RoomContentChecker.Check(f.Quiz);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.DoesNotContain(f.Errors, e => e.Contains("content/rooms") || e.Contains("art/rooms"));
    }

    public static IEnumerable<object[]> Breakages() => new[]
    {
        new object[] { "a zoom hotspot removed", (Action<QuizData>)(q => Hotspot(q, 4, 2).DestroyImmediate()), "room 4: BG004 answers hotspot 2" },
        new object[] { "an arrow into a lock", (Action<QuizData>)(q => q.GetRoom(1).m_rightBg = 5), "arrow leads into lock room 5" },
        new object[] { "the note lock backing out to the piano", (Action<QuizData>)(q => q.GetRoom(21).m_backBg = 9), "room 21: back arrow to room 9 crosses a door" },
        new object[] { "a trigger the animator lacks", (Action<QuizData>)(q => q.GetRoom(23).gameObject.GetComponent<Animator>().controller = "room003"), "fires trigger 'Start1'" },
        new object[] { "a dial with an extra face", (Action<QuizData>)(q => AddFace(((BG019)q.GetRoom(19)).m_img[2])), "faces; all dials of a lock need the same" },
        new object[] { "too few faces for the answer", (Action<QuizData>)(q => { foreach (var d in ((BG019)q.GetRoom(19)).m_img) d.GetChild(1).DestroyImmediate(); }), "dial 0 has 1 faces, too few to show 1" },
        new object[] { "a small picture leading past the catalogue", (Action<QuizData>)(q => Hotspot(q, 60, 3).GetComponent<TapArea>().onClick.Arg = "30"), "room 60: hotspot 30 leads to room 91" },
        new object[] { "the distance dial's centre moved", (Action<QuizData>)(q => ((BG067)q.GetRoom(67)).m_touchObj.LocalPosition = new System.Numerics.Vector2(0, 40)), "the dial's centre stands 40 units off" },
        new object[] { "a chest without an open picture", (Action<QuizData>)(q => ((BG055)q.GetRoom(55)).m_hikidashi[0] = null), "room 55: 2 open pictures for 3 drawers" },
        new object[] { "an end item left out", (Action<QuizData>)(q => ((BG073)q.GetRoom(73)).m_endItem = null), "BG073.m_endItem (its end item) is not set" },
        new object[] { "a sixth ornament", (Action<QuizData>)(q => { var r = (BG016)q.GetRoom(16); r.m_okimono = r.m_okimono.Append(r.m_tana[5]).ToArray(); }), "6 shelves for 6 ornaments" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void The_check_reports_a_broken_room(string what, Action<QuizData> breakIt, string expected)
    {
        using var f = new GameFixture();
        breakIt(f.Quiz);
        var faults = RoomContentChecker.Check(f.Quiz);
        Assert.True(faults.Any(x => x.Contains(expected)), $"{what}: expected a fault with \"{expected}\", got:\n{string.Join("\n", faults)}");
    }

    static GameObject Hotspot(QuizData q, int room, int no) =>
        q.GetRoom(room).gameObject.SelfAndDescendants().First(o => o.GetComponent<TapArea>()?.onClick?.Arg == no.ToString());

    static void AddFace(GameObject dial)
    {
        var face = new GameObject("Extra");
        face.SetParent(dial);
    }
}

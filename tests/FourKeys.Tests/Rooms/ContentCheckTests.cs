/*
 * Runs the content checks over the real house, where they must find nothing, and over small broken
 * cases, where they must name the fault. RoomContentCheck works on the live rooms of a
 * GameFixture, and each row of Breakages damages one such room in memory before the check runs.
 * DefaultValueCheck and BindingCheck work on the content files through a World; their finer rules
 * are tried on temporary content directories and single binding strings. Expected texts and line
 * numbers are matched literally, so rewording a message or moving a line in the sample content
 * means changing the tests too.
 */
using Engine;

namespace FourKeys.Tests.Rooms;

/// <summary>The room content check over the real game scene, and the faults it must catch.</summary>
[Collection(FourKeys.Tests.State.GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class ContentCheckTests
{
    /// <summary>
    /// Besides the faults the check returns, the errors gathered by the fixture are searched, so a
    /// problem reported only while the rooms load fails here as well.
    /// </summary>
    [Fact]
    public void The_house_passes_the_content_check()
    {
        using var f = new GameFixture();
        var faults = RoomContentCheck.Check(f.Quiz);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.DoesNotContain(f.Errors, e => e.Contains("content/rooms") || e.Contains("art/rooms"));
    }

    /// <summary>
    /// Each row holds a description, a change to the live rooms and a part of the fault it must
    /// cause. The changes are kept narrow so that the intended rule is the one that speaks: the row
    /// with too few faces takes one from every dial, because shortening a single dial would break
    /// the equal-faces rule instead. One remaining face cannot show 1, since faces count from 0. In
    /// the last row a sixth ornament fills all six shelves, which is a fault because one shelf has
    /// to stay free.
    /// </summary>
    public static IEnumerable<object[]> Breakages() => new[]
    {
        new object[] { "a zoom hotspot removed", (Action<QuizData>)(q => Hotspot(q, 4, 2).DestroyImmediate()), "room 4: BG004 answers hotspot 2" },
        new object[] { "an arrow into a lock", (Action<QuizData>)(q => q.GetRoom(1).m_rightBg = 5), "arrow leads into lock room 5" },
        new object[] { "the note lock backing out to the piano", (Action<QuizData>)(q => q.GetRoom(21).m_backBg = 9), "room 21 (BG021): the back arrow to room 9 crosses a door" },
        new object[] { "a trigger the animator lacks", (Action<QuizData>)(q => q.GetRoom(23).gameObject.GetComponent<Animator>().controller = "room003"), "fires trigger 'Start1'" },
        new object[] { "the ladder's animation missing", (Action<QuizData>)(q => q.GetRoom(45).gameObject.GetComponent<Animator>().controller = "room028"), "room 45 (BG045): fires trigger 'Start1'" },
        new object[] { "a dial with an extra face", (Action<QuizData>)(q => AddFace(((BG019)q.GetRoom(19)).m_img[2])), "faces; all dials of a lock need the same" },
        new object[] { "too few faces for the answer", (Action<QuizData>)(q => { foreach (var d in ((BG019)q.GetRoom(19)).m_img) d.GetChild(1).DestroyImmediate(); }), "dial 0 has 1 faces, too few to show 1" },
        new object[] { "a small picture leading past the catalogue", (Action<QuizData>)(q => Hotspot(q, 60, 3).GetComponent<TapArea>().onClick.Arg = "30"), "room 60: hotspot 30 leads to room 91" },
        new object[] { "the distance dial's centre moved", (Action<QuizData>)(q => ((BG067)q.GetRoom(67)).m_touchObj.LocalPosition = new System.Numerics.Vector2(0, 40)), "the dial's centre stands 40 units off" },
        new object[] { "a chest without an open picture", (Action<QuizData>)(q => ((BG055)q.GetRoom(55)).m_hikidashi[0] = null), "room 55: 2 open pictures for 3 drawers" },
        new object[] { "an end item left out", (Action<QuizData>)(q => ((BG073)q.GetRoom(73)).m_endItem = null), "BG073.m_endItem (its end item) is not set" },
        new object[] { "a bonus answer moved out from under its cover", (Action<QuizData>)(q => Hotspot(q, 43, 1).SetParent(q.GetRoom(43).gameObject)), "room 43: hotspot 1 of the bonus game does not lie under Answers" },
        new object[] { "a card no pass switch hides", (Action<QuizData>)(q => { var r = (BG065)q.GetRoom(65); r.m_card.SetActive(true); r.m_card = null; }), "room 65: the card 'Card' shows in the main game" },
        new object[] { "a hotspot under the left arrow", (Action<QuizData>)(q => { var h = Hotspot(q, 1, 0); h.SetParent(q.GetRoom(1).gameObject); h.Size = new System.Numerics.Vector2(60, 110); h.LocalPosition = new System.Numerics.Vector2(-234, 18); }), "room 1: hotspot 'Window' (0) lies 100% under the arrows" },
        new object[] { "a sixth ornament", (Action<QuizData>)(q => { var r = (BG016)q.GetRoom(16); r.m_okimono = r.m_okimono.Append(r.m_tana[5]).ToArray(); }), "6 shelves for 6 ornaments" },
    };

    /// <summary>
    /// A change may cause further faults, so one that contains the expected text is enough; the
    /// message prints them all when none matches.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breakages))]
    public void The_check_reports_a_broken_room(string what, Action<QuizData> breakIt, string expected)
    {
        // The change is made to the fixture's own rooms, so each row builds a fresh one and the
        // damage ends with it.
        using var f = new GameFixture();
        breakIt(f.Quiz);
        var faults = RoomContentCheck.Check(f.Quiz);
        Assert.True(faults.Any(x => x.Contains(expected)), $"{what}: expected a fault with \"{expected}\", got:\n{string.Join("\n", faults)}");
    }

    [Fact]
    public void No_scene_or_template_writes_a_value_it_would_have_anyway()
    {
        var world = new World(Assets.FindContentRoot());
        var found = DefaultValueCheck.Check(world.Assets);
        // The list is cut to forty entries to keep a failure readable; the check itself still
        // covers everything.
        Assert.True(found.Count == 0, string.Join("\n", found.Take(40)));
    }

    [Fact]
    public void Every_binding_in_the_content_names_a_handler()
    {
        var world = new World(Assets.FindContentRoot());
        var found = BindingCheck.Check(world.Assets);
        Assert.True(found.Count == 0, string.Join("\n", found.Take(40)));
    }

    /// <summary>
    /// A null expectation means that the binding resolves. The other rows fail at different stages:
    /// the form of the text, the class, the method with that number of arguments, and the
    /// conversion of the argument, where "many" is no Int32.
    /// </summary>
    [Theory]
    [InlineData("TitleScene.ButtonClick(0)", null)]
    [InlineData("@Panel:Menu.OnInfoClick()", null)]
    [InlineData("TitleScene.NoSuchHandler()", "TitleScene has no NoSuchHandler()")]
    [InlineData("TitleScene.ButtonClick()", "TitleScene has no ButtonClick()")]
    [InlineData("TitleScene.ButtonClick(many)", "'many' does not fit ButtonClick's Int32")]
    [InlineData("NoSuchScene.ButtonClick(0)", "no component class NoSuchScene")]
    [InlineData("ButtonClick", "not a binding")]
    public void A_binding_that_does_not_resolve_says_why(string binding, string expected)
    {
        var why = BindingCheck.Unresolved(binding);
        // The substitute text makes a binding that wrongly resolves fail with a readable message
        // instead of a null.
        if (expected == null) Assert.Null(why);
        else Assert.Contains(expected, why ?? "(resolves)");
    }

    /// <summary>
    /// A value counts as redundant when it equals what the object would have without it: the
    /// engine's default for a plain object, the template's value for an instance.
    /// </summary>
    [Fact]
    public void Values_at_their_default_or_at_the_templates_value_are_found_and_overrides_are_not()
    {
        using var dir = FourKeys.Tests.Engine.ContentDir.Make(
            ("panel.tmpl", "Panel size=200,100 active=false\n  +Text text=\"hi\" fontSize=20\n  +Image raycastTarget=true\n"),
            ("shown.scene",
                "Root\n" +
                "  A pos=0,0 size=100,100 active=true\n" +      // three defaults
                "    +Text raycastTarget=false wrap=true fontSize=20\n" +
                "      .alignment = MiddleCenter\n" +
                "  B < panel size=200,100 active=true\n" +      // size as the template has it; active overrides it
                "    +Text fontSize=20 text=\"\"\n" +          // fontSize as the template; text overrides it
                "    +Image raycastTarget=false\n"));           // overrides the template
        var world = new World(dir.Path);
        var found = DefaultValueCheck.Check(world.Assets).Select(f => $"{f.Line} {f.Name}={f.Value}").ToList();
        Assert.Equal(new[] { "2 pos=0,0", "2 size=100,100", "2 active=true", "3 raycastTarget=false", "3 wrap=true", "4 alignment=MiddleCenter",
            "5 size=200,100", "6 fontSize=20" }, found);
    }

    /// <summary>
    /// A size may be left out only if the object then takes the same size from its parent wherever
    /// it is used, and a position only if the size stays to say that the object does not fill its
    /// parent.
    /// </summary>
    [Fact]
    public void A_size_the_object_takes_from_its_parent_is_found_and_leaving_the_findings_out_changes_no_size()
    {
        using var dir = FourKeys.Tests.Engine.ContentDir.Make(
            ("room.tmpl", "Room size=540,676\n  Picture size=540,676\n  Spot pos=1,1 size=540,676\n"),
            ("other.tmpl", "Other size=300,300\n"),                      // instanced under two sizes
            ("code.tmpl", "Code size=540,676\n  Fill size=540,676\n"),   // instanced by the game only
            ("shown.scene",
                "Rooms pos=0,42 size=540,676\n" +
                "  Room001 < room\n" +
                "  Box\n" +                                  // fills the rooms
                "    Inner size=100,100\n" +                 // not the parent's: it stays
                "  Centred pos=0,0 size=100,100\n" +         // the size says it; the pos says nothing
                "  Still pos=0,0\n" +                       // the pos keeps it from filling
                "  A size=300,300\n" +
                "    O1 < other\n" +
                "B size=200,200\n" +
                "  O2 < other\n"));
        var world = new World(dir.Path);
        var found = DefaultValueCheck.Check(world.Assets);
        // Other keeps its size because it sits under parents of 300,300 and 200,200. The root of
        // code.tmpl keeps its size because no content file places it, so its parent is unknown,
        // while its child can be compared inside the template. Spot keeps its size because its
        // position stops it from filling the room.
        Assert.Equal(new[] { "code.tmpl:2 size=540,676 parent", "room.tmpl:1 size=540,676 parent", "room.tmpl:2 size=540,676 parent", "shown.scene:5 pos=0,0 " },
            found.Select(f => $"{Path.GetFileName(f.File)}:{f.Line} {f.Name}={f.Value} {(f.ParentSize ? "parent" : "")}").OrderBy(s => s, StringComparer.Ordinal));
        Assert.Contains("Picture: size=540,676 equals the parent's size: leave it out", found.Single(f => f.Line == 2 && f.File.EndsWith("room.tmpl")).ToString());

        // Builds the sample scene and lists each object's path with its computed size, so two
        // worlds can be compared as one string.
        string Sizes(World w)
        {
            var s = w.CreateScene("Sizes");
            var path = w.Assets.PathOf("shown", AssetKind.Scene);
            var roots = ContentBuilder.Build(w, ContentParser.ParseOrThrow(File.ReadAllText(path), path), s, null);
            return string.Join(" ", roots.SelectMany(r => r.SelfAndDescendants()).Select(o => $"{o.Path}={o.Size}"));
        }
        // Must be taken before Fix, which rewrites the files on disk.
        var before = Sizes(world);
        // Four values are removed, one for each finding listed above.
        Assert.Equal(4, DefaultValueCheck.Fix(world.Assets));
        // A new World reads the rewritten files afresh, so the result does not rest on anything
        // the first one has loaded.
        var fixedWorld = new World(dir.Path);
        Assert.Empty(DefaultValueCheck.Check(fixedWorld.Assets));
        Assert.Equal(before, Sizes(fixedWorld));
        // The exact text shows that only the redundant values go, and that line breaks,
        // indentation and the line of Spot are kept.
        Assert.Equal("Room\n  Picture\n  Spot pos=1,1 size=540,676\n", File.ReadAllText(Path.Combine(dir.Path, "room.tmpl")));
    }

    /// <summary>
    /// Finds a hotspot by the argument of its click binding, compared as text, and not by object
    /// name. The first match in tree order is taken, and a room without one throws, so a row with a
    /// wrong number fails before the check runs.
    /// </summary>
    static GameObject Hotspot(QuizData q, int room, int no) =>
        q.GetRoom(room).gameObject.SelfAndDescendants().First(o => o.GetComponent<TapArea>()?.onClick?.Arg == no.ToString());

    /// <summary>
    /// An empty child is enough, because the check counts a dial's children as its faces.
    /// </summary>
    static void AddFace(GameObject dial)
    {
        var face = new GameObject("Extra");
        face.SetParent(dial);
    }
}

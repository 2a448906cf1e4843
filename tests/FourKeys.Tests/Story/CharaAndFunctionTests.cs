/*
 * Tests the script characters, the choice panel and the numbered functions a story script can
 * call. CharaTests builds characters from bare game objects, moves their time on by hand with
 * Update or Step, and reads back the visible faces, the animation state or the alpha.
 * ScriptFunctionTests installs the common functions and then the game's functions on a BrioScript,
 * with a recording Host as the game scene, and invokes entries by number. Those functions answer
 * -2 to let the script go on, -1 to make it wait, and otherwise the label to jump to.
 */
using Engine;

namespace FourKeys.Tests.Story;

public class CharaTests
{
    /// <summary>
    /// Builds Chara &gt; Body &gt; face &gt; face1..faceN and returns the started character. With
    /// ceap set the component is the CeapChara subclass, which the fade tests cast to.
    /// </summary>
    static BrioScriptChara Chara(int faces, bool ceap = false, FakeAnimator anim = null)
    {
        var root = new GameObject("Chara");
        var body = new GameObject("Body"); body.SetParent(root);
        var face = new GameObject("face"); face.SetParent(body);
        for (int i = 1; i <= faces; i++) new GameObject("face" + i).SetParent(face);
        BrioScriptChara c = ceap ? root.AddComponent<CeapChara>() : root.AddComponent<BrioScriptChara>();
        if (anim != null) root.AddComponent(anim);
        // Children and animator are in place before this call, because the face slots are sized
        // from the face node: 7 children give 8 slots.
        c.StartUp();
        return c;
    }

    /// <summary>
    /// Joins the names of the active face nodes, so two faces left on together would give
    /// "face1,face3" and fail the comparison, while no visible face gives an empty string.
    /// </summary>
    static string Shown(BrioScriptChara c) =>
        string.Join(",", BrioScriptChara.GetFace(c.gameObject).Children.Where(f => f.ActiveSelf).Select(f => f.Name));

    [Theory]
    [InlineData(7, 8, 3, "face3")]
    [InlineData(9, 10, 9, "face9")]
    [InlineData(7, 8, 0, "face1")]
    [InlineData(7, 8, -1, "")]
    [InlineData(7, 8, 8, "")]       // the last slot is always empty
    public void FaceSlotsFollowTheFaceNode(int faces, int slots, int face, string shown)
    {
        // Slots number one more than the face nodes. Face numbers count from 1, yet 0 still shows
        // face1, and -1 hides them all.
        var c = Chara(faces);
        Assert.Equal(slots, c.m_face.Length);
        c.SetFace(face);
        Assert.Equal(shown, Shown(c));
    }

    [Fact]
    public void AnimationCountsAsRunningForTenFramesThenFollowsItsLayer()
    {
        // Times holds one normalized time per layer. Animation 2 is read from index 1, so number n
        // belongs to layer n - 1.
        var anim = new FakeAnimator { Times = new[] { 1f, 0.3f } };
        var c = Chara(7, anim: anim);
        c.SetAnim(2);
        Assert.Equal(new[] { "Start2" }, anim.Triggers);
        anim.Times[1] = 1.5f;
        // The layer is already past its end at 1.5, yet the check stays true until ten updates
        // have run. Only then does the layer's time decide, and 0.5 further down counts as running
        // again.
        for (int i = 0; i < 10; i++) { Assert.True(c.CheckAnim(2)); c.Update(); }
        Assert.False(c.CheckAnim(2));
        anim.Times[1] = 0.5f;
        Assert.True(c.CheckAnim(2));
        anim.Loops[1] = true;
        Assert.False(c.CheckAnim(2));  // a looping state never holds a script
        Assert.False(c.CheckAnim(5));  // no such layer
        // With no animator there is no layer to read, so once the ten frames are over the check
        // must turn false or a waiting script would hang.
        var plain = Chara(7);
        plain.SetAnim(1);
        for (int i = 0; i < 10; i++) plain.Update();
        Assert.False(plain.CheckAnim(1));
    }

    [Fact]
    public void CharacterFadesLinearlyAndATapEndsTheFade()
    {
        var c = (CeapChara)Chara(7, ceap: true);
        // From 1 to 0.5 in 2 seconds: after 1 second the alpha is 1 - 0.5 * 1/2 = 0.75. The next
        // step brings the total to 2.5 seconds, past the end, and the value stays at the target.
        c.SetAlpha(0.5f, 2f);
        c.Step(1f);
        Assert.Equal(0.75f, c.ShownAlpha, 4);
        c.Step(1.5f);
        Assert.Equal(0.5f, c.ShownAlpha, 4);
        c.SetAlpha(1f, 2f);
        c.Step(0.5f);
        // Only 0.5 of 2 seconds have passed, so the alpha of 1 comes from the skip and not from
        // the time.
        c.TextSkip();
        Assert.Equal(1f, c.ShownAlpha, 4);
        // Halfway from 1 to 0.5 the character shows 0.75, but the next fade takes 0.5 as its start
        // in m_alpha.
        c.SetAlpha(0.5f, 1f);
        c.Step(0.5f);
        c.SetAlpha(0.2f, 1f);          // starts from the previous target, not from what is shown
        Assert.Equal(0.5f, c.m_alpha);
        // A time of zero applies the target at once, without a Step.
        c.SetAlpha(0f, 0f);
        Assert.Equal(0f, c.ShownAlpha);
    }

    [Fact]
    public void CharacterFadeSetsItsPicturesAlpha()
    {
        var c = (CeapChara)Chara(7, ceap: true);
        var img = c.gameObject.GetChild(0).AddComponent<Image>();
        img.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        // Set by hand after StartUp, so that the fade writes to this image. Red, green and blue
        // must come through unchanged.
        c.m_image = new[] { img };
        c.SetAlpha(0.25f, 0f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), img.color);
    }

    [Fact]
    public void ChoicePanelLabelsOnlyTheChoicesOffered()
    {
        var go = new GameObject("Panel");
        var panel = go.AddComponent<BrioScriptSelectButton>();
        var anim = go.AddComponent<FakeAnimator>();
        var labels = Enumerable.Range(0, 3).Select(i => new MetricsTextLine(null, 10, 100) { text = "old" + i }).ToArray();
        // Three labels for two choices: the third keeps "old2", since labels beyond the offered
        // choices are not touched. The animator's "Button" integer carries the number of choices
        // and goes back to 0 on a click.
        panel.m_buttonLabels = labels;
        panel.StartButton(new[] { "Yes", "No" });
        Assert.Equal(new[] { "Yes", "No", "old2" }, labels.Select(l => l.text));
        Assert.Equal(2, anim.Ints["Button"]);
        panel.OnClick(1);
        Assert.Equal(0, anim.Ints["Button"]);
    }
}

public class ScriptFunctionTests
{
    /// <summary>
    /// Writes the sound, mask and room calls to Calls in order, and answers queries from fields
    /// that a test sets before it calls a function.
    /// </summary>
    sealed class Host : IScriptGameSceneHost
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// The default is a language for which function 17 does not jump; 0 is one for which it
        /// does.
        /// </summary>
        public int Lang = 37;
        public bool SpecialFlag, FastForward;
        public int Review = -2;
        public readonly List<BrioScriptChara> Charas = new();
        public FakeAnimator Window = new(), Bg = new();
        public void BGMFadePlay(int no) => Calls.Add($"bgm {no}");
        public void BGMFadeStop() => Calls.Add("bgm stop");
        public void SEPlay(int no) => Calls.Add($"se {no}");
        public void ScheduleScriptSe(int no, float s) => Calls.Add($"se {no} after {s}");
        public int GetLang() => Lang;
        /// <summary>
        /// Only id 97 can be true, so a jump from function 18 also proves which flag it asks for.
        /// </summary>
        public bool IsFlag(int id) => id == 97 && SpecialFlag;
        public int PleaseReview() => Review;
        public bool IsScriptFastForward => FastForward;
        public void PlayChoiceSe() => Calls.Add("ok");
        public void PlayPageSe() => Calls.Add("page");
        /// <summary>
        /// Gives null outside the list, like a character number that the scene does not have.
        /// </summary>
        public BrioScriptChara GetSceneChara(int i) => i >= 0 && i < Charas.Count ? Charas[i] : null;
        public int SceneCharaCount => Charas.Count;
        public IScriptAnimator StoryWindowAnimator => Window;
        public IScriptAnimator Bg101Animator => Bg;
        public void SetMask(bool on) => Calls.Add($"mask {on}");
        public bool IsValidRoom(int no) => no >= 1 && no <= 87;
        public void ChangeBG(int no) => Calls.Add($"room {no}");
    }

    /// <summary>
    /// InstallCommon comes first because it returns the object that InstallGame is called on. Each
    /// test gets its own host, so Calls starts empty.
    /// </summary>
    static (BrioScript script, Host host, BrioScriptFunctions f) Setup()
    {
        var script = new GameObject("S").AddComponent<BrioScript>();
        var host = new Host();
        var f = BrioScriptFunctions.InstallCommon(script, host, null);
        f.InstallGame(script, host);
        return (script, host, f);
    }

    static int Call(BrioScript s, int no, params int[] args)
    {
        // Single fails when a number is missing or registered twice.
        var reg = s.m_function.Single(x => x.id == no);
        Assert.Same(s, reg.setData);
        return reg.func(args, reg.setData);
    }

    [Fact]
    public void TheFunctionTableHasTheGamesNumbers()
    {
        var (s, _, _) = Setup();
        Assert.Equal(new[] { 1, 2, 5, 6, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29 }, s.m_function.Select(f => f.id).OrderBy(x => x));
    }

    /// <summary>(function, arguments, result, host calls).</summary>
    [Theory]
    [InlineData(14, new[] { 3 }, -2, "bgm 3")]
    [InlineData(15, new int[0], -2, "bgm stop")]
    [InlineData(16, new[] { 3 }, -2, "se 3")]
    [InlineData(16, new[] { 3, 1500 }, -2, "se 3 after 1.5")]
    [InlineData(17, new[] { 40 }, -2, "")]
    [InlineData(18, new[] { 41 }, -2, "")]
    [InlineData(6, new[] { 1, 2 }, -2, "")]
    [InlineData(28, new int[0], -2, "")]
    [InlineData(21, new int[0], -2, "mask True")]
    [InlineData(23, new int[0], -2, "mask False")]
    [InlineData(27, new[] { 5 }, -2, "room 5")]
    [InlineData(27, new[] { 0 }, -2, "")]
    [InlineData(27, new[] { 88 }, -2, "")]
    // missing arguments: nothing happens and the script goes on
    [InlineData(1, new int[0], -2, "")]
    [InlineData(2, new[] { 1 }, -2, "")]
    [InlineData(5, new[] { 1 }, -2, "")]
    [InlineData(14, new int[0], -2, "")]
    [InlineData(16, new int[0], -2, "")]
    [InlineData(17, new int[0], -2, "")]
    [InlineData(18, new int[0], -2, "")]
    [InlineData(19, new[] { 1, 0 }, -2, "")]
    [InlineData(26, new int[0], -2, "")]
    [InlineData(27, new int[0], -2, "")]
    public void FunctionsAnswerAndCallTheGame(int no, int[] args, int result, string calls)
    {
        // With the host's defaults, functions 17 and 18 do not jump. Function 16 takes its delay
        // in milliseconds and hands on seconds, so 1500 becomes 1.5. Rooms 0 and 88 fail
        // IsValidRoom and never reach ChangeBG.
        var (s, host, _) = Setup();
        Assert.Equal(result, Call(s, no, args));
        Assert.Equal(calls, string.Join(";", host.Calls));
    }

    [Fact]
    public void LanguageAndCardChecksJumpToTheirLabel()
    {
        var (s, host, _) = Setup();
        host.Lang = 0;
        Assert.Equal(40, Call(s, 17, 40));
        host.SpecialFlag = true;
        Assert.Equal(41, Call(s, 18, 41));
    }

    [Fact]
    public void CharacterAlphaReachesOnlyTheScenesCharacters()
    {
        var (s, host, _) = Setup();
        var c = new GameObject("C").AddComponent<CeapChara>();
        host.Charas.Add(c);
        // Character numbers start at 1, so 1 means Charas[0], and 500 milliseconds become 0.5
        // seconds. Numbers 2 and 0 below match no character, and the script simply goes on.
        Assert.Equal(-2, Call(s, 19, 1, 0, 500));
        Assert.Equal((1f, 0f, 0.5f), (c.m_alpha, c.m_cAlpha, c.m_alphaTimeMax));
        Assert.Equal(-2, Call(s, 19, 2, 0, 500));
        Assert.Equal(-2, Call(s, 19, 0, 0, 500));
    }

    [Fact]
    public void BackgroundAnimationWaitWaitsAFrameEvenWhenAlreadyFinished()
    {
        var (s, host, _) = Setup();
        Assert.Equal(-2, Call(s, 26, 3));
        Assert.Equal(new[] { "Start3" }, host.Bg.Triggers);
        // The animator's time is the same for both calls, so the first -1 comes from the start
        // just made and not from the layer.
        Assert.Equal(-1, Call(s, 25));
        Assert.Equal(-2, Call(s, 25));
        host.Bg.Times[0] = 0.5f;
        Assert.Equal(-1, Call(s, 25));
    }

    [Fact]
    public void MaskWaitReadsTheStoryWindowsSecondLayer()
    {
        var (s, host, _) = Setup();
        Call(s, 21);
        Assert.Equal(new[] { "MatStart" }, host.Window.Triggers);
        // Index 1 is the second layer: 0.4 is still running and holds the script, 1 is finished.
        host.Window.Times[1] = 0.4f;
        Assert.Equal(-1, Call(s, 22));
        host.Window.Times[1] = 1f;
        Assert.Equal(-2, Call(s, 22));
    }

    [Fact]
    public void ReviewWaitsWhileThePromptIsOpen()
    {
        var (s, host, _) = Setup();
        // The function hands on the host's answer, so the script is held for as long as
        // PleaseReview gives -1.
        host.Review = -1;
        Assert.Equal(-1, Call(s, 20));
        host.Review = -2;
        Assert.Equal(-2, Call(s, 20));
    }

    [Theory]
    [InlineData(1, 0, false, "ok")]
    [InlineData(1, 2, true, "ok")]
    [InlineData(0, 0, false, "page")]
    [InlineData(0, 0, true, "")]
    [InlineData(0, 1, false, "")]
    public void SoundCallbackPlaysChoiceAndPageSounds(int kind, int value, bool fastForward, string expected)
    {
        // Kind 1 plays the choice sound even in fast forward. Kind 0 plays the page sound only for
        // value 0 and outside fast forward.
        var (s, host, f) = Setup();
        host.FastForward = fastForward;
        Assert.Equal(0, s.m_seFunc(new[] { kind, value }, null));
        Assert.Equal(expected, string.Join(";", host.Calls));
    }

    /// <summary>
    /// Codes 1 to 6 each get a pair for which they hold: 1, 4 and 6 with equal values, 2 and 5 with
    /// the left one smaller, 3 with the left one larger. Code 7 is no comparison and gives false.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, true)]
    [InlineData(1, 2, 2, true)]
    [InlineData(2, 1, 3, true)]
    [InlineData(1, 1, 4, true)]
    [InlineData(1, 2, 5, true)]
    [InlineData(2, 2, 6, true)]
    [InlineData(1, 1, 7, false)]
    public void ConditionsCompareLeftWithRight(int a, int b, int cond, bool expected) => Assert.Equal(expected, BrioScriptFunctions.IsCond(a, b, cond));

    /// <summary>
    /// Variable 1000 reads as 0 in the game scene and -1 outside it, and comparison 1 tests for
    /// equality. Variable 999 is unknown and fails. With checkNext the comparison is not evaluated,
    /// so even code 9 passes.
    /// </summary>
    [Theory]
    [InlineData(1000, 1, 0, true, false, true)]
    [InlineData(1000, 1, 0, false, false, false)]  // -1 outside the game scene
    [InlineData(1000, 1, -1, false, false, true)]
    [InlineData(999, 1, 0, true, false, false)]
    [InlineData(1000, 9, 0, true, true, true)]     // asking only whether the variable is known
    public void ConditionVariableIsTheScene(int f, int c, int n, bool game, bool checkNext, bool expected) =>
        Assert.Equal(expected, BrioScriptFunctions._CheckScriptCond(new BrioScript.ConditonFuncData(f, c, n), game, checkNext));

    [Fact]
    public void FastForwardButtonTint()
    {
        // The caller's alpha is kept in both states; only the colour depends on fast forward.
        Assert.Equal(new Color(207f / 255f, 1f, 247f / 255f, 0.5f), BrioScriptFunctions.SkipButtonColor(true, 0.5f));
        Assert.Equal(new Color(1, 1, 1, 0.8f), BrioScriptFunctions.SkipButtonColor(false, 0.8f));
    }
}

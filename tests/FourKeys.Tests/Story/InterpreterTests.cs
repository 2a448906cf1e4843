/*
 * Runs small scripts through the BrioScript interpreter and checks when each command acts, waits
 * or is skipped. A StoryRig supplies the world, the window lines, the choice panel and the
 * recorded sound calls. Load takes the script as a flat list of numbers together with its
 * messages, and Frame advances everything by one fixed time step. Taps and choices are handed in
 * between frames and are answered in a following one, so the exact number of frames is part of
 * what these tests check.
 */
using Engine;

namespace FourKeys.Tests.Story;

/// <summary>
/// To read the scripts: 3 is a text, followed by the speaker, a message number counted from 1, one
/// more word and the number of choices, with a message number and a label for each choice. 4 marks
/// a label and 5 jumps to one. 15 calls a function, followed by its number, the argument count and
/// the arguments. Times are in milliseconds.
/// </summary>
public class InterpreterTests
{
    /// <summary>
    /// Records the fades asked for and reports their end only when a test sets Ended, so a wait can
    /// be held for as long as needed.
    /// </summary>
    sealed class Fade : IBrioFade
    {
        public readonly List<string> Calls = new();
        public bool Ended;
        public void BlackOut(float s) => Calls.Add($"black {s}");
        public void WhiteOut(float s) => Calls.Add($"white {s}");
        public void In(float s) => Calls.Add($"in {s}");
        public bool IsEnd() => Ended;
    }

    /// <summary>
    /// Registers the character Mio as number 1. Tests that measure movement pass 0.125 s as dt,
    /// which a float holds exactly, so sums of frames have no rounding error.
    /// </summary>
    static StoryRig RigWithChara(out BrioScriptChara chara, float dt = 1 / 60f)
    {
        var rig = new StoryRig(dt: dt);
        var obj = rig.MakeChara("Mio");
        rig.Script.SetCharaData(1, obj);
        chara = obj.GetComponent<BrioScriptChara>();
        return rig;
    }

    /// <summary>
    /// The first tap completes the typing and reports 0,1; the second finishes the message and
    /// reports 0,0. The script moves on only in the frame after that. Script y counts the other way
    /// from the node's, so 60 becomes -60.
    /// </summary>
    [Fact]
    public void TapsCompleteThenFinishAMessageAndTheNextFrameGoesOn()
    {
        using var rig = RigWithChara(out var mio);
        rig.Load(new[] { 2, 1, 4, 50, 60, 3, 1, 1, 0, 0, 3, 1, 2, 0, 0 }, new[] { "Hello there", "Second" });
        rig.Frame();
        Assert.True(mio.gameObject.GetChild(0).ActiveSelf);
        Assert.Equal((50f, -60f), (mio.GetX(), mio.GetY()));
        Assert.Equal("Mio", rig.Name.text);
        Assert.NotEqual("Hello there", rig.Lines[0].Shown);   // still typing
        rig.Script.TouchFunc(); rig.Frame();
        Assert.Equal(new[] { "0,1" }, rig.Se.Calls);
        Assert.Equal("Hello there", rig.Lines[0].Shown);
        rig.Script.TouchFunc(); rig.Frame();
        Assert.Equal(new[] { "0,1", "0,0" }, rig.Se.Calls);
        rig.Frame();
        // Thirty frames are 0.5 s, enough for six characters at 0.05 s each.
        rig.Frames(30);
        Assert.Equal("Second", rig.Lines[0].Shown);
    }

    /// <summary>
    /// Message number 0 shows nothing and does not wait for a tap, so the second text starts
    /// unaided. Speaker 0 leaves the name empty.
    /// </summary>
    [Fact]
    public void TextWithoutMessageShowsAnEmptyWindowAndGoesStraightOn()
    {
        using var rig = new StoryRig();
        rig.Load(new[] { 3, 0, 0, 0, 0, 3, 0, 1, 0, 0 }, new[] { "After" });
        rig.Frames(40);
        Assert.Equal("After", rig.Lines[0].Shown);
        Assert.Equal("", rig.Name.text);
    }

    /// <summary>
    /// Two offers follow the question: message 2 with label 10 and message 3 with label 11. The
    /// panel counts from 0, so OnClick(1) takes the second, jumps to label 11 and shows message 5.
    /// </summary>
    [Fact]
    public void ChoiceShowsTheQuestionWholeIgnoresTapsAndJumpsToTheTakenLabel()
    {
        using var rig = new StoryRig();
        rig.Load(new[] { 3, 1, 1, 0, 2, 2, 10, 3, 11, 4, 10, 3, 1, 4, 0, 0, 4, 11, 3, 1, 5, 0, 0 },
            new[] { "Which way?", "Left", "Right", "went left", "went right" });
        rig.Frame(); rig.Frame();
        Assert.Equal("Which way?", rig.Lines[0].Shown);
        Assert.Equal(new[] { "Left", "Right", "" }, rig.ChoiceLabels.Select(l => l.text));
        Assert.Equal(2, rig.PanelAnim.Ints["Button"]);
        // While a choice is open a tap must neither finish the message nor play a sound.
        rig.Script.TouchFunc(); rig.Frames(3);
        Assert.Empty(rig.Se.Calls);
        rig.Panel.OnClick(1);
        rig.Frame();
        Assert.Empty(rig.Se.Calls);                       // the press animation is read from the next frame
        rig.Frame();
        Assert.Equal(new[] { "1,1" }, rig.Se.Calls);
        rig.Frames(40);
        Assert.Equal("went right", rig.Lines[0].Shown);
    }

    /// <summary>
    /// Index 5 with two offers is dropped: the script keeps waiting for a choice, neither stopped
    /// nor moved on.
    /// </summary>
    [Fact]
    public void ChoiceBeyondTheOffersIsIgnored()
    {
        using var rig = new StoryRig();
        rig.Load(new[] { 3, 1, 1, 0, 2, 2, 10, 3, 11, 4, 10, 4, 11 }, new[] { "Q", "A", "B" });
        rig.Frames(2);
        rig.Script.OnSelectButtonClick(5);
        rig.Frames(3);
        Assert.Empty(rig.Se.Calls);
        Assert.Equal(1, rig.Script.m_selectWait);
        Assert.False(rig.Script.IsStop());
    }

    /// <summary>
    /// An answer of -1 ends the frame and leaves the script on the same command; -2 continues
    /// within the same frame. The text therefore runs on the third frame, and m_scriptNo, which
    /// counts commands and not words, stands at 2.
    /// </summary>
    [Fact]
    public void FunctionAnsweringStopIsCalledAgainEachFrameUntilItContinues()
    {
        using var rig = new StoryRig();
        var answers = new Queue<int>(new[] { -1, -1, -2 });
        var frames = new List<long>();
        rig.Script.SetFunction((_, _) => { frames.Add(rig.W.Clock.FrameCount); return answers.Dequeue(); }, 9, null);
        rig.Load(new[] { 15, 9, 0, 3, 0, 1, 0, 0 }, new[] { "after" });
        rig.Frames(3);
        Assert.Equal(3, frames.Count);
        Assert.Equal(new long[] { frames[0], frames[0] + 1, frames[0] + 2 }, frames);
        Assert.True(rig.Script.m_wait);                   // the text ran on the third frame
        Assert.Equal(2, rig.Script.m_scriptNo);
    }

    /// <summary>
    /// Setting a function under a number already in use replaces the entry, so three calls leave
    /// one. Function 30 is not registered and is passed over; function 4 answers 7, which jumps to
    /// label 7 past the first text.
    /// </summary>
    [Fact]
    public void FunctionAnsweringALabelJumpsAndUnregisteredFunctionsArePassedOver()
    {
        using var rig = new StoryRig();
        object seen = null;
        rig.Script.SetFunction((d, ctx) => { seen = ctx; return 7; }, 4, "context");
        rig.Script.SetFunction((_, _) => 99, 4, "replaced");   // same number: replaced in place
        rig.Script.SetFunction((d, ctx) => { seen = ctx; return 7; }, 4, "context");
        Assert.Single(rig.Script.m_function);
        rig.Load(new[] { 15, 30, 0, 15, 4, 1, 5, 3, 0, 1, 0, 0, 4, 7, 3, 0, 2, 0, 0 }, new[] { "skipped", "after seven" });
        rig.Frames(40);
        Assert.Equal("context", seen);
        Assert.Equal("after seven", rig.Lines[0].Shown);
    }

    /// <summary>
    /// Command 7 moves character 1 to x 100 in 500 ms and 16 waits for it. Three frames of 0.125 s
    /// cover 0.375 of 0.5 s, which is 75. The wait sees the end only in the frame after the fourth.
    /// </summary>
    [Fact]
    public void MovementWaitEndsTheFrameAfterTheMovementReachesItsEnd()
    {
        using var rig = RigWithChara(out var mio, dt: 0.125f);
        rig.Load(new[] { 2, 1, 1, 0, 0, 7, 1, 500, 100, 0, 16, 3, 0, 1, 0, 0 }, new[] { "there" });
        rig.Frames(3);
        Assert.Equal(75f, mio.GetX());
        Assert.False(rig.Script.m_wait);
        rig.Frame();                                      // 0.5 s: at the end
        Assert.Equal(100f, mio.GetX());
        Assert.False(rig.Script.m_wait);
        rig.Frame();
        Assert.True(rig.Script.m_wait);                   // the text has run
    }

    /// <summary>
    /// A time of 0 would leave nothing to divide by and is taken as 1 s. The start 12.7 is cut to
    /// 12, so the first frame gives 12 + 88 × 0.125 = 23, and the eighth reaches 100.
    /// </summary>
    [Fact]
    public void MovementOfNoTimeLastsOneSecondAndStartsFromTheTruncatedPosition()
    {
        using var rig = RigWithChara(out var mio, dt: 0.125f);
        rig.Load(new[] { 7, 1, 0, 100, 0, 16 }, new string[0]);
        // Set before the first frame, because the movement takes its start position when the
        // command runs.
        mio.SetX(12.7f);
        rig.Frame();
        Assert.Equal(12 + 88 * 0.125f, mio.GetX(), 3);
        rig.Frames(6);
        Assert.True(mio.GetX() < 100);
        rig.Frame();
        Assert.Equal(100f, mio.GetX());
    }

    /// <summary>
    /// With a message waiting, one tap puts both the movement and the rotation at their targets. In
    /// the second script command 16 is waiting and no message is, so two frames give the usual 25.
    /// </summary>
    [Fact]
    public void TapOnAWaitingMessageFinishesMovementsAtOnceOtherwiseTapsAreIgnored()
    {
        using var rig = RigWithChara(out var mio, dt: 0.125f);
        rig.Load(new[] { 7, 1, 1000, 100, 0, 17, 1, 1000, 90, 3, 0, 1, 0, 0 }, new[] { "wait" });
        rig.Frame();
        Assert.Equal(12.5f, mio.GetX());
        rig.Script.TouchFunc(); rig.Frame();
        Assert.Equal((100f, 90f), (mio.GetX(), mio.GetRot()));

        using var rig2 = RigWithChara(out var ren, dt: 0.125f);
        rig2.Load(new[] { 7, 1, 1000, 100, 0, 16 }, new string[0]);
        rig2.Frame();
        rig2.Script.TouchFunc(); rig2.Frame();
        Assert.Equal(25f, ren.GetX());                    // no message waits: the tap is ignored
    }

    /// <summary>
    /// Fade kind 0 asks for black, with 1000 ms passed as 1 s. The request is made once, although
    /// the script waits on it for several frames.
    /// </summary>
    [Fact]
    public void FadeStopsTheRunUntilTheFadeNodeReportsItsEnd()
    {
        using var rig = new StoryRig();
        var fade = new Fade();
        rig.Script.SetBwoiNode(fade);
        rig.Load(new[] { 6, 0, 1000, 3, 0, 1, 0, 0 }, new[] { "after the fade" });
        rig.Frames(5);
        Assert.Equal(new[] { "black 1" }, fade.Calls);
        Assert.False(rig.Script.m_wait);
        fade.Ended = true;
        rig.Frame();                                      // the wait ends in this frame's step 4
        Assert.False(rig.Script.m_wait);
        rig.Frame();
        Assert.True(rig.Script.m_wait);
    }

    /// <summary>
    /// Bits are spread over the int array 32 to an element: bit 33 is bit 1 of element 1. Bit 64
    /// would need a third element and -1 has none, so setting them changes nothing and the check
    /// after it reads them as not set.
    /// </summary>
    [Theory]
    [InlineData(33, 1, 1 << 1)]
    [InlineData(0, 0, 1)]
    [InlineData(64, 1, 0)]     // outside a two-element array: ignored
    [InlineData(-1, 0, 0)]
    public void FlagCommandsWorkOnTheGivenBits(int bit, int element, int expected)
    {
        using var rig = new StoryRig();
        var flags = new int[2];
        rig.AddAssets(("adv1.bin", Words.Bytes(10, bit, 1, 11, bit, 5, 3, 0, 1, 0, 0, 4, 5)), ("text1.json", StoryRig.Table(new string[0], "not when set")));
        rig.Script.SetScript("adv1", "text1", flags);
        // The assets need frames to arrive before the script can be started.
        rig.Frames(2);
        rig.Script.StartScript();
        rig.Frames(2);
        Assert.Equal(expected, flags[element]);
        Assert.Equal(expected != 0, rig.Script.IsStop());   // a set bit jumps past the text to the end
    }

    /// <summary>
    /// Asking for background 105 twice requests its template once. Asking for character 1, which is
    /// already registered, moves it behind character 3 instead of loading it.
    /// </summary>
    [Fact]
    public void ReachingTheEndStopsAndEmptiesTheRegistriesReleasingWhatTheEngineMade()
    {
        using var rig = new StoryRig();
        rig.AddAssets(("chara3.tmpl", "Chara3\n  +BrioScriptChara\n  Body\n    face\n      face1\n"), ("bg105.tmpl", "Bg105\n"));
        var sceneChara = rig.MakeChara("Scene");
        rig.Script.SetCharaData(1, sceneChara);
        rig.Load(new[] { 12, 105, 12, 105, 13, 3, 13, 1, 1, 105, 2, 3, 1, 0, 0 }, new string[0]);
        Assert.Equal(1, rig.W.Assets.Requested.Count(k => k == "bg105"));
        Assert.Equal(new[] { 3, 1 }, rig.Script.m_charaData.Select(c => c.id));   // chara 1 moved to the end, 3 loaded
        var made = rig.Script.m_charaData[0].obj;
        Assert.Equal(new[] { made, sceneChara }, rig.CharaNode.Children);
        rig.Frame();                                      // every command runs
        Assert.False(rig.Script.IsStop());
        rig.Frame();                                      // past the end
        Assert.True(rig.Script.IsStop());
        Assert.Empty(rig.Script.m_charaData);
        Assert.Empty(rig.Script.m_bgData);
        // The interpreter destroys only what it created from templates. The scene's own character
        // was handed in through SetCharaData and outlives the script.
        Assert.True(made.IsDestroyed);
        Assert.False(sceneChara.IsDestroyed);
        rig.Frames(3);
        Assert.True(rig.Script.IsStop());
    }

    /// <summary>
    /// Loading must count as finished even when an asset is missing, otherwise a scene polling
    /// IsScriptLoad would hang. The script then stops in its first frame, and the log names the
    /// missing asset.
    /// </summary>
    [Theory]
    [InlineData("missing template", true)]
    [InlineData("missing script", false)]
    public void AMissingAssetEndsTheSceneInsteadOfWaitingForEver(string name, bool templateMissing)
    {
        // The text only labels the case; templateMissing decides what is set up.
        _ = name;
        using var rig = new StoryRig();
        if (templateMissing) rig.AddAssets(("adv1.bin", Words.Bytes(13, 9, 3, 0, 1, 0, 0)), ("text1.json", StoryRig.Table(new string[0], "x")));
        rig.Script.SetScript("adv1", "text1", null);
        for (int i = 0; i < 5 && !rig.Script.IsScriptLoad(); i++) rig.Frame();
        Assert.True(rig.Script.IsScriptLoad());
        rig.Script.StartScript();
        rig.Frame();
        Assert.True(rig.Script.IsStop());
        Assert.Contains(Log.Recent, l => l.Contains(templateMissing ? "chara9" : "adv1"));
    }

    /// <summary>
    /// Character 4 does not exist, so each command naming it must still consume its own words, or
    /// the words after it would be misread. With nothing moving, command 16 does not wait and the
    /// text is reached.
    /// </summary>
    [Fact]
    public void CommandsForACharacterNobodyRegisteredAreSkipped()
    {
        using var rig = new StoryRig();
        rig.Load(new[] { 2, 4, 1, 0, 0, 7, 4, 100, 1, 1, 9, 4, 2, 8, 4, 17, 4, 10, 5, 18, 4, 10, 2, 2, 16, 3, 0, 1, 0, 0 }, new[] { "still runs" });
        rig.Frames(30);
        Assert.Equal("still runs", rig.Lines[0].Shown);
        Assert.Empty(rig.Script.m_charaPos);
    }

    /// <summary>
    /// Label 1 followed by a jump to label 1 has no end. The interpreter leaves the loop for this
    /// frame with a log entry but does not stop the script.
    /// </summary>
    [Fact]
    public void ALoopWithoutAWaitDoesNotFreezeTheFrame()
    {
        using var rig = new StoryRig();
        rig.Load(new[] { 4, 1, 5, 1 }, new string[0]);
        rig.Frame();
        Assert.False(rig.Script.IsStop());
        Assert.Contains(Log.Recent, l => l.Contains("without a wait"));
    }
}

/*
 * Tests the full-screen fade and the message window as the player meets them at the title, through
 * the controller's Overlays and real taps. Each test boots a GameHarness and advances it frame by
 * frame, at 60 frames a second, reading the fade's colour and touch blocking or the window's
 * status and animation. A window's answer reads -1 from its opening until its closing animation
 * has ended, so the tests poll for it after the tap. Status 2 is waited for before a tap that is
 * meant to count.
 */
using System.Numerics;
using Engine;
using FourKeys.Tests.State;

namespace FourKeys.Tests.Spine;

[Collection(GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class FadeWindowTests
{
    [Fact]
    public void BlackOutThenInCoversForHalfASecondAndLetsTouchesThroughOnlyAtTheEnd()
    {
        using var g = new GameHarness();
        var title = g.RunToTitle();
        var bo = title.m_bo;
        title.Overlays.BlackOut(0.5f);
        // Half a second is 30 frames, so 25 fall short of the end and the 6 more below pass it by
        // one.
        g.Frames(25);
        Assert.False(bo.IsEnd());
        g.Frames(6);
        Assert.True(bo.IsEnd());
        Assert.Equal(1f, bo.m_sprite.color.a);
        Assert.Equal(Color.black.WithAlpha(1), bo.m_sprite.color);

        title.Overlays.BWIn(0.5f);
        g.Frames(25);
        Assert.False(bo.IsEnd());
        Assert.True(bo.m_sprite.raycastTarget);   // still dark: taps are caught
        g.Frames(6);
        Assert.True(bo.IsEnd());
        Assert.Equal(0f, bo.m_sprite.color.a);
        Assert.False(bo.m_sprite.raycastTarget);
    }

    [Fact]
    public void WhiteOutOfZeroCoversWhiteOnTheNextFrame()
    {
        using var g = new GameHarness();
        var title = g.RunToTitle();
        title.Overlays.WhiteOut(0);
        g.Frame();
        Assert.Equal(Color.white, title.m_bo.m_sprite.color);
        Assert.True(title.Overlays.IsBWOIEnd());
    }

    [Fact]
    public void FadeInOnAClearScreenStopsCatchingTaps()
    {
        using var g = new GameHarness();
        var title = g.RunToTitle();
        title.Overlays.BlackOut(0.5f);   // starts at clear, catching taps...
        title.Overlays.BWIn(0.5f);       // ...and is called off at once
        // No frame has run since the black-out began, so the cover is still clear and there is
        // nothing to fade; 3 frames are enough where a full fade takes 30.
        g.Frames(3);
        Assert.True(title.Overlays.IsBWOIEnd());
        Assert.False(title.m_bo.m_sprite.raycastTarget);
        // The first hit is the topmost object. A cover still catching taps would come before the
        // button, and the failure text lists the paths of what was hit.
        var hits = g.World.EventSystem.RaycastAll(g.World.Find("Settings").Position);
        Assert.True(hits.Count > 0 && hits[0].Name == "Settings", string.Join(",", hits.Select(h => h.Path)));
        g.Tap("Settings");      // the title's buttons answer again
        Assert.True(title.m_menu.IsOpen);
    }

    [Fact]
    public void WindowWithoutButtonsClosesOnTheFirstTouchAfterOpening()
    {
        using var g = new GameHarness();
        var title = g.RunToTitle();
        var win = g.Window;
        title.Overlays.StartWindow("Hello", 0, null);
        Assert.Equal(-1, title.Overlays.GetWindowSelectButton());
        g.Tap(new Vector2(0, -300));                      // during the opening animation: nothing
        Assert.Equal(-1, title.Overlays.GetWindowSelectButton());
        Assert.True(g.RunUntil(() => win.m_status == 2, 60));
        // Silences earlier effects, so that the OK sound heard below can come only from this
        // touch.
        foreach (var s in g.Host.m_se) s.Stop();
        // Press and release are sent in separate frames to show that the press alone sounds and
        // starts the closing.
        g.Press(new Vector2(0, -300)); g.Frame();
        Assert.True(g.SePlaying(GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO));
        g.Release(new Vector2(0, -300)); g.Frame();
        Assert.Equal(-1, title.Overlays.GetWindowSelectButton());   // closing
        Assert.Equal(PurposeWindow.EXIT_STATE, win.m_anim.GetCurrentStateName());
        // The answer appears only when the exit animation is over, so a caller that waits for it
        // never acts while the window is still closing.
        Assert.True(g.RunUntil(() => title.Overlays.GetWindowSelectButton() != -1, 60));
        Assert.Equal(0, title.Overlays.GetWindowSelectButton());
        Assert.NotEqual(PurposeWindow.EXIT_STATE, win.m_anim.GetCurrentStateName());
    }

    [Fact]
    public void YesNoWindowSecondButtonPlaysCancelAndAnswersOneAfterClosing()
    {
        using var g = new GameHarness();
        var title = g.RunToTitle();
        var win = g.Window;
        title.Overlays.StartYNWindow("Sure?");
        Assert.Equal(GlobalData.GetStringData("ST_YES"), win.m_button2Text[0].text);
        Assert.Equal(GlobalData.GetStringData("ST_NO"), win.m_button2Text[1].text);
        Assert.True(g.RunUntil(() => win.m_status == 2, 60));
        foreach (var s in g.Host.m_se) s.Stop();
        // The suffix counts from 0, so this is the "No" button, and its answer below is 1.
        g.Tap("Button2_1");
        Assert.True(g.SePlaying(GLOBAL_SE_DEFINE.GLOBAL_SE_CANCEL_NO));
        Assert.Equal(-1, title.Overlays.GetWindowSelectButton());
        Assert.True(g.RunUntil(() => title.Overlays.GetWindowSelectButton() != -1, 60));
        Assert.Equal(1, title.Overlays.GetWindowSelectButton());
        Assert.False(win.m_button2.ActiveInHierarchy);     // the closed window is gone from the screen
    }

    [Fact]
    public void OpenWindowKeepsTapsFromTheSceneBeneath()
    {
        using var g = new GameHarness();
        var title = g.RunToTitle();
        title.Overlays.StartYNWindow("Sure?");
        Assert.True(g.RunUntil(() => g.Window.m_status == 2, 60));
        // The position is taken and tapped as a point, so the tap goes to whatever lies on top
        // there, which must be the window and not the button.
        var settings = g.World.Find("Settings").Position;
        g.Tap(settings);
        Assert.False(title.m_menu.IsOpen);
    }
}

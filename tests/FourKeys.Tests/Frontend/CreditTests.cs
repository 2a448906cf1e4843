/*
 * Drives the credits scene from the title's Credits button through its back button, links,
 * captions and scrolling list. ToCredits returns as soon as the scene exists, which is before its
 * fade-in has ended, so tests that need working buttons first run the game until m_phase is 10.
 * The caller owns the returned harness and ends it with a using block. The game keeps its settings
 * in statics, which is why the class belongs to the shared global-state collection.
 */
using System.Numerics;
using Engine;
using FourKeys.Tests.State;

namespace FourKeys.Tests.Spine;

[Collection(GlobalStateCollection.Name)]
[Trait("Shared", "GlobalState")]
public class CreditTests
{
    static (GameHarness, CreditScene) ToCredits()
    {
        var g = new GameHarness();
        g.RunToTitle();
        g.Tap("Credits");
        Assert.True(g.RunUntil(() => g.Find<CreditScene>() != null));
        return (g, g.Find<CreditScene>());
    }

    [Fact]
    public void BackDuringTheFadeInDoesNothingAndAfterItLeadsToTheTitle()
    {
        var (g, credits) = ToCredits();
        using (g)
        {
            g.Frame();
            // The direct call reaches the scene's own phase check, whatever the screen would do
            // with a tap one frame into the fade.
            credits.OnBackClick();
            Assert.False(credits.m_backClick);
            Assert.True(g.RunUntil(() => credits.m_phase == 10));
            g.Tap("Back");
            Assert.True(credits.m_backClick);
            Assert.True(g.RunUntil(() => g.Find<TitleScene>() is { m_phase: 10 }));
        }
    }

    [Fact]
    public void EntriesAreNumberedInListOrderAndOpenTheirPages()
    {
        var (g, credits) = ToCredits();
        using (g)
        {
            Assert.True(g.RunUntil(() => credits.m_phase == 10));
            // m_no is the number handed to CreditLinkPage, so an entry out of step would open
            // another entry's page.
            Assert.Equal(Enumerable.Range(0, credits.m_touchEvent.Length), credits.m_touchEvent.Select(e => e.m_no));
            g.Tap("Entry0");
            Assert.True(g.SePlaying(GLOBAL_SE_DEFINE.GLOBAL_SE_OK_NO));
            Assert.Equal(new[] { GameSettings.MakerSite }, g.Opened);
            credits.OnLinkClick(28);                  // past the last link: the sound only
            credits.OnLinkClick(-1);
            // The count is still one from Entry0, so neither number outside the list opened a
            // page.
            Assert.Single(g.Opened);
            Assert.All(Enumerable.Range(0, CreditScene.CREDIT_LINK_COUNT), i => Assert.True(GameSettings.IsWebAddress(CreditScene.CreditLinkPage(i))));
            Assert.Equal(GameSettings.CreditSource("FONT"), CreditScene.CreditLinkPage(3));
            // the Korean and Chinese faces, under the Japanese font in the list, open their own page
            Assert.Equal(GameSettings.CreditSource("FONT_CJK"), CreditScene.CreditLinkPage(g.World.Find("Entry9").GetComponent<CreditListTouchEvent>().m_no));
        }
    }

    [Fact]
    public void CaptionsComeFromTheStringTable()
    {
        var (g, _) = ToCredits();
        using (g)
        {
            foreach (var (node, id) in new[] { ("PresentedText", "ST_CREDIT001"), ("ImageText", "ST_CREDIT002"), ("FontText", "ST_CREDIT003"), ("SoundText", "ST_CREDIT004"), ("CDText", "ST_CREDIT005") })
                Assert.Equal(GlobalData.GetStringData(id), g.World.Find(node, true).GetComponent<Text>().text);
        }
    }

    [Fact]
    public void DragThatStartsOnAnEntryScrollsTheListAndOpensNothing()
    {
        var (g, credits) = ToCredits();
        using (g)
        {
            Assert.True(g.RunUntil(() => credits.m_phase == 10));
            var content = credits.m_mainScroll.content;
            float y0 = content.LocalPosition.Y;
            var start = g.World.Find("Entry3").Position;
            g.Press(start); g.Frame();
            for (int i = 1; i <= 10; i++) { g.Move(start + new Vector2(0, 20 * i)); g.Frame(); }
            g.Release(start + new Vector2(0, 200)); g.Frame();
            // The finger travels 10 × 20 = 200; asking for more than 100 leaves room for a list
            // that does not follow it exactly.
            Assert.True(content.LocalPosition.Y > y0 + 100, $"{content.LocalPosition.Y} vs {y0}");
            Assert.Empty(g.Opened);
        }
    }
}

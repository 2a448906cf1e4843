/*
 * Runs the banner inside a BannerRig against a loopback server and checks its phase, the requests
 * it sent, what it logged and which pages it opened. A test first sets the server's faults, then
 * starts the banner and runs frames until it reaches phase 4, where the picture shows, or stops.
 * On the way it passes phase 2, waiting for the reply, and phase 3, waiting for the picture. The
 * placement tests never start the banner and only check its position on screens of several shapes.
 */
using System.Numerics;
using System.Text;
using Engine;
using PromoServer;

namespace FourKeys.Tests.Net;

/// <summary>The banner against the real stand-in server over loopback, with its faults switched on per test.</summary>
[Collection("promo server")]
public class BannerTests
{
    readonly PromoServerFixture m_server;

    public BannerTests(PromoServerFixture server)
    {
        m_server = server;
        // The fixture outlives a single test, so faults and recorded requests are reset here; the
        // exact request counts in the tests depend on it.
        m_server.Reset();
    }

    BannerRig Rig(string url = null, float timeout = 3f)
    {
        var rig = new BannerRig(url ?? m_server.BaseUrl);
        rig.Http.m_timeoutSeconds = timeout;
        rig.Banner.imageTimeoutSeconds = timeout;
        return rig;
    }

    const string Google = "https://play.example.com/store/apps/details?id=com.example.lanterncellar";

    [Fact]
    public void HappyPathShowsTheServersBannerAndATapOpensTheStorePage()
    {
        using var rig = Rig();
        string lang = BrioLanguage.GetLanguageName();
        rig.Banner.InitPos(540, 960);
        // This start passes its flags as numbers where the other tests pass bools. The first one
        // selects the reply's google entry as the page a tap opens.
        rig.Banner.BannerStart("fourkeys", 1, 0);
        // Stopping also ends the wait, so a failed banner is reported at once by the phase check
        // below instead of using up the whole waiting time.
        Assert.True(rig.RunUntil(() => rig.Banner.m_phase == 4 || rig.Banner.IsStop()), "banner never settled");
        Assert.Equal(4, rig.Banner.m_phase);
        Assert.True(rig.Banner.IsSuccess());

        var reqs = m_server.Requests;
        Assert.Equal(2, reqs.Count);
        var post = reqs[0];
        Assert.Equal("POST", post.Method);
        Assert.Equal("/promo/", post.Path);
        Assert.Equal(0, post.BodyLength);
        Assert.Equal("myBanner", post.Query["TYPE"]);
        Assert.Equal("fourkeys", post.Query["ID"]);
        Assert.Equal(lang, post.Query["LANG"]);
        Assert.StartsWith("?TYPE=myBanner&ID=fourkeys&LANG=", post.RawQuery);
        // The number is written as a signed long, so a set top bit shows as a minus sign. The
        // picture's query starts with "?t=-" for the same reason.
        Assert.True(long.Parse(post.Query["t"]) < 0, "t has its top bit set");
        var get = reqs[1];
        Assert.Equal("GET", get.Method);
        // The reply names the picture relative to the server's address, so "img/latin.png" is
        // fetched from under /promo/.
        Assert.Equal($"/promo/img/{PromoServerApp.GroupOf(lang)}.png", get.Path);
        Assert.StartsWith("?t=-", get.RawQuery);

        var img = rig.Image;
        Assert.True(img.ActiveInHierarchy);
        Assert.Equal(new Vector2(BannerArt.Width, BannerArt.Height), img.Size);
        var tex = img.GetComponent<Image>().texture;
        Assert.Equal((BannerArt.Width, BannerArt.Height), (tex.width, tex.height));
        // The design is 960 high with its origin in the middle, so the top edge is at 480; a
        // picture 100 high has its centre at 480 - 50 = 430.
        Assert.Equal(430f, img.LocalPosition.Y, 3);

        rig.Tap(img.Position);
        Assert.Equal(new[] { Google }, rig.Opened);
    }

    /// <summary>
    /// Each row holds the fault, the error number expected from the client and the log text. A
    /// transfer that breaks gives -1, an answer with a bad status or unreadable content gives 100,
    /// and a number sent by the server is passed on, as with 300. Rows with 0 are replies the
    /// client accepts but the banner itself turns down.
    /// </summary>
    public static readonly TheoryData<string, int, string> ReplyFaults = new()
    {
        { "status 404", 100, "Banner Result Error:" },
        { "status 500", 100, "Banner Result Error:" },
        { "error 300", 300, "Banner Result Error:" },
        { "error outside 32 bits", 100, "Banner Result Error:" },
        { "error 1e400", 100, "Banner Result Error:" },
        { "error -1e400", 100, "Banner Result Error:" },
        { "error a fraction", 100, "Banner Result Error:" },
        { "error a string", 100, "Banner Result Error:" },
        { "error null", 100, "Banner Result Error:" },
        { "error a list", 100, "Banner Result Error:" },
        { "nested too deep", 100, "Banner Result Error:" },
        { "a list", 100, "Banner Result Error:" },
        { "not json", 100, "Banner Result Error:" },
        { "reply too large", 100, "Banner Result Error:" },
        { "missing url", 0, "Banner Error" },
        { "non-string banner", 0, "Banner Error" },
        { "non-string google", 0, "Banner Error" },
        { "image on another host", 0, "Banner Error" },
        { "image on a scheme-relative host", 0, "Banner Error" },
        { "closed port", -1, "Banner Result Error:" },
        { "connection cut mid-body", -1, "Banner Result Error:" },
        { "past the time-out", -1, "Banner Result Error:" },
    };

    [Theory]
    [MemberData(nameof(ReplyFaults))]
    public void AFailedOrUnusableReplyHidesTheBannerAndFetchesNoImage(string fault, int errNo, string logged)
    {
        string url = null;
        var f = m_server.Faults;
        // These are the three entries a usable reply needs. Cases that include them would show a
        // banner if the one fault added to them were overlooked.
        const string ok = "\"banner\":\"img/latin.png\",\"google\":\"https://g.example.com/\",\"url\":\"https://u.example.com/\"";
        switch (fault)
        {
            case "status 404": f.BannerStatus = 404; break;
            case "status 500": f.BannerStatus = 500; break;
            case "error 300": f.BannerBody = "{\"ERROR_NO\":300}"; break;
            // 4294967296 is 2 to the power 32, so cutting it down to 32 bits would leave 0, which
            // means no error, and the banner would go on.
            case "error outside 32 bits": f.BannerBody = "{\"ERROR_NO\":4294967296," + ok + "}"; break;
            // 1e400 lies beyond the range of a double, so it must be refused without a conversion
            // that throws or overflows.
            case "error 1e400": f.BannerBody = "{\"ERROR_NO\":1e400," + ok + "}"; break;
            // Here ERROR_NO follows the page entries, so a reply whose first entries are good must
            // still be refused as a whole.
            case "error -1e400": f.BannerBody = "{" + ok + ",\"ERROR_NO\":-1e400}"; break;
            case "error a fraction": f.BannerBody = "{\"ERROR_NO\":0.5," + ok + "}"; break;
            case "error a string": f.BannerBody = "{\"ERROR_NO\":\"0\"," + ok + "}"; break;
            case "error null": f.BannerBody = "{\"ERROR_NO\":null," + ok + "}"; break;
            case "error a list": f.BannerBody = "{\"ERROR_NO\":[0]," + ok + "}"; break;
            // The brackets are balanced, so depth alone is the fault; it has to end as an ordinary
            // refusal, not as an exception.
            case "nested too deep": f.BannerBody = "{" + ok + ",\"x\":" + new string('[', 5000) + new string(']', 5000) + "}"; break;
            case "a list": f.BannerBody = "[{" + ok + "}]"; break;
            case "not json": f.BannerBody = "<html>busy</html>"; break;
            // This is well-formed JSON with every needed entry, so only its size of more than
            // 300,000 bytes can get it refused.
            case "reply too large": f.BannerBody = "{" + ok + ",\"pad\":\"" + new string('x', 300_000) + "\"}"; break;
            case "missing url": f.BannerBody = "{\"banner\":\"img/latin.png\",\"google\":\"https://g.example.com/\"}"; break;
            case "non-string banner": f.BannerBody = "{\"banner\":5,\"google\":\"https://g.example.com/\",\"url\":\"https://u.example.com/\"}"; break;
            case "non-string google": f.BannerBody = "{\"banner\":\"img/latin.png\",\"google\":[\"x\"],\"url\":\"https://u.example.com/\"}"; break;
            case "image on another host": f.BannerBody = "{\"banner\":\"http://images.example.net/a.png\",\"google\":\"https://g.example.com/\",\"url\":\"https://u.example.com/\"}"; break;
            // An address that starts with two slashes keeps the base address's scheme but replaces
            // its host, so it leaves the server although it names no scheme.
            case "image on a scheme-relative host": f.BannerBody = "{\"banner\":\"//images.example.net/a.png\",\"google\":\"https://g.example.com/\",\"url\":\"https://u.example.com/\"}"; break;
            case "closed port": url = PromoServerFixture.ClosedPortUrl(); break;
            case "connection cut mid-body": f.BannerCutMidBody = true; break;
            case "past the time-out": f.BannerDelayMs = 5000; break;
        }
        // The server holds this reply back for 5 seconds; a time-out of half a second makes the
        // case fail quickly, well before the answer comes.
        using var rig = Rig(url, timeout: fault == "past the time-out" ? 0.5f : 3f);
        rig.Banner.InitPos(540, 960);
        rig.Banner.BannerStart("fourkeys", true, false);
        // Phase 3 or later would mean that the picture was already being fetched. The wait ends
        // there too, and the check for a stopped banner then fails.
        Assert.True(rig.RunUntil(() => rig.Banner.IsStop() || rig.Banner.m_phase >= 3), "banner never settled");

        Assert.True(rig.Banner.IsStop(), $"{fault}: stopped");
        Assert.False(rig.Banner.IsSuccess());
        Assert.False(rig.Image.ActiveSelf);
        Assert.Equal(errNo, rig.Http.GetErrorNo());
        Assert.True(rig.Logged(logged), $"{fault}: '{logged}' logged");
        Assert.False(rig.Logged("completion failed"), $"{fault}: the reply was read without an exception");
        // A picture request sent late would go unnoticed if the list were read at once, so some
        // more frames run first.
        rig.RunFor(0.2);
        Assert.DoesNotContain(m_server.Requests, r => r.Method == "GET");
        if (fault == "error 300")
            Assert.Equal(300, rig.Http.GetResultData().ErrorNo); // the reply is kept
    }

    /// <summary>
    /// In these cases the reply itself is good and the failure comes only with the picture, after a
    /// GET has gone out.
    /// </summary>
    public static readonly TheoryData<string> ImageFaults = new() { "404", "not an image", "oversized picture", "too many bytes", "broken jpeg", "truncated jpeg", "cut mid-body", "corrupt png" };

    [Theory]
    [MemberData(nameof(ImageFaults))]
    public void AnImageThatCannotBeShownHidesTheBanner(string fault)
    {
        var f = m_server.Faults;
        var good = BannerArt.Png("latin");
        switch (fault)
        {
            case "404": f.ImageStatus = 404; break;
            case "not an image": f.ImageBody = Encoding.ASCII.GetBytes("<html>not a picture</html>"); break;
            // Only the header is sent, claiming 20000 x 20000 pixels. At four bytes each that
            // would need 1.6 GB, so the claimed size has to be checked before room is made for the
            // pixels.
            case "oversized picture": f.ImageBody = PngWriter.HeaderOnly(20000, 20000); break;
            // The picture in front is intact and the extra zeros follow its end, so the number of
            // bytes is what makes it unacceptable.
            case "too many bytes": f.ImageBody = good.Concat(new byte[600_000]).ToArray(); break;
            case "broken jpeg": f.ImageBody = new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0, 0xFF, 0xC0, 0, 11, 8, 0, 100, 2, 28, 1, 1, 0x11, 0, 0xFF, 0xD9 }; break;
            // The first half keeps the header with a valid size, so the damage shows only when the
            // picture data runs out.
            case "truncated jpeg": var jpeg = TestJpegs.Baseline(320, 50, new byte[320 * 50 * 3]); f.ImageBody = jpeg[..(jpeg.Length / 2)]; break;
            case "cut mid-body": f.ImageCutMidBody = true; break;
            // The changes start at byte 60, behind the PNG signature and size header, so the size
            // still reads correctly and the failure comes from the data after it. The clone keeps
            // the good picture unchanged.
            case "corrupt png": var bad = (byte[])good.Clone(); for (int i = 60; i < bad.Length - 20; i += 7) bad[i] ^= 0x5A; f.ImageBody = bad; break;
        }
        using var rig = Rig();
        rig.Banner.InitPos(540, 960);
        rig.Banner.BannerStart("fourkeys", true, false);
        Assert.True(rig.RunUntil(() => rig.Banner.IsStop() || rig.Banner.m_phase == 4), "banner never settled");
        Assert.True(rig.Banner.IsStop(), fault);
        Assert.False(rig.Image.ActiveSelf);
        Assert.False(rig.Banner.IsSuccess());
        Assert.True(rig.Logged("Banner Image Error"), fault);
        // The recorded GET proves that the banner got past the reply and was hidden because of the
        // picture.
        Assert.Contains(m_server.Requests, r => r.Method == "GET");
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("fourkeys-store://details?id=1")]
    [InlineData("")]
    [InlineData("/relative/page")]
    public void AStorePageThatIsNotAWebAddressOpensNothing(string google)
    {
        // The names of the anonymous object's members become the JSON keys, so the parameter must
        // stay named google. Serializing also escapes the address.
        m_server.Faults.BannerBody = System.Text.Json.JsonSerializer.Serialize(new { banner = "img/latin.png", google, url = "https://u.example.com/" });
        using var rig = Rig();
        rig.Banner.InitPos(540, 960);
        rig.Banner.BannerStart("fourkeys", true, false);
        Assert.True(rig.RunUntil(() => rig.Banner.m_phase == 4 || rig.Banner.IsStop()));
        Assert.Equal(4, rig.Banner.m_phase); // the picture itself is fine
        rig.Tap(rig.Image.Position);
        Assert.Empty(rig.Opened);
        // The address is judged when the player taps, so a bad one costs the link but not the
        // banner.
        Assert.True(rig.Logged("Banner: not opening"));
    }

    [Fact]
    public void AJpegBannerIsShownToo()
    {
        var rgb = new byte[320 * 50 * 3];
        for (int i = 0; i < rgb.Length; i += 3) { rgb[i] = 200; rgb[i + 1] = 120; rgb[i + 2] = 40; }
        m_server.Faults.ImageBody = TestJpegs.Baseline(320, 50, rgb, quality: 80);
        using var rig = Rig();
        rig.Banner.InitPos(540, 960);
        rig.Banner.BannerStart("fourkeys", true, false);
        Assert.True(rig.RunUntil(() => rig.Banner.m_phase == 4 || rig.Banner.IsStop()));
        Assert.Equal(4, rig.Banner.m_phase);
        Assert.Equal(new Vector2(320, 50), rig.Image.Size);
        // InitPos ran before the picture was known, so the banner must be placed again once it is
        // loaded: 480 - 50 / 2 = 455.
        Assert.Equal(455f, rig.Image.LocalPosition.Y, 3);
    }

    [Fact]
    public void AnImageAddressThatHoldsAQueryStillGetsQuestionMarkT()
    {
        m_server.Faults.BannerBody = "{\"banner\":\"img/ja.png?v=2\",\"google\":\"https://g.example.com/\",\"url\":\"https://u.example.com/\"}";
        using var rig = Rig();
        rig.Banner.BannerStart("fourkeys", true, false);
        Assert.True(rig.RunUntil(() => rig.Banner.m_phase == 4 || rig.Banner.IsStop()));
        var get = m_server.Requests.Single(r => r.Method == "GET");
        Assert.Equal("/promo/img/ja.png", get.Path);
        // The time number is appended to a picture's address with a plain "?t=", even after an
        // existing query. The second question mark is then part of the query's text, and the
        // server sees "?v=2?t=-" and the digits.
        Assert.StartsWith("?v=2?t=-", get.RawQuery);
    }

    [Fact]
    public void WithGoogleOffATapOpensTheUrlEntry()
    {
        using var rig = Rig();
        rig.Banner.BannerStart("fourkeys", false, false);
        Assert.True(rig.RunUntil(() => rig.Banner.m_phase == 4 || rig.Banner.IsStop()));
        // Calling OnClick directly leaves the banner's position out of the test, which is why
        // InitPos is not needed here.
        rig.Banner.OnClick();
        Assert.Equal(new[] { "https://www.example.com/games/lantern-cellar/" }, rig.Opened);
    }

    [Fact]
    public void AStaleReplyAfterStopAndStartIsIgnored()
    {
        // the first start asks with an id the server refuses; its answer arrives while the second start waits
        m_server.Faults.BannerDelayMs = 400;
        using var rig = Rig();
        rig.Banner.BannerStart("unknown-app", true, false);
        Assert.True(rig.RunUntil(() => rig.Banner.m_phase == 2));
        // These frames pass well inside the 400 ms delay, so the first request is on its way but
        // unanswered when the banner is stopped and started again.
        rig.RunFor(0.1);
        rig.Banner.BannerStop();
        rig.Banner.BannerStart("fourkeys", true, false);
        Assert.True(rig.RunUntil(() => rig.Banner.m_phase == 4 || rig.Banner.IsStop()));
        Assert.Equal(4, rig.Banner.m_phase);
        var posts = m_server.Requests.Where(r => r.Method == "POST").ToList();
        Assert.Equal(new[] { "unknown-app", "fourkeys" }, posts.Select(p => p.Query["ID"]));
        // The refusal of the unknown id would be logged with this text if it were taken for the
        // second start's answer.
        Assert.False(rig.Logged("Banner Result Error:"));
    }

    [Fact]
    public void StoppingDuringTheImageDownloadKeepsItHiddenAndALaterStartAsksAgain()
    {
        m_server.Faults.ImageDelayMs = 400;
        using var rig = Rig();
        rig.Banner.BannerStart("fourkeys", true, false);
        Assert.True(rig.RunUntil(() => rig.Banner.m_phase == 3));
        rig.Banner.BannerStop();
        // 0.8 seconds is twice the picture's delay, so the download finishes while the banner is
        // stopped and has its chance to show it wrongly.
        rig.RunFor(0.8);
        Assert.True(rig.Banner.IsStop());
        Assert.False(rig.Image.ActiveSelf);
        // The server did deliver the picture, so the banner is hidden because of the stop and not
        // because of a failed download.
        Assert.Single(m_server.Requests, r => r.Method == "GET" && r.Status == 200);

        m_server.Faults.ImageDelayMs = 0;
        rig.Banner.BannerStart("fourkeys", true, false);
        Assert.True(rig.RunUntil(() => rig.Banner.m_phase == 4 || rig.Banner.IsStop()));
        Assert.Equal(4, rig.Banner.m_phase);
        // The second start sends its own POST and does not reuse the reply of the first.
        Assert.Equal(2, m_server.Requests.Count(r => r.Method == "POST"));
    }

    [Fact]
    public void WithNoServerAnsweringTheGameRunsOnWithTheBannerHidden()
    {
        using var rig = Rig(PromoServerFixture.ClosedPortUrl());
        rig.Banner.BannerStart("fourkeys", true, false);
        Assert.True(rig.RunUntil(() => rig.Banner.IsStop()));
        rig.Tap(new Vector2(0, 430)); // where the banner would be: nothing happens
        Assert.Empty(rig.Opened);
    }
}

/// <summary>Where the banner sits on screens of different shapes (no server needed).</summary>
public class BannerPlacementTests
{
    /// <summary>
    /// The design is 540 x 960 and is scaled to fit. At 1080 x 2340 the scale is 2, so 1170 units
    /// are visible and the top edge is at 585: a banner 100 high is centred at 535, one 60 high at
    /// 555. On a wider screen the height stays 960, which gives 480 - 50 = 430.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 100, 535)]  // 9:19.5: taller than the design, more shows above
    [InlineData(1080, 1920, 100, 430)]  // the design's own shape
    [InlineData(1600, 900, 100, 430)]   // wider: the full design height fills the screen
    [InlineData(540, 960, 100, 430)]
    [InlineData(1080, 2340, 60, 555)]
    public void TheBannersTopEdgeTouchesTheTopOfTheVisibleArea(int screenW, int screenH, float bannerH, float expectedY)
    {
        // The rig needs an address, but BannerStart is never called, so nothing is requested from
        // it.
        using var rig = new BannerRig("http://127.0.0.1:9/promo/", screenW, screenH);
        rig.Image.Size = new Vector2(540, bannerH);
        rig.Banner.InitPos(540, 960);
        Assert.Equal(expectedY, rig.Image.LocalPosition.Y, 2);
        Assert.Equal(0f, rig.Image.LocalPosition.X);
    }

    [Fact]
    public void AWindowResizedWhileTheTitleShowsMovesTheBannerAlong()
    {
        using var rig = new BannerRig("http://127.0.0.1:9/promo/", 540, 960);
        rig.Banner.InitPos(540, 960);
        Assert.Equal(430f, rig.Image.LocalPosition.Y, 2);
        rig.World.ScreenWidth = 1080; rig.World.ScreenHeight = 2340;
        // InitPos is not called again; a single frame after the change of size has to be enough to
        // move the banner.
        rig.World.Frame(1f / 60);
        Assert.Equal(535f, rig.Image.LocalPosition.Y, 2);
    }
}

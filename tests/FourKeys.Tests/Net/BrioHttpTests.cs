/*
 * Tests the steps that turn a server's answer into a banner: the request client, the reader of its
 * JSON reply and the picture decoder. The client tests start a request on a component in a small
 * World and then run frames until it ends, because results are written on the frame loop and not
 * by the transfer itself. The reader and decoder tests pass bytes in directly and need no running
 * server. Bad input must come back as false with a reason, never as an exception.
 */
using System.Diagnostics;
using System.Text;
using Engine;
using PromoServer;

namespace FourKeys.Tests.Net;

/// <summary>The request client against the stand-in server.</summary>
[Collection("promo server")]
public class BrioHttpTests
{
    readonly PromoServerFixture m_server;

    public BrioHttpTests(PromoServerFixture server)
    {
        m_server = server;
        // Faults and recorded requests are kept in the shared fixture; Single() and the status
        // checks rely on starting without leftovers.
        m_server.Reset();
    }

    /// <summary>
    /// The component sits on an object in a scene of this World, so that w.Frame reaches it. A
    /// request ends only if the caller goes on running frames of the same World.
    /// </summary>
    static (World, BrioHttp) NewClient()
    {
        var w = new World(null);
        var go = new GameObject("Client");
        w.CreateScene("t").AddRoot(go);
        var http = go.AddComponent<BrioHttp>();
        http.m_timeoutSeconds = 3;
        return (w, http);
    }

    /// <summary>
    /// Runs frames until the request has ended, with a short sleep so the transfer can proceed
    /// between them. The limit of 10 seconds is longer than the client's time-out of 3, so a slow
    /// server ends as a client error and only a request that never completes fails here.
    /// </summary>
    static void Await(World w, BrioHttp http, double seconds = 10)
    {
        var sw = Stopwatch.StartNew();
        while (!http.IsEnd())
        {
            Assert.True(sw.Elapsed.TotalSeconds < seconds, "request never ended");
            w.Frame(1f / 60);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// The address is built by the game's own function, so these tests cover its escaping as well.
    /// </summary>
    string BannerUrl(string id = "fourkeys", string lang = "EN") => MyBanner.BannerRequestUrl(m_server.BaseUrl, id, lang);

    [Theory]
    [InlineData("http://h.example/promo/?TYPE=myBanner", "&t=")]
    [InlineData("http://h.example/promo/", "?t=")]
    public void TheTimeParameterJoinsTheQueryOrStartsOne(string url, string joiner)
    {
        var s = BrioHttp.AddTimeParameter(url);
        Assert.StartsWith(url + joiner + "-", s);
        // Both joiners are three characters long, so skipping url.Length + 3 leaves just the
        // number with its minus sign.
        Assert.True(long.TryParse(s[(url.Length + 3)..], out var n) && n < 0);
    }

    [Fact]
    public void TheTimeNumberIsTheTickCountWithTheTopBitSet()
    {
        var t = new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc);
        long n = long.Parse(BrioHttp.TimeNumber(t));
        // Masking with long.MaxValue clears only the top bit and must give back the exact ticks.
        Assert.Equal(t.Ticks, n & long.MaxValue);
        Assert.True(n < 0);
    }

    [Fact]
    public void IdAndLanguageTravelEscapedAndTheDutchBlankArrives()
    {
        var (w, http) = NewClient();
        // Unescaped, the "&LANG=JA" inside the id would end the ID entry and start a second LANG.
        // The language's trailing blank must also arrive, since it is part of the code.
        http.HttpRequest(BannerUrl("four keys&LANG=JA", "NL "), null, true, false);
        Await(w, http);
        var post = m_server.Requests.Single();
        Assert.Equal("four keys&LANG=JA", post.Query["ID"]);
        Assert.Equal("NL ", post.Query["LANG"]);
        Assert.Equal(0, post.BodyLength);
        Assert.Equal(300, http.GetErrorNo()); // an unknown app is a bad argument to the server
    }

    [Theory]
    [InlineData("latin", "EN")]
    [InlineData("latin", "NL ")]
    [InlineData("ja", "JA")]
    [InlineData("intl", "KO")]
    [InlineData("intl", "ZH2")]
    public void TheServerPicksTheBannerOfTheLanguageGroup(string group, string lang)
    {
        var (w, http) = NewClient();
        http.HttpRequest(BannerUrl("fourkeys", lang), null, true, false);
        Await(w, http);
        Assert.Equal(0, http.GetErrorNo());
        // The reply holds a path relative to the server's address; the client hands it on as it
        // came.
        Assert.Equal($"img/{group}.png", http.m_result_data.Banner);
    }

    [Fact]
    public void AFailedRequestLeavesTheEarlierResultInPlace()
    {
        var (w, http) = NewClient();
        http.HttpRequest(BannerUrl(), null, true, false);
        Await(w, http);
        var first = http.GetResultData();
        Assert.Equal(0, http.GetErrorNo());

        m_server.Faults.BannerStatus = 500;
        http.HttpRequest(BannerUrl(), null, true, false);
        // Starting a request clears the ended state. Otherwise Await would return at once and the
        // checks would read the first request's outcome.
        Assert.False(http.IsEnd());
        Await(w, http);
        Assert.Equal(100, http.GetErrorNo());
        // The error number changes but the record stays the same object, so a caller must look at
        // GetErrorNo before trusting the record.
        Assert.Same(first, http.GetResultData());
    }

    [Fact]
    public void TextAndBinaryRequestsKeepTheBodyAsItCame()
    {
        // The last two arguments choose the form of the result: true, false fills the reply
        // record, as in the other tests, false, false keeps the text, and false, true keeps the
        // raw bytes. The letters outside ASCII would show a wrong encoding.
        var (w, http) = NewClient();
        m_server.Faults.BannerBody = "héllo ✓";
        http.HttpRequest(BannerUrl(), null, false, false);
        Await(w, http);
        Assert.Equal("héllo ✓", http.GetResultText());
        http.HttpRequest(BannerUrl(), null, false, true);
        Await(w, http);
        Assert.Equal(Encoding.UTF8.GetBytes("héllo ✓"), http.GetResultByte());
        Assert.Equal("héllo ✓", http.GetResultText()); // the text result is not touched by a binary request
    }

    [Fact]
    public void OnlyTheLatestOfTwoOverlappingRequestsWritesTheFields()
    {
        var (w, http) = NewClient();
        m_server.Faults.BannerDelayMs = 300;
        int first = http.HttpRequest(BannerUrl("unknown-app"), null, true, false);
        int second = http.HttpRequest(BannerUrl(), null, true, false);
        Await(w, http);
        // Each request gets its own number, and the one recorded at the end must be that of the
        // later request.
        Assert.Equal(second, http.m_endRequestNo);
        Assert.NotEqual(first, second);
        Assert.Equal(0, http.GetErrorNo());
        // The first request's answer may still come in, so frames run a little longer. If it were
        // accepted, the unknown app would turn the error number into 300.
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 0.3) { w.Frame(1f / 60); Thread.Sleep(2); }
        Assert.Equal(0, http.GetErrorNo());
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not an address")]
    [InlineData(null)]
    public void AnAddressThatIsNotHttpIsATransferFailure(string url)
    {
        var (w, http) = NewClient();
        // A bad address, null included, does not throw here; it ends like a broken transfer, with
        // -1, so callers have one path for both.
        http.HttpRequest(url, null, true, false);
        Await(w, http);
        Assert.Equal(-1, http.GetErrorNo());
    }

    [Fact]
    public void CompletionsArriveOnTheFrameLoopNotOnTheTransferThread()
    {
        var (w, http) = NewClient();
        http.HttpRequest(BannerUrl(), null, true, false);
        Thread.Sleep(500); // the answer is surely in by now, but no frame has run
        // Only a frame may finish the request. Code in the game can therefore read the result
        // fields without another thread changing them in between.
        Assert.False(http.IsEnd());
        w.Frame(1f / 60);
        Assert.True(http.IsEnd());
    }
}

public class PromoReplyTests
{
    const string Page = "\"banner\":\"img/latin.png\",\"google\":\"https://g.example.com/\",\"url\":\"https://u.example.com/\"";

    /// <summary>
    /// Each row holds the reply, the error number and the banner expected from it. A missing
    /// ERROR_NO counts as 0, an entry of the wrong type reads as null, and the last of two equal
    /// keys wins. Unknown entries are skipped even with a number as large as 1e400, and a comment,
    /// a trailing comma or a leading byte order mark is accepted.
    /// </summary>
    public static readonly TheoryData<string, int, string> Readable = new()
    {
        { "{" + Page + "}", 0, "img/latin.png" },
        { "{\"ERROR_NO\":300}", 300, null },
        { "{\"ERROR_NO\":-2147483648}", int.MinValue, null },
        { "{\"ERROR_NO\":0," + Page + ",\"extra\":1e400,\"more\":[{}]}", 0, "img/latin.png" },
        { "{\"banner\":5,\"google\":\"g\",\"url\":\"u\"}", 0, null },
        { "{\"banner\":\"a.png\",\"banner\":\"b.png\"}", 0, "b.png" },
        { "{ /* the server's note */ \"banner\":\"a.png\", }", 0, "a.png" },
        { "\uFEFF{\"banner\":\"a\\u00e9.png\"}", 0, "aé.png" },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void RepliesReadIntoTheRecord(string text, int errorNo, string banner)
    {
        Assert.True(PromoReply.TryRead(Encoding.UTF8.GetBytes(text), out var reply, out var err), err);
        Assert.Equal(errorNo, reply.ErrorNo);
        Assert.Equal(banner, reply.Banner);
    }

    /// <summary>
    /// The second value must occur in the reason. An empty one matches any text, so those rows only
    /// require that some reason is given, while the ERROR_NO rows require the offending value to be
    /// quoted.
    /// </summary>
    public static readonly TheoryData<string, string> Hostile = new()
    {
        { "", "" },
        { "{", "" },
        { "{\"a\":1} {}", "" },
        { "<html>", "" },
        { "{'a':1}", "" },
        { "null", "not a JSON object" },
        { "[{" + Page + "}]", "not a JSON object" },
        { "\"img/latin.png\"", "not a JSON object" },
        { "{\"ERROR_NO\":1e400," + Page + "}", "ERROR_NO 1e400" },
        { "{\"ERROR_NO\":-1e400}", "ERROR_NO -1e400" },
        { "{\"ERROR_NO\":4294967296}", "ERROR_NO 4294967296" },
        { "{\"ERROR_NO\":1.5}", "ERROR_NO 1.5" },
        { "{\"ERROR_NO\":\"0\"}", "ERROR_NO \"0\"" },
        { "{\"ERROR_NO\":null}", "ERROR_NO null" },
        { "{\"ERROR_NO\":{\"no\":1}}", "ERROR_NO (an object)" },
        { "{\"ERROR_NO\":\"\\u0007\\u001b[2J" + new string('9', 80) + "\"}", "ERROR_NO \"\\u0007" },
        { "{\"x\":" + new string('[', 10_000) + new string(']', 10_000) + "}", "" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void AnUnusableReplyIsRefusedWithAReasonNotAnException(string text, string reason)
    {
        Assert.False(PromoReply.TryRead(Encoding.UTF8.GetBytes(text), out var reply, out var err));
        Assert.Null(reply);
        Assert.False(string.IsNullOrEmpty(err));
        Assert.Contains(reason, err);
        // The reason quotes text from the server, so it must be shortened and its control
        // characters written out as escapes. The row with a bell, an escape character and 80 nines
        // tests both.
        Assert.True(err.Length < 400 && !err.Any(char.IsControl), $"a short printable reason: {err}");
    }
}

public class ImageDecodeTests
{
    [Fact]
    public void ServerPicturesDecodeRightSideUp()
    {
        // top-left red, the rest blue: the texture's rows run bottom first
        var rgba = new byte[2 * 2 * 4];
        // Every pixel starts as opaque blue; the next line turns the first one red and leaves its
        // alpha at 255.
        for (int i = 0; i < 4; i++) { rgba[i * 4 + 2] = 255; rgba[i * 4 + 3] = 255; }
        rgba[0] = 255; rgba[2] = 0;
        Assert.True(ImageDecode.TryDecode(PngWriter.Encode(2, 2, rgba), null, out var tex, out var err), err);
        // The PNG's first row is the top one, while y = 0 is the bottom row of the texture, so the
        // red pixel is found at y = 1.
        Assert.Equal(new Color32(255, 0, 0, 255), tex.GetPixel(0, 1));
        Assert.Equal(new Color32(0, 0, 255, 255), tex.GetPixel(0, 0));
    }

    [Theory]
    [InlineData("latin")]
    [InlineData("ja")]
    [InlineData("intl")]
    public void EveryBannerOfTheServerDecodes(string group)
    {
        Assert.True(ImageDecode.TryDecode(BannerArt.Png(group), null, out var tex, out var err), err);
        Assert.Equal((BannerArt.Width, BannerArt.Height), (tex.width, tex.height));
    }

    /// <summary>A test picture: a gradient with a red square in the top-left corner, rows top first.</summary>
    static byte[] Picture(int w, int h)
    {
        var rgb = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 3;
                bool corner = x < 12 && y < 12;
                // The gradients must fit in a byte: 40 + x * 4 does so up to x = 53 and 60 + y * 5
                // up to y = 39. A larger picture would wrap around and get hard edges that JPEG
                // reproduces badly.
                rgb[i] = (byte)(corner ? 230 : 40 + x * 4);
                rgb[i + 1] = (byte)(corner ? 20 : 60 + y * 5);
                rgb[i + 2] = (byte)(corner ? 30 : 160);
            }
        return rgb;
    }

    [Theory]
    [InlineData("baseline", false)]
    [InlineData("baseline, colour at half resolution", false)]
    [InlineData("baseline of a grey picture", true)]
    [InlineData("progressive", false)]
    [InlineData("progressive, one grey component", true)]
    public void JpegDecodesCloseToTheOriginalRightSideUp(string kind, bool grey)
    {
        // With blocks of 8 pixels, 37 is four blocks and 5 pixels and 29 is three blocks and 5, so
        // the decoder has to cut off the padding at the right and bottom edges.
        const int w = 37, h = 29; // not whole blocks
        var rgb = Picture(w, h);
        if (kind == "baseline of a grey picture")
            for (int i = 0; i < rgb.Length; i += 3) rgb[i] = rgb[i + 1] = rgb[i + 2] = (byte)(0.299f * rgb[i] + 0.587f * rgb[i + 1] + 0.114f * rgb[i + 2]);
        // The progressive pictures are fixed data and are compared with the same Picture, so a
        // change to its colours or to w and h would break those two cases. The other kinds are
        // encoded here from rgb.
        var jpeg = kind switch
        {
            "progressive" => TestJpegs.ProgressiveColour,
            "progressive, one grey component" => TestJpegs.ProgressiveGrey,
            "baseline, colour at half resolution" => TestJpegs.Baseline(w, h, rgb, quality: 80),
            _ => TestJpegs.Baseline(w, h, rgb),
        };
        Assert.True(ImageDecode.TryDecode(jpeg, null, out var tex, out var err), err);
        Assert.Equal((w, h), (tex.width, tex.height));
        double total = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // rgb has its top row first and the texture its bottom row first, so row y is
                // compared with h - 1 - y.
                var p = tex.GetPixel(x, h - 1 - y);
                int i = (y * w + x) * 3;
                if (grey)
                {
                    // The progressive grey file is compared with the coloured source, so that is
                    // reduced to brightness first. For a source already grey the weights add up to
                    // 1 and change nothing.
                    float lum = 0.299f * rgb[i] + 0.587f * rgb[i + 1] + 0.114f * rgb[i + 2];
                    total += Math.Abs(p.r - lum);
                }
                else total += (Math.Abs(p.r - rgb[i]) + Math.Abs(p.g - rgb[i + 1]) + Math.Abs(p.b - rgb[i + 2])) / 3.0;
            }
        // JPEG is lossy, so the mean difference per pixel is limited instead of asking for equal
        // values.
        Assert.True(total / (w * h) < 6, $"mean difference {total / (w * h):0.0}");
        // The point lies 4 pixels in from the left and from the top, inside the 12 x 12 red
        // square; an upside-down picture would have the gradient there.
        var corner = tex.GetPixel(4, h - 5);
        if (!grey) Assert.True(corner.r > 180 && corner.g < 80, $"top-left stays red: {corner}");
    }

    [Theory]
    [InlineData("cut at two thirds", "truncated")]
    [InlineData("cut before its end marker", "truncated")]
    [InlineData("progressive, cut at two thirds", "truncated")]
    [InlineData("no frame", "header")]
    [InlineData("twelve-bit", "header")]
    [InlineData("no scan", "truncated")]
    [InlineData("scan of a component the frame lacks", "corrupt")]
    public void AJpegThatCannotBeDecodedIsRefusedWithAReason(string fault, string reason)
    {
        var jpeg = TestJpegs.Baseline(16, 16, Picture(16, 16));
        // The positions of the frame header and the scan header are taken from the intact file,
        // before a case cuts or changes it.
        int sof = Enumerable.Range(0, jpeg.Length - 1).First(i => jpeg[i] == 0xFF && jpeg[i + 1] == 0xC0);
        int sos = Enumerable.Range(0, jpeg.Length - 1).First(i => jpeg[i] == 0xFF && jpeg[i + 1] == 0xDA);
        switch (fault)
        {
            case "cut at two thirds": jpeg = jpeg[..(jpeg.Length * 2 / 3)]; break;
            // All the picture data is still there and only the two-byte end marker is gone, yet
            // the file must count as truncated.
            case "cut before its end marker": jpeg = jpeg[..^2]; break;
            case "progressive, cut at two thirds": jpeg = TestJpegs.ProgressiveColour[..(TestJpegs.ProgressiveColour.Length * 2 / 3)]; break;
            // The file is cut before its frame header and closed with an end marker, so it is
            // complete in form but states no size.
            case "no frame": jpeg = jpeg[..sof].Concat(new byte[] { 0xFF, 0xD9 }).ToArray(); break;
            // The marker and the length take two bytes each, so the byte at offset 4 is the number
            // of bits per sample.
            case "twelve-bit": jpeg[sof + 4] = 12; break;
            // The size can be read here, but no picture data follows it, so the refusal comes from
            // a later step than in the case without a frame.
            case "no scan": jpeg = jpeg[..sos].Concat(new byte[] { 0xFF, 0xD9 }).ToArray(); break;
            case "scan of a component the frame lacks": jpeg[sos + 5] = 0x7F; break; // marker, length (2), count, then the first component's id
        }
        Assert.False(ImageDecode.TryDecodePixels(jpeg, null, out _, out _, out var px, out var err));
        // No half-decoded pixels are handed out with a refusal.
        Assert.Null(px);
        Assert.Contains(reason, err);
    }

    [Theory]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, 0xFF, 0xC0, 0, 11, 8, 0, 50, 0, 80, 1, 1, 0x11, 0 }, ImageFormat.Jpeg, 80, 50)]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 1, 0, 0, 0, 0, 64 }, ImageFormat.Png, 256, 64)]
    [InlineData(new byte[] { 0x47, 0x49, 0x46, 0x38, 0x39, 0x61, 1, 0, 1, 0 }, ImageFormat.Unknown, 0, 0)]
    public void FormatAndSizeComeFromTheHeader(byte[] bytes, ImageFormat format, int w, int h)
    {
        Assert.Equal(format, ImageDecode.Sniff(bytes));
        bool known = ImageDecode.TryReadSize(bytes, out int rw, out int rh);
        // An unknown format makes the size reader return false, with both sizes set to 0.
        Assert.Equal(format != ImageFormat.Unknown, known);
        Assert.Equal((w, h), (rw, rh));
    }
}

using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Engine;
using PromoServer;

namespace FourKeys.Tests.Net;

/// <summary>The promotion server stand-in, started once on a free loopback port for all network tests.</summary>
public sealed class PromoServerFixture : IAsyncLifetime
{
    public PromoServerApp Server { get; private set; }
    public string BaseUrl => Server.BaseUrl;
    public PromoFaults Faults => Server.Faults;

    public async Task InitializeAsync()
    {
        Server = PromoServerApp.Create(new[] { "--urls", "http://127.0.0.1:0" }, output: TextWriter.Null);
        await Server.StartAsync();
    }

    public async Task DisposeAsync() => await Server.DisposeAsync();

    /// <summary>No faults, empty request log: each test starts from a well-behaved server.</summary>
    public void Reset()
    {
        Faults.Clear();
        while (Server.Requests.TryDequeue(out _)) { }
    }

    public List<PromoRequest> Requests => Server.Requests.ToList();

    /// <summary>A loopback address where nothing listens.</summary>
    public static string ClosedPortUrl()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/promo/";
    }
}

[CollectionDefinition("promo server")]
public sealed class PromoServerCollection : ICollectionFixture<PromoServerFixture> { }

/// <summary>A world with the banner template instanced in a host scene, pointed at a server.</summary>
public sealed class BannerRig : IDisposable
{
    public readonly World World;
    public readonly GameObject Canvas;
    public readonly MyBanner Banner;
    public readonly List<string> Opened = new();
    public readonly List<string> LogLines = new();
    readonly Action<string> m_logHook;

    public BannerRig(string serverUrl, int screenW = 540, int screenH = 960)
    {
        m_logHook = line => { lock (LogLines) LogLines.Add(line); };
        Log.LineWritten += m_logHook;
        World = new World(Assets.FindContentRoot()) { ScreenWidth = screenW, ScreenHeight = screenH };
        var host = World.CreateScene("MainScene");
        Canvas = World.Instantiate("MyBanner", null, host);
        Assert.False(Logged("MyBanner.tmpl"), "the template loads without faults");
        Assert.NotNull(Canvas);
        Banner = Canvas.GetComponent<MyBanner>();
        Assert.NotNull(Banner);
        Banner.serverUrl = serverUrl;
        Banner.urlOpener = u => { lock (Opened) Opened.Add(u); return true; };
        World.Frame(1f / 60); // wake up
    }

    public BrioHttp Http => Banner.m_http;
    public GameObject Image => Banner.m_imgObj;

    public void Dispose() => Log.LineWritten -= m_logHook;

    public bool Logged(string text) { lock (LogLines) return LogLines.Any(l => l.Contains(text)); }

    /// <summary>Runs frames (with real time passing, for the transfers) until the condition holds.</summary>
    public bool RunUntil(Func<bool> done, double seconds = 10)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds) return false;
            World.Frame(1f / 60);
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Runs frames for a stretch of real time.</summary>
    public void RunFor(double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds) { World.Frame(1f / 60); Thread.Sleep(2); }
    }

    /// <summary>A player's tap at a world point: press in one frame, release in the next.</summary>
    public void Tap(Vector2 world)
    {
        var px = Renderer2D.DefaultView(World.ScreenWidth, World.ScreenHeight).Apply(world);
        World.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Down, button = 0, pixel = px });
        World.Frame(1f / 60);
        World.Input.Enqueue(new PointerEvent { kind = PointerEvent.Kind.Up, button = 0, pixel = px });
        World.Frame(1f / 60);
    }
}

using Korvantis.Engine;
using Korvantis.Platform.Web;
using Korvantis.PromoServer;

namespace Korvantis.Tests.Monetisation;

/// <summary>
/// A promotion server on a free loopback port over a copy of the shipped sample content, which a test
/// may change before the server starts.
/// </summary>
internal sealed class PromoContent : IAsyncDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "korvantis-promo-" + Guid.NewGuid().ToString("N"));
    public PromoHost Server { get; private set; } = null!;
    public string Code => BuildSettings.AccountCodes[(int)BuildSettings.Account];

    public PromoContent()
    {
        Copy(Path.Combine(AppContext.BaseDirectory, "sample"), Folder);
    }

    public string Native(string file) => Path.Combine(Folder, Code, "native", file);
    public string Inst(string file) => Path.Combine(Folder, "inst", file);

    /// <summary>The sample's store link of picture k (1 to 8) of the interstitial set.</summary>
    public string InstLink(int k) => LinkLists.Entries(File.ReadAllText(Inst("inst_links.html")))[k - 1];

    public async Task<PromoContent> Start(params string[] extra)
    {
        var options = ServerOptions.Parse(["--content", Folder, "--port", "0", "--quiet", .. extra], out var error);
        Assert.Null(error);
        Server = await PromoHost.StartAsync(options, TextWriter.Null);
        return this;
    }

    /// <summary>A game pointed at this server, with real HTTP.</summary>
    public GameFixture Game(string? scene = null) => new(options: new GameOptions
    {
        Headless = true, Scene = scene, PromoUrl = Server.BaseUrl, GeoIpUrl = Server.BaseUrl,
    }, web: new HttpWebRequests());

    /// <summary>Runs frames (letting the thread pool work between them) until the condition holds.</summary>
    public static void PumpUntil(GameFixture g, Func<bool> condition, string what, double seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for " + what);
            g.Host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Runs frames until the data service has no download in flight.</summary>
    public static void Settle(GameFixture g, Get_Data_From_Server service) => PumpUntil(g, () => service.PendingRequests == 0, "the downloads to finish");

    public async ValueTask DisposeAsync()
    {
        if (Server is not null) await Server.DisposeAsync();
        Directory.Delete(Folder, true);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }
}

using Korvantis.Engine;
using Korvantis.Engine.Automation;
using Korvantis.Engine.Hosts.Headless;
using Korvantis.Engine.Store;
using Korvantis.Platform;
using Korvantis.Platform.Web;

namespace Korvantis.Tests;

/// <summary>The game world as the executable builds it, on an in-memory (or given) store, headless at 60 Hz.</summary>
internal sealed class GameFixture : IDisposable
{
    public GameFixture(bool dev = false, SavedValueStore? store = null, string? startScene = null, GameOptions? options = null, IWebRequests? web = null)
    {
        Log.EchoToConsole = false;
        Options = options ?? new GameOptions { Headless = true, Dev = dev, Scene = startScene };
        World = Launcher.CreateWorld(Options, store ?? SavedValueStore.InMemory());
        // Games under test reach no promotion server unless the test brings one: their downloads wait forever.
        PlatformServices.WebRequests = web ?? new UnansweredWebRequests();
        // whatever this machine's network: tests that need it offline say so
        PlatformServices.Network = new FixedNetworkReachability(true);
        Host = new HeadlessHost(World);
    }

    public GameOptions Options { get; }
    public GameWorld World { get; }
    public HeadlessHost Host { get; }
    public SavedValueStore Store => World.Store;

    public void Start()
    {
        var err = Launcher.StartScene(World, Options);
        Assert.Null(err);
    }

    /// <summary>Runs a scenario written in the automation runner's language; fails the test with its message.</summary>
    public string RunScript(params string[] lines)
    {
        var output = new StringWriter();
        var result = Launcher.CreateScriptRunner(Host, output).Run(lines);
        Assert.True(result.Success, result.Message);
        return output.ToString();
    }

    public T Find<T>() where T : Component => EngineObject.FindObjectOfType<T>() ?? throw new Xunit.Sdk.XunitException("no live " + typeof(T).Name);

    public void Dispose()
    {
        World.Dispose();
    }
}

/// <summary>A web-request service whose requests never get an answer.</summary>
internal sealed class UnansweredWebRequests : IWebRequests
{
    public List<string> Asked { get; } = new();
    public WebRequest GetText(string url) { Asked.Add(url); return new WebRequest(url, WebAnswerKind.Text); }
    public WebRequest GetTexture(string url) { Asked.Add(url); return new WebRequest(url, WebAnswerKind.Picture); }
}

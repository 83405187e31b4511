/*
 * Exercises the web-request service against a real loopback server: texts and pictures that
 * arrive, the error each kind of failure gives, the size cap, the timeout and an abort. Each test
 * creates a GameWorld, asks for an address and hands the request to
 * PromoServerFixture.FramesUntilDone, which runs frames until the request reports that it is done.
 * The server and its content folder belong to the class fixture, so the tests share them. The
 * paths and expected sizes here have to match the files and faults that the fixture sets up.
 */
using System.Net;
using System.Net.Sockets;
using Korvantis.Engine;
using Korvantis.Platform.Web;

namespace Korvantis.Platform.Tests.Web;

public class HttpWebRequestsTests : IClassFixture<PromoServerFixture>
{
    private readonly PromoServerFixture _server;

    public HttpWebRequestsTests(PromoServerFixture server)
    {
        _server = server;
        Log.EchoToConsole = false;
    }

    [Fact]
    public void Text_and_pictures_arrive_between_frames_on_the_main_thread()
    {
        using var world = new GameWorld();
        var web = new HttpWebRequests();
        var list = web.GetText(_server.Url("/inst/inst_links.html"));
        var jpeg = web.GetTexture(_server.Url("/inst/1.jpg"));
        var png = web.GetTexture(_server.Url("/inst/3.png"));
        int mainThread = Environment.CurrentManagedThreadId, completedOn = -1;
        // Subscribed before the first frame runs, so the completion cannot be missed. If the
        // callback never came, completedOn would stay -1 and the thread comparison below would
        // fail.
        list.completed += _ => completedOn = Environment.CurrentManagedThreadId;
        Assert.False(list.isDone); // never answered inside the call that asked

        // The three requests are under way together; waiting for them in turn only orders the
        // checks, and one that is already done costs no frames.
        PromoServerFixture.FramesUntilDone(world, list);
        PromoServerFixture.FramesUntilDone(world, jpeg);
        PromoServerFixture.FramesUntilDone(world, png);

        Assert.Equal(mainThread, completedOn);
        Assert.Null(list.error);
        Assert.Equal(200, list.responseCode);
        Assert.Equal("a=1,b=2\nc=3\n", list.text);
        Assert.Null(jpeg.error);
        Assert.Equal((64, 32), (jpeg.texture!.Width, jpeg.texture.Height));
        // Four bytes per pixel, 8192 in all, although the fixture encodes the JPEG from
        // three-channel data.
        Assert.Equal(64 * 32 * 4, jpeg.texture.Pixels.Length);
        Assert.Equal((8, 8), (png.texture!.Width, png.texture.Height));
        // The fixture fills the PNG with 200 and PNG is lossless, so the exact byte can be
        // checked. JPEG is lossy, so only its size is.
        Assert.Equal(200, png.texture.Pixels[0]);
    }

    /// <summary>
    /// Path, whether to ask for a picture, and a fragment of the expected error. The numbers come
    /// from the fixture: big.html is 64 * 1024 + 1 = 65537 bytes, and wide.png is 2049 pixels wide.
    /// </summary>
    public static TheoryData<string, bool, string> Failures => new()
    {
        { "/inst/500.html", false, "500" },
        { "/inst/missing.html", false, "404" },
        { "/inst/big.html", false, "link list of 65537 bytes refused" },
        { "/inst/2.jpg", true, "network error" },            // connection dropped half-way
        { "/inst/half.jpg", true, "truncated" },             // a file cut short on the server
        { "/inst/huge.jpg", true, "refused (over 2048 KB)" },
        { "/inst/wide.png", true, "2049x2 refused" },
        { "/inst/notes.txt", true, "not a JPEG or PNG" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_failure_ends_the_request_with_an_error_and_no_answer(string path, bool picture, string reason)
    {
        using var world = new GameWorld();
        var web = new HttpWebRequests();
        var request = picture ? web.GetTexture(_server.Url(path)) : web.GetText(_server.Url(path));
        PromoServerFixture.FramesUntilDone(world, request);
        Assert.Contains(reason, request.error);
        Assert.Null(request.text);
        Assert.Null(request.texture);
    }

    [Fact]
    public void A_list_of_exactly_the_cap_is_taken()
    {
        using var world = new GameWorld();
        // exact.html holds 65536 one-byte characters, one fewer than the refused big.html, so the
        // two tests together pin the cap as inclusive.
        var request = new HttpWebRequests().GetText(_server.Url("/inst/exact.html"));
        PromoServerFixture.FramesUntilDone(world, request);
        Assert.Null(request.error);
        Assert.Equal(64 * 1024, request.text!.Length);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_while_frames_run_on()
    {
        using var world = new GameWorld();
        // The client's own timeout is switched off, so the one-second limit handed to the service
        // is what has to end the request.
        var web = new HttpWebRequests(new HttpClient { Timeout = Timeout.InfiniteTimeSpan }, TimeSpan.FromSeconds(1));
        var request = web.GetText(_server.Url("/inst/hang.html"));
        int frames = PromoServerFixture.FramesUntilDone(world, request);
        Assert.Contains("no answer within 1 s", request.error);
        // FramesUntilDone sleeps 2 ms per frame, so a second has room for hundreds of frames; 20
        // allows for a slow machine yet fails if a frame blocks on the request.
        Assert.True(frames > 20, "frames were held up while the request waited (" + frames + " ran)");
        Assert.Equal(10, HttpWebRequests.Timeout.TotalSeconds);
    }

    [Fact]
    public void Connection_refused_and_bad_addresses_fail_without_throwing()
    {
        using var world = new GameWorld();
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Port 0 made the system pick a free port. Its number has to be read while the listener is
        // open; after Stop nothing listens there, so a connection is refused.
        int closedPort = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var web = new HttpWebRequests();
        var refused = web.GetText("http://127.0.0.1:" + closedPort + "/inst/inst_links.html");
        var notWeb = web.GetTexture("file:///etc/passwd");
        PromoServerFixture.FramesUntilDone(world, refused);
        PromoServerFixture.FramesUntilDone(world, notWeb);
        Assert.StartsWith("network error", refused.error);
        // No HTTP response ever came, so there is no status code to report.
        Assert.Equal(0, refused.responseCode);
        Assert.StartsWith("not an http(s) address", notWeb.error);
    }

    [Fact]
    public void An_aborted_request_ends_with_an_error_and_its_answer_is_dropped()
    {
        using var world = new GameWorld();
        var request = new HttpWebRequests().GetText(_server.Url("/inst/hang.html"));
        // Aborted before any frame runs, on a path where the server hangs, so no real answer
        // competes with the abort.
        request.Abort();
        PromoServerFixture.FramesUntilDone(world, request);
        Assert.Equal("request aborted", request.error);
    }
}

/*
 * Writes texts and pictures into a temporary folder, serves them with a real PromoHost, and
 * removes both afterwards. xunit runs InitializeAsync before the first test of the class and
 * DisposeAsync after the last, so Server and Url are usable only in between. Jpeg and Png produce
 * the pictures in memory, and FramesUntilDone is how a test advances its world until a request
 * finishes.
 */
using Korvantis.Engine;
using Korvantis.PromoServer;
using StbImageWriteSharp;

namespace Korvantis.Platform.Tests.Web;

/// <summary>
/// A promotion server on a free loopback port over a small content folder of its own, with the faults
/// the tests need. Shared by the tests of one class.
/// </summary>
public sealed class PromoServerFixture : IAsyncLifetime
{
    /// <summary>
    /// The GUID gives each run a folder of its own, which matters because DisposeAsync deletes it
    /// recursively.
    /// </summary>
    public string Content { get; } = Path.Combine(Path.GetTempPath(), "korvantis-promo-" + Guid.NewGuid().ToString("N"));
    public PromoHost Server { get; private set; } = null!;
    public string Url(string path) => Server.BaseUrl + path;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(Content, "inst"));
        File.WriteAllText(Path.Combine(Content, "inst", "inst_links.html"), "a=1,b=2\nc=3\n");
        File.WriteAllText(Path.Combine(Content, "inst", "big.html"), new string('x', 64 * 1024 + 1));
        File.WriteAllText(Path.Combine(Content, "inst", "exact.html"), new string('y', 64 * 1024));
        byte[] jpeg = Jpeg(64, 32);
        File.WriteAllBytes(Path.Combine(Content, "inst", "1.jpg"), jpeg);
        File.WriteAllBytes(Path.Combine(Content, "inst", "2.jpg"), jpeg);
        // The first half keeps the JPEG's opening bytes, so the file still looks like a JPEG but
        // runs out of data.
        File.WriteAllBytes(Path.Combine(Content, "inst", "half.jpg"), jpeg[..(jpeg.Length / 2)]);
        File.WriteAllBytes(Path.Combine(Content, "inst", "wide.png"), Png(2049, 2));
        File.WriteAllBytes(Path.Combine(Content, "inst", "3.png"), Png(8, 8));
        // Ten bytes over 2048 KB. A valid JPEG sits at the front and zeros follow, so the size is
        // what gets it refused, not its type.
        var huge = new byte[2 * 1024 * 1024 + 10];
        jpeg.CopyTo(huge, 0);
        File.WriteAllBytes(Path.Combine(Content, "inst", "huge.jpg"), huge);
        File.WriteAllText(Path.Combine(Content, "inst", "notes.txt"), "not a picture");

        // Port 0 lets the system choose, and BaseUrl then supplies the address. Faults are tied to
        // paths: 2.jpg has the same bytes on disk as 1.jpg and fails only because its connection
        // is cut.
        var options = ServerOptions.Parse(["--content", Content, "--port", "0", "--quiet",
            "--fault", "/inst/500.html=500", "--fault", "/inst/hang.html=hang", "--fault", "/inst/2.jpg=cut"], out var error);
        Assert.Null(error);
        Server = await PromoHost.StartAsync(options, TextWriter.Null);
    }

    public async Task DisposeAsync()
    {
        // The server stops first, so that it is no longer serving the folder when the folder is
        // deleted.
        await Server.DisposeAsync();
        Directory.Delete(Content, true);
    }

    public static byte[] Jpeg(int w, int h)
    {
        var rgb = new byte[w * h * 3];
        // The cast keeps the low byte, so values wrap: i = 37 gives 259, stored as 3. The pixels
        // therefore vary instead of forming one flat colour.
        for (int i = 0; i < rgb.Length; i++) rgb[i] = (byte)(i * 7);
        using var m = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, w, h, ColorComponents.RedGreenBlue, m, 90);
        return m.ToArray();
    }

    public static byte[] Png(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        Array.Fill(rgba, (byte)200);
        using var m = new MemoryStream();
        new ImageWriter().WritePng(rgba, w, h, ColorComponents.RedGreenBlueAlpha, m);
        return m.ToArray();
    }

    /// <summary>Runs headless-style frames until the request is done; returns how many frames ran meanwhile.</summary>
    public static int FramesUntilDone(GameWorld world, Korvantis.Platform.Web.WebRequest request, double maxSeconds = 15)
    {
        // The limit is wall-clock time, not game time, because the server answers in real time
        // however fast frames run. A request that is done on entry returns 0 frames.
        var deadline = DateTime.UtcNow.AddSeconds(maxSeconds);
        int frames = 0;
        while (!request.isDone && DateTime.UtcNow < deadline)
        {
            world.Frame(1f / 60f);
            frames++;
            // Gives the network work time to progress between frames.
            Thread.Sleep(2);
        }
        Assert.True(request.isDone, "no answer for " + request.url);
        return frames;
    }
}

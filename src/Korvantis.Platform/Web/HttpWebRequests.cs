using System.Net;
using System.Text;
using Korvantis.Engine;

namespace Korvantis.Platform.Web;

/// <summary>
/// The desktop web-request service on HttpClient. Each request runs on the thread pool with a
/// 10 s limit and size caps; pictures are decoded there too. The result is handed to the main thread
/// through the world's posted work, so it lands between frames and no frame ever waits for the network.
/// </summary>
public sealed class HttpWebRequests : IWebRequests
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);
    public const int MaxTextBytes = 64 * 1024;
    public const int MaxPictureBytes = 2 * 1024 * 1024;

    // one connection pool for the process: HttpClient is safe to share across threads
    [ProcessWide] private static readonly HttpClient Shared = CreateClient();

    private readonly HttpClient _client;
    private readonly TimeSpan _timeout;

    public HttpWebRequests() : this(Shared, Timeout) { }

    /// <summary>For tests: a client of their own and a shorter limit.</summary>
    public HttpWebRequests(HttpClient client, TimeSpan timeout)
    {
        _client = client;
        _timeout = timeout;
    }

    public WebRequest GetText(string url) => Begin(url, WebAnswerKind.Text);
    public WebRequest GetTexture(string url) => Begin(url, WebAnswerKind.Picture);

    private WebRequest Begin(string url, WebAnswerKind kind)
    {
        var request = new WebRequest(url, kind);
        var world = GameWorld.Current;
        if (world is null)
        {
            request.Finish(0, "no game world to answer to", null, null);
            return request;
        }
        world.BeginExternalWork();
        _ = Task.Run(() => Fetch(request, world));
        return request;
    }

    private async Task Fetch(WebRequest request, GameWorld world)
    {
        int status = 0;
        string? error = null, text = null;
        PictureReader.Decoded? picture = null;
        try
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(request.AbortToken);
            limit.CancelAfter(_timeout);
            var (code, body, failure) = await Download(request, limit.Token);
            status = code;
            error = failure;
            if (error is null && request.Kind == WebAnswerKind.Text) text = DecodeText(body!);
            else if (error is null)
            {
                picture = PictureReader.TryDecode(body!, out string why);
                if (picture is null) error = why;
            }
        }
        catch (OperationCanceledException)
        {
            error = request.Aborted ? "request aborted" : "no answer within " + _timeout.TotalSeconds + " s";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException or NotSupportedException)
        {
            error = "network error: " + Describe(e);
        }
        world.Post(() =>
        {
            // the texture is made here, on the main thread, from pixels decoded above
            world.EndExternalWork();
            var texture = picture is { } p ? new Texture2D(request.url, p.Width, p.Height, p.Rgba) : null;
            request.Finish(status, error, text, texture);
        });
    }

    private async Task<(int status, byte[]? body, string? error)> Download(WebRequest request, CancellationToken token)
    {
        if (!Uri.TryCreate(request.url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return (0, null, "not an http(s) address: " + request.url);
        using var message = new HttpRequestMessage(HttpMethod.Get, uri);
        using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token);
        int status = (int)response.StatusCode;
        if (!response.IsSuccessStatusCode)
            return (status, null, "HTTP/1.1 " + status + " " + response.ReasonPhrase);
        int cap = request.Kind == WebAnswerKind.Text ? MaxTextBytes : MaxPictureBytes;
        string what = request.Kind == WebAnswerKind.Text ? "link list" : "picture";
        if (response.Content.Headers.ContentLength is long announced && announced > cap)
            return (status, null, what + " of " + announced + " bytes refused (over " + cap / 1024 + " KB)");
        await using var stream = await response.Content.ReadAsStreamAsync(token);
        var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(buffer, token)) > 0)
        {
            if (body.Length + read > cap) return (status, null, what + " refused (over " + cap / 1024 + " KB)");
            body.Write(buffer, 0, read);
        }
        return (status, body.ToArray(), null);
    }

    private static string DecodeText(byte[] body) => new UTF8Encoding(false, false).GetString(body);

    private static string Describe(Exception e)
    {
        var inner = e;
        while (inner.InnerException is not null) inner = inner.InnerException;
        return inner == e ? e.Message : e.Message + " (" + inner.Message + ")";
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = Timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // the per-request limit is ours; the client's own is off so it never races it
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }
}

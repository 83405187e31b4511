/*
 * Serves a content folder and a geo-IP answer on the loopback address, and can spoil chosen paths
 * on purpose. StartAsync builds the pipeline, starts it and only then creates the PromoHost,
 * because the real port is known after the start. Each request passes through one outer step that
 * either applies a fault or lets the endpoint and static files answer, and then records the
 * outcome through Note. The list of requests and the log are shared between concurrent requests
 * and guarded by one lock. Dispose the host to stop the server.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Korvantis.PromoServer;

/// <summary>
/// A running promotion server: static files of the content folder, the geo-IP answer at "/json/",
/// optional faults per path, one log line per request. Tests start it in-process on a free port.
/// </summary>
public sealed class PromoHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly TextWriter _log;
    /// <summary>
    /// Held while a path is added and its line written, so both keep the same order and lines do
    /// not mix.
    /// </summary>
    private readonly Lock _logLock = new();
    private readonly List<string> _requests = new();

    private PromoHost(WebApplication app, TextWriter log, string baseUrl)
    {
        _app = app;
        _log = log;
        BaseUrl = baseUrl;
    }

    /// <summary>"http://127.0.0.1:PORT" once the server accepts requests.</summary>
    public string BaseUrl { get; }

    /// <summary>The request paths answered (or dropped) so far, oldest first.</summary>
    public IReadOnlyList<string> Requests
    {
        // Returns a copy, so a caller can go through it while new requests arrive.
        get { lock (_logLock) return _requests.ToArray(); }
    }

    public static async Task<PromoHost> StartAsync(ServerOptions options, TextWriter log)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        // Drops the framework's own log output, leaving the request lines written by Note.
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(System.Net.IPAddress.Loopback, options.Port));
        var app = builder.Build();
        // Captured by the request step below, and set once the port is known.
        PromoHost? host = null;
        var content = new PhysicalFileProvider(Path.GetFullPath(options.Content));

        // A path with a fault never reaches next, so a rule for "/json/" or for an existing file
        // replaces the normal answer.
        app.Use(async (context, next) =>
        {
            string path = context.Request.Path.Value ?? "/";
            string outcome = "";
            try
            {
                if (options.Faults.TryGetValue(path, out var fault))
                    outcome = await ApplyFault(context, fault, content, path);
                else
                    await next(context);
            }
            catch (OperationCanceledException)
            {
                outcome = "dropped: the client went away";
            }
            finally
            {
                // In finally, so that dropped and failed requests are recorded too.
                host!.Note(context, path, outcome);
            }
        });
        app.MapGet("/json/", (HttpContext c) => Results.Text(GeoAnswer(options), "application/json"));
        // Without ServeUnknownFileTypes, files with an unfamiliar extension would get a 404.
        app.UseStaticFiles(new StaticFileOptions { FileProvider = content, ServeUnknownFileTypes = true, DefaultContentType = "application/octet-stream" });

        await app.StartAsync();
        // With port 0 the system picks the port, so it has to be read back from the running
        // server.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        var port = new Uri(addresses.First()).Port;
        // Quiet silences only the lines; Requests still fills up.
        host = new PromoHost(app, options.Quiet ? TextWriter.Null : log, "http://127.0.0.1:" + port);
        return host;
    }

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        // Requests still running get up to two seconds to end.
        await _app.StopAsync(TimeSpan.FromSeconds(2));
        await _app.DisposeAsync();
    }

    /// <summary>The geo-IP answer: a JSON object whose first two members are the country code and name.</summary>
    public static string GeoAnswer(ServerOptions options)
    {
        // The country members are added first because their place in the JSON text matters to the
        // reader.
        var answer = new Dictionary<string, object>
        {
            ["countryCode"] = options.CountryCode,
            ["country"] = options.CountryName,
            ["status"] = "success",
            ["query"] = "127.0.0.1",
        };
        return JsonSerializer.Serialize(answer);
    }

    private static async Task<string> ApplyFault(HttpContext context, FaultRule fault, IFileProvider content, string path)
    {
        switch (fault.Kind)
        {
            case FaultKind.Status:
                context.Response.StatusCode = fault.Status;
                await context.Response.WriteAsync("fault " + fault.Status + "\n", context.RequestAborted);
                return "fault";
            case FaultKind.Hang:
                // Ends only when the request is aborted. The delay then throws, and the caller's
                // catch records the request as dropped.
                await Task.Delay(Timeout.Infinite, context.RequestAborted);
                return "";
            default:
                var file = content.GetFileInfo(path);
                // A path with no file behind it gets 4096 zero bytes, so a cut can be tested
                // without content.
                byte[] body = file.Exists && !file.IsDirectory ? await File.ReadAllBytesAsync(file.PhysicalPath!) : new byte[4096];
                // Announcing the full length lets the client notice that the body is short.
                context.Response.ContentLength = body.Length;
                await context.Response.Body.WriteAsync(body.AsMemory(0, body.Length / 2), context.RequestAborted);
                // Pushes the first half out before Abort, which could otherwise discard what is
                // still buffered.
                await context.Response.Body.FlushAsync(context.RequestAborted);
                context.Abort();
                return "cut after " + body.Length / 2 + " of " + body.Length + " bytes";
        }
    }

    private void Note(HttpContext context, string path, string outcome)
    {
        // A cut on a path with no file reads "GET /x.jpg 200 4096 (cut after 2048 of 4096 bytes)".
        // A dash stands for a length that was not set.
        string line = context.Request.Method + " " + path + " " + context.Response.StatusCode
            + " " + (context.Response.ContentLength?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-")
            + (outcome.Length > 0 ? " (" + outcome + ")" : "");
        lock (_logLock)
        {
            _requests.Add(path);
            _log.WriteLine(line);
            _log.Flush();
        }
    }
}

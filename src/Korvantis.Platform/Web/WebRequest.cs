using Korvantis.Engine;

namespace Korvantis.Platform.Web;

/// <summary>What a request asks for: the answer as text or as a picture.</summary>
public enum WebAnswerKind { Text, Picture }

/// <summary>
/// One HTTP GET in flight. A routine waits for it with <c>yield return request</c>; its fields are
/// filled on the main thread, between frames, when the answer (or the failure) arrives.
/// </summary>
public sealed class WebRequest : CustomYieldInstruction
{
    private readonly CancellationTokenSource _abort = new();

    public WebRequest(string url, WebAnswerKind kind)
    {
        this.url = url;
        Kind = kind;
    }

    public string url { get; }
    public WebAnswerKind Kind { get; }

    public bool isDone { get; private set; }

    /// <summary>Null on success; otherwise why the request failed (network, status, size, picture data).</summary>
    public string? error { get; private set; }

    /// <summary>The HTTP status of the answer, 0 when none arrived.</summary>
    public int responseCode { get; private set; }

    public string? text { get; private set; }
    public Texture2D? texture { get; private set; }

    /// <summary>Runs on the main thread once the request is done, whatever the outcome.</summary>
    public event Action<WebRequest>? completed;

    public override bool keepWaiting => !isDone;

    /// <summary>Gives up on the request: it ends with an error and its answer is dropped.</summary>
    public void Abort()
    {
        if (isDone) return;
        _abort.Cancel();
    }

    internal CancellationToken AbortToken => _abort.Token;
    internal bool Aborted => _abort.IsCancellationRequested;

    internal void Finish(int status, string? error, string? text, Texture2D? texture)
    {
        if (isDone) return;
        responseCode = status;
        this.error = error;
        this.text = error is null ? text : null;
        this.texture = error is null ? texture : null;
        isDone = true;
        _abort.Dispose();
        completed?.Invoke(this);
    }
}

/// <summary>The engine's web-request service: GETs that never block a frame.</summary>
public interface IWebRequests
{
    WebRequest GetText(string url);
    WebRequest GetTexture(string url);
}

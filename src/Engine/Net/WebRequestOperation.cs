using System.Diagnostics;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;

namespace Velmarsh.Engine.Net;

/// <summary>
/// A running HTTP request. Its state (<see cref="IsDone"/>, <see cref="Result"/>, code, text,
/// error) changes in one step on the main thread, when the host drains the main-thread queue;
/// <see cref="Completed"/> is raised right after.
/// </summary>
public sealed class WebRequestOperation : IDisposable, Timing.IOperation
{
    private readonly object _gate = new();
    private readonly CancellationTokenSource _cancel = new();
    private readonly long _startedAt = Stopwatch.GetTimestamp();
    private Action<WebRequestOperation>? _completed;
    private TimeSpan? _timeout;
    private volatile bool _disposed;

    private WebRequestOperation(string url) => Url = url;

    /// <summary>The requested address.</summary>
    public string Url { get; }

    /// <summary>True once the request has finished (in any way).</summary>
    public bool IsDone { get; private set; }

    /// <summary>How the request ended; <see cref="WebRequestResult.InProgress"/> until then.</summary>
    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>HTTP status code of the answer; 0 when there was none.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>The response body as text (also for error statuses); empty until done.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>What went wrong, or null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// Time after which the request is abandoned as a connection error, counted from its start;
    /// null (the default) waits indefinitely.
    /// </summary>
    public TimeSpan? Timeout
    {
        get => _timeout;
        set
        {
            if (value is { } t && t < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(value));
            _timeout = value;
            if (IsDone || _disposed) return;
            if (value is { } limit)
            {
                var left = limit - Stopwatch.GetElapsedTime(_startedAt);
                _cancel.CancelAfter(left > TimeSpan.Zero ? left : TimeSpan.Zero);
            }
            else _cancel.CancelAfter(System.Threading.Timeout.InfiniteTimeSpan);
        }
    }

    /// <summary>
    /// Raised once on the main thread when the request finishes. A handler attached to a finished
    /// operation runs at once.
    /// </summary>
    public event Action<WebRequestOperation>? Completed
    {
        add
        {
            if (value is null) return;
            bool runNow;
            lock (_gate)
            {
                runNow = IsDone;
                if (!runNow) _completed += value;
            }
            if (runNow) Listeners.InvokeEach(value, this);
        }
        remove
        {
            lock (_gate) _completed -= value;
        }
    }

    /// <summary>Cancels the request if it is still running; <see cref="Completed"/> is then not raised.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        lock (_gate) _completed = null;
        try { _cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    internal static WebRequestOperation Start(string url, Func<Uri, HttpRequestMessage> makeRequest)
    {
        var op = new WebRequestOperation(url ?? string.Empty);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            op.PostFinish(WebRequestResult.ConnectionError, 0, string.Empty, $"Invalid address \"{url}\": an absolute http or https URL is needed.");
            return op;
        }
        _ = op.RunAsync(makeRequest(uri));
        return op;
    }

    private async Task RunAsync(HttpRequestMessage request)
    {
        WebRequestResult result;
        long code = 0;
        var text = string.Empty;
        string? error = null;
        try
        {
            using (request)
            using (var response = await WebRequest.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, _cancel.Token).ConfigureAwait(false))
            {
                code = (long)response.StatusCode;
                text = await response.Content.ReadAsStringAsync(_cancel.Token).ConfigureAwait(false);
                result = code >= 400 ? WebRequestResult.ProtocolError : WebRequestResult.Success;
                if (code >= 400) error = $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd();
            }
        }
        catch (OperationCanceledException) when (_disposed)
        {
            return;
        }
        catch (OperationCanceledException)
        {
            result = WebRequestResult.ConnectionError;
            error = "Request timeout";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            result = WebRequestResult.ConnectionError;
            error = e.InnerException is { } inner && !e.Message.Contains(inner.Message, StringComparison.Ordinal)
                ? $"{e.Message} ({inner.Message})"
                : e.Message;
        }
        PostFinish(result, code, text, error);
    }

    private void PostFinish(WebRequestResult result, long code, string text, string? error) =>
        MainThread.Post(() => Finish(result, code, text, error));

    private void Finish(WebRequestResult result, long code, string text, string? error)
    {
        if (_disposed) return;
        Action<WebRequestOperation>? handlers;
        lock (_gate)
        {
            Result = result;
            ResponseCode = code;
            Text = text;
            Error = error;
            IsDone = true;
            handlers = _completed;
            _completed = null;
        }
        _cancel.Dispose();
        Listeners.InvokeEach(handlers, this);
    }
}

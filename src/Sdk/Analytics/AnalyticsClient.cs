using System.Text.Json;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Platform;

namespace Velmarsh.Sdk.Analytics;

/// <summary>
/// The analytics client: started once with an application key and a channel, it records named
/// events (with optional attributes) into the durable local queue and uploads them in batches
/// when an endpoint is configured. Once started it also records the app's pause, resume and
/// quit by itself.
/// </summary>
public sealed class AnalyticsClient : IDisposable
{
    /// <summary>Name of the event recorded when the app is paused.</summary>
    public const string PauseEvent = "_app_pause";
    /// <summary>Name of the event recorded when the app is resumed.</summary>
    public const string ResumeEvent = "_app_resume";
    /// <summary>Name of the event recorded when the app quits.</summary>
    public const string QuitEvent = "_app_quit";

    private readonly AnalyticsOptions _options;
    private readonly EventUploader _uploader;
    private readonly Action<bool> _onPause;
    private readonly Action _onQuit;
    private bool _disposed;

    private AnalyticsClient(AnalyticsOptions options, EventQueue queue, string deviceId, HttpClient? http)
    {
        _options = options;
        Queue = queue;
        Session = Guid.NewGuid().ToString("N");
        _uploader = new EventUploader(queue, options, deviceId, http);
        _onPause = paused => SendEvent(paused ? PauseEvent : ResumeEvent);
        _onQuit = () =>
        {
            SendEvent(QuitEvent);
            _uploader.Kick();
        };
        Application.PauseChanged += _onPause;
        Application.Quitting += _onQuit;
    }

    /// <summary>The local queue.</summary>
    public EventQueue Queue { get; }

    /// <summary>Id of this run of the app, sent with each event.</summary>
    public string Session { get; }

    /// <summary>The upload in progress, if any.</summary>
    public Task PendingUpload => _uploader.Current;

    /// <summary>
    /// Starts a client. Returns none (with an error line) when the key or channel is missing or
    /// the queue cannot be opened; an endpoint that is neither https nor loopback http is refused
    /// and events stay local.
    /// </summary>
    public static AnalyticsClient? Start(AnalyticsOptions options, HttpClient? http = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (string.IsNullOrWhiteSpace(options.AppKey) || string.IsNullOrWhiteSpace(options.ChannelId))
        {
            Log.Error("Analytics not started: the application key or the channel id is not configured.");
            return null;
        }
        if (options.Endpoint is { } endpoint && !AnalyticsOptions.IsAcceptableEndpoint(endpoint))
        {
            Log.Error($"Analytics endpoint {endpoint.GetLeftPart(UriPartial.Authority)} refused: uploads need https (or http to this machine). Events stay local.");
            options = new AnalyticsOptions(options.AppKey, options.ChannelId)
            {
                DatabasePath = options.DatabasePath, DeviceId = options.DeviceId, BatchSize = options.BatchSize,
                UploadThreshold = options.UploadThreshold, MaxQueuedEvents = options.MaxQueuedEvents, UploadTimeout = options.UploadTimeout,
                MaxUploadTries = options.MaxUploadTries,
            };
        }
        EventQueue queue;
        try
        {
            queue = new EventQueue(options.DatabasePath ?? Path.Combine(UserData.Folder, "analytics.db"), options.MaxQueuedEvents);
        }
        catch (Exception e)
        {
            Log.Error("Analytics not started: the event queue could not be opened: " + e.Message);
            return null;
        }
        var client = new AnalyticsClient(options, queue, options.DeviceId ?? Application.DeviceId, http);
        client._uploader.Kick(); // what an earlier run left behind
        return client;
    }

    /// <summary>
    /// Records an event by name; <paramref name="attributes"/> go with it as a JSON object. Never
    /// throws: callers are script commands and the pause handler, which must go on whatever
    /// happens to the queue (an event that cannot be recorded is logged and lost).
    /// </summary>
    public void SendEvent(string name, IReadOnlyDictionary<string, string>? attributes = null)
    {
        if (_disposed || string.IsNullOrEmpty(name)) return;
        try
        {
            var json = attributes is { Count: > 0 } ? JsonSerializer.Serialize(attributes) : null;
            Queue.Enqueue(name, json, DateTime.UtcNow, Session);
            if (Queue.Count >= _options.UploadThreshold) _uploader.Kick();
        }
        catch (Exception e)
        {
            Log.Warning($"Analytics event \"{name}\" not recorded: {e.Message}");
        }
    }

    /// <summary>Uploads what is queued now (no-op without an endpoint).</summary>
    public Task Flush() => _uploader.Kick();

    /// <inheritdoc />
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Application.PauseChanged -= _onPause;
        Application.Quitting -= _onQuit;
        _uploader.Dispose();
        Queue.Dispose();
    }
}

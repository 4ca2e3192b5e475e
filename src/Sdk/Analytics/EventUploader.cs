using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Sdk.Analytics;

/// <summary>
/// Sends queued events to the endpoint in batches, off the main thread, one upload at a time.
/// Events leave the queue after the endpoint answered a batch with a 2xx status. A refusal (4xx)
/// counts one try against each event of the batch; such events are then sent one at a time and
/// one refused <see cref="AnalyticsOptions.MaxUploadTries"/> times is dropped. Other outcomes
/// (no answer, server faults) keep the events for the next attempt.
/// </summary>
public sealed class EventUploader : IDisposable
{
    private static readonly HttpClient SharedClient = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly EventQueue _queue;
    private readonly AnalyticsOptions _options;
    private readonly string _deviceId;
    private readonly HttpClient _http;
    private readonly CancellationTokenSource _stop = new();
    private int _running;
    private Task _current = Task.CompletedTask;

    public EventUploader(EventQueue queue, AnalyticsOptions options, string deviceId, HttpClient? http = null)
    {
        _queue = queue;
        _options = options;
        _deviceId = deviceId;
        _http = http ?? SharedClient;
    }

    /// <summary>The upload in progress (or the last one), for callers that want to wait.</summary>
    public Task Current => Volatile.Read(ref _current);

    /// <summary>Starts an upload of everything queued unless one is already running.</summary>
    public Task Kick()
    {
        if (_options.Endpoint == null || _stop.IsCancellationRequested) return Task.CompletedTask;
        if (Interlocked.Exchange(ref _running, 1) == 1) return Current;
        var task = Task.Run(async () =>
        {
            try { await UploadAllAsync(_stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested) { }
            catch (Exception e) { Log.Warning("Analytics upload failed: " + e.Message); }
            finally { Volatile.Write(ref _running, 0); }
        });
        Volatile.Write(ref _current, task);
        return task;
    }

    private async Task UploadAllAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            var batch = NextBatch();
            if (batch.Count == 0) return;
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop);
            timeout.CancelAfter(_options.UploadTimeout);
            using var request = new HttpRequestMessage(HttpMethod.Post, _options.Endpoint)
            {
                Content = new ByteArrayContent(BuildBody(batch)),
            };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
            HttpResponseMessage response;
            try { response = await _http.SendAsync(request, timeout.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !stop.IsCancellationRequested)
            {
                Log.Warning("Analytics upload failed: " + e.Message);
                return;
            }
            var ids = batch.Select(e => e.Id).ToArray();
            using (response)
            {
                if (!response.IsSuccessStatusCode)
                {
                    var status = (int)response.StatusCode;
                    if (IsBusy(status))
                    {
                        Log.Warning($"Analytics upload refused with status {status}; events kept.");
                        return;
                    }
                    _queue.CountTry(ids);
                    if (batch.Count == 1 && batch[0].Tries + 1 >= _options.MaxUploadTries)
                    {
                        Log.Warning($"Analytics event \"{batch[0].Name}\" dropped: refused with status {status} {_options.MaxUploadTries} times.");
                        _queue.Remove(ids);
                        continue;
                    }
                    Log.Warning($"Analytics upload refused with status {status}; events kept.");
                    return;
                }
            }
            _queue.Remove(ids);
        }
    }

    // Events the endpoint refused before go one at a time, so that a single event it will never
    // take holds back nothing but itself, and only for a bounded number of tries.
    private List<QueuedEvent> NextBatch()
    {
        var batch = _queue.Peek(_options.BatchSize);
        if (batch.Count == 0) return batch;
        if (batch[0].Tries > 0) return [batch[0]];
        var fresh = batch.FindIndex(e => e.Tries > 0);
        return fresh < 0 ? batch : batch.GetRange(0, fresh);
    }

    // Server faults and "slow down" say "not now" rather than "not this event": they never count
    // against the events, so an outage of the endpoint loses nothing.
    private static bool IsBusy(int status) => status is >= 500 or 408 or 425 or 429;

    /// <summary>
    /// The request body: the app, channel, device and batch id, then the events oldest first. The
    /// id is made from the device and the events' row ids, so a retried upload of the same
    /// events carries the same id and the receiver counts it once.
    /// </summary>
    internal byte[] BuildBody(IReadOnlyList<QueuedEvent> batch)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("appKey", _options.AppKey);
            w.WriteString("channel", _options.ChannelId);
            w.WriteString("device", _deviceId);
            w.WriteString("batch", $"{_deviceId}:{batch[0].Id}-{batch[^1].Id}");
            w.WriteStartArray("events");
            foreach (var e in batch)
            {
                w.WriteStartObject();
                w.WriteNumber("seq", e.Id);
                w.WriteString("name", e.Name);
                w.WriteString("time", e.TimeUtc);
                w.WriteString("session", e.Session);
                if (e.Attributes != null)
                {
                    w.WritePropertyName("attributes");
                    w.WriteRawValue(e.Attributes, skipInputValidation: false);
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Stops further uploads; one in flight is cancelled.</summary>
    public void Dispose()
    {
        _stop.Cancel();
#pragma warning disable RS0030 // a short bounded wait, so the queue is not closed under an upload that is seeing its cancellation
        try { Current.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
#pragma warning restore RS0030
        _stop.Dispose();
    }
}

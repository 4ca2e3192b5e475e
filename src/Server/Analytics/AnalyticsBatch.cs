/*
 * Turns an uploaded JSON body into a checked AnalyticsBatch, or into none plus a reason that the
 * caller can send back. The public Read parses the bytes, the private one checks the batch fields
 * and passes each array item to ReadEvent, and both levels use Text for their string members. It
 * is all or nothing: the first bad event refuses the whole batch. What is returned holds plain
 * strings and numbers, so it outlives the parsed document.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Velmarsh.Server.Analytics;

/// <summary>One upload of the game's analytics client, checked.</summary>
public sealed record AnalyticsBatch(string BatchId, string AppKey, string Channel, string Device, IReadOnlyList<AnalyticsEvent> Events);

/// <summary>One event of a batch; <see cref="Day"/> is the UTC date of its time.</summary>
public sealed record AnalyticsEvent(long Seq, string Name, string Time, string Day, string Session, string? Attributes);

/// <summary>
/// Reads the body the analytics uploader writes:
/// <c>{"appKey","channel","device","batch"?,"events":[{"seq","name","time","session","attributes"?}]}</c>.
/// A batch without an id gets one made from its device and events, so a retried upload of the
/// same events has the same id either way.
/// </summary>
public static class AnalyticsBatchReader
{
    public const int MaxEvents = 1000;
    private const int MaxText = 128;
    private const int MaxAttributes = 4096;

    /// <summary>The batch, or none with the reason when the body is not a valid batch.</summary>
    public static AnalyticsBatch? Read(ReadOnlySpan<byte> body, out string? error)
    {
        try
        {
            // The depth limit covers the whole body: root, events array, event and attributes use
            // four levels, which leaves twelve for nesting inside attributes. Anything deeper
            // throws JsonException and is reported as "not JSON".
            using var doc = JsonDocument.Parse(body.ToArray(), new JsonDocumentOptions { MaxDepth = 16 });
            return Read(doc.RootElement, out error);
        }
        catch (JsonException)
        {
            error = "not JSON";
            return null;
        }
    }

    private static AnalyticsBatch? Read(JsonElement root, out string? error)
    {
        error = null;
        if (root.ValueKind != JsonValueKind.Object) return Fail("not an object", out error);
        if (!Text(root, "appKey", required: false, out var appKey)
            || !Text(root, "channel", required: false, out var channel)
            || !Text(root, "device", required: true, out var device)
            || !Text(root, "batch", required: false, out var batchId))
            return Fail("appKey, channel, device and batch must be short texts; device is required", out error);
        if (!root.TryGetProperty("events", out var list) || list.ValueKind != JsonValueKind.Array)
            return Fail("events must be an array", out error);
        var count = list.GetArrayLength();
        if (count is 0 or > MaxEvents) return Fail($"a batch holds 1 to {MaxEvents} events", out error);
        var events = new List<AnalyticsEvent>(count);
        foreach (var item in list.EnumerateArray())
        {
            var e = ReadEvent(item);
            // Only accepted events are in the list, so its count is the zero-based index of the
            // one that failed: after two good events the message says "event 2".
            if (e == null) return Fail($"event {events.Count}: needs seq (whole number ≥ 0), name, time (ISO 8601) and session; attributes is an object", out error);
            events.Add(e);
        }
        // An empty batch id is treated like a missing one.
        var id = string.IsNullOrEmpty(batchId) ? MakeId(device!, events) : batchId!;
        return new AnalyticsBatch(id, appKey ?? "", channel ?? "", device!, events);
    }

    private static AnalyticsEvent? ReadEvent(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object) return null;
        // The kind is checked first because TryGetInt64 throws on an element that is not a number;
        // it returns false for a fraction such as 1.5.
        if (!item.TryGetProperty("seq", out var seqElement) || seqElement.ValueKind != JsonValueKind.Number
            || !seqElement.TryGetInt64(out var seq) || seq < 0) return null;
        if (!Text(item, "name", required: true, out var name) || !Text(item, "time", required: true, out var time)
            || !Text(item, "session", required: false, out var session)) return null;
        // A time without an offset is read as UTC. One with an offset is converted before the day
        // is taken, so 01:30 at +02:00 counts as 23:30 on the previous day.
        if (!DateTimeOffset.TryParse(time, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at)) return null;
        string? attributes = null;
        if (item.TryGetProperty("attributes", out var attr) && attr.ValueKind != JsonValueKind.Null)
        {
            if (attr.ValueKind != JsonValueKind.Object) return null;
            attributes = attr.GetRawText();
            // The limit applies to the JSON text as received, so whitespace and escapes count
            // towards it.
            if (attributes.Length > MaxAttributes) return null;
        }
        var day = at.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        return new AnalyticsEvent(seq, name!, time!, day, session ?? "", attributes);
    }

    /// <summary>A member that is absent (when allowed) or a string of at most 128 characters without control characters.</summary>
    private static bool Text(JsonElement obj, string member, bool required, out string? value)
    {
        value = null;
        if (!obj.TryGetProperty(member, out var element) || element.ValueKind == JsonValueKind.Null) return !required;
        if (element.ValueKind != JsonValueKind.String) return false;
        value = element.GetString()!;
        if (value.Length > MaxText || value.Any(char.IsControl)) return false;
        // An empty string passes for an optional member but not for a required one.
        return !required || value.Length > 0;
    }

    /// <summary>
    /// Hashes the device and each event's session and seq in order, so names, times and attributes
    /// do not affect the id. Text refuses control characters, so the newline and U+001F separators
    /// cannot occur inside a device or session, and different lists cannot join into the same key.
    /// Changing this format would give a retried batch a new id.
    /// </summary>
    private static string MakeId(string device, List<AnalyticsEvent> events)
    {
        var key = new StringBuilder(device);
        foreach (var e in events) key.Append('\n').Append(e.Session).Append('\u001f').Append(e.Seq.ToString(CultureInfo.InvariantCulture));
        return "h:" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key.ToString())));
    }

    private static AnalyticsBatch? Fail(string reason, out string? error)
    {
        error = reason;
        return null;
    }
}

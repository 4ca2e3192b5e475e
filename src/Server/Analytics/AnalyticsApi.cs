/*
 * Stores uploaded analytics batches and turns the stored counts into an HTML page. An upload
 * passes the size and type check, then AnalyticsBatchReader, then the store; a failure in the
 * first two ends in Refuse. The page request checks the caller and date range, queries the store
 * per day and per range, and feeds both results to FunnelReport and StatsPage.
 */
using System.Globalization;
using System.Net;
using Velmarsh.Server.Api;
using Velmarsh.Server.Settings;
using Velmarsh.Server.Storage;

namespace Velmarsh.Server.Analytics;

/// <summary>Takes the analytics client's batches (plain JSON, as its uploader sends them) and serves the funnel page.</summary>
public sealed class AnalyticsApi(GameStore store, ServerSettings settings, ILogger<AnalyticsApi> log)
{
    private const int MaxRangeDays = 366;

    public async Task<IResult> IngestAsync(HttpContext context)
    {
        var (body, fault) = await BodyReader.ReadAsync(context.Request, BodyReader.JsonType, settings.Limits.MaxAnalyticsBytes, context.RequestAborted);
        if (body == null) return Refuse(context, fault == BodyFault.TooLarge ? "body too large" : "content type must be application/json");
        var batch = AnalyticsBatchReader.Read(body, out var error);
        if (batch == null) return Refuse(context, error!);
        // A repeated batch still gets a 200, with stored false: the uploader clears events from
        // its queue on a 2xx and would resend them after an error.
        var (stored, events) = await store.StoreBatchAsync(batch, context.RequestAborted);
        log.LogInformation("Analytics batch {Batch}: {Events} events stored (repeat: {Repeat})", batch.BatchId, events, !stored);
        return Results.Json(new { stored, events });
    }

    public async Task<IResult> StatsAsync(HttpContext context)
    {
        if (!settings.Stats.AllowRemote && !IsLocal(context))
            return Results.Text("The funnel page answers only this machine (Game:Stats:AllowRemote).", statusCode: StatusCodes.Status403Forbidden);
        var query = context.Request.Query;
        var today = DateTime.UtcNow.Date;
        // The end date is settled first because the start defaults to 29 days before it, which
        // makes 30 days counting both ends. A difference of 365 passes and covers 366 days; 366 is
        // refused.
        if (!Day(query["to"], today, out var to) || !Day(query["from"], to.AddDays(-29), out var from) || from > to || (to - from).TotalDays >= MaxRangeDays)
            return Results.Text($"from and to are dates (yyyy-MM-dd), from not after to, at most {MaxRangeDays} days.", statusCode: StatusCodes.Status400BadRequest);
        var channel = query["channel"].ToString();
        var filter = channel.Length == 0 ? null : channel;
        var fromText = from.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var toText = to.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        var perDay = await store.CountEventsAsync(fromText, toText, filter, context.RequestAborted);
        var perRange = await store.CountDevicesAsync(fromText, toText, filter, context.RequestAborted);
        var report = FunnelReport.Build(fromText, toText, filter, perDay, perRange);
        // The requested channel is added when the report lacks it, so the page is rendered with it
        // listed.
        if (filter != null && !report.Channels.Contains(filter)) report.Channels.Add(filter);
        return Results.Content(StatsPage.Render(report, settings.Paths.Stats), "text/html; charset=utf-8");
    }

    /// <summary>
    /// The uploader counts a 400 as a try against each event and then sends them singly; a 5xx
    /// would keep them queued uncounted.
    /// </summary>
    private IResult Refuse(HttpContext context, string reason)
    {
        log.LogInformation("Refused analytics batch from {Path}: {Reason}", context.Request.Path.Value, reason);
        return Results.Json(new { error = reason }, statusCode: StatusCodes.Status400BadRequest);
    }

    /// <summary>
    /// Missing or empty text succeeds with the fallback, while text in another format fails instead
    /// of silently becoming the default.
    /// </summary>
    private static bool Day(string? text, DateTime fallback, out DateTime day)
    {
        day = fallback;
        return string.IsNullOrEmpty(text) || DateTime.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
    }

    // No peer address means an in-process or socket caller, which is this machine too.
    private static bool IsLocal(HttpContext context) =>
        context.Connection.RemoteIpAddress is not { } address || IPAddress.IsLoopback(address);
}

namespace Velmarsh.Sdk.Analytics;

/// <summary>How the analytics client starts: who the app is, where events are kept and where they go.</summary>
public sealed class AnalyticsOptions
{
    /// <summary>Creates options for an application key and a distribution channel.</summary>
    public AnalyticsOptions(string appKey, string channelId)
    {
        AppKey = appKey ?? "";
        ChannelId = channelId ?? "";
    }

    /// <summary>The application's key with the analytics service.</summary>
    public string AppKey { get; }

    /// <summary>The distribution channel the build was published through.</summary>
    public string ChannelId { get; }

    /// <summary>
    /// Upload endpoint (absolute https, or http to a loopback address); none keeps events only
    /// in the local queue until one is configured.
    /// </summary>
    public Uri? Endpoint { get; init; }

    /// <summary>The queue's database file; "analytics.db" in the user data folder by default.</summary>
    public string? DatabasePath { get; init; }

    /// <summary>Device identifier sent with the events; the engine's device id by default.</summary>
    public string? DeviceId { get; init; }

    /// <summary>Events per upload request.</summary>
    public int BatchSize { get; init; } = 50;

    /// <summary>Queued events that start an upload without waiting for a pause or quit.</summary>
    public int UploadThreshold { get; init; } = 20;

    /// <summary>Most events kept while they cannot be uploaded; the oldest go first beyond it.</summary>
    public int MaxQueuedEvents { get; init; } = 10_000;

    /// <summary>Refused uploads after which an event is dropped, so that later events can go out.</summary>
    public int MaxUploadTries { get; init; } = 5;

    /// <summary>Time allowed for one upload request.</summary>
    public TimeSpan UploadTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Whether an endpoint may be used: https anywhere, plain http only to this machine.</summary>
    public static bool IsAcceptableEndpoint(Uri uri) =>
        uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));
}

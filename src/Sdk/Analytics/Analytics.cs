namespace Velmarsh.Sdk.Analytics;

/// <summary>The process's analytics client, as the game reaches it.</summary>
public static class Analytics
{
    private static readonly object Gate = new();
    private static AnalyticsClient? _client;

    /// <summary>The running client, or none before <see cref="Start"/>.</summary>
    public static AnalyticsClient? Current
    {
        get { lock (Gate) return _client; }
    }

    /// <summary>Starts the client once; a later call replaces it (the old one is closed).</summary>
    public static bool Start(AnalyticsOptions options, HttpClient? http = null)
    {
        var client = AnalyticsClient.Start(options, http);
        AnalyticsClient? old;
        lock (Gate)
        {
            old = _client;
            _client = client;
        }
        old?.Dispose();
        return client != null;
    }

    /// <summary>Records an event; ignored while no client runs.</summary>
    public static void SendEvent(string name, IReadOnlyDictionary<string, string>? attributes = null) =>
        Current?.SendEvent(name, attributes);

    /// <summary>Closes the client.</summary>
    public static void Stop()
    {
        AnalyticsClient? old;
        lock (Gate)
        {
            old = _client;
            _client = null;
        }
        old?.Dispose();
    }
}

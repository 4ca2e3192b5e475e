namespace Velmarsh.Engine.Net;

/// <summary>Starts HTTP requests. Each returns at once; completion is reported on the main thread.</summary>
public static class WebRequest
{
    // One client for the whole game so connections are pooled; DNS changes are picked up as
    // pooled connections expire. Timeouts are per operation.
    internal static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = System.Net.DecompressionMethods.All,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>Starts a GET of <paramref name="url"/> (absolute http or https).</summary>
    public static WebRequestOperation Get(string url) =>
        WebRequestOperation.Start(url, uri => new HttpRequestMessage(HttpMethod.Get, uri));

    /// <summary>
    /// Starts a POST of <paramref name="form"/> to <paramref name="url"/> as
    /// application/x-www-form-urlencoded. Names and values are percent-encoded, so characters
    /// such as a Base64 '+' or Chinese text arrive unchanged.
    /// </summary>
    public static WebRequestOperation PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        ArgumentNullException.ThrowIfNull(form);
        var fields = form.ToArray();
        return WebRequestOperation.Start(url, uri => new HttpRequestMessage(HttpMethod.Post, uri)
        {
            Content = new FormUrlEncodedContent(fields),
        });
    }
}

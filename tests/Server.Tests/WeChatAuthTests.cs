/*
 * Checks how OAuthWeChatAuth turns the platform's answers into outcomes, using an HttpListener on
 * a loopback port as the platform. A test sets the answer, status or delay, then calls a provider
 * from Provider(), and the background loop replies from those fields and records the query string.
 * The fields must be set before the exchange starts, since the loop reads them while it serves the
 * request. The last test covers DevelopmentWeChatAuth, which is called without the listener.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Velmarsh.Server.Accounts;
using Velmarsh.Server.Settings;

namespace Velmarsh.Server.Tests;

/// <summary>The OAuth provider against a local fake of the platform's token address.</summary>
public sealed class WeChatAuthTests : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentQueue<string> _queries = new();
    /// <summary>
    /// Written by the test and read by the listener task on another thread, hence volatile, as are
    /// the status and delay below.
    /// </summary>
    private volatile string _answer = "{}";
    private volatile int _status = 200;
    private volatile int _delayMs;
    private readonly int _port;

    public WeChatAuthTests()
    {
        // HttpListener needs a definite port in its prefix, so a short-lived socket on port 0
        // finds a free one first.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        _port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _listener.Prefixes.Add($"http://127.0.0.1:{_port}/");
        _listener.Start();
        // Serves one request at a time until the listener is stopped or closed; the pending
        // GetContextAsync then throws and the task ends quietly.
        _ = Task.Run(async () =>
        {
            while (_listener.IsListening)
            {
                HttpListenerContext c;
                try { c = await _listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                _queries.Enqueue(c.Request.Url!.Query);
                if (_delayMs > 0) await Task.Delay(_delayMs);
                c.Response.StatusCode = _status;
                var bytes = System.Text.Encoding.UTF8.GetBytes(_answer);
                // A client that has timed out may have closed the connection, and a failed write
                // must not end the loop.
                try { await c.Response.OutputStream.WriteAsync(bytes); c.Response.Close(); } catch (Exception) { }
            }
        });
    }

    public void Dispose() => _listener.Close();

    /// <summary>
    /// The one second timeout keeps the late-answer test short; an answer has to arrive within it
    /// to count.
    /// </summary>
    private OAuthWeChatAuth Provider() => new(new HttpClient(), new WeChatSettings
    {
        Provider = "OAuth", AppId = "wx-app", AppSecret = "app-secret", TokenEndpoint = $"http://127.0.0.1:{_port}/sns/token", TimeoutSeconds = 1,
    });

    [Fact]
    public async Task A_good_code_is_exchanged_for_the_open_id()
    {
        _answer = "{\"access_token\":\"t\",\"expires_in\":7200,\"openid\":\"o-123\",\"scope\":\"snsapi_userinfo\"}";
        var result = await Provider().ExchangeAsync("code+1", CancellationToken.None);
        Assert.Equal(new WeChatResult(WeChatOutcome.Ok, "o-123"), result);
        // The plus sign must travel as %2B, since a bare plus in a query can be read as a space.
        // Single() also proves that one exchange sends one request.
        Assert.Equal("?appid=wx-app&secret=app-secret&code=code%2B1&grant_type=authorization_code", _queries.Single());
    }

    /// <summary>
    /// Only a well-formed error answer counts as a refusal. Text that is not JSON, an array, a
    /// missing openid and a 503 that does carry an openid are all Unavailable.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"errcode\":40029,\"errmsg\":\"invalid code\"}", WeChatOutcome.Refused)]
    [InlineData(200, "not json", WeChatOutcome.Unavailable)]
    [InlineData(200, "[1]", WeChatOutcome.Unavailable)]
    [InlineData(200, "{\"access_token\":\"t\"}", WeChatOutcome.Unavailable)]
    [InlineData(503, "{\"openid\":\"o\"}", WeChatOutcome.Unavailable)]
    public async Task Refusals_and_broken_answers_are_told_apart(int status, string answer, WeChatOutcome outcome)
    {
        (_status, _answer) = (status, answer);
        Assert.Equal(outcome, (await Provider().ExchangeAsync("c", CancellationToken.None)).Outcome);
    }

    [Fact]
    public async Task A_platform_that_does_not_answer_in_time_is_unavailable()
    {
        // Three seconds is well past the provider's limit of one.
        _delayMs = 3000;
        Assert.Equal(WeChatOutcome.Unavailable, (await Provider().ExchangeAsync("c", CancellationToken.None)).Outcome);
    }

    [Fact]
    public async Task A_platform_that_cannot_be_reached_is_unavailable()
    {
        // With the listener stopped nothing answers on the port, so the request itself fails
        // instead of timing out on a slow reply.
        _listener.Stop();
        Assert.Equal(WeChatOutcome.Unavailable, (await Provider().ExchangeAsync("c", CancellationToken.None)).Outcome);
    }

    [Fact]
    public async Task The_development_provider_maps_a_code_to_the_same_id_every_time()
    {
        var dev = new DevelopmentWeChatAuth();
        var a = await dev.ExchangeAsync("081x", CancellationToken.None);
        Assert.Equal(a, await dev.ExchangeAsync("081x", CancellationToken.None));
        Assert.NotEqual(a.OpenId, (await dev.ExchangeAsync("081y", CancellationToken.None)).OpenId);
    }
}

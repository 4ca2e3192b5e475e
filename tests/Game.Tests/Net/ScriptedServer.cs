using System.Collections.Concurrent;

namespace Velmarsh.Game.Tests.Net;

/// <summary>One request as the scripted server saw it.</summary>
public sealed record SeenRequest(string Method, string RawPath, string ContentType, string Body);

/// <summary>A loopback server that records every request and answers each with a handler.</summary>
public sealed class ScriptedServer : IDisposable
{
    private readonly LoopbackServer _server;

    public ScriptedServer(Func<SeenRequest, (int Status, string Body)> handler)
    {
        _server = new LoopbackServer(request =>
        {
            string body;
            using (var reader = new StreamReader(request.InputStream)) body = reader.ReadToEnd();
            var seen = new SeenRequest(request.HttpMethod, request.RawUrl ?? "", request.ContentType ?? "", body);
            Seen.Enqueue(seen);
            return handler(seen);
        });
    }

    public string BaseUrl => _server.Url("");

    public ConcurrentQueue<SeenRequest> Seen { get; } = new();

    /// <summary>A port nothing listens on.</summary>
    public static int FreePort() => LoopbackServer.FreePort();

    public void Dispose() => _server.Dispose();
}

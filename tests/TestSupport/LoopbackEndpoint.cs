using System.Collections.Concurrent;
using System.Text.Json;

namespace Velmarsh.TestSupport;

/// <summary>A loopback HTTP endpoint that records each POSTed JSON body and answers with a chosen status.</summary>
public sealed class LoopbackEndpoint : IDisposable
{
    private readonly LoopbackServer _server;

    public LoopbackEndpoint()
    {
        _server = new LoopbackServer(request =>
        {
            JsonDocument body;
            using (var reader = new StreamReader(request.InputStream))
                body = JsonDocument.Parse(reader.ReadToEnd());
            Bodies.Enqueue(body);
            return (Answer?.Invoke(body) ?? Status, "");
        });
    }

    public int Port => _server.Port;
    public Uri Url => new(_server.Url("/events"));
    public volatile int Status = 200;
    /// <summary>Chooses the status per body when set (else <see cref="Status"/>).</summary>
    public Func<JsonDocument, int>? Answer;
    public ConcurrentQueue<JsonDocument> Bodies { get; } = new();

    public void Dispose() => _server.Dispose();
}

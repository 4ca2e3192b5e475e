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
            using (var reader = new StreamReader(request.InputStream))
                Bodies.Enqueue(JsonDocument.Parse(reader.ReadToEnd()));
            return (Status, "");
        });
    }

    public int Port => _server.Port;
    public Uri Url => new(_server.Url("/events"));
    public volatile int Status = 200;
    public ConcurrentQueue<JsonDocument> Bodies { get; } = new();

    public void Dispose() => _server.Dispose();
}

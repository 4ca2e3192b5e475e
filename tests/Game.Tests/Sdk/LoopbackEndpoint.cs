/*
 * Serves HTTP on a free loopback port from a background task, so that tests can check what a
 * client posts and choose the reply. Requests are handled one at a time until Dispose stops the
 * listener.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Velmarsh.Game.Tests.Sdk;

/// <summary>An HTTP endpoint on 127.0.0.1 that records each POSTed JSON body and answers with a chosen status.</summary>
public sealed class LoopbackEndpoint : IDisposable
{
    private readonly HttpListener _listener = new();

    public LoopbackEndpoint()
    {
        for (var attempt = 0; ; attempt++)
        {
            // Port 0 makes the system pick a free port, which the listener then needs by number.
            // Another process may take it in between, so a failed start is retried with a new
            // port; the sixth failure is thrown.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try { _listener.Start(); break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; private set; }
    public Uri Url => new($"http://127.0.0.1:{Port}/events");
    /// <summary>
    /// Volatile because a test may change it while the serving task reads it.
    /// </summary>
    public volatile int Status = 200;
    /// <summary>Chooses the status per body when set (else <see cref="Status"/>).</summary>
    public Func<JsonDocument, int>? Answer;
    public ConcurrentQueue<JsonDocument> Bodies { get; } = new();

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            // Stopping the listener makes the pending wait throw, which ends the loop quietly.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            JsonDocument body;
            using (var reader = new StreamReader(context.Request.InputStream))
                body = JsonDocument.Parse(await reader.ReadToEndAsync());
            // Queued before the reply is sent, so a client that has its response can rely on the
            // body being here.
            Bodies.Enqueue(body);
            context.Response.StatusCode = Answer?.Invoke(body) ?? Status;
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        try { _listener.Stop(); _listener.Close(); }
        catch (ObjectDisposedException) { }
    }
}

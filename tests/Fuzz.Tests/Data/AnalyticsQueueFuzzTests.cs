using System.Net;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Sdk.Analytics;

namespace Velmarsh.Fuzz.Tests.Data;

/// <summary>
/// Mutated analytics queue databases: the client always starts; a damaged file is moved aside
/// byte for byte with an error naming it; recording an event never throws and lands in the queue;
/// an upload pass empties the queue (no row holds back the others).
/// </summary>
public sealed class AnalyticsQueueFuzzTests : IDisposable
{
    private const string Target = "analytics";
    private static readonly Uri Endpoint = new("http://127.0.0.1:9/events");

    private readonly HeadlessHost _host = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("velmarsh-fuzz-analytics-").FullName;
    private readonly HttpClient _http = new(new AcceptingHandler());

    public AnalyticsQueueFuzzTests() => Log.ConsoleEnabled = false;

    private string DbPath => Path.Combine(_dir, "analytics.db");

    [Fact]
    public void Mutated_queue_databases_never_reach_the_caller_and_never_block_uploads()
    {
        FuzzRun.Cases(Target, ValidDatabase(), 1500, new Mutator(), Check);
    }

    public static TheoryData<string> Regressions => FuzzRun.Regressions(Target);

    [Theory]
    [MemberData(nameof(Regressions))]
    public void Kept_queue_databases_that_once_failed(string file) => FuzzRun.Regression(Target, file, Check);

    // A queue as a run of the game leaves it: a few events with and without attributes.
    private byte[] ValidDatabase()
    {
        Clear();
        using (var queue = new EventQueue(DbPath))
        {
            for (var i = 0; i < 40; i++)
                queue.Enqueue(i % 3 == 0 ? "Complete_prologue" : "AD_addcourage", i % 2 == 0 ? "{\"chapter\":\"第一章\",\"n\":\"" + i + "\"}" : null, DateTime.UtcNow, "session-1");
        }
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        return File.ReadAllBytes(DbPath);
    }

    private void Check(byte[] input)
    {
        Clear();
        File.WriteAllBytes(DbPath, input);
        using var log = new CapturingLogSink();
        var client = AnalyticsClient.Start(new AnalyticsOptions("0123456789abcdef01234567", "fuzz")
        {
            DatabasePath = DbPath, Endpoint = Endpoint, DeviceId = "d", UploadThreshold = 1000, BatchSize = 16,
        }, _http);
        Assert.True(client != null, "the client did not start:\n" + string.Join("\n", log.Errors));
        try
        {
            client.PendingUpload.Wait(TimeSpan.FromSeconds(30));
            var aside = Directory.GetFiles(_dir, "analytics.db.corrupt-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
            if (aside.Length > 0)
            {
                Assert.Equal(input, File.ReadAllBytes(Assert.Single(aside)));
                Assert.Contains(log.Errors, e => e.Contains(Path.GetFileName(aside[0])));
            }
            client.SendEvent("after", new Dictionary<string, string> { ["k"] = "v" });
            _host.SetPaused(true);
            _host.SetPaused(false);
            Assert.Equal(new[] { "after", AnalyticsClient.PauseEvent, AnalyticsClient.ResumeEvent }, client.Queue.Peek(10_000).TakeLast(3).Select(e => e.Name));
            client.Flush().Wait(TimeSpan.FromSeconds(30));
            Assert.Equal(0, client.Queue.Count);
        }
        finally { client.Dispose(); }
    }

    private void Clear()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var f in Directory.EnumerateFiles(_dir)) File.Delete(f);
    }

    public void Dispose()
    {
        _http.Dispose();
        _host.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // Takes every upload without a network: the queue's side is what is tested.
    private sealed class AcceptingHandler : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(HttpStatusCode.NoContent));
    }
}

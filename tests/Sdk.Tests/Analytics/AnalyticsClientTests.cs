/*
 * Runs the analytics client against a real SQLite file in a temporary folder and, where uploads
 * matter, a loopback HTTP endpoint. Start opens a client on that file and waits for its start-up
 * upload pass, so a test begins with nothing in flight. Tests then send events, call Flush or
 * change the host's state, and judge the result by the queue, the request bodies and the captured
 * log. xUnit builds a new instance per test, so the host, folder and log are not shared between
 * tests.
 */
using System.Text.Json;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Sdk.Analytics;

namespace Velmarsh.Sdk.Tests.Analytics;

public class AnalyticsClientTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly TempUserData _data = new();
    private readonly CapturingLogSink _log = new();
    private readonly List<AnalyticsClient> _clients = new();

    public void Dispose()
    {
        // Clients go before the folder, because their database lies inside it. Some tests dispose
        // a client themselves, so a second Dispose on it must do no harm.
        foreach (var c in _clients) c.Dispose();
        _log.Dispose();
        _data.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The same path for each Start within a test, which is how a second client finds what the
    /// first one queued.
    /// </summary>
    private string DbPath => Path.Combine(_data.Root, "analytics.db");

    /// <summary>
    /// The default threshold of 1000 lies far above what these tests send, so an upload starts only
    /// through Flush unless a test lowers it.
    /// </summary>
    private AnalyticsClient Start(Uri? endpoint = null, int threshold = 1000, int batch = 50, int max = 10_000)
    {
        // Start returns null for a blank key or channel; both are filled in here, which is what
        // the null-forgiving operator relies on.
        var client = AnalyticsClient.Start(new AnalyticsOptions("0123456789abcdef01234567", "tapio")
        {
            Endpoint = endpoint, DatabasePath = DbPath, DeviceId = "device-1", UploadThreshold = threshold, BatchSize = batch, MaxQueuedEvents = max,
        })!;
        _clients.Add(client);
        Settle(client.PendingUpload); // the start-up pass over what an earlier run left
        return client;
    }

    /// <summary>Waits for an upload pass; it runs on the pool and never needs the test's thread.</summary>
    private static void Settle(Task upload) => Assert.True(upload.Wait(TimeSpan.FromSeconds(10)), "the upload did not finish");

    [Fact]
    public void Events_without_an_endpoint_stay_queued_across_restarts()
    {
        var first = Start();
        first.SendEvent("Complete_prologue");
        first.SendEvent("AD_addcourage", new Dictionary<string, string> { ["chapter"] = "第一章" });
        // Ends the first run, so that what the second client sees can only have come from the
        // file.
        first.Dispose();
        var second = Start();
        var queued = second.Queue.Peek(10);
        Assert.Equal(new[] { "Complete_prologue", "AD_addcourage" }, queued.Select(e => e.Name));
        // An event sent without attributes is stored with null, not with an empty JSON object.
        Assert.Null(queued[0].Attributes);
        Assert.Equal("第一章", JsonDocument.Parse(queued[1].Attributes!).RootElement.GetProperty("chapter").GetString());
    }

    [Fact]
    public void Names_and_attributes_are_stored_as_data_not_as_statements()
    {
        var client = Start();
        // Pasted into an SQL string, this name would close the literal and drop the table. The
        // second event and the unchanged name show that it went in as a plain value.
        const string hostile = "x'); DROP TABLE events; --";
        client.SendEvent(hostile, new Dictionary<string, string> { ["k"] = "\"'; DELETE FROM events; --" });
        client.SendEvent("after");
        Assert.Equal(new[] { hostile, "after" }, client.Queue.Peek(10).Select(e => e.Name));
    }

    [Fact]
    public void Pause_resume_and_quit_are_recorded_by_the_client_itself()
    {
        var client = Start();
        // The test never calls SendEvent here: the three events come from the client's own
        // reaction to the host.
        _host.Host.SetPaused(true);
        _host.Host.SetPaused(false);
        _host.Host.FinishQuit();
        Assert.Equal(new[] { AnalyticsClient.PauseEvent, AnalyticsClient.ResumeEvent, AnalyticsClient.QuitEvent },
            client.Queue.Peek(10).Select(e => e.Name));
    }

    [Fact]
    public void Uploads_in_batches_and_removes_events_only_after_a_success_status()
    {
        using var endpoint = new LoopbackEndpoint();
        var client = Start(endpoint.Url, batch: 2);
        for (var i = 0; i < 5; i++) client.SendEvent("e" + i);

        // A failed pass must leave all five events queued, including those of the batch that was
        // posted.
        endpoint.Status = 500;
        Settle(client.Flush());
        Assert.Equal(5, client.Queue.Count);

        endpoint.Status = 204;
        Settle(client.Flush());
        Assert.Equal(0, client.Queue.Count);
        // Skips the one body that was answered with 500. That there is just one shows that a pass
        // stops at its first failed batch and that the start-up pass over an empty queue posts
        // nothing. The five events then go out as 2, 2 and 1.
        var uploaded = endpoint.Bodies.Skip(1).ToArray();
        Assert.Equal(new[] { 2, 2, 1 }, uploaded.Select(b => b.RootElement.GetProperty("events").GetArrayLength()));
        var first = uploaded[0].RootElement;
        Assert.Equal("0123456789abcdef01234567", first.GetProperty("appKey").GetString());
        Assert.Equal("tapio", first.GetProperty("channel").GetString());
        Assert.Equal("device-1", first.GetProperty("device").GetString());
        Assert.Equal("e0", first.GetProperty("events")[0].GetProperty("name").GetString());
    }

    [Fact]
    public void Unreachable_endpoint_keeps_the_events()
    {
        // Nothing is expected to listen on a port that was free a moment ago, so the upload fails
        // without any HTTP status.
        var client = Start(new Uri($"http://127.0.0.1:{LoopbackServer.FreePort()}/events"));
        client.SendEvent("kept");
        Settle(client.Flush());
        Assert.Equal(1, client.Queue.Count);
    }

    [Fact]
    public void Reaching_the_threshold_starts_an_upload()
    {
        using var endpoint = new LoopbackEndpoint();
        var client = Start(endpoint.Url, threshold: 3);
        client.SendEvent("a");
        client.SendEvent("b");
        // Two events are below the threshold of 3, so PendingUpload is still the finished start-up
        // pass.
        Assert.True(client.PendingUpload.IsCompleted);
        Assert.Empty(endpoint.Bodies);
        client.SendEvent("c");
        // PendingUpload must already be the new pass when SendEvent returns; otherwise this would
        // wait on the old one and the count below could be read too early.
        Settle(client.PendingUpload);
        Assert.Equal(0, client.Queue.Count);
    }

    [Fact]
    public void The_queue_is_bounded_dropping_the_oldest()
    {
        // Five events against a limit of 3: "1" and "2" make room for "4" and "5".
        var client = Start(max: 3);
        foreach (var n in new[] { "1", "2", "3", "4", "5" }) client.SendEvent(n);
        Assert.Equal(new[] { "3", "4", "5" }, client.Queue.Peek(10).Select(e => e.Name));
    }

    [Theory]
    [InlineData("", "tapio")]
    [InlineData("0123456789abcdef01234567", " ")]
    public void Missing_key_or_channel_does_not_start(string key, string channel)
    {
        // Calls the client directly, since the Start helper expects a non-null result. A channel
        // of only white space counts as missing, and each refusal logs exactly one error.
        Assert.Null(AnalyticsClient.Start(new AnalyticsOptions(key, channel) { DatabasePath = DbPath }));
        Assert.Single(_log.Errors);
    }

    /// <summary>
    /// Both scheme and host matter: plain HTTP passes only for loopback, and a loopback host does
    /// not rescue another scheme such as FTP.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/events", false)]
    [InlineData("https://example.com/events", true)]
    [InlineData("http://127.0.0.1:9/events", true)]
    [InlineData("ftp://127.0.0.1/events", false)]
    public void Only_https_or_loopback_http_endpoints_are_used(string url, bool acceptable) =>
        Assert.Equal(acceptable, AnalyticsOptions.IsAcceptableEndpoint(new Uri(url)));

    [Fact]
    public void A_refused_endpoint_is_logged_without_the_key_and_events_stay_local()
    {
        var client = Start(new Uri("http://example.com/events"));
        var error = Assert.Single(_log.Errors);
        Assert.DoesNotContain("0123456789abcdef01234567", error);
        client.SendEvent("local");
        // With the endpoint refused there is nowhere to send to, so Flush hands back a finished
        // task instead of starting a pass.
        Assert.True(client.Flush().IsCompleted);
        Assert.Equal(1, client.Queue.Count);
    }

    [Fact]
    public void A_damaged_database_is_set_aside_byte_for_byte_and_a_new_queue_started()
    {
        // A SQLite file starts with a 100-byte header holding a fixed signature; 5000 letters are
        // long enough to be read as a header and cannot match it.
        var garbage = System.Text.Encoding.ASCII.GetBytes(new string('x', 5000));
        File.WriteAllBytes(DbPath, garbage);
        var client = Start();
        client.SendEvent("after");
        Assert.Equal(new[] { "after" }, client.Queue.Peek(10).Select(e => e.Name));
        var aside = Assert.Single(Directory.GetFiles(_data.Root, "analytics.db.corrupt-*"));
        // Comparing bytes shows that the damaged file was kept as it was and not partly rewritten
        // by the attempt to open it.
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        Assert.Contains(_log.Errors, e => e.Contains("is damaged") && e.Contains(Path.GetFileName(aside)));
    }

    [Fact]
    public void Damage_found_while_running_never_reaches_the_caller_and_the_event_still_lands()
    {
        var client = Start();
        client.SendEvent("before");
        // Pooling is off so that disposing this connection really closes the file and leaves no
        // second handle on it.
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var drop = other.CreateCommand();
            // Removes the table under the running client, so its next write fails although opening
            // the database had succeeded.
            drop.CommandText = "DROP TABLE events;";
            drop.ExecuteNonQuery();
        }
        _host.Host.SetPaused(true); // the pause handler records an event too
        client.SendEvent("after");
        // "before" went with the dropped table. The pause event, whose write met the damage, is
        // still there, so the client started a new queue and wrote it again.
        Assert.Equal(new[] { AnalyticsClient.PauseEvent, "after" }, client.Queue.Peek(10).Select(e => e.Name));
        // One file set aside for two later events: the second went straight into the new queue.
        Assert.Single(Directory.GetFiles(_data.Root, "analytics.db.corrupt-*"));
    }

    [Fact]
    public void Rows_that_cannot_be_read_as_events_are_dropped_and_the_rest_stays()
    {
        // Starting and disposing a client creates the events table that the inserts below need.
        Start().Dispose();
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var insert = other.CreateCommand();
            // Three rows cannot be events: broken JSON, JSON that is an array and not an object,
            // and a name stored as a blob. Only the fourth is sound, hence three warnings below.
            insert.CommandText = """
                INSERT INTO events (name, attributes, time_utc, session) VALUES ('a', '{not json', 't', 's');
                INSERT INTO events (name, attributes, time_utc, session) VALUES ('b', '[1]', 't', 's');
                INSERT INTO events (name, attributes, time_utc, session) VALUES (x'00ff', NULL, 't', 's');
                INSERT INTO events (name, attributes, time_utc, session) VALUES ('ok', '{"k":"v"}', 't', 's');
                """;
            insert.ExecuteNonQuery();
        }
        var client = Start();
        Assert.Equal(new[] { "ok" }, client.Queue.Peek(10).Select(e => e.Name));
        Assert.Equal(3, _log.Warnings.Count(w => w.Contains("dropped")));
    }

    [Fact]
    public void An_event_the_endpoint_keeps_refusing_is_dropped_after_a_bounded_number_of_tries_and_later_ones_go_out()
    {
        using var endpoint = new LoopbackEndpoint();
        // Refuses a batch if "poison" is anywhere in it, so good events are refused too as long as
        // they travel with it.
        endpoint.Answer = body => body.RootElement.GetProperty("events").EnumerateArray()
            .Any(e => e.GetProperty("name").GetString() == "poison") ? 400 : 204;
        var client = Start(endpoint.Url);
        client.SendEvent("first");
        client.SendEvent("poison");
        client.SendEvent("later");
        // The limit of ten passes makes a client that never gives up fail at the next assertion
        // instead of looping forever.
        for (var i = 0; i < 10 && client.Queue.Count > 0; i++) Settle(client.Flush());
        Assert.Equal(0, client.Queue.Count);
        var alone = endpoint.Bodies.Where(b => b.RootElement.GetProperty("events").GetArrayLength() == 1)
            .Select(b => b.RootElement.GetProperty("events")[0].GetProperty("name").GetString()).ToArray();
        // After the refused batch the events travel singly, and the two good ones go out once
        // each, in the order they were sent.
        Assert.Equal(new[] { "first", "later" }, alone.Where(n => n != "poison"));
        Assert.Equal(4, alone.Count(n => n == "poison")); // refused five times: in the first batch of three, then four times alone
        Assert.Contains(_log.Warnings, w => w.Contains("\"poison\" dropped"));
    }

    [Fact]
    public void A_busy_endpoint_does_not_count_against_the_events()
    {
        using var endpoint = new LoopbackEndpoint { Status = 503 };
        var client = Start(endpoint.Url);
        client.SendEvent("kept");
        // Eight passes are more than the five refusals after which the test above sees an event
        // dropped, yet 503 leaves Tries at 0.
        for (var i = 0; i < 8; i++) Settle(client.Flush());
        Assert.Equal(0, client.Queue.Peek(1).Single().Tries);
    }

    private static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}

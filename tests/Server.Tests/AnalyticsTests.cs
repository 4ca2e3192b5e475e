/*
 * Posts analytics batches to an in-process server and reads the results back from its answers, its
 * store and the HTML of the funnel page. Event and Batch build the JSON by hand, so a test
 * controls each field, and PostAsync checks the status and returns the parsed answer. Tests marked
 * DatabaseFact are handed the database to run on; the others use SQLite. Each test creates its own
 * server, so counts start from nothing.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Velmarsh.Server.Tests.Support;

namespace Velmarsh.Server.Tests;

/// <summary>Analytics batches are stored once, and the funnel page counts them.</summary>
public class AnalyticsTests
{
    /// <summary>
    /// Values go into the JSON unescaped, so a name containing a quote or backslash would break the
    /// body.
    /// </summary>
    private static string Event(long seq, string name, string time, string session = "s1") =>
        $"{{\"seq\":{seq},\"name\":\"{name}\",\"time\":\"{time}\",\"session\":\"{session}\"}}";

    /// <summary>
    /// With a null batchId the "batch" property is left out altogether, not sent as null.
    /// </summary>
    private static string Batch(string device, string channel, string? batchId, params string[] events) =>
        $"{{\"appKey\":\"0123456789abcdef01234567\",\"channel\":\"{channel}\",\"device\":\"{device}\""
        + (batchId == null ? "" : $",\"batch\":\"{batchId}\"") + $",\"events\":[{string.Join(",", events)}]}}";

    /// <summary>
    /// The answer is parsed for refused requests as well, so the server must send JSON with an
    /// error status too.
    /// </summary>
    private static async Task<JsonElement> PostAsync(HttpClient client, string body, HttpStatusCode expected = HttpStatusCode.OK)
    {
        using var response = await client.PostAsync("/analytics", Http.Body(body, "application/json"));
        Assert.Equal(expected, response.StatusCode);
        // Clone detaches the element from its JsonDocument, so callers need not keep the document.
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>The known batch: two devices on two channels over two days.</summary>
    private static async Task PostKnownBatchesAsync(HttpClient client)
    {
        await PostAsync(client, Batch("dev-a", "store1", "dev-a:1-6",
            Event(1, "Complete_prologue", "2026-12-20T09:00:00Z"),
            Event(2, "Explore_1_window", "2026-12-20T09:05:00Z"),
            Event(3, "Different_right", "2026-12-20T09:06:00Z"),
            Event(4, "AD_addcourage", "2026-12-20T09:07:00Z"),
            Event(5, "AD_Chapter5", "2026-12-20T09:08:00Z"),
            Event(6, "Complete_Chapter1", "2026-12-21T23:59:59+08:00"))); // 15:59 UTC on the 21st
        // This device numbers its events from 1 as well and sends no batch id, so the server has
        // to tell its events from the first device's by more than the sequence number.
        await PostAsync(client, Batch("dev-b", "store2", null,
            Event(1, "Complete_prologue", "2026-12-21T10:00:00Z"),
            Event(2, "Explore_1_window", "2026-12-21T10:01:00Z"),
            Event(3, "Explore_1_male", "2026-12-21T10:02:00Z"),
            Event(4, "_app_pause", "2026-12-21T10:03:00Z")));
    }

    [DatabaseFact]
    public async Task A_repeated_batch_is_stored_once(string database)
    {
        await using var server = new GameServerFactory(database);
        var client = server.CreateClient();
        var body = Batch("dev-a", "store1", "dev-a:1-2", Event(1, "Complete_prologue", "2026-12-20T09:00:00Z"), Event(2, "Explore_1_window", "2026-12-20T09:05:00Z"));
        var first = await PostAsync(client, body);
        var again = await PostAsync(client, body);
        Assert.Equal((true, 2), (first.GetProperty("stored").GetBoolean(), first.GetProperty("events").GetInt32()));
        // A repeat is still answered with 200, as PostAsync checks, but reports that nothing was
        // stored.
        Assert.Equal((false, 0), (again.GetProperty("stored").GetBoolean(), again.GetProperty("events").GetInt32()));

        // A retry that grew by one event since carries a new id: only the new event counts.
        var grown = await PostAsync(client, Batch("dev-a", "store1", "dev-a:1-3", Event(1, "Complete_prologue", "2026-12-20T09:00:00Z"),
            Event(2, "Explore_1_window", "2026-12-20T09:05:00Z"), Event(3, "Different_right", "2026-12-20T09:06:00Z")));
        // Events 1 and 2 are recognised although the batch id is new, so repeats are caught per
        // event and not only per batch.
        Assert.Equal(1, grown.GetProperty("events").GetInt32());

        // Without an id the batch is known by its device and events.
        var anonymous = Batch("dev-c", "", null, Event(7, "Complete_prologue", "2026-12-20T09:00:00Z"));
        Assert.True((await PostAsync(client, anonymous)).GetProperty("stored").GetBoolean());
        Assert.False((await PostAsync(client, anonymous)).GetProperty("stored").GetBoolean());
    }

    [DatabaseFact]
    public async Task The_funnel_page_counts_a_known_batch_per_day_and_channel(string database)
    {
        await using var server = new GameServerFactory(database);
        var client = server.CreateClient();
        await PostKnownBatchesAsync(client);
        await PostKnownBatchesAsync(client); // a retried upload changes nothing

        var page = await client.GetStringAsync("/stats?from=2026-12-19&to=2026-12-22");
        // Reads one count from the cell's data attributes. If the cell is missing, the group is
        // empty and int.Parse throws, so an absent cell cannot pass for a zero.
        int Cell(string day, string channel, string step) =>
            int.Parse(Regex.Match(page, $"data-day=\"{day}\" data-channel=\"{channel}\" data-step=\"{step}\">(\\d+)<").Groups[1].Value);
        // The first device's five events of this day fill one step each; its sixth falls on the
        // next day and is checked below.
        Assert.Equal((1, 1, 1, 1, 1), (Cell("2026-12-20", "store1", "chapters"), Cell("2026-12-20", "store1", "explore"),
            Cell("2026-12-20", "store1", "difference"), Cell("2026-12-20", "store1", "adOffer"), Cell("2026-12-20", "store1", "adReward")));
        Assert.Equal(1, Cell("2026-12-21", "store1", "chapters"));
        // Two Explore events make 2. The pause event adds to none of these steps, and a step
        // without events still has a cell, showing 0.
        Assert.Equal((1, 2, 0), (Cell("2026-12-21", "store2", "chapters"), Cell("2026-12-21", "store2", "explore"), Cell("2026-12-21", "store2", "adOffer")));
        // A day inside the range but without events gets no row at all.
        Assert.DoesNotContain("data-day=\"2026-12-19\"", page);

        // Chapter counts run over days and channels together: the prologue, finished once on each
        // device, gives 2.
        int Chapter(string name) => int.Parse(Regex.Match(page, $"data-chapter=\"{name}\">(\\d+)<").Groups[1].Value);
        Assert.Equal((2, 1, 0), (Chapter("Complete_prologue"), Chapter("Complete_Chapter1"), Chapter("Complete_Chapter2")));
        Assert.Contains("<svg id=\"chapter-chart\"", page);
        Assert.Contains("<svg id=\"day-chart\"", page);
        Assert.DoesNotContain("<script", page);

        var oneChannel = await client.GetStringAsync("/stats?from=2026-12-19&to=2026-12-22&channel=store2");
        Assert.DoesNotContain("data-channel=\"store1\"", oneChannel);
        // With the filter on store2 the chapter counts shrink as well, from 2 to 1 for the
        // prologue.
        Assert.Matches("data-chapter=\"Complete_prologue\">1<", oneChannel);
    }

    /// <summary>
    /// Apart from the first two, which are no JSON object at all, each body has one fault: no
    /// events, no device, a negative sequence number, an unreadable time, an empty name, attributes
    /// that are an array, or a numeric channel.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"device\":\"d\",\"events\":[]}")]
    [InlineData("{\"events\":[{\"seq\":1,\"name\":\"n\",\"time\":\"2026-12-20T09:00:00Z\",\"session\":\"s\"}]}")]
    [InlineData("{\"device\":\"d\",\"events\":[{\"seq\":-1,\"name\":\"n\",\"time\":\"2026-12-20T09:00:00Z\",\"session\":\"s\"}]}")]
    [InlineData("{\"device\":\"d\",\"events\":[{\"seq\":1,\"name\":\"n\",\"time\":\"yesterday\",\"session\":\"s\"}]}")]
    [InlineData("{\"device\":\"d\",\"events\":[{\"seq\":1,\"name\":\"\",\"time\":\"2026-12-20T09:00:00Z\",\"session\":\"s\"}]}")]
    [InlineData("{\"device\":\"d\",\"events\":[{\"seq\":1,\"name\":\"n\",\"time\":\"2026-12-20T09:00:00Z\",\"session\":\"s\",\"attributes\":[1]}]}")]
    [InlineData("{\"device\":\"d\",\"channel\":7,\"events\":[{\"seq\":1,\"name\":\"n\",\"time\":\"2026-12-20T09:00:00Z\",\"session\":\"s\"}]}")]
    public async Task A_bad_batch_is_refused_and_stores_nothing(string body)
    {
        await using var server = new GameServerFactory(Databases.Sqlite);
        var client = server.CreateClient();
        await PostAsync(client, body, HttpStatusCode.BadRequest);
        var page = await client.GetStringAsync("/stats?from=2020-01-01&to=2020-12-31");
        Assert.Contains("这段时间没有事件", page);
        // Asks the store directly over a whole century, a span that includes the times used in the
        // bodies.
        Assert.Empty(await server.Store.CountEventsAsync("2000-01-01", "2100-01-01", null));
    }

    [Fact]
    public async Task A_batch_in_the_wrong_content_type_is_refused()
    {
        await using var server = new GameServerFactory(Databases.Sqlite);
        // The batch itself is well formed, so the refusal can only come from the content type.
        using var response = await server.CreateClient().PostAsync("/analytics", Http.Body(Batch("d", "c", null, Event(1, "n", "2026-12-20T09:00:00Z")), "text/plain"));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    /// <summary>
    /// Not a calendar date, an end before its start, and a span of nearly seven years. The test
    /// above asks for a whole leap year and is served, so the longest allowed span lies between the
    /// two.
    /// </summary>
    [Theory]
    [InlineData("?from=2026-13-01")]
    [InlineData("?from=2026-12-22&to=2026-12-01")]
    [InlineData("?from=2020-01-01&to=2026-12-01")]
    public async Task A_bad_range_on_the_funnel_page_is_refused(string query)
    {
        await using var server = new GameServerFactory(Databases.Sqlite);
        using var response = await server.CreateClient().GetAsync("/stats" + query);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task Channel_names_from_clients_are_escaped_on_the_page()
    {
        await using var server = new GameServerFactory(Databases.Sqlite);
        var client = server.CreateClient();
        // Stamped with the current time because the page is requested without a range below, and
        // its default range has to include this event.
        await PostAsync(client, Batch("d", "<script>x</script>", null, Event(1, "Complete_prologue", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'"))));
        var page = await client.GetStringAsync("/stats");
        Assert.DoesNotContain("<script>", page);
        // The escaped form must be present, which shows that the channel was printed as text and
        // not simply left out.
        Assert.Contains("&lt;script&gt;", page);
    }
}

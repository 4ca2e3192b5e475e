/*
 * Sends events with the game's analytics client over a real socket to a running server, then reads
 * the funnel page to see them counted. The client queues to its own temporary SQLite file, apart
 * from the server's database, and Flush empties that queue into the server before the page is
 * requested.
 */
using Velmarsh.Sdk.Analytics;
using Velmarsh.Server.Tests.Support;

namespace Velmarsh.Server.Tests;

/// <summary>The game's real analytics uploader against the server on a loopback socket (no engine host: nothing here needs frames).</summary>
public class AnalyticsUploadTests
{
    [Fact]
    public async Task The_analytics_uploader_feeds_the_funnel_page()
    {
        using var db = new TestDatabase(Databases.Sqlite);
        await using var server = await LoopbackGameServer.StartAsync(db.Settings);
        // A fresh name per run, so no events left by another run are uploaded.
        var queue = Path.Combine(Path.GetTempPath(), "velmarsh-rt-queue-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            using (var client = AnalyticsClient.Start(new AnalyticsOptions("0123456789abcdef01234567", "testc")
                   {
                       Endpoint = new Uri(server.BaseUrl + "/analytics"), DatabasePath = queue, DeviceId = "device-rt", UploadThreshold = 1000,
                   })!)
            {
                client.SendEvent("Complete_prologue");
                client.SendEvent("Explore_1_window");
                client.SendEvent("Complete_Chapter1");
                await client.Flush();
                // Events leave the queue only after a success status, so zero means the server
                // accepted them.
                Assert.Equal(0, client.Queue.Count);
            }
            using var http = new HttpClient();
            var page = await http.GetStringAsync(server.BaseUrl + "/stats");
            var today = DateTime.UtcNow.ToString("yyyy-MM-dd");
            // The prologue and Chapter1 both count as chapters, hence 2.
            Assert.Matches($"data-day=\"{today}\" data-channel=\"testc\" data-step=\"chapters\">2<", page);
            Assert.Matches($"data-day=\"{today}\" data-channel=\"testc\" data-step=\"explore\">1<", page);
            Assert.Matches("data-chapter=\"Complete_Chapter1\">1<", page);
        }
        finally
        {
            // Pooled SQLite connections keep the file open after disposal, and Windows refuses to
            // delete an open file.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            File.Delete(queue);
        }
    }
}

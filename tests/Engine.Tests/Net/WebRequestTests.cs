/*
 * Exercises WebRequest against a LoopbackServer whose reply function is given by the test. A
 * request reports its end through Completed, which is raised while the main-thread queue is
 * drained, so a test starts a request, calls AwaitCompletion to drain until the end is seen, and
 * only then reads the result, code, text and error. The queue is shared by the process, which is
 * why the class belongs to a collection that is not run in parallel.
 */
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Net;
using Xunit;

namespace Velmarsh.Engine.Tests.Net;

/// <summary>Completion runs through the shared main-thread queue, so these tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MainThreadQueueCollection
{
    /// <summary>
    /// A constant, because both attributes need it as an argument and must agree for the
    /// collection's settings to apply to the tests.
    /// </summary>
    public const string Name = "Main-thread queue";
}

/// <summary>
/// Another test draining the queue at the same time could run these completions on its own thread
/// and break the thread check.
/// </summary>
[Collection(MainThreadQueueCollection.Name)]
public class WebRequestTests
{
    /// <summary>Drains the main-thread queue, as the host does each frame, until the operation completes.</summary>
    private static List<int> AwaitCompletion(WebRequestOperation op)
    {
        // Holds one thread id per completion, so a caller can check both where the handler ran and
        // that it ran once.
        var completedOn = new List<int>();
        op.Completed += _ => completedOn.Add(Environment.CurrentManagedThreadId);
        // Bounds the wait so that a lost completion fails the assertion below instead of hanging
        // the run.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (completedOn.Count == 0 && DateTime.UtcNow < deadline)
        {
            MainThread.Drain();
            Thread.Sleep(2);
        }
        Assert.True(op.IsDone, $"request to {op.Url} did not finish");
        return completedOn;
    }

    [Fact]
    public void Get_succeeds_with_the_body_and_completes_on_the_draining_thread()
    {
        // The reply echoes the method, path and query, so the text also proves what was sent; the
        // Chinese characters check that the body is decoded properly.
        using var server = new LoopbackServer(r => (200, $"你好 {r.HttpMethod} {r.Url!.PathAndQuery}"));
        using var op = WebRequest.Get(server.Url("/version?v=1"));
        // Nothing has drained the queue yet, so the request must count as unfinished however fast
        // the server answers.
        Assert.False(op.IsDone);
        Assert.Equal(WebRequestResult.InProgress, op.Result);

        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, AwaitCompletion(op));
        Assert.Equal(WebRequestResult.Success, op.Result);
        Assert.Equal(200, op.ResponseCode);
        Assert.Equal("你好 GET /version?v=1", op.Text);
        Assert.Null(op.Error);

        // A handler attached after completion runs at once, without another drain.
        var late = 0;
        op.Completed += _ => late++;
        Assert.Equal(1, late);
    }

    [Fact]
    public void A_failing_completion_listener_is_logged_and_the_others_still_run()
    {
        using var server = new LoopbackServer(_ => (200, "ok"));
        using var op = WebRequest.Get(server.Url("/"));
        using var log = new CapturingLogSink();
        var ran = new List<string>();
        op.Completed += _ => ran.Add("first");
        op.Completed += _ => throw new InvalidOperationException("listener broke");
        // The single entry comes from the handler AwaitCompletion adds, which is third in line,
        // behind the one that throws.
        Assert.Single(AwaitCompletion(op)); // the listener after the failing one ran too
        Assert.Equal(new[] { "first" }, ran);

        // attached once done: runs at once, and a failure there is logged the same way
        Action<WebRequestOperation> late = _ => throw new InvalidOperationException("late listener broke");
        // Invoking a combined delegate directly stops at the first exception. "late" runs only if
        // the listeners inside it are called one by one.
        late += _ => ran.Add("late");
        op.Completed += late;
        Assert.Equal(new[] { "first", "late" }, ran);
        // "late listener broke" contains the searched text too, so the count of two covers both
        // failures.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("listener broke")));
    }

    [Fact]
    public void Error_status_is_a_protocol_error_with_code_and_body()
    {
        using var server = new LoopbackServer(_ => (500, "数据库不可用"));
        using var op = WebRequest.Get(server.Url("/login"));
        AwaitCompletion(op);
        Assert.Equal(WebRequestResult.ProtocolError, op.Result);
        Assert.Equal(500, op.ResponseCode);
        Assert.Equal("数据库不可用", op.Text);
        Assert.Contains("500", op.Error);
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("not-a-url")]
    [InlineData("file:///etc/hostname")]
    public void No_answer_is_a_connection_error(string target)
    {
        // The port is known only at run time, so the test data carries a marker word instead. The
        // other two targets are unusable as web addresses, and they too must be reported through
        // the operation rather than thrown by Get.
        var url = target == "refused" ? $"http://127.0.0.1:{LoopbackServer.FreePort()}/" : target;
        using var op = WebRequest.Get(url);
        AwaitCompletion(op);
        Assert.Equal(WebRequestResult.ConnectionError, op.Result);
        // Zero means that no HTTP status was received, unlike the protocol error case, where the
        // server did answer.
        Assert.Equal(0, op.ResponseCode);
        Assert.False(string.IsNullOrEmpty(op.Error));
    }

    [Fact]
    public void Timeout_ends_a_stalled_request_as_a_connection_error()
    {
        // Declared before the server so that it is disposed after it, as the reply function may
        // still be waiting on it.
        using var release = new ManualResetEventSlim();
        using var server = new LoopbackServer(_ => { release.Wait(TimeSpan.FromSeconds(10)); return (200, "late"); });
        using var op = WebRequest.Get(server.Url("/slow"));
        op.Timeout = TimeSpan.FromMilliseconds(200);
        AwaitCompletion(op);
        // Lets the reply function return now instead of holding its thread for the full ten
        // seconds.
        release.Set();
        Assert.Equal(WebRequestResult.ConnectionError, op.Result);
        Assert.Equal("Request timeout", op.Error);
    }

    [Fact]
    public void Form_values_arrive_intact()
    {
        string? body = null, contentType = null;
        using var server = new LoopbackServer(r =>
        {
            contentType = r.ContentType;
            body = new StreamReader(r.InputStream).ReadToEnd();
            return (200, "ok");
        });
        // The values contain characters with a meaning in form data: a bare + would be read as a
        // space, & would end the field and = would split it.
        var form = new List<KeyValuePair<string, string>>
        {
            new("data", "ab+c/d=="),
            new("name", "侦探 & 助手=2"),
        };
        using var op = WebRequest.PostForm(server.Url("/guest"), form);
        AwaitCompletion(op);

        Assert.Equal(WebRequestResult.Success, op.Result);
        Assert.StartsWith("application/x-www-form-urlencoded", contentType);
        // Splitting comes before unescaping, so encoded separators inside values survive. A + is
        // turned into a space first because UnescapeDataString leaves it alone; a real plus
        // arrives as %2B and is restored afterwards.
        var fields = body!.Split('&').Select(p => p.Split('=')).ToDictionary(p => Uri.UnescapeDataString(p[0]), p => Uri.UnescapeDataString(p[1].Replace('+', ' ')));
        Assert.Equal("ab+c/d==", fields["data"]);
        Assert.Equal("侦探 & 助手=2", fields["name"]);
    }

    [Fact]
    public void Disposed_request_is_cancelled_and_never_completes()
    {
        using var release = new ManualResetEventSlim();
        using var server = new LoopbackServer(_ => { release.Wait(TimeSpan.FromSeconds(10)); return (200, "late"); });
        var op = WebRequest.Get(server.Url("/slow"));
        var fired = false;
        op.Completed += _ => fired = true;
        op.Dispose();
        release.Set();
        // An event that must not happen cannot be awaited, so this drains for at least about 100
        // ms after the server is released, giving a late reply time to show up.
        for (var i = 0; i < 50; i++) { MainThread.Drain(); Thread.Sleep(2); }
        Assert.False(fired);
        Assert.False(op.IsDone);
    }
}

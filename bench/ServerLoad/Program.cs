/*
 * Starts the server as a child process on a free loopback port with a temporary data folder, then
 * drives guest logins at it from a fixed number of parallel workers. The phases run in order: wait
 * for health, warm up, first logins, fill the pool of known devices, returning logins, read the
 * server's memory. Run does the timing for each measured phase and hands its sorted latencies to a
 * Result for printing. The finally block stops the server before it deletes the folder, also when
 * a phase throws.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Velmarsh.Server.Wire;

// Guest-login load on loopback against the built server, started here as its own process.
//   dotnet bench/ServerLoad/bin/Release/net10.0/Velmarsh.ServerLoad.dll [--postgres CONNECTION] [--seconds 10] [--connections 32]
// Prints requests/s and latency percentiles for first logins (a new player each) and returning
// logins (a pool of known devices), and the server's peak resident memory.

var options = Options.Parse(args);
// Used by the cipher here and passed to the server as its secret. The two must be equal, or
// neither side can read the other's payload.
const string key = "Bench-Key-16byte";
var cipher = new PayloadCipher(key);
var folder = AppContext.BaseDirectory;
var data = Directory.CreateTempSubdirectory("velmarsh-load-").FullName;
var port = FreePort();
var start = new ProcessStartInfo("dotnet") { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
start.ArgumentList.Add(Path.Combine(folder, "Velmarsh.Server.dll"));
foreach (var a in new[]
         {
             $"--urls=http://127.0.0.1:{port}", "--environment=Production", $"--Game:Secret={key}",
             "--Game:Limits:LoginPermitsPerMinute=0", "--Logging:LogLevel:Default=Warning",
             $"--Game:Storage:Sqlite={Path.Combine(data, "server.db")}", $"--ConnectionStrings:Postgres={options.Postgres}",
         })
    start.ArgumentList.Add(a);
// The child inherits this process's environment, so a secret set in the calling shell would
// otherwise reach the server beside the key passed above.
start.Environment.Remove("VELMARSH_NET_SECRET");
using var server = Process.Start(start)!;
// Output is redirected, so it has to be read even though it is discarded: a full pipe would block
// the server on its next write.
server.OutputDataReceived += (_, _) => { };
server.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("server: " + e.Data); };
server.BeginOutputReadLine();
server.BeginErrorReadLine();

try
{
    // One connection per worker is allowed, so workers do not queue for a connection, and the
    // unlimited lifetime avoids reconnects in the middle of a run.
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.Connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
    {
        BaseAddress = new Uri($"http://127.0.0.1:{port}"),
        Timeout = TimeSpan.FromSeconds(10),
    };
    await WaitForHealthAsync(http, server);
    Console.WriteLine($"storage: {(options.Postgres.Length > 0 ? "PostgreSQL" : "SQLite")}, {options.Connections} connections, {options.Seconds} s per run, {Environment.ProcessorCount} cores");

    var next = 0;
    // A login counts as good only with status 200 and a deciphered body that holds code "0". A
    // body that deciphers to null counts as failed.
    async Task<bool> LoginAsync(string imei)
    {
        using var form = new FormUrlEncodedContent(new[] { KeyValuePair.Create("data", cipher.Encipher("{\"imei\":\"" + imei + "\"}")) });
        using var response = await http.PostAsync("/api/login/guest", form);
        var text = await response.Content.ReadAsStringAsync();
        return response.StatusCode == HttpStatusCode.OK && cipher.Decipher(text)?.Contains("\"code\":\"0\"") == true;
    }

    // Warm-up (JIT, connection pool, database caches); not counted.
    await Run(http, options.Connections, TimeSpan.FromSeconds(2), () => LoginAsync("warm-" + Interlocked.Increment(ref next)));

    var fresh = await Run(http, options.Connections, TimeSpan.FromSeconds(options.Seconds), () => LoginAsync("new-" + Interlocked.Increment(ref next)));
    fresh.Print("first logins (new player each)");

    const int pool = 10_000;
    var known = Enumerable.Range(0, pool).Select(i => "known-" + i).ToArray();
    // Logs each known device in once, untimed, so that the next run meets players that already
    // exist.
    await Parallel.ForEachAsync(known, new ParallelOptions { MaxDegreeOfParallelism = options.Connections }, async (imei, _) => await LoginAsync(imei));
    var returning = await Run(http, options.Connections, TimeSpan.FromSeconds(options.Seconds), () => LoginAsync(known[Random.Shared.Next(pool)]));
    returning.Print($"returning logins (pool of {pool})");

    // Has to run while the server is alive, since its /proc entry goes away with the process.
    Console.WriteLine($"server peak resident memory: {PeakResidentMiB(server.Id):F0} MiB");
}
finally
{
    if (!server.HasExited)
    {
        _ = Signals.Kill(server.Id, Signals.SigTerm); // straight to libc: a bare machine need not have the kill program
        // The server gets 20 seconds to shut down by itself before it is killed.
        if (!server.WaitForExit(20_000)) server.Kill();
    }
    Directory.Delete(data, recursive: true);
}

// Each worker sends its next request as soon as the last one is answered, so the load is bounded
// by the number of connections. Workers write to their own latency lists and need no lock; only
// the failure count is shared.
static async Task<Result> Run(HttpClient http, int connections, TimeSpan length, Func<Task<bool>> request)
{
    var latencies = new List<double>[connections];
    var failures = 0;
    var clock = Stopwatch.StartNew();
    var workers = Enumerable.Range(0, connections).Select(w => Task.Run(async () =>
    {
        var mine = latencies[w] = new List<double>(100_000);
        while (clock.Elapsed < length)
        {
            var t = Stopwatch.GetTimestamp();
            bool ok;
            // Connection errors and timeouts become failed requests, and their time still enters
            // the latencies. Other exceptions end the worker and surface at WhenAll.
            try { ok = await request(); }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { ok = false; }
            mine.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            if (!ok) Interlocked.Increment(ref failures);
        }
    })).ToArray();
    await Task.WhenAll(workers);
    // Read after the workers are done, because requests begun just before the limit finish after
    // it. Dividing by the nominal length would overstate the rate.
    var elapsed = clock.Elapsed.TotalSeconds;
    var all = latencies.SelectMany(l => l).Order().ToArray();
    return new Result(all.Length / elapsed, all, failures);
}

// Polls every 50 ms. Refused connections are expected while the server starts, so they are
// swallowed, but an early exit of the process is reported at once instead of after the 30 seconds.
static async Task WaitForHealthAsync(HttpClient http, Process server)
{
    var until = DateTime.UtcNow.AddSeconds(30);
    while (true)
    {
        if (server.HasExited) throw new InvalidOperationException("the server exited with " + server.ExitCode);
        try
        {
            using var health = await http.GetAsync("/health");
            if (health.IsSuccessStatusCode) return;
        }
        catch (HttpRequestException) { }
        if (DateTime.UtcNow > until) throw new TimeoutException("the server did not come up");
        await Task.Delay(50);
    }
}

static double PeakResidentMiB(int pid)
{
    // The line reads like "VmHWM: 204800 kB". Its second field is in KiB, so this example gives
    // 200 MiB; a missing line gives NaN.
    var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
    return line == null ? double.NaN : double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
}

static int FreePort()
{
    // Port 0 lets the system choose an unused port. The probe is stopped before returning so that
    // the server can bind it.
    var probe = new TcpListener(IPAddress.Loopback, 0);
    probe.Start();
    var port = ((IPEndPoint)probe.LocalEndpoint).Port;
    probe.Stop();
    return port;
}

internal sealed record Result(double PerSecond, double[] Sorted, int Failures)
{
    /// <summary>
    /// With 200 samples p99 reads index 198. The Min keeps the index in range when p is 1, and an
    /// empty run gives NaN.
    /// </summary>
    private double Percentile(double p) => Sorted.Length == 0 ? double.NaN : Sorted[Math.Min(Sorted.Length - 1, (int)(p * Sorted.Length))];

    public void Print(string what) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {PerSecond:F0} requests/s, p50 {Percentile(0.50):F2} ms, p99 {Percentile(0.99):F2} ms, max {Sorted.LastOrDefault():F1} ms, {Sorted.Length} requests, {Failures} failed"));
}

internal sealed record Options(string Postgres, int Seconds, int Connections)
{
    public static Options Parse(string[] args)
    {
        var o = new Options("", 10, 32);
        // Arguments are read as name and value pairs, and a repeated option keeps its last value.
        // Numbers are clamped, so --seconds 500 runs for 120.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            o = args[i] switch
            {
                "--postgres" => o with { Postgres = args[i + 1] },
                "--seconds" => o with { Seconds = Math.Clamp(int.Parse(args[i + 1], CultureInfo.InvariantCulture), 1, 120) },
                "--connections" => o with { Connections = Math.Clamp(int.Parse(args[i + 1], CultureInfo.InvariantCulture), 1, 512) },
                _ => throw new ArgumentException("unknown option " + args[i]),
            };
        }
        return o;
    }
}

internal static class Signals
{
    public const int SigTerm = 15;

    /// <summary>
    /// Returns 0 on success and -1 on failure, as libc does; the caller discards it and relies on
    /// the timed wait.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    public static extern int Kill(int pid, int signal);
}

using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Velmarsh.Server.Tests.Support;

/// <summary>
/// A throwaway PostgreSQL cluster for the test run: made in a temporary folder on first use,
/// listening on 127.0.0.1 at a free port, stopped and deleted when the test process ends. Each
/// caller gets a database of its own.
/// </summary>
public static class PostgresCluster
{
    private static readonly Lazy<string?> BinFolder = new(FindBinaries);
    private static readonly Lazy<Instance> Running = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);
    private static int _databases;

    public static bool Available => BinFolder.Value != null;

    public const string MissingReason =
        "PostgreSQL server binaries not found (/usr/lib/postgresql/*/bin/initdb); install them with `apt-get install -y postgresql` to run the PostgreSQL storage tests";

    /// <summary>A connection string to a new, empty database.</summary>
    public static string NewDatabase()
    {
        var cluster = Running.Value;
        var name = $"velmarsh_{Environment.ProcessId}_{Interlocked.Increment(ref _databases)}";
        using (var admin = new NpgsqlConnection(cluster.ConnectionString("postgres")))
        {
            admin.Open();
            using var create = admin.CreateCommand();
            create.CommandText = $"CREATE DATABASE {name}"; // a name made here, not input
            create.ExecuteNonQuery();
        }
        return cluster.ConnectionString(name);
    }

    /// <summary>Names the folder of initdb and pg_ctl instead of the search ("none": run without PostgreSQL).</summary>
    public const string BinVariable = "VELMARSH_TEST_PGBIN";

    private static string? FindBinaries()
    {
        if (Environment.GetEnvironmentVariable(BinVariable) is { Length: > 0 } chosen)
            return File.Exists(Path.Combine(chosen, "initdb")) ? chosen : null;
        const string root = "/usr/lib/postgresql";
        if (!Directory.Exists(root)) return null;
        return Directory.GetDirectories(root)
            .Select(d => Path.Combine(d, "bin"))
            .Where(b => File.Exists(Path.Combine(b, "initdb")) && File.Exists(Path.Combine(b, "pg_ctl")))
            .OrderByDescending(b => b, StringComparer.Ordinal)
            .FirstOrDefault();
    }

    private static Instance Start()
    {
        var bin = BinFolder.Value ?? throw new InvalidOperationException(MissingReason);
        SweepStale();
        var folder = Directory.CreateTempSubdirectory(FolderPrefix).FullName;
        // The server refuses to run as root: as root the cluster belongs to the postgres user.
        var asRoot = Environment.UserName == "root";
        if (asRoot) Run("chown", "postgres:postgres", folder);
        var port = FreePort();
        var data = Path.Combine(folder, "data");
        Exec(asRoot, Path.Combine(bin, "initdb"), "-D", data, "-U", "postgres", "-A", "trust", "-E", "UTF8", "--locale=C.UTF-8", "--no-sync");
        Exec(asRoot, Path.Combine(bin, "pg_ctl"), "-D", data, "-l", Path.Combine(folder, "log"), "-w", "-o",
            $"-c listen_addresses=127.0.0.1 -p {port} -k {folder} -c fsync=off -c max_connections=200", "start");
        var instance = new Instance(bin, folder, data, port, asRoot);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => instance.Stop();
        return instance;
    }

    private const string FolderPrefix = "velmarsh-pg-";

    /// <summary>
    /// Removes the folders of clusters from earlier runs that are no longer running (the exit of
    /// a test process does not always leave time to delete them).
    /// </summary>
    private static void SweepStale()
    {
        foreach (var old in Directory.GetDirectories(Path.GetTempPath(), FolderPrefix + "*"))
        {
            if (File.Exists(Path.Combine(old, "data", "postmaster.pid"))) continue;
            try { Directory.Delete(old, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private static void Exec(bool asRoot, string program, params string[] args)
    {
        if (asRoot) Run("runuser", new[] { "-u", "postgres", "--", program }.Concat(args).ToArray());
        else Run(program, args);
    }

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000)) { process.Kill(); throw new TimeoutException($"{program} did not finish"); }
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({process.ExitCode}): {error.Result}{output.Result}");
    }

    private sealed class Instance(string bin, string folder, string data, int port, bool asRoot)
    {
        private int _stopped;

        public string ConnectionString(string database) =>
            $"Host=127.0.0.1;Port={port};Username=postgres;Database={database};Pooling=true;Maximum Pool Size=50";

        public void Stop()
        {
            if (Interlocked.Exchange(ref _stopped, 1) == 1) return;
            try { Exec(asRoot, Path.Combine(bin, "pg_ctl"), "-D", data, "-m", "immediate", "-w", "stop"); }
            catch (Exception) { /* the process is going away anyway */ }
            // The last server processes may still be leaving the folder when pg_ctl returns.
            for (var attempt = 0; attempt < 20 && Directory.Exists(folder); attempt++)
            {
                try { Directory.Delete(folder, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Thread.Sleep(50); }
            }
        }
    }
}

/*
 * Starts the built server as a child process on a free loopback port and hands it out once its
 * health address answers. StartAsync is the way in: it passes the settings as command-line
 * arguments, then polls until success, early exit or a 30 second limit. A test then ends the child
 * with TerminateAsync or KillAsync, and must still call Dispose, which kills a child that is left
 * running.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Velmarsh.Server.Tests.Support;

/// <summary>The built server run as its own process, so that it can be signalled and killed.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, string baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public static async Task<ServerProcess> StartAsync(Dictionary<string, string?> databaseSettings)
    {
        var folder = AppContext.BaseDirectory;
        // Port 0 lets the system pick a free port. The listener is stopped before the server
        // starts, because the server has to bind that same number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(folder, "Velmarsh.Server.dll"));
        var settings = new Dictionary<string, string?>(databaseSettings)
        {
            ["urls"] = $"http://127.0.0.1:{port}",
            ["environment"] = "Testing",
            ["Game:Secret"] = GameServerFactory.Key,
            ["Game:Limits:LoginPermitsPerMinute"] = "0",
            ["Logging:LogLevel:Default"] = "Warning",
        };
        foreach (var (k, v) in settings) start.ArgumentList.Add($"--{k}={v}");
        // A child inherits the environment of the test run, so the variable is removed to leave
        // the key given as an argument.
        start.Environment.Remove(GameServer.SecretVariable);
        var process = Process.Start(start)!;
        // The output is thrown away but must be read: a full pipe would block the server in the
        // middle of a write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new ServerProcess(process, $"http://127.0.0.1:{port}");
        using var http = new HttpClient();
        var until = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            // Reports a failed start at once with its exit code instead of polling until the
            // limit.
            if (process.HasExited) throw new InvalidOperationException($"server exited with {process.ExitCode}");
            try
            {
                using var health = await http.GetAsync(server.BaseUrl + "/health");
                if (health.IsSuccessStatusCode) return server;
            }
            catch (HttpRequestException) { }
            // A refused connection or a failing status ends up here and is tried again after 50
            // ms.
            if (DateTime.UtcNow > until) { server.Dispose(); throw new TimeoutException("server did not come up"); }
            await Task.Delay(50);
        }
    }

    /// <summary>Sends the shutdown signal a service manager sends (SIGTERM) and waits for the exit code.</summary>
    public async Task<int> TerminateAsync()
    {
        // Straight to libc: a bare machine need not have the kill program.
        if (Kill(_process.Id, SigTerm) != 0) throw new InvalidOperationException($"SIGTERM to {_process.Id} failed");
        await _process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        return _process.ExitCode;
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <summary>Ends the process at once (SIGKILL), as a crash or an out-of-memory kill would.</summary>
    public async Task KillAsync()
    {
        _process.Kill();
        await _process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
    }

    public void Dispose()
    {
        // Disposing a Process only releases the handle, so a running child is killed first.
        if (!_process.HasExited) _process.Kill();
        _process.Dispose();
    }
}

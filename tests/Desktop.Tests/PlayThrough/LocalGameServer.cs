using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Velmarsh.Game.Net;

namespace Velmarsh.Desktop.Tests.PlayThrough;

/// <summary>
/// The built game server run as its own process on a free loopback port, with the development
/// settings (their key is the one the start scene carries) and a SQLite file of its own, and what
/// the play-through reads back from it: a player record and the analytics funnel.
/// </summary>
internal sealed partial class LocalGameServer : IDisposable
{
    /// <summary>The development key text of the server settings and the start scene.</summary>
    public const string Key = "VelmarshDevKey16";

    private readonly Process _process;
    private readonly StringBuilder _log = new();
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };

    private LocalGameServer(Process process, string baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_log) _log.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_log) _log.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string BaseUrl { get; }

    /// <summary>Where the game sends its analytics batches.</summary>
    public string AnalyticsUrl => BaseUrl + "/analytics";

    public string Log { get { lock (_log) return _log.ToString(); } }

    /// <summary>The built server's dll (VELMARSH_SERVER_DLL, or the Release or Debug build output).</summary>
    public static string Dll()
    {
        if (Environment.GetEnvironmentVariable("VELMARSH_SERVER_DLL") is { Length: > 0 } given) return given;
        var candidates = new[] { "Release", "Debug" }.Select(c => Path.Combine(Repo.Root, "src", "Server", "bin", c, "net10.0", "Velmarsh.Server.dll"));
        return candidates.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("The built game server (src/Server) was not found; build the solution first or set VELMARSH_SERVER_DLL.");
    }

    /// <summary>Starts the server with its database in <paramref name="folder"/> and waits until it answers.</summary>
    public static LocalGameServer Start(string folder)
    {
        var dll = Dll();
        var port = LoopbackServer.FreePort();
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = Path.GetDirectoryName(dll)!, // its settings files lie beside it
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in new[] { "--urls", $"http://127.0.0.1:{port}", "--environment", "Development",
                     $"--Game:Storage:Sqlite={Path.Combine(folder, "server.db")}", "--Game:Limits:LoginPermitsPerMinute=0" })
            start.ArgumentList.Add(a);
        start.Environment.Remove(NetSecret.EnvironmentVariable);
        var server = new LocalGameServer(Process.Start(start)!, $"http://127.0.0.1:{port}");
        var until = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            if (server._process.HasExited) throw new InvalidOperationException($"the game server exited with {server._process.ExitCode}:\n{server.Log}");
            try
            {
                using var health = server._http.GetAsync(server.BaseUrl + "/health").GetAwaiter().GetResult();
                if (health.IsSuccessStatusCode) return server;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            if (DateTime.UtcNow > until)
            {
                server.Dispose();
                throw new TimeoutException("the game server did not answer within 30 s:\n" + server.Log);
            }
            Thread.Sleep(50);
        }
    }

    /// <summary>The player record the server keeps for a player id, as JSON (deciphered, without its envelope).</summary>
    public JsonElement Player(string guid)
    {
        var cipher = Get("/api/player/" + guid);
        var plain = Hypocrite.FromHypocrite(cipher, Key);
        using var envelope = JsonDocument.Parse(plain);
        Assert.True(envelope.RootElement.GetProperty("code").GetInt32() == 0, "the server knows the player: " + plain);
        var data = envelope.RootElement.GetProperty("data");
        return (data.ValueKind == JsonValueKind.String ? JsonDocument.Parse(data.GetString()!) : JsonDocument.Parse(data.GetRawText())).RootElement.Clone();
    }

    /// <summary>The guest logins the server has answered, in order: the player id and whether the login made the player.</summary>
    public List<(string Player, bool New)> GuestLogins() =>
        GuestLogin().Matches(Log).Select(m => (m.Groups[1].Value, m.Groups[2].Value == "True")).ToList();

    /// <summary>The funnel page's counts: per chapter the devices that completed it, per step (chapters, explore, …) the events of all days.</summary>
    public (Dictionary<string, long> Chapters, Dictionary<string, long> Steps) Funnel()
    {
        var page = Get("/stats");
        var chapters = ChapterCell().Matches(page).ToDictionary(m => m.Groups[1].Value, m => long.Parse(m.Groups[2].Value));
        var steps = new Dictionary<string, long>();
        foreach (Match m in StepCell().Matches(page))
            steps[m.Groups[1].Value] = steps.GetValueOrDefault(m.Groups[1].Value) + long.Parse(m.Groups[2].Value);
        return (chapters, steps);
    }

    private string Get(string path)
    {
        using var answer = _http.GetAsync(BaseUrl + path).GetAwaiter().GetResult();
        return answer.Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    [GeneratedRegex(@"Guest login of player ([0-9a-f]{32}) \(new: (True|False)\)")]
    private static partial Regex GuestLogin();

    [GeneratedRegex("data-chapter=\"([^\"]+)\">(\\d+)<")]
    private static partial Regex ChapterCell();

    [GeneratedRegex("data-step=\"([^\"]+)\">(\\d+)<")]
    private static partial Regex StepCell();

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            try { _process.Kill(entireProcessTree: true); _process.WaitForExit(5000); } catch (InvalidOperationException) { }
        }
        _process.Dispose();
        _http.Dispose();
    }
}

using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;
using Velmarsh.Server.Wire;

namespace Velmarsh.Server.Tests.Support;

/// <summary>
/// Workers sending guest logins of fresh devices to a server until told to stop or until the
/// server goes away; every login the server answered is recorded.
/// </summary>
public sealed class LoginLoad
{
    private readonly PayloadCipher _cipher = new(GameServerFactory.Key);
    private readonly HttpClient _http;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task[] _workers;
    private int _next;

    public LoginLoad(string baseUrl, int workers)
    {
        _http = new HttpClient { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(30) };
        _workers = Enumerable.Range(0, workers).Select(_ => Task.Run(WorkAsync)).ToArray();
    }

    /// <summary>Device code → player id of every answered login.</summary>
    public ConcurrentDictionary<string, string> Answered { get; } = new();

    /// <summary>Waits until the server has answered at least <paramref name="count"/> logins.</summary>
    public async Task WaitForAsync(int count)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (Answered.Count < count)
        {
            if (DateTime.UtcNow > until) throw new TimeoutException($"only {Answered.Count} logins answered");
            await Task.Delay(5);
        }
    }

    /// <summary>Waits for the workers to end (they end once the server stops answering).</summary>
    public async Task EndAsync()
    {
        var all = Task.WhenAll(_workers);
        if (await Task.WhenAny(all, Task.Delay(TimeSpan.FromSeconds(30))) != all) _stop.Cancel();
        try { await all; } catch (OperationCanceledException) { }
    }

    private async Task WorkAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            var imei = "load-" + Interlocked.Increment(ref _next);
            var form = new FormUrlEncodedContent(new[] { KeyValuePair.Create("data", _cipher.Encipher("{\"imei\":\"" + imei + "\"}")) });
            HttpResponseMessage response;
            try { response = await _http.PostAsync("/api/login/guest", form, _stop.Token); }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException) { return; }
            using (response)
            {
                string text;
                try { text = await response.Content.ReadAsStringAsync(_stop.Token); }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException) { return; }
                if (response.StatusCode != HttpStatusCode.OK) return;
                var envelope = _cipher.Decipher(text) ?? throw new InvalidOperationException("answer is not cipher text: " + text);
                Answered[imei] = JsonDocument.Parse(envelope).RootElement.GetProperty("data").GetProperty("guid").GetString()!;
            }
        }
    }
}

using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Velmarsh.Server.Settings;

namespace Velmarsh.Server.Accounts;

/// <summary>How an exchange of a WeChat authorisation code ended.</summary>
public enum WeChatOutcome
{
    /// <summary>The code was good: <see cref="WeChatResult.OpenId"/> names the account.</summary>
    Ok,
    /// <summary>The platform refused the code (expired, used, made up).</summary>
    Refused,
    /// <summary>The platform could not be asked (network, time-out, unreadable answer).</summary>
    Unavailable,
}

public sealed record WeChatResult(WeChatOutcome Outcome, string? OpenId = null, string? Reason = null);

/// <summary>Turns a WeChat authorisation code into the player's stable account id.</summary>
public interface IWeChatAuth
{
    Task<WeChatResult> ExchangeAsync(string code, CancellationToken cancel);
}

/// <summary>For development and tests: every code is good and always maps to the same id.</summary>
public sealed class DevelopmentWeChatAuth : IWeChatAuth
{
    public Task<WeChatResult> ExchangeAsync(string code, CancellationToken cancel) =>
        Task.FromResult(new WeChatResult(WeChatOutcome.Ok, "dev-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(code)))[..24]));
}

/// <summary>No provider configured: WeChat login is unavailable, guest login still works.</summary>
public sealed class UnconfiguredWeChatAuth : IWeChatAuth
{
    public Task<WeChatResult> ExchangeAsync(string code, CancellationToken cancel) =>
        Task.FromResult(new WeChatResult(WeChatOutcome.Unavailable, Reason: "no WeChat provider configured (Game:WeChat:Provider)"));
}

/// <summary>
/// Exchanges the code at the platform's OAuth token address from the settings. The application
/// secret travels in the query, so the address is never logged.
/// </summary>
public sealed class OAuthWeChatAuth : IWeChatAuth
{
    private readonly HttpClient _http;
    private readonly WeChatSettings _settings;

    public OAuthWeChatAuth(HttpClient http, WeChatSettings settings)
    {
        if (!Uri.TryCreate(settings.TokenEndpoint, UriKind.Absolute, out _) || settings.AppId.Length == 0 || settings.AppSecret.Length == 0)
            throw new InvalidOperationException("The OAuth WeChat provider needs Game:WeChat:TokenEndpoint, AppId and AppSecret.");
        _http = http;
        _settings = settings;
    }

    public async Task<WeChatResult> ExchangeAsync(string code, CancellationToken cancel)
    {
        var separator = _settings.TokenEndpoint.Contains('?') ? '&' : '?';
        var url = $"{_settings.TokenEndpoint}{separator}appid={Uri.EscapeDataString(_settings.AppId)}&secret={Uri.EscapeDataString(_settings.AppSecret)}&code={Uri.EscapeDataString(code)}&grant_type=authorization_code";
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(TimeSpan.FromSeconds(Math.Max(1, _settings.TimeoutSeconds)));
        try
        {
            using var response = await _http.GetAsync(url, timeout.Token);
            if (!response.IsSuccessStatusCode) return new WeChatResult(WeChatOutcome.Unavailable, Reason: $"status {(int)response.StatusCode}");
            using var doc = JsonDocument.Parse(await response.Content.ReadAsStreamAsync(timeout.Token));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return new WeChatResult(WeChatOutcome.Unavailable, Reason: "answer is not an object");
            if (root.TryGetProperty("errcode", out var err) && err.ValueKind == JsonValueKind.Number && err.GetInt64() != 0)
                return new WeChatResult(WeChatOutcome.Refused, Reason: "errcode " + err.GetInt64());
            if (root.TryGetProperty("openid", out var id) && id.ValueKind == JsonValueKind.String && id.GetString() is { Length: > 0 and <= 128 } openId)
                return new WeChatResult(WeChatOutcome.Ok, openId);
            return new WeChatResult(WeChatOutcome.Unavailable, Reason: "answer has no openid");
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or TaskCanceledException && !cancel.IsCancellationRequested)
        {
            return new WeChatResult(WeChatOutcome.Unavailable, Reason: e.GetType().Name);
        }
    }
}

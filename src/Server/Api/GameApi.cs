/*
 * Handles the calls of the game client. Each handler checks its input first, then asks the store
 * or the WeChat service, and ends in AnswerAsync, which enciphers the envelope and writes it. Bad
 * input leaves through RefuseAsync with status 400 before the store is touched. Both logins meet
 * in FindOrCreatePlayerAsync, which turns an outside id into the player's guid. One instance
 * serves all requests at once, so the state of a request must stay in locals.
 */
using Velmarsh.Server.Accounts;
using Velmarsh.Server.Settings;
using Velmarsh.Server.Storage;
using Velmarsh.Server.Wire;

namespace Velmarsh.Server.Api;

/// <summary>
/// The four operations of the login: version check, guest login, WeChat login and player record.
/// Request bodies arrive enciphered in the form field "data"; every answer is an enciphered
/// envelope. Bad input gets an error envelope (code 400) and stores nothing.
/// </summary>
public sealed class GameApi(GameStore store, PayloadCipher cipher, IWeChatAuth weChat, ServerSettings settings, ILogger<GameApi> log, IHostEnvironment environment)
{
    private const int MaxImei = 128;
    private const int MaxWeChatCode = 256;
    /// <summary>
    /// Used both to create ids and to check them in PlayerAsync. Changing it makes PlayerAsync
    /// refuse the ids already handed out.
    /// </summary>
    private const int GuidLength = 32;

    /// <summary>
    /// Tells the store which sort of outside id follows: an imei here, a WeChat open id for the
    /// next one.
    /// </summary>
    public const string GuestKind = "guest";
    public const string WeChatKind = "wx";

    /// <summary>A new player id: 128 random bits as hex, not derivable from anything the client sends.</summary>
    public static string NewGuid() => System.Security.Cryptography.RandomNumberGenerator.GetHexString(GuidLength, lowercase: true);

    public Task VersionAsync(HttpContext context)
    {
        var v = settings.Version;
        return AnswerAsync(context, StatusCodes.Status200OK, Envelope.Ok(new VersionData { url = v.Url, version = v.Version, packageDays = v.PackageDays }));
    }

    public async Task LoginGuestAsync(HttpContext context)
    {
        var (body, fault) = await BodyReader.ReadAsync(context.Request, BodyReader.FormType, settings.Limits.MaxRequestBytes, context.RequestAborted);
        // A null body comes with the fault that explains it. TooLarge has its own message; the
        // other faults share one, and the log gets the fault's name.
        if (body == null)
        {
            await RefuseAsync(context, fault == BodyFault.TooLarge ? "请求内容过大" : "请求格式错误", fault.ToString());
            return;
        }
        var plain = cipher.Decipher(BodyReader.FormField(body, "data"));
        if (plain == null)
        {
            await RefuseAsync(context, "请求内容无法解密", "not cipher text of the key");
            return;
        }
        TraceBody(context, plain);
        // An unreadable body and a missing imei both end as null here, which IsPlainText refuses.
        var imei = WireJson.TryRead<LoginGuestData>(plain)?.imei;
        if (!IsPlainText(imei, MaxImei))
        {
            await RefuseAsync(context, "设备码无效", "no usable imei");
            return;
        }
        // NewGuid is passed as a function, so the store calls for an id itself. The log line below
        // names the player, not the imei.
        var (guid, created) = await store.FindOrCreatePlayerAsync(GuestKind, imei!, NewGuid, context.RequestAborted);
        log.LogInformation("Guest login of player {Player} (new: {Created})", guid, created);
        await AnswerAsync(context, StatusCodes.Status200OK, Envelope.Ok(new LoginData { guid = guid, code = "0" }));
    }

    public async Task LoginWeChatAsync(HttpContext context, string code)
    {
        // Checked before the code is passed on to the WeChat service.
        if (!IsPlainText(code, MaxWeChatCode))
        {
            await RefuseAsync(context, "微信授权码无效", "bad code");
            return;
        }
        var result = await weChat.ExchangeAsync(code, context.RequestAborted);
        // Only the two failures return here; any other outcome goes on as a success and uses
        // OpenId. A new failure outcome therefore needs its own case.
        switch (result.Outcome)
        {
            case WeChatOutcome.Refused:
                log.LogInformation("WeChat login refused: {Reason}", result.Reason);
                await AnswerAsync(context, StatusCodes.Status401Unauthorized, Envelope.Error("微信授权失败"));
                return;
            case WeChatOutcome.Unavailable:
                log.LogWarning("WeChat login unavailable: {Reason}", result.Reason);
                await AnswerAsync(context, StatusCodes.Status502BadGateway, Envelope.Error("微信服务暂不可用"));
                return;
        }
        var (guid, created) = await store.FindOrCreatePlayerAsync(WeChatKind, result.OpenId!, NewGuid, context.RequestAborted);
        log.LogInformation("WeChat login of player {Player} (new: {Created})", guid, created);
        await AnswerAsync(context, StatusCodes.Status200OK, Envelope.Ok(new LoginData { guid = guid, code = "0" }));
    }

    public async Task PlayerAsync(HttpContext context, string guid)
    {
        // Accepts just the form NewGuid produces, lowercase hex of the full length, so an
        // uppercase id is refused without a query.
        if (guid.Length != GuidLength || !guid.All(char.IsAsciiHexDigitLower))
        {
            await RefuseAsync(context, "玩家编号无效", "bad guid");
            return;
        }
        var profile = await store.GetProfileAsync(guid, context.RequestAborted);
        if (profile == null)
        {
            await AnswerAsync(context, StatusCodes.Status404NotFound, Envelope.Error("玩家不存在"));
            return;
        }
        // Null above means an unknown player; an empty profile means a known player with nothing
        // saved, who gets a fresh record. A saved profile goes into the envelope as the stored
        // JSON, without being parsed here.
        var json = profile.Length == 0 ? WireJson.Write(NetPlayerInfo.Fresh(guid)) : profile;
        await AnswerAsync(context, StatusCodes.Status200OK, Envelope.Write(Envelope.OkMessage, 0, json));
    }

    /// <summary>Answers an unknown path with an error envelope too, so the client reads it as a refusal.</summary>
    public Task NotFoundAsync(HttpContext context) => AnswerAsync(context, StatusCodes.Status404NotFound, Envelope.Error("未知的请求"));

    /// <summary>
    /// The message goes to the client, the reason only to the log. GuardAsync in GameServer uses
    /// this too.
    /// </summary>
    public Task RefuseAsync(HttpContext context, string message, string reason)
    {
        log.LogInformation("Refused {Method} {Path}: {Reason}", context.Request.Method, context.Request.Path.Value, reason);
        return AnswerAsync(context, StatusCodes.Status400BadRequest, Envelope.Error(message));
    }

    /// <summary>
    /// Status and content type must be set before the write, because writing starts the response
    /// and fixes its headers. The envelope is logged before it is enciphered, and only in
    /// Development.
    /// </summary>
    public async Task AnswerAsync(HttpContext context, int status, string envelope)
    {
        if (environment.IsDevelopment()) log.LogDebug("Answer to {Path}: {Body}", context.Request.Path.Value, envelope);
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync(cipher.Encipher(envelope), context.RequestAborted);
    }

    /// <summary>
    /// Logs the deciphered body, which can hold a device id, so it is limited to Development.
    /// </summary>
    private void TraceBody(HttpContext context, string plain)
    {
        if (environment.IsDevelopment()) log.LogDebug("Request to {Path}: {Body}", context.Request.Path.Value, plain);
    }

    /// <summary>Non-empty, at most <paramref name="max"/> characters, no control characters, no lone surrogates.</summary>
    private static bool IsPlainText(string? text, int max) =>
        !string.IsNullOrEmpty(text) && text.Length <= max && !text.Any(char.IsControl)
        && System.Text.Unicode.Utf8.FromUtf16(text, new byte[text.Length * 3], out _, out _, replaceInvalidSequences: false) == System.Buffers.OperationStatus.Done;
}

using System.Collections;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Net;
using Velmarsh.Engine.Platform;
using Velmarsh.Game.Core;

namespace Velmarsh.Game.Net;

/// <summary>
/// The game's only client of the game server. GETs carry their argument in the URL path; POSTs
/// carry their JSON body enciphered in the form field "data"; every answer is enciphered and is
/// deciphered before it reaches the caller. Each request runs as a routine of this component and
/// calls back on the main thread. Request and answer texts are logged in development builds only.
/// </summary>
public sealed class NetManager : Singleton<NetManager>
{
    /// <summary>The base address in use, taken from the endpoint record when the component is made.</summary>
    public static string URL = "";

    /// <summary>Environment variable whose value, when set, replaces the endpoint record's base address (a server on another port).</summary>
    public const string ServerUrlVariable = "VELMARSH_SERVER_URL";

    private static PathConfig.Info One => PathConfig.One ?? Empty;
    private static readonly PathConfig.Info Empty = new();

    protected override void OnCreated()
    {
        URL = DeploymentSetting.Resolve(PathConfig.One?.PhoneUrl, ServerUrlVariable);
        if (GlobalGameData.ReplaceNet) ReplaceNet();
    }

    protected override void OnFirstRun() => SceneObject.KeepAcrossScenes();

    /// <summary>Replaces every "https" in <see cref="URL"/> with "http".</summary>
    public static void ReplaceNet() => URL = URL.Replace("https", "http", StringComparison.Ordinal);

    /// <summary>Version check; sent even before the device code is known.</summary>
    public void GetVersion(Action<string> callBack) => StartRoutine(GetRequest(One.VERISON, callBack));

    /// <summary>Guest login with <paramref name="msg"/>, the JSON of a <see cref="LoginGuestData"/>.</summary>
    public void LoginGuest(string msg, Action<string> callBack) => StartRoutine(Post(One.LOGINGUEST, msg, callBack));

    /// <summary>WeChat login with the authorisation code.</summary>
    public void Login(string code, Action<string> callBack) => StartRoutine(GetRequest(One.LOGIN + Segment(code), callBack));

    /// <summary>The player record for the id a login answered.</summary>
    public void GetPlayerInfo(string id, Action<string> callBack) => StartRoutine(GetRequest(One.GETPLAYER + Segment(id), callBack));

    // The argument is one path segment: plain codes and ids go out unchanged, anything else is percent-encoded.
    private static string Segment(string? argument) => Uri.EscapeDataString(argument ?? "");

    private static IEnumerator GetRequest(string uri, Action<string> callBack)
    {
        if (uri != One.VERISON && string.IsNullOrEmpty(GlobalGameData.PlayerCodeImei)) yield break;
        Trace("get 请求：" + URL + uri);
        using var request = WebRequest.Get(URL + uri);
        yield return request;
        if (request.Result == WebRequestResult.ConnectionError)
        {
            Trace(": Error: " + request.Error);
            Tools.Notify(callBack, string.Empty);
            yield break;
        }
        Trace("解密前:\nReceived: " + request.Text);
        var text = Hypocrite.FromHypocrite(request.Text, NetSecret.Value);
        Trace("解密后:\nReceived: " + text);
        Tools.Notify(callBack, text);
    }

    private static IEnumerator Post(string path, string content, Action<string> callBack)
    {
        if (string.IsNullOrEmpty(GlobalGameData.PlayerCodeImei)) yield break;
        Trace("加密前:\nReceived: " + content);
        string cipher;
        try { cipher = Hypocrite.ToHypocrite(content, NetSecret.Value); }
        catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            // A key fault is a deployment fault and carries no body: it is logged in every build.
            Log.Error("POST " + path + ": " + e.Message);
            yield break;
        }
        using var request = WebRequest.PostForm(URL + path, new[] { new KeyValuePair<string, string>("data", cipher) });
        yield return request;
        if (request.Result != WebRequestResult.Success)
        {
            Trace(request.Error ?? request.Result.ToString());
            yield break;
        }
        var text = Hypocrite.FromHypocrite(request.Text, NetSecret.Value);
        Trace("Form upload complete!" + text);
        Tools.Notify(callBack, text);
    }

    private static void Trace(string line)
    {
        if (BuildInfo.IsDevelopmentBuild) Log.Info(line);
    }
}

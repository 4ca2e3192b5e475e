using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Platform;

namespace Velmarsh.Game.Net;

/// <summary>Reads the payload out of the server's response envelope.</summary>
public static class NetHelper
{
    /// <summary>The leading members of the envelope as the client reads them.</summary>
    public sealed class HttpData
    {
        public string msg = "";
        public int code;
    }

    /// <summary>
    /// The payload of a deciphered answer, or none for the empty text and for an error answer
    /// (code 400). The envelope is removed as text: its leading members, written back out by
    /// this client's JSON writer, are cut from the answer, so the server must write them
    /// character for character the same way. Payload text that is not JSON raises.
    /// </summary>
    public static T? GetObject<T>(string netJson) where T : class
    {
        var envelope = PlainJson.FromJson<HttpData>(netJson);
        if (envelope == null) return null;
        var envelopeText = PlainJson.ToJson(envelope).Replace("{", "").Replace("}", "");
        var payload = netJson
            .Replace(envelopeText, "")
            .Replace("{,", "{")
            .Replace("{\"data\":", "")
            .Replace("}}", "}");
        if (envelope.code == 400)
        {
            Log.Error("网络返回错误-->" + envelope.msg);
            return null;
        }
        return PlainJson.FromJson<T>(payload);
    }
}

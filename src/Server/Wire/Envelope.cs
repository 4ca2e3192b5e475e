using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Velmarsh.Server.Wire;

/// <summary>
/// Writes the answer envelope <c>{"msg":…,"code":…,"data":…}</c>: compact, in that order, with
/// the message written exactly as the client's JSON writer writes it.
/// </summary>
public static class Envelope
{
    /// <summary>The code that marks an error answer.</summary>
    public const int ErrorCode = 400;

    public const string OkMessage = "成功";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = WireJson.Options.Encoder,
        Indented = false,
        SkipValidation = false,
    };

    public static string Ok<T>(T data) => Write(OkMessage, 0, WireJson.Write(data));

    /// <summary>An error answer with an empty payload object.</summary>
    public static string Error(string message) => Write(message, ErrorCode, "{}");

    /// <summary>An envelope around payload JSON that is already written (a stored record).</summary>
    public static string Write(string msg, int code, string dataJson)
    {
        var buffer = new ArrayBufferWriter<byte>(64 + dataJson.Length);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("msg", msg);
            w.WriteNumber("code", code);
            w.WritePropertyName("data");
            w.WriteRawValue(dataJson, skipInputValidation: false);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}

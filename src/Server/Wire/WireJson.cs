using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmarsh.Server.Wire;

/// <summary>
/// The JSON writer the game's client uses, reproduced: public fields, compact, members in
/// declaration order (records here are single classes of fields with explicit order), non-ASCII
/// text such as Chinese written raw. The client cuts the envelope out of an answer by text, so an
/// escaped message would break it.
/// </summary>
public static class WireJson
{
    public static readonly JsonSerializerOptions Options = Create();

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>A record read from <paramref name="text"/>, or none when it is not a JSON object of that shape.</summary>
    public static T? TryRead<T>(string? text) where T : class
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return JsonSerializer.Deserialize<T>(text, Options); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException) { return null; }
    }

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            // Mistyped members ("imei": 5) are bad input, not something to coerce.
            NumberHandling = JsonNumberHandling.Strict,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}

using System.Buffers;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Net.Http.Headers;

namespace Velmarsh.Server.Api;

/// <summary>Why a request body was not taken.</summary>
public enum BodyFault
{
    None,
    WrongContentType,
    TooLarge,
    Malformed,
}

/// <summary>Reads request bodies with a size cap and a required content type.</summary>
public static class BodyReader
{
    public const string FormType = "application/x-www-form-urlencoded";
    public const string JsonType = "application/json";

    /// <summary>The body bytes, at most <paramref name="maxBytes"/>; none with the fault otherwise.</summary>
    public static async Task<(byte[]? Body, BodyFault Fault)> ReadAsync(HttpRequest request, string contentType, int maxBytes, CancellationToken cancel)
    {
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
            || !string.Equals(type.MediaType.Value, contentType, StringComparison.OrdinalIgnoreCase)
            || (type.Charset.HasValue && !string.Equals(type.Charset.Value, "utf-8", StringComparison.OrdinalIgnoreCase)))
            return (null, BodyFault.WrongContentType);
        if (request.ContentLength > maxBytes) return (null, BodyFault.TooLarge);
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(maxBytes + 1, 64 * 1024));
        try
        {
            using var collected = new MemoryStream();
            while (true)
            {
                var read = await request.Body.ReadAsync(buffer, cancel);
                if (read == 0) break;
                if (collected.Length + read > maxBytes) return (null, BodyFault.TooLarge);
                collected.Write(buffer, 0, read);
            }
            return (collected.ToArray(), BodyFault.None);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The single value of form field <paramref name="name"/>, or none when the form lacks it, repeats it or is not a form.</summary>
    public static string? FormField(byte[] body, string name)
    {
        string text;
        try { text = new System.Text.UTF8Encoding(false, true).GetString(body); }
        catch (ArgumentException) { return null; }
        Dictionary<string, Microsoft.Extensions.Primitives.StringValues> form;
        try
        {
            using var reader = new FormReader(text) { ValueCountLimit = 16, KeyLengthLimit = 64, ValueLengthLimit = body.Length + 1 };
            form = reader.ReadForm();
        }
        catch (InvalidDataException) { return null; }
        return form.TryGetValue(name, out var values) && values.Count == 1 ? values[0] : null;
    }
}

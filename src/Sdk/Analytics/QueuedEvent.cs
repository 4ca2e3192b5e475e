using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Velmarsh.Sdk.Analytics;

/// <summary>One event waiting in the local queue.</summary>
/// <param name="Id">Row id, increasing in the order events were recorded.</param>
/// <param name="Name">Event name.</param>
/// <param name="Attributes">Attributes as a JSON object text, or none.</param>
/// <param name="TimeUtc">When it was recorded (ISO 8601, UTC).</param>
/// <param name="Session">The run of the app it was recorded in.</param>
/// <param name="Tries">Uploads of it the endpoint has refused so far.</param>
public sealed record QueuedEvent(long Id, string Name, string? Attributes, string TimeUtc, string Session, int Tries = 0)
{
    // Reads the current row (id, name, attributes, time_utc, session, tries); a row that could
    // never go into a request body is refused with the reason.
    internal static bool TryRead(SqliteDataReader r, out QueuedEvent e, out string why)
    {
        e = null!;
        why = "";
        if (r.IsDBNull(1) || r.GetFieldType(1) != typeof(string)) { why = "it has no name"; return false; }
        if (r.IsDBNull(3) || r.IsDBNull(4)) { why = "it has no time or session"; return false; }
        string? attributes = null;
        if (!r.IsDBNull(2))
        {
            attributes = Convert.ToString(r.GetValue(2), System.Globalization.CultureInfo.InvariantCulture);
            if (!IsJsonObject(attributes)) { why = "its attributes are not a JSON object"; return false; }
        }
        var tries = r.GetValue(5) is long n ? (int)Math.Clamp(n, 0, int.MaxValue) : 0;
        e = new QueuedEvent(r.GetInt64(0), r.GetString(1), attributes, Convert.ToString(r.GetValue(3), System.Globalization.CultureInfo.InvariantCulture)!,
            Convert.ToString(r.GetValue(4), System.Globalization.CultureInfo.InvariantCulture)!, tries);
        return true;
    }

    private static bool IsJsonObject(string? text)
    {
        if (text == null) return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException) { return false; }
    }
}

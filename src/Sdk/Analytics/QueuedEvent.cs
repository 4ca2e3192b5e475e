namespace Velmarsh.Sdk.Analytics;

/// <summary>One event waiting in the local queue.</summary>
/// <param name="Id">Row id, increasing in the order events were recorded.</param>
/// <param name="Name">Event name.</param>
/// <param name="Attributes">Attributes as a JSON object text, or none.</param>
/// <param name="TimeUtc">When it was recorded (ISO 8601, UTC).</param>
/// <param name="Session">The run of the app it was recorded in.</param>
public sealed record QueuedEvent(long Id, string Name, string? Attributes, string TimeUtc, string Session);

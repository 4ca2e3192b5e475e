using System.Globalization;

namespace Velmarsh.Sdk.Ads;

/// <summary>
/// How the desktop ad network behaves, so tests and testers can force every path: how often a
/// load finds a video, how long it takes, a load error and a playback error. The values start from
/// the VELMARSH_ADS_* environment variables (see <see cref="FromEnvironment"/>).
/// </summary>
public sealed class AdNetworkSettings
{
    /// <summary>Share of loads that find a video (0..1); the rest fail with <see cref="AdErrorCodes.NoFill"/>.</summary>
    public double FillRate { get; set; } = 1.0;

    /// <summary>Seconds of engine time a load takes before its listener hears the outcome.</summary>
    public float LoadLatency { get; set; } = 1.0f;

    /// <summary>When set, every load fails with this code and message.</summary>
    public (int Code, string Message)? LoadError { get; set; }

    /// <summary>When set, a shown video fails this many seconds into playback.</summary>
    public float? PlayErrorAt { get; set; }

    /// <summary>Length of the video in seconds.</summary>
    public float VideoSeconds { get; set; } = 15f;

    /// <summary>Seconds into the video from which the viewer may skip it.</summary>
    public float SkipAfterSeconds { get; set; } = 5f;

    /// <summary>Seed of the fill draw (a fixed seed gives the same fills on every run).</summary>
    public int Seed { get; set; } = 1;

    /// <summary>
    /// Settings from the environment: VELMARSH_ADS_FILL_RATE (0..1), VELMARSH_ADS_LOAD_LATENCY
    /// (seconds), VELMARSH_ADS_LOAD_ERROR ("code:message", or a message alone),
    /// VELMARSH_ADS_PLAY_ERROR (seconds into the video). Unset or unreadable values keep the defaults.
    /// </summary>
    public static AdNetworkSettings FromEnvironment() => FromLookup(Environment.GetEnvironmentVariable);

    /// <summary>Settings from a variable lookup (see <see cref="FromEnvironment"/>).</summary>
    public static AdNetworkSettings FromLookup(Func<string, string?> lookup)
    {
        ArgumentNullException.ThrowIfNull(lookup);
        var s = new AdNetworkSettings();
        if (ReadNumber(lookup("VELMARSH_ADS_FILL_RATE")) is { } fill) s.FillRate = Math.Clamp(fill, 0, 1);
        if (ReadNumber(lookup("VELMARSH_ADS_LOAD_LATENCY")) is { } latency && latency >= 0) s.LoadLatency = (float)latency;
        if (ReadNumber(lookup("VELMARSH_ADS_PLAY_ERROR")) is { } playError && playError >= 0) s.PlayErrorAt = (float)playError;
        if (ReadError(lookup("VELMARSH_ADS_LOAD_ERROR")) is { } loadError) s.LoadError = loadError;
        return s;
    }

    private static double? ReadNumber(string? text) =>
        double.TryParse(text?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : null;

    private static (int, string)? ReadError(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        text = text.Trim();
        var colon = text.IndexOf(':');
        if (colon > 0 && int.TryParse(text.AsSpan(0, colon), NumberStyles.Integer, CultureInfo.InvariantCulture, out var code))
            return (code, text[(colon + 1)..].Trim());
        return (AdErrorCodes.Forced, text);
    }
}

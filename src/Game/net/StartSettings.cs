namespace Velmarsh.Game.Net;

/// <summary>
/// Overrides of the start screen's scene settings, set from the command line before the start
/// scene loads (none: the scene's own values hold).
/// </summary>
public static class StartSettings
{
    /// <summary>Local mode: the game server is never asked.</summary>
    public static bool? Local { get; set; }

    /// <summary>This build's version text, compared with the server's.</summary>
    public static string? VersionContent { get; set; }
}

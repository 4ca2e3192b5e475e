namespace Velmarsh.Game.Ads;

/// <summary>The app's settings with the rewarded-video ad network.</summary>
public static class ADConfig
{
    /// <summary>The application id the ad network issued, 7 decimal digits (deployment setting, set at boot).</summary>
    public static string AppId { get; set; } = "";

    /// <summary>The application's name with the ad network.</summary>
    public const string AppName = "Velmarsh";

    /// <summary>Whether the ad network writes its own trace lines.</summary>
    public const bool Debug = false;
}

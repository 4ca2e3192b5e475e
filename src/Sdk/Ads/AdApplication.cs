namespace Velmarsh.Sdk.Ads;

/// <summary>Who the app is with the ad network: its application id, name and whether the network logs verbosely.</summary>
/// <param name="AppId">The application id the network issued (7 decimal digits).</param>
/// <param name="AppName">The application's display name.</param>
/// <param name="Debug">Writes the network's own trace lines to the log.</param>
public sealed record AdApplication(string AppId, string AppName, bool Debug);

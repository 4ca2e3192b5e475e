namespace Velmarsh.Game.Net;

/// <summary>
/// The cipher key text shared by the endpoint file and the API client. A deployment setting, never
/// written in code: the start screen sets it from its scene setting, which the environment
/// variable <see cref="EnvironmentVariable"/> overrides.
/// </summary>
public static class NetSecret
{
    /// <summary>The environment variable that overrides the key text of the scene.</summary>
    public const string EnvironmentVariable = "VELMARSH_NET_SECRET";

    /// <summary>The key text in use: the environment variable's value until the start screen sets it.</summary>
    public static string Value { get; set; } = Environment.GetEnvironmentVariable(EnvironmentVariable)?.Trim() ?? "";
}

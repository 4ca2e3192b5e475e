namespace Velmarsh.Game.Core;

/// <summary>A deployment value from the scene, overridden by an environment variable when that is set.</summary>
public static class DeploymentSetting
{
    public static string Resolve(string? sceneValue, string environmentVariable)
    {
        var env = Environment.GetEnvironmentVariable(environmentVariable);
        return !string.IsNullOrWhiteSpace(env) ? env.Trim() : sceneValue?.Trim() ?? "";
    }
}

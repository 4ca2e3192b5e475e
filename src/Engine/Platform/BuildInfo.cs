using System.Diagnostics;
using System.Reflection;

namespace Velmarsh.Engine.Platform;

/// <summary>Facts about the running build.</summary>
public static class BuildInfo
{
    private static bool? _isDevelopmentBuild;

    /// <summary>
    /// True for a development build: by default when the environment variable VELMARSH_DEV is "1"
    /// or the entry assembly was compiled without optimisation (a debug build). Settable, e.g. from
    /// a command-line option or a test.
    /// </summary>
    public static bool IsDevelopmentBuild
    {
        get => _isDevelopmentBuild ??= DetectDevelopmentBuild();
        set => _isDevelopmentBuild = value;
    }

    private static bool DetectDevelopmentBuild()
    {
        if (Environment.GetEnvironmentVariable("VELMARSH_DEV") == "1") return true;
        var debuggable = Assembly.GetEntryAssembly()?.GetCustomAttribute<DebuggableAttribute>();
        return debuggable?.IsJITOptimizerDisabled == true;
    }
}

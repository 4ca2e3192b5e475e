using System.Runtime.InteropServices;

namespace Velmarsh.Engine.Desktop.Hosting;

/// <summary>Sets variables in the native environment, where native libraries (audio) read them.</summary>
internal static partial class NativeEnvironment
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>Sets a variable unless it is already set; managed-only on platforms without libc.</summary>
    public static void SetDefault(string name, string value)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(name))) return;
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try { SetEnv(name, value, 0); }
        catch (Exception) { /* no libc: the managed copy is all we can do */ }
    }
}

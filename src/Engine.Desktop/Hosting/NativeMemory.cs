using System.Runtime.InteropServices;

namespace Velmarsh.Engine.Desktop.Hosting;

/// <summary>The C library's heap, which the native libraries (GL, window) allocate from.</summary>
internal static partial class NativeMemory
{
    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>Returns the heap's free pages to the system (glibc; nothing elsewhere).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { /* another C library */ }
    }
}

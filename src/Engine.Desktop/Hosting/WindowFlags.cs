using System.Runtime.InteropServices;

namespace Velmarsh.Engine.Desktop.Hosting;

/// <summary>
/// Reads whether the window is minimised from the windowing library the framework already loaded
/// (the framework does not report it). Answers false where the library cannot be reached.
/// </summary>
internal sealed class WindowFlags
{
    private const uint Minimized = 0x40, Hidden = 0x08;
    private delegate uint GetWindowFlagsFn(IntPtr window);
    private readonly GetWindowFlagsFn? _getFlags;

    public WindowFlags()
    {
        foreach (var name in new[] { Path.Combine(AppContext.BaseDirectory, "libSDL2-2.0.so.0"), "libSDL2-2.0.so.0", "SDL2", "libSDL2-2.0.0.dylib" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "SDL_GetWindowFlags", out var fn))
            {
                _getFlags = Marshal.GetDelegateForFunctionPointer<GetWindowFlagsFn>(fn);
                break;
            }
        }
    }

    /// <summary>Whether the window with this native handle is minimised or hidden.</summary>
    public bool IsMinimized(IntPtr window)
    {
        if (_getFlags == null || window == IntPtr.Zero) return false;
        try { return (_getFlags(window) & (Minimized | Hidden)) != 0; }
        catch (Exception) { return false; }
    }
}

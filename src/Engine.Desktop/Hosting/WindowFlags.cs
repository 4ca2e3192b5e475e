using System.Runtime.InteropServices;

namespace Velmarsh.Engine.Desktop.Hosting;

/// <summary>
/// What the framework does not offer, from the windowing library it already loaded: whether the
/// window is minimised (false where the library cannot be reached) and its minimum size.
/// </summary>
internal sealed class WindowFlags
{
    private const uint Minimized = 0x40, Hidden = 0x08;
    private delegate uint GetWindowFlagsFn(IntPtr window);
    private delegate void SetMinimumSizeFn(IntPtr window, int width, int height);
    private readonly GetWindowFlagsFn? _getFlags;
    private readonly SetMinimumSizeFn? _setMinimumSize;

    public WindowFlags()
    {
        foreach (var name in new[] { Path.Combine(AppContext.BaseDirectory, "libSDL2-2.0.so.0"), "libSDL2-2.0.so.0", "SDL2", "libSDL2-2.0.0.dylib" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "SDL_GetWindowFlags", out var fn))
            {
                _getFlags = Marshal.GetDelegateForFunctionPointer<GetWindowFlagsFn>(fn);
                if (NativeLibrary.TryGetExport(lib, "SDL_SetWindowMinimumSize", out var min))
                    _setMinimumSize = Marshal.GetDelegateForFunctionPointer<SetMinimumSizeFn>(min);
                break;
            }
        }
    }

    /// <summary>Asks the window system not to let the window get smaller than a client size; false when it cannot be asked.</summary>
    public bool SetMinimumSize(IntPtr window, int width, int height)
    {
        if (_setMinimumSize == null || window == IntPtr.Zero) return false;
        try { _setMinimumSize(window, width, height); return true; }
        catch (Exception) { return false; }
    }

    /// <summary>Whether the window with this native handle is minimised or hidden.</summary>
    public bool IsMinimized(IntPtr window)
    {
        if (_getFlags == null || window == IntPtr.Zero) return false;
        try { return (_getFlags(window) & (Minimized | Hidden)) != 0; }
        catch (Exception) { return false; }
    }
}

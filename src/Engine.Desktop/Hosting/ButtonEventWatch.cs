using System.Runtime.InteropServices;
using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Engine.Desktop.Hosting;

/// <summary>
/// Hears mouse-button events from the window system as they arrive. The toolkit only offers the
/// button state at each frame, so a click whose press and release both fall between two frames (a
/// touchpad tap, a fast click while the window idles at a low rate) would be lost; with this watch
/// the input mapper replays every press and release in order. Where the window library cannot be
/// reached the mapper keeps polling.
/// </summary>
internal static unsafe class ButtonEventWatch
{
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;

    [StructLayout(LayoutKind.Sequential)]
    private struct MouseButtonEvent
    {
        public uint Type, Timestamp, WindowId, Which;
        public byte Button, State, Clicks, Padding;
        public int X, Y;
    }

    private static InputMapper? _target;
    private static bool _installed;

    /// <summary>Starts delivering button events to <paramref name="mapper"/>; false when it cannot.</summary>
    public static bool TryInstall(InputMapper mapper)
    {
        _target = mapper;
        if (_installed) return true;
        try
        {
            if (!TryLoadLibrary(out var lib) || !NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var add)) return false;
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)add)(&OnEvent, IntPtr.Zero);
            _installed = true;
            return true;
        }
        catch (Exception e)
        {
            Log.Info($"Mouse buttons are polled ({e.Message}).");
            return false;
        }
    }

    private static bool TryLoadLibrary(out IntPtr lib)
    {
        string[] candidates = OperatingSystem.IsMacOS()
            ? new[] { "libSDL2-2.0.0.dylib", Path.Combine(AppContext.BaseDirectory, "runtimes", "osx", "native", "libSDL2-2.0.0.dylib") }
            : OperatingSystem.IsWindows()
                ? new[] { "SDL2.dll" }
                : new[]
                {
                    Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64", "native", "libSDL2-2.0.so.0"),
                    Path.Combine(AppContext.BaseDirectory, "libSDL2-2.0.so.0"),
                    "libSDL2-2.0.so.0",
                };
        foreach (var c in candidates)
            if (NativeLibrary.TryLoad(c, out lib)) return true;
        lib = IntPtr.Zero;
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        try
        {
            var type = *(uint*)sdlEvent;
            if (type is MouseButtonDown or MouseButtonUp)
            {
                var e = (MouseButtonEvent*)sdlEvent;
                // SDL numbers buttons 1 left, 2 middle, 3 right; the engine 0 left, 1 right, 2 middle.
                var button = e->Button switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (button >= 0) _target?.ButtonEvent(button, type == MouseButtonDown, e->X, e->Y);
            }
        }
        catch
        {
            // never let an exception cross into native code
        }
        return 1;
    }
}

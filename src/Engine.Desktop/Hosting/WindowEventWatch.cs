using System.Runtime.InteropServices;
using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Engine.Desktop.Hosting;

/// <summary>
/// Hears the window system's events as they arrive. The toolkit only offers the button state at
/// each frame, so a click whose press and release both fall between two frames (a touchpad tap, a
/// fast click while the window idles at a low rate) would be lost; with this watch the input mapper
/// replays every press and release in order. It also notes when the window's contents were lost
/// (uncovered on a desktop without a compositor), so a still window is presented again then and
/// not on a timer, and lets the idle loop sleep until the next event instead of polling. Where
/// the window library cannot be reached the mapper keeps polling.
/// </summary>
internal static unsafe class WindowEventWatch
{
    private const uint WindowEvent = 0x200;
    private const byte WindowExposed = 3;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;

    [StructLayout(LayoutKind.Sequential)]
    private struct WindowEventData
    {
        public uint Type, Timestamp, WindowId;
        public byte Event, Padding1, Padding2, Padding3;
        public int Data1, Data2;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MouseButtonEvent
    {
        public uint Type, Timestamp, WindowId, Which;
        public byte Button, State, Clicks, Padding;
        public int X, Y;
    }

    private static InputMapper? _target;
    private static bool _installed, _exposed;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int> _waitEventTimeout;

    /// <summary>True once since the window's contents were last lost and had to be drawn again.</summary>
    public static bool TakeExposed()
    {
        var was = _exposed;
        _exposed = false;
        return was;
    }

    /// <summary>Whether <see cref="WaitForEvent"/> can wake on the next event (else it only sleeps).</summary>
    public static bool CanWait => _waitEventTimeout != null;

    /// <summary>
    /// Sleeps for up to <paramref name="seconds"/>, returning early when an event is waiting (it is
    /// left in the queue for the window to read). Main thread only.
    /// </summary>
    public static void WaitForEvent(double seconds)
    {
        var ms = (int)Math.Ceiling(seconds * 1000);
        if (ms <= 0) return;
        if (_waitEventTimeout != null) _waitEventTimeout(IntPtr.Zero, ms); // a null event peeks: nothing is taken from the queue
        else Thread.Sleep(ms);
    }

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
            if (NativeLibrary.TryGetExport(lib, "SDL_WaitEventTimeout", out var wait)) _waitEventTimeout = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)wait;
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
            if (type == WindowEvent && ((WindowEventData*)sdlEvent)->Event == WindowExposed) _exposed = true;
            else if (type is MouseButtonDown or MouseButtonUp)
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

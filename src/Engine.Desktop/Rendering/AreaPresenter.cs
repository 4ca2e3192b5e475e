using System.Runtime.InteropServices;
using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Engine.Desktop.Rendering;

/// <summary>
/// Shows one rectangle of the back buffer in the window without presenting the whole frame, where
/// the GL on X offers it (the copy-sub-buffer extension of the Mesa drivers, software rendering
/// included). A mark that only breathes then costs the copy of its own area: a whole-window
/// present through a software renderer costs several milliseconds of CPU each time. The back
/// buffer outside the rectangle is not shown, so it may hold anything. Elsewhere
/// <see cref="TryCreate"/> gives none and the window presents whole frames.
/// </summary>
internal sealed unsafe class AreaPresenter
{
    private const string Extension = "GLX_MESA_copy_sub_buffer";
    private readonly delegate* unmanaged[Cdecl]<IntPtr> _currentDisplay;
    private readonly delegate* unmanaged[Cdecl]<IntPtr> _currentDrawable;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int, int, int, void> _copySubBuffer;

    private AreaPresenter(IntPtr display, IntPtr drawable, IntPtr copy)
    {
        _currentDisplay = (delegate* unmanaged[Cdecl]<IntPtr>)display;
        _currentDrawable = (delegate* unmanaged[Cdecl]<IntPtr>)drawable;
        _copySubBuffer = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int, int, int, void>)copy;
    }

    /// <summary>The presenter for the GL context current on this thread, or none where it cannot be had.</summary>
    public static AreaPresenter? TryCreate()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("VELMARSH_WHOLE_PRESENTS") == "1") return null;
        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
            if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var display)
                || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var drawable)
                || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var query)
                || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var procAddress)
                || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen))
                return null;
            // No current GLX display: the window's GL is not GLX (EGL, another platform).
            var dpy = ((delegate* unmanaged[Cdecl]<IntPtr>)display)();
            if (dpy == IntPtr.Zero || ((delegate* unmanaged[Cdecl]<IntPtr>)drawable)() == IntPtr.Zero) return null;
            var screen = ((delegate* unmanaged[Cdecl]<IntPtr, int>)defaultScreen)(dpy);
            // The extension list decides, not the function's address: the dispatch library hands out
            // an address for any name, and calling one the driver lacks is an X error.
            var list = Marshal.PtrToStringUTF8(((delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr>)query)(dpy, screen)) ?? "";
            if (!list.Split(' ').Contains(Extension)) return null;
            var name = Marshal.StringToCoTaskMemUTF8("glXCopySubBufferMESA");
            IntPtr copy;
            try { copy = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)procAddress)(name); }
            finally { Marshal.FreeCoTaskMem(name); }
            if (copy == IntPtr.Zero) return null;
            Log.Info("Still frames show only the area that breathes.");
            return new AreaPresenter(display, drawable, copy);
        }
        catch (Exception e)
        {
            Log.Info($"Frames are presented whole ({e.Message}).");
            return null;
        }
    }

    /// <summary>
    /// Shows the back buffer's rectangle (in pixels from the top left of a back buffer
    /// <paramref name="backBufferHeight"/> high); false when there is no window to show it in.
    /// </summary>
    public bool Present(int x, int y, int width, int height, int backBufferHeight)
    {
        var dpy = _currentDisplay();
        var window = _currentDrawable();
        if (dpy == IntPtr.Zero || window == IntPtr.Zero) return false;
        // GL counts rows from the bottom; the copy flushes the GL first.
        _copySubBuffer(dpy, window, x, backBufferHeight - y - height, width, height);
        return true;
    }
}

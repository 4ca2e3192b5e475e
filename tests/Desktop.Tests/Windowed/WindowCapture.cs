using System.Runtime.InteropServices;

namespace Velmarsh.Desktop.Tests.Windowed;

/// <summary>
/// What a window shows on the X display, read back from the server: the player's view, not the
/// game's own frame image, so a frame the game drew but did not show (or showed wrongly) is seen.
/// </summary>
internal static unsafe class WindowCapture
{
    private const int ZPixmap = 2;

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, nuint planeMask, int format);
    [DllImport("libX11.so.6")] private static extern int XDestroyImage(IntPtr image);

    // The first fields of Xlib's XImage.
    [StructLayout(LayoutKind.Sequential)]
    private struct XImageHead
    {
        public int Width, Height, XOffset, Format;
        public byte* Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
    }

    /// <summary>The first visible window named exactly <paramref name="title"/>, or none.</summary>
    public static string? FindWindow(string display, string title)
    {
        try { return Tool.Run(display, "xdotool", "search", "--onlyvisible", "--name", $"^{title}$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault(); }
        catch (InvalidOperationException) { return null; } // xdotool finds nothing: exit status 1
    }

    /// <summary>The window's pixels (a 24-bit display), read from the server.</summary>
    public static Screenshot Take(string display, string window, int width, int height)
    {
        var dpy = XOpenDisplay(display);
        if (dpy == IntPtr.Zero) throw new InvalidOperationException($"cannot open display {display}");
        try
        {
            var image = XGetImage(dpy, (IntPtr)long.Parse(window, System.Globalization.CultureInfo.InvariantCulture), 0, 0, (uint)width, (uint)height, nuint.MaxValue, ZPixmap);
            if (image == IntPtr.Zero) throw new InvalidOperationException("the window could not be read");
            try
            {
                var head = (XImageHead*)image;
                if (head->BitsPerPixel != 32 || head->ByteOrder != 0) throw new InvalidOperationException($"a display of {head->BitsPerPixel} bits a pixel is not read here");
                var rgb = new byte[width * height * 3];
                for (var y = 0; y < height; y++)
                {
                    var row = head->Data + (long)y * head->BytesPerLine;
                    for (var x = 0; x < width; x++)
                    {
                        // Little-endian 0x00RRGGBB pixels: B, G, R, X in memory.
                        var o = (y * width + x) * 3;
                        rgb[o] = row[x * 4 + 2];
                        rgb[o + 1] = row[x * 4 + 1];
                        rgb[o + 2] = row[x * 4];
                    }
                }
                return Screenshot.FromRgb(width, height, rgb);
            }
            finally { XDestroyImage(image); }
        }
        finally { XCloseDisplay(dpy); }
    }
}

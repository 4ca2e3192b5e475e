using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using StbImageWriteSharp;
using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Engine.Desktop.Rendering;

/// <summary>
/// Saves the drawn frame as a PNG: the pixels are read from the frame's render target on the main
/// thread (the window's back buffer cannot be read back here) and encoded and written on a worker
/// thread, so a screenshot costs the frame only the read-back.
/// </summary>
public static class ScreenshotWriter
{
    /// <summary>Reads <paramref name="frame"/> now and writes it to <paramref name="path"/> in the background.</summary>
    public static Task Save(RenderTarget2D frame, string path)
    {
        var w = frame.Width;
        var h = frame.Height;
        var pixels = new Color[w * h];
        frame.GetData(pixels);
        return Task.Run(() =>
        {
            try
            {
                var rgb = new byte[w * h * 3];
                for (int i = 0, o = 0; i < pixels.Length; i++, o += 3)
                {
                    rgb[o] = pixels[i].R; rgb[o + 1] = pixels[i].G; rgb[o + 2] = pixels[i].B;
                }
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var temp = path + ".part";
                using (var stream = File.Create(temp))
                    new ImageWriter().WritePng(rgb, w, h, ColorComponents.RedGreenBlue, stream);
                File.Move(temp, path, overwrite: true);
                Log.Info($"Screenshot saved: {path} ({w}x{h})");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Screenshot could not be saved to {path}: {e.Message}");
            }
        });
    }

    /// <summary>
    /// A small PNG of <paramref name="frame"/> (box-filtered down to at most <paramref name="maxWidth"/>
    /// pixels wide), read and encoded now: save slots store it beside the save.
    /// </summary>
    public static byte[] Thumbnail(RenderTarget2D frame, int maxWidth)
    {
        int w = frame.Width, h = frame.Height;
        var pixels = new Color[w * h];
        frame.GetData(pixels);
        var step = Math.Max(1, (int)Math.Ceiling(w / (double)Math.Max(1, maxWidth)));
        int tw = Math.Max(1, w / step), th = Math.Max(1, h / step);
        var rgb = new byte[tw * th * 3];
        for (var y = 0; y < th; y++)
        for (var x = 0; x < tw; x++)
        {
            int r = 0, g = 0, b = 0;
            for (var dy = 0; dy < step; dy++)
            for (var dx = 0; dx < step; dx++)
            {
                var c = pixels[(y * step + dy) * w + x * step + dx];
                r += c.R; g += c.G; b += c.B;
            }
            var n = step * step;
            var o = (y * tw + x) * 3;
            rgb[o] = (byte)(r / n); rgb[o + 1] = (byte)(g / n); rgb[o + 2] = (byte)(b / n);
        }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgb, tw, th, ColorComponents.RedGreenBlue, stream);
        return stream.ToArray();
    }
}

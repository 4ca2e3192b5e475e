using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmarsh.Engine.Desktop.Rendering;

namespace Velmarsh.Engine.Desktop.Hosting;

/// <summary>
/// Paints a <see cref="StartupFault"/> into a frame image with the built-in <see cref="PixelFont"/>
/// only, so it works when no font file could be found at all. Used by the error window and by the
/// game window when a fault shows up after it opened.
/// </summary>
internal sealed class ErrorPainter : IDisposable
{
    private static readonly Color Ink = new(0x0B, 0x0D, 0x12), Brass = new(0xC9, 0xA5, 0x5A),
        Paper = new(0xE8, 0xDC, 0xC0), PaperDim = new(0xB7, 0xAA, 0x8E), BrassDark = new(0x8A, 0x6D, 0x32);

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly PixelFont _font;
    private readonly Texture2D _white;

    public ErrorPainter(GraphicsDevice device)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _font = new PixelFont(device);
        _white = new Texture2D(device, 1, 1);
        _white.SetData(new[] { Color.White });
    }

    /// <summary>Fills <paramref name="frame"/> with the fault, laid out for its size.</summary>
    public void Paint(StartupFault fault, RenderTarget2D frame)
    {
        _device.SetRenderTarget(frame);
        _device.Clear(Ink);
        _batch.Begin(samplerState: SamplerState.PointClamp);
        Layout(fault, frame.Width, frame.Height);
        _batch.End();
        _device.SetRenderTarget(null);
    }

    // Title in brass, a rule, then the problem, the place and the remedy, wrapped to the window.
    private void Layout(StartupFault fault, int w, int h)
    {
        var scale = Math.Clamp(w / 270, 1, 4);
        var margin = 12 * scale;
        var columns = Math.Max(8, (w - 2 * margin) / (PixelFont.CellWidth * scale));
        var y = (float)Math.Max(margin, h / 6);
        void Lines(string text, int s, Color color)
        {
            var cols = Math.Max(8, (w - 2 * margin) / (PixelFont.CellWidth * s));
            foreach (var line in PixelFont.Wrap(text, cols))
            {
                _font.Draw(_batch, line, new Vector2(margin, y), s, color);
                y += PixelFont.LineHeight * s;
            }
        }
        Lines("Velmarsh cannot start", scale + 1, Brass);
        y += 4 * scale;
        _batch.Draw(_white, new Rectangle(margin, (int)y, Math.Min(w - 2 * margin, columns * PixelFont.CellWidth * scale), Math.Max(1, scale / 2)), BrassDark);
        y += 10 * scale;
        Lines(fault.Problem, scale, Paper);
        if (fault.Place != null)
        {
            y += 4 * scale;
            Lines(fault.Place, scale, Brass);
        }
        y += 4 * scale;
        Lines(fault.Remedy, scale, Paper);
        y += 12 * scale;
        Lines("Close this window or press Esc.", scale, PaperDim);
    }

    public void Dispose()
    {
        _white.Dispose();
        _font.Dispose();
        _batch.Dispose();
    }
}

using StbImageSharp;

namespace Velmarsh.Desktop.Tests.Windowed;

/// <summary>A saved PNG and the checks the windowed tests make on the demo screen (window pixels, origin upper-left).</summary>
internal sealed class Screenshot
{
    private readonly byte[] _rgb;

    private Screenshot(int width, int height, byte[] rgb) => (Width, Height, _rgb) = (width, height, rgb);

    public int Width { get; }
    public int Height { get; }

    public static Screenshot Load(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        return new Screenshot(image.Width, image.Height, image.Data);
    }

    /// <summary>A shot of pixels taken some other way (three bytes a pixel, rows from the top).</summary>
    public static Screenshot FromRgb(int width, int height, byte[] rgb) => new(width, height, rgb);

    public (int R, int G, int B) At(int x, int y)
    {
        var i = (y * Width + x) * 3;
        return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
    }

    /// <summary>Share of the pixels in a ring around a centre that pass a test.</summary>
    public double ShareInRing(int cx, int cy, int r0, int r1, Func<(int R, int G, int B), bool> test)
    {
        int all = 0, hit = 0;
        for (var y = cy - r1; y <= cy + r1; y++)
        for (var x = cx - r1; x <= cx + r1; x++)
        {
            var d2 = (x - cx) * (x - cx) + (y - cy) * (y - cy);
            if (d2 < r0 * r0 || d2 > r1 * r1) continue;
            all++;
            if (test(At(x, y))) hit++;
        }
        return all == 0 ? 0 : hit / (double)all;
    }

    /// <summary>Pixels of a rectangle that pass a test.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> test)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
            if (test(At(x, y))) n++;
        return n;
    }

    /// <summary>Pixels of a rectangle (x1, y1 exclusive) whose colour differs from the other shot's by more than a small margin.</summary>
    public int CountDifferent(Screenshot other, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var (r, g, b) = At(x, y);
            var (r2, g2, b2) = other.At(x, y);
            if (Math.Abs(r - r2) + Math.Abs(g - g2) + Math.Abs(b - b2) > 48) n++;
        }
        return n;
    }

    /// <summary>Mean brightness of a disc.</summary>
    public double MeanInDisc(int cx, int cy, int r)
    {
        double sum = 0; var n = 0;
        for (var y = cy - r; y <= cy + r; y++)
        for (var x = cx - r; x <= cx + r; x++)
        {
            if ((x - cx) * (x - cx) + (y - cy) * (y - cy) > r * r) continue;
            var (R, G, B) = At(x, y);
            sum += (R + G + B) / 3.0; n++;
        }
        return sum / n;
    }

    // Colours of the demo screen (docs/look.md): the brass ring of the seal, paper and brass text.
    // The ring is brass, dimmed by the unlit tint: warm (red over green over blue) rather than bright.
    public static bool Brass((int R, int G, int B) p) => p.R > 50 && p.R > p.B * 1.5 && p.G > p.B * 1.3;
    public static bool PaperText((int R, int G, int B) p) => p.R > 170 && p.G > 160 && p.B > 125 && p.R - p.B < 70;
    public static bool BrassText((int R, int G, int B) p) => p.R > 150 && p.R - p.B > 70;
}

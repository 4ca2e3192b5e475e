using System.Runtime.InteropServices;
using System.Text.Json;
using SkiaSharp;

namespace Velmarsh.Tools.Art;

/// <summary>Borders of a 9-slice sprite in pixels of its PNG.</summary>
public readonly record struct Slice(int Left, int Top, int Right, int Bottom)
{
    public static Slice All(int n) => new(n, n, n, n);
}

/// <summary>One frame of a sprite sheet.</summary>
public sealed record SheetFrame(int Index, string Name, int X, int Y, int W, int H);

/// <summary>
/// Writes the drawn images (and their slice and frame files) into the output folder. Pieces draw in
/// the pixels of their full size; a <paramref name="scale"/> below 1 renders them smaller (quick
/// drafts and tests), slice borders are scaled with them.
/// </summary>
public sealed class ArtWriter(string outDir, float scale = 1f)
{
    private static readonly JsonSerializerOptions JsonOptions = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, WriteIndented = true };
    private readonly List<(string File, int W, int H, long Bytes)> _written = new();

    public IReadOnlyList<(string File, int W, int H, long Bytes)> Written => _written;

    public float Scale => scale;

    /// <summary>Pixel size of a piece drawn at <paramref name="size"/> (at least 1).</summary>
    public int Scaled(int size) => Math.Max(1, (int)MathF.Round(size * scale));

    /// <summary>Draws a <paramref name="w"/> × <paramref name="h"/> transparent image and saves it as PNG.</summary>
    public void Png(string name, int w, int h, Action<SKCanvas> draw, Slice? slice = null)
    {
        using var bitmap = NewBitmap(Scaled(w), Scaled(h));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(Scaled(w) / (float)w, Scaled(h) / (float)h);
            draw(canvas);
        }
        Save(name, bitmap);
        if (slice is { } s)
            File.WriteAllText(Path.Combine(outDir, name + ".slice.json"),
                JsonSerializer.Serialize(new Slice(Scaled(s.Left), Scaled(s.Top), Scaled(s.Right), Scaled(s.Bottom)), JsonOptions) + "\n");
    }

    /// <summary>An opaque picture (a background): drawn over <c>ink-deep</c>, so no edge lets the screen show through.</summary>
    public void Opaque(string name, int w, int h, Action<SKCanvas> draw) =>
        Png(name, w, h, c => { c.Clear(Palette.InkDeep); draw(c); });

    /// <summary>Writes a JSON file beside the images (e.g. a list of rectangles in full-size pixels).</summary>
    public void Json<T>(string fileName, T value)
    {
        Directory.CreateDirectory(outDir);
        File.WriteAllText(Path.Combine(outDir, fileName), JsonSerializer.Serialize(value, JsonOptions) + "\n");
    }

    /// <summary>Saves a sprite sheet's frame list beside it.</summary>
    public void Frames(string name, IReadOnlyList<SheetFrame> frames) =>
        File.WriteAllText(Path.Combine(outDir, name + ".json"),
            JsonSerializer.Serialize(new { image = name + ".png", frames = frames.Select(f => f with
            {
                X = Scaled(f.X) * Math.Sign(f.X), Y = Scaled(f.Y) * Math.Sign(f.Y), W = Scaled(f.W), H = Scaled(f.H),
            }) }, JsonOptions) + "\n");

    public void Save(string name, SKBitmap bitmap)
    {
        Directory.CreateDirectory(outDir);
        string path = Path.Combine(outDir, name + ".png");
        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new InvalidOperationException($"PNG encoding of {name} failed");
        using (var file = File.Create(path)) data.SaveTo(file);
        _written.Add((Path.GetFileName(path), bitmap.Width, bitmap.Height, new FileInfo(path).Length));
    }

    public static SKBitmap NewBitmap(int w, int h) => new(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));

    /// <summary>
    /// An image computed pixel by pixel (unpremultiplied RGBA from <paramref name="pixel"/>), e.g. fog;
    /// usually made small and drawn scaled up, which keeps it soft.
    /// </summary>
    public static SKImage Field(int w, int h, Func<int, int, SKColor> pixel)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bytes = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = pixel(x, y);
                int i = (y * w + x) * 4;
                bytes[i] = c.Red; bytes[i + 1] = c.Green; bytes[i + 2] = c.Blue; bytes[i + 3] = c.Alpha;
            }
        var handle = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject());
            return SKImage.FromPixelCopy(pixmap);
        }
        finally { handle.Free(); }
    }
}

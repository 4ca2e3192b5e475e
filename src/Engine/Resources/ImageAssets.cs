using System.Numerics;
using System.Text.Json;
using StbImageSharp;
using Velmarsh.Engine.Mathematics;

namespace Velmarsh.Engine.Resources;

/// <summary>Decoding of images and of the small JSON files that cut sprites out of them.</summary>
internal static class ImageAssets
{
    /// <summary>
    /// A texture of an encoded image: the header is read now (a file that is no image fails here),
    /// the pixels when first needed (the renderer's upload, usually in the first frame that shows it).
    /// </summary>
    public static Texture Decode(byte[] bytes) => Decode(bytes, () => bytes);

    /// <summary>
    /// A texture of an image file whose bytes were just read (<paramref name="bytes"/>): the header
    /// is read from them now, and the file is read again whenever the pixels are decoded, so no
    /// copy of the file is held between (a screen's images stay loaded while it is hidden).
    /// </summary>
    public static Texture DecodeFile(string file, byte[] bytes) => Decode(bytes, () => File.ReadAllBytes(file));

    private static Texture Decode(byte[] bytes, Func<byte[]> source)
    {
        using var header = new MemoryStream(bytes, writable: false);
        var info = ImageInfo.FromStream(header) ?? throw new InvalidDataException("unknown image format");
        if (!PngRows.CanStream(bytes))
            return new Texture(info.Width, info.Height, () => ImageResult.FromMemory(source(), ColorComponents.RedGreenBlueAlpha).Data);
        return new Texture(info.Width, info.Height, () => DecodeWhole(source(), info.Width, info.Height), (band, rows) => PngRows.Decode(source(), band, rows));
    }

    private static byte[] DecodeWhole(byte[] png, int width, int height)
    {
        var px = new byte[width * height * 4];
        PngRows.Decode(png, 1 << 20, (first, _, rgba) => rgba.CopyTo(px.AsSpan(first * width * 4)));
        return px;
    }

    /// <summary>
    /// Reads a slice file {"left","top","right","bottom"} (pixels of the image) with an optional
    /// "pivot" [x, y] and "pixelsPerUnit".
    /// </summary>
    public static (Vector4 Border, Vector2? Pivot, float Ppu) ReadSlice(JsonElement root)
    {
        var border = new Vector4(Num(root, "left"), Num(root, "bottom"), Num(root, "right"), Num(root, "top"));
        Vector2? pivot = root.TryGetProperty("pivot", out var p) ? ReadVector2(p) : null;
        var ppu = root.TryGetProperty("pixelsPerUnit", out var u) && u.ValueKind == JsonValueKind.Number ? u.GetSingle() : 100f;
        return (border, pivot, ppu);
    }

    /// <summary>
    /// One frame of an atlas or sheet: "x", "y" (from the image's top-left corner), "w", "h", and
    /// optional "pivot" and "border" ({"left","top","right","bottom"}). The sprite rectangle has its
    /// origin at the lower-left corner, as sprites do.
    /// </summary>
    public static Sprite ReadFrame(Texture texture, JsonElement frame, string name)
    {
        float x = Num(frame, "x"), y = Num(frame, "y"), w = Num(frame, "w"), h = Num(frame, "h");
        if (w <= 0 || h <= 0 || x < 0 || y < 0 || x + w > texture.Width || y + h > texture.Height)
            throw new FormatException($"frame '{name}' ({x}, {y}, {w}, {h}) lies outside the {texture.Width} x {texture.Height} image");
        var border = Vector4.Zero;
        if (frame.TryGetProperty("border", out var b) && b.ValueKind == JsonValueKind.Object)
            border = new Vector4(Num(b, "left"), Num(b, "bottom"), Num(b, "right"), Num(b, "top"));
        Vector2? pivot = frame.TryGetProperty("pivot", out var p) ? ReadVector2(p) : null;
        return new Sprite(texture, new Rect(x, texture.Height - y - h, w, h), pivot, border) { Name = name };
    }

    private static Vector2? ReadVector2(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Array when e.GetArrayLength() == 2 => new Vector2(e[0].GetSingle(), e[1].GetSingle()),
        JsonValueKind.Object => new Vector2(Num(e, "x"), Num(e, "y")),
        _ => null,
    };

    private static float Num(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : 0f;
}

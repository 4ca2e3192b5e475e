using SkiaSharp;
using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Tools.Art;

/// <summary>
/// The CJK face the art tool letters signs, the logo and previews with (the game finds its own
/// fonts at start); missing, the pictures are drawn without their lettering and a warning says so.
/// </summary>
public static class Lettering
{
    private static readonly (string Path, int Index)[] Candidates =
    {
        ("/usr/share/fonts/opentype/noto/NotoSerifCJK-Bold.ttc", 2),
        ("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 2),
        ("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", 0),
    };

    private static readonly Lazy<SKTypeface?> Loaded = new(() =>
    {
        foreach (var (path, index) in Candidates)
            if (File.Exists(path) && SKTypeface.FromFile(path, index) is { } face) return face;
        Log.Warning("No CJK font found: the art is drawn without lettering.");
        return null;
    });

    public static SKTypeface? Face => Loaded.Value;

    private static readonly Lazy<SKTypeface?> LatinLoaded = new(() =>
    {
        foreach (var path in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSerif.ttf", "/usr/share/fonts/dejavu/DejaVuSerif.ttf" })
            if (File.Exists(path) && SKTypeface.FromFile(path) is { } face) return face;
        return Face;
    });

    /// <summary>A serif face for Latin lettering (the CJK face when there is none).</summary>
    public static SKTypeface? Latin => LatinLoaded.Value;
}

/*
 * Runs the art command: it checks the arguments, passes one ArtWriter through the drawing classes
 * in turn, then prints what that writer recorded. Wrong arguments throw a UsageException before
 * anything is drawn.
 */
namespace Velmarsh.Tools.Art;

/// <summary><c>art &lt;outDir&gt;</c>: draws every PNG of the game (with slice and frame files) into a folder.</summary>
public sealed class ArtTool : ITool
{
    public string Name => "art";
    public string Usage => "art <outDir> [--scale S]      draw the game's PNGs (content/Art); S < 1 for quick drafts";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        float scale = 1f;
        if (args.Count == 3 && args[1] == "--scale")
        {
            // The invariant culture keeps the decimal point the same on every machine. For
            // example, 0.5 is accepted, while 0 and 1.5 are refused.
            if (!float.TryParse(args[2], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out scale) || scale is <= 0 or > 1)
                throw new UsageException("--scale takes a number above 0 and at most 1");
        }
        else if (args.Count != 1) throw new UsageException("art takes the output folder and optionally --scale S");
        var writer = new ArtWriter(args[0], scale);
        UiArt.DrawAll(writer);
        IconArt.DrawAll(writer);
        SceneArt.DrawAll(writer);
        Places.DrawAll(writer);
        CaseWall.DrawAll(writer);
        KeyArt.DrawAll(writer);
        DifferenceArt.DrawAll(writer);
        AdArt.DrawAll(writer);
        CharacterArt.DrawAll(writer);
        NumberArt.DrawAll(writer);
        // Written holds one entry per saved PNG, in saving order, so the sizes and the total leave
        // out the JSON files beside them.
        foreach (var (file, w, h, bytes) in writer.Written)
            output.WriteLine($"{file,-24} {w,5} x {h,-5} {bytes / 1024.0,8:F1} KiB");
        output.WriteLine($"{writer.Written.Count} images, {writer.Written.Sum(f => f.Bytes) / 1048576.0:F2} MiB");
        return 0;
    }
}

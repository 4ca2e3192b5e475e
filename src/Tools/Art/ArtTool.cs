namespace Velmarsh.Tools.Art;

/// <summary><c>art &lt;outDir&gt;</c>: draws every PNG of the game (with slice and frame files) into a folder.</summary>
public sealed class ArtTool : ITool
{
    public string Name => "art";
    public string Usage => "art <outDir>      draw the game's PNGs (content/Art)";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count != 1) throw new UsageException("art takes one argument: the output folder");
        var writer = new ArtWriter(args[0]);
        UiArt.DrawAll(writer);
        IconArt.DrawAll(writer);
        SceneArt.DrawAll(writer);
        CharacterArt.DrawAll(writer);
        NumberArt.DrawAll(writer);
        DeductionArt.DrawAll(writer);
        foreach (var (file, w, h, bytes) in writer.Written)
            output.WriteLine($"{file,-24} {w,5} x {h,-5} {bytes / 1024.0,8:F1} KiB");
        output.WriteLine($"{writer.Written.Count} images, {writer.Written.Sum(f => f.Bytes) / 1048576.0:F2} MiB");
        return 0;
    }
}

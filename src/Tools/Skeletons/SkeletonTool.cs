using Velmarsh.Tools.Art;

namespace Velmarsh.Tools.Skeletons;

/// <summary>
/// <c>skeletons &lt;contentDir&gt;</c>: writes the game's skeleton files with their atlases into
/// Skeletons/ (the auto-play glow, the detective's idle portrait) and the glow's pooled effect
/// template into Templates/Effects/. Deterministic: the same files on every run.
/// </summary>
public sealed class SkeletonTool : ITool
{
    public const string Folder = "Skeletons";
    public const string GlowTemplate = "Templates/Effects/AutoGlow";

    public string Name => "skeletons";
    public string Usage => "skeletons <contentDir>   write the skeleton files, their atlases and the glow's template";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count != 1) throw new UsageException("skeletons takes one argument: the content folder");
        var folder = Path.Combine(args[0], Folder);
        Directory.CreateDirectory(folder);
        var art = new ArtWriter(folder);
        GlowSkeleton.Write(art, folder);
        PortraitSkeleton.Write(art, folder);
        SkeletonFiles.EffectTemplate(Path.Combine(args[0], GlowTemplate + ".json"), GlowSkeleton.Name, $"{Folder}/{GlowSkeleton.Name}", 224, 224);
        foreach (var file in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
            output.WriteLine($"{Folder}/{Path.GetFileName(file),-32} {new FileInfo(file).Length / 1024.0,8:F1} KiB");
        output.WriteLine(GlowTemplate + ".json");
        return 0;
    }
}

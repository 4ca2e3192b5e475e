/*
 * Gathers the seed texts once, when the type is first used: the handwritten scripts come first,
 * then the .txt files from the repository's content/Scripts folder. Snippet cuts runs of lines out
 * of the same list, so what it returns depends on the Random passed in and on the scripts on disk.
 */
using System.Reflection;

namespace Velmarsh.Fuzz.Tests.Story;

/// <summary>The game's own scripts and a few lines of every kind, as seeds for mutation.</summary>
internal static class StoryCorpus
{
    private static readonly string[] Written =
    [
        "# A\n林夫人: 你好，{G_钟 + 1} 次。[i]再见。\n@set x = 1; G_钟 += 2\n@if x > 0 and not false\n有。\n@else\n没有。\n@endif\n@gosub .B\n@stop\n# B\n@return",
        "@choice 走 goto:.A set:\"x = x + 1\"\n@choice 留\n# A\n@goto .A if:\"x < 3\"\n结束[wait 0.1]。",
        "; 注释\n@back bg_study fade:1\n@char detective pos:0.3,0 fade:0.4\n@bgm bgm2 volume:0.8\n侦探: 湿的麻绳……\\{不是表达式\\}",
    ];

    /// <summary>
    /// Must stay below Written: static initialisers run in textual order, and Load reads Written.
    /// </summary>
    public static IReadOnlyList<string> Scripts { get; } = Load();

    private static IReadOnlyList<string> Load()
    {
        var root = typeof(StoryCorpus).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "RepoRoot").Value!;
        var folder = Path.Combine(root, "content", "Scripts");
        // Ordinal order keeps each script at the same index whatever order the file system lists
        // them in.
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.txt").OrderBy(f => f, StringComparer.Ordinal).Select(File.ReadAllText) : [];
        return [.. Written, .. files];
    }

    /// <summary>A few consecutive lines of a corpus script.</summary>
    public static string Snippet(Random random, int maxLines = 12)
    {
        var lines = Scripts[random.Next(Scripts.Count)].Split('\n');
        var start = random.Next(lines.Length);
        return string.Join('\n', lines.Skip(start).Take(random.Next(1, maxLines + 1)));
    }
}

namespace Velmarsh.TestSupport;

/// <summary>The small programs under tests/Helpers that tests start as child processes and kill.</summary>
public static class HelperProgram
{
    /// <summary>The dotnet host running these tests (the one on the PATH when run from elsewhere).</summary>
    public static string DotnetHost => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>
    /// The newest build of tests/Helpers/<paramref name="project"/> (its assembly is Velmarsh.<paramref name="project"/>.dll)
    /// above the test output: the classic bin layout (Helpers/&lt;project&gt;/bin/&lt;config&gt;/&lt;tfm&gt;) or the
    /// --artifacts-path layout (bin/&lt;project&gt;/&lt;config&gt;); null when it is not built.
    /// </summary>
    public static string? FindBuilt(string project)
    {
        var dll = $"Velmarsh.{project}.dll";
        var obj = $"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}";
        var candidates = new List<string>();
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var classic = new DirectoryInfo(Path.Combine(dir.FullName, "Helpers", project, "bin"));
            if (classic.Exists) candidates.AddRange(classic.EnumerateFiles(dll, SearchOption.AllDirectories).Select(f => f.FullName));
            var artifacts = new DirectoryInfo(Path.Combine(dir.FullName, project));
            if (artifacts.Exists && dir.Name == "bin") candidates.AddRange(artifacts.EnumerateFiles(dll, SearchOption.AllDirectories).Select(f => f.FullName));
        }
        return candidates.Where(c => !c.Contains(obj)).OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
    }
}

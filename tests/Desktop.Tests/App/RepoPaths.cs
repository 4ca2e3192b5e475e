namespace Velmarsh.Desktop.Tests.App;

/// <summary>Where the repository and the built game are, from wherever the tests were built to.</summary>
internal static class RepoPaths
{
    /// <summary>The folder holding Velmarsh.sln.</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>The repository's content folder.</summary>
    public static string Content => Path.Combine(Root, "content");

    private static string FindRoot()
    {
        // The tests may be built into an artifacts folder outside the repository; the source path of this file knows.
        foreach (var start in new[] { AppContext.BaseDirectory, SourceDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Velmarsh.sln"))) return dir.FullName;
        }
        throw new InvalidOperationException("Velmarsh.sln not found above the test output or the test sources.");
    }

    private static string SourceDirectory([System.Runtime.CompilerServices.CallerFilePath] string path = "") => Path.GetDirectoryName(path) ?? ".";

    /// <summary>
    /// The built game next to its runtime config and content: the app output of the same build layout
    /// and configuration as these tests (artifacts folder or project bin folder), newest first.
    /// </summary>
    public static string? FindAppDll()
    {
        if (Environment.GetEnvironmentVariable("VELMARSH_APP_DLL") is { Length: > 0 } given) return File.Exists(given) ? given : null;
        var testDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var config = testDir.Name.ToLowerInvariant() switch
        {
            "release" or "debug" => testDir.Name, // artifacts layout: <art>/bin/Desktop.Tests/<config>
            _ => testDir.Parent?.Name ?? "Release", // classic layout: bin/<Config>/net10.0
        };
        var candidates = new List<string>();
        // --artifacts-path layout: <art>/bin/<Project>/<config>/.
        if (testDir.Parent?.Parent is { } artBin)
            candidates.Add(Path.Combine(artBin.FullName, "App", config.ToLowerInvariant(), "Velmarsh.dll"));
        foreach (var c in new[] { config, "Release", "Debug" })
            candidates.Add(Path.Combine(Root, "src", "App", "bin", c, "net10.0", "Velmarsh.dll"));
        return candidates.Where(p => File.Exists(p) && File.Exists(Path.ChangeExtension(p, ".runtimeconfig.json")) && Directory.Exists(Path.Combine(Path.GetDirectoryName(p)!, "content")))
            .FirstOrDefault();
    }
}

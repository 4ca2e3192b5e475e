namespace Velmarsh.Desktop.Tests.App;

/// <summary>Where the repository and the built game are, from wherever the tests were built to.</summary>
internal static class RepoPaths
{
    /// <summary>The folder holding Velmarsh.sln.</summary>
    public static string Root => Repo.Root;

    /// <summary>The repository's content folder.</summary>
    public static string Content => Repo.Content;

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

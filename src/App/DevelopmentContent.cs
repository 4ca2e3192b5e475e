namespace Velmarsh.App;

/// <summary>
/// Where the game reads its content. A development build started from inside a source tree reads
/// the tree's own content/ (found upwards from the executable, beside Velmarsh.sln), so what a
/// writer saves there is what hot reload takes; otherwise, and always in a player's build, the
/// copy beside the executable.
/// </summary>
internal static class DevelopmentContent
{
    /// <summary>The content folder for a build started from <paramref name="baseDirectory"/>.</summary>
    public static string ContentRoot(string baseDirectory, bool development)
    {
        var beside = Path.Combine(baseDirectory, "content");
        if (!development) return beside;
        return SourceContent(baseDirectory) ?? beside;
    }

    /// <summary>The content/ of the source tree <paramref name="directory"/> lies in; none outside a tree.</summary>
    public static string? SourceContent(string directory)
    {
        for (var dir = new DirectoryInfo(directory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Velmarsh.sln")) && Directory.Exists(Path.Combine(content, "Scripts"))) return content;
        }
        return null;
    }
}

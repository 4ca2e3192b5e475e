using System.Reflection;

namespace Velmarsh.TestSupport;

/// <summary>Paths of the repository the tests were built from.</summary>
public static class Repo
{
    /// <summary>The folder holding Velmarsh.sln.</summary>
    public static string Root { get; } = Find();

    /// <summary>The repository's content folder.</summary>
    public static string Content => Path.Combine(Root, "content");

    private static string Find()
    {
        var root = typeof(Repo).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "RepoRoot").Value!;
        if (!File.Exists(Path.Combine(root, "Velmarsh.sln"))) throw new InvalidOperationException("repository root not found: " + root);
        return root;
    }
}

/*
 * Checks that DevelopmentContent.ContentRoot answers with the repository's own content folder when
 * the development flag is set and the start folder lies inside the source tree. With either
 * condition missing, the answer is the "content" folder beside the start folder.
 */
using Velmarsh.App;

namespace Velmarsh.Desktop.Tests.App;

/// <summary>Which content folder a build reads.</summary>
public sealed class DevelopmentContentTests
{
    private static readonly string BuiltInTree = Path.Combine(Repo.Root, "src", "App", "bin", "Release", "play");

    [Fact]
    public void A_development_build_inside_the_source_tree_reads_the_trees_content()
    {
        Assert.Equal(Repo.Content, DevelopmentContent.ContentRoot(BuiltInTree, development: true));
    }

    [Fact]
    public void A_players_build_and_a_build_outside_a_tree_read_the_content_beside_them()
    {
        Assert.Equal(Path.Combine(BuiltInTree, "content"), DevelopmentContent.ContentRoot(BuiltInTree, development: false));
        using var elsewhere = new TempFolder();
        Assert.Equal(Path.Combine(elsewhere.Path, "content"), DevelopmentContent.ContentRoot(elsewhere.Path, development: true));
    }
}

using Velmarsh.Tools.Check;

namespace Velmarsh.Tools.Tests.Check;

/// <summary>The gate before content ships: the repository's content/ folder has no problems.</summary>
public sealed class ShippedContentTests
{
    [Fact]
    public void The_shipped_content_has_no_problems()
    {
        // the app registers its own component types for its scenes, so they count here too
        var options = new CheckOptions { ComponentAssemblies = new[] { typeof(Velmarsh.App.Program).Assembly } };

        var report = ContentChecker.Run(Repo.Content, options);

        Assert.True(report.IsClean, "\n" + string.Join("\n", report.Problems) + "\n" + report.Summary);
        Assert.True(report.CheckedCount("scripts") > 0 && report.CheckedCount("tables") > 0 && report.CheckedCount("scenes") > 0, report.Summary);
    }
}

using Velmarsh.Tools.Check;

namespace Velmarsh.Tools.Tests.Check;

/// <summary>The gate before content ships: the repository's content/ folder has no problems.</summary>
public sealed class ShippedContentTests
{
    [Fact]
    public void The_shipped_content_has_no_problems()
    {
        // the app registers the sample component types for the demo scenes, so they count here too
        var options = new CheckOptions { ComponentAssemblies = new[] { Velmarsh.Samples.SampleComponents.Assembly } };

        var report = ContentChecker.Run(Repo.Content, options);

        Assert.True(report.IsClean, "\n" + string.Join("\n", report.Problems) + "\n" + report.Summary);
        Assert.True(report.CheckedCount("scripts") > 0 && report.CheckedCount("tables") > 0 && report.CheckedCount("scenes") > 0, report.Summary);
    }

    [Fact]
    public void The_content_check_does_not_need_the_app()
    {
        var referenced = typeof(CheckTool).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain("Velmarsh", referenced);
        Assert.Contains("Velmarsh.Samples", referenced);
    }
}

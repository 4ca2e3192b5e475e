/*
 * Runs the "check" command through ToolRegistry.Default, as a command line would, and pins down
 * its exit codes and printed text. Code 0 means no problems, 1 means problems were found, and 2
 * means the command could not start on the given folder.
 */
using Velmarsh.Tools.Check;

namespace Velmarsh.Tools.Tests.Check;

public sealed class CheckToolTests
{
    [Fact]
    public void Problems_are_printed_as_locations_then_a_summary_with_exit_code_1()
    {
        using var content = PassingContent.Create();
        content.Replace("Scripts/Start.txt", "@getKeyword 2", "@getKeyword 99");
        content.Replace("Jsons/RoleTable.json", "[1,3]", "[1,33]");
        var output = new StringWriter();

        var code = ToolRegistry.Default.Run(new[] { "check", content.Root }, output, new StringWriter());

        Assert.Equal(1, code);
        // The split needs one kind of line ending on every platform, and trimming the end makes
        // lines[^1] the summary instead of an empty string.
        var lines = output.ToString().ReplaceLineEndings("\n").TrimEnd().Split('\n');
        Assert.Contains("Jsons/RoleTable.json:3: $.RoleArray[1].IdentityId[1]: keyword 33 is not in KeywordTable", lines);
        Assert.Contains("Scripts/Start.txt:5:1: @getKeyword 99: keyword 99 is not in KeywordTable (Jsons/KeywordTable.json)", lines);
        Assert.Equal("Checked 6 tables, 3 scripts, 3 templates, 1 scene, 1 skeleton: 2 problems in 2 files.", lines[^1]);
    }

    [Fact]
    public void Clean_content_exits_with_0()
    {
        using var content = PassingContent.Create();
        var output = new StringWriter();

        Assert.Equal(0, ToolRegistry.Default.Run(new[] { "check", content.Root }, output, new StringWriter()));
        Assert.Equal("Checked 6 tables, 3 scripts, 3 templates, 1 scene, 1 skeleton: no problems.", output.ToString().Trim());
    }

    [Fact]
    public void A_missing_content_folder_is_a_usage_error()
    {
        var error = new StringWriter();

        Assert.Equal(2, ToolRegistry.Default.Run(new[] { "check", "/nonexistent/velmarsh-content" }, new StringWriter(), error));
        // The message must reach the error writer, not the normal output.
        Assert.Contains("no content folder", error.ToString());
    }
}

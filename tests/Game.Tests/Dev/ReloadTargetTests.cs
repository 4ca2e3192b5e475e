/*
 * Checks how a path becomes a reload target: scripts directly under Scripts and .json files under
 * Templates are taken, anything else gives null. The one-argument form of Of reads a path relative
 * to the content folder, the two-argument form a root and a full path.
 */
using Velmarsh.Game.Dev;
using Velmarsh.Story.Reload;

namespace Velmarsh.Game.Tests.Dev;

/// <summary>Which saved files hot reload takes.</summary>
public class ReloadTargetTests
{
    [Theory]
    [InlineData("Scripts/Start.txt", "Script", "Start")]
    [InlineData("Scripts\\第一章.txt", "Script", "第一章")]
    [InlineData("Templates/Story/Printer.json", "Template", "Templates/Story/Printer")]
    [InlineData("Templates/TipPanel.json", "Template", "Templates/TipPanel")]
    [InlineData("Scripts/.Start.txt.swp", null, null)]
    [InlineData("Scripts/Start.txt~", null, null)]
    [InlineData("Scripts/#Start.txt#", null, null)]
    [InlineData("Scripts/old/Start.txt", null, null)]
    [InlineData("Templates/Story/.Printer.json", null, null)]
    [InlineData("Templates/Story/Printer.json.tmp", null, null)]
    [InlineData("Jsons/TableConfig.json", null, null)]
    [InlineData("Scenes/Main.json", null, null)]
    [InlineData("Art/tip.png", null, null)]
    public void Scripts_and_templates_are_taken_and_editors_side_files_are_not(string path, string? kind, string? name)
    {
        // A refused path leaves target null, so both null-conditional reads give null and match
        // the null columns. For a taken one, a script's name is the bare file name, while a
        // template's keeps its folders and loses only .json.
        var target = ReloadTarget.Of(path);
        Assert.Equal(kind, target?.Kind.ToString());
        Assert.Equal(name, target?.Name);
    }

    [Fact]
    public void A_file_outside_the_watched_folder_is_not_taken()
    {
        Assert.Equal(new ReloadTarget(ReloadKind.Script, "甲"), ReloadTarget.Of("/c/content", "/c/content/Scripts/甲.txt"));
        Assert.Null(ReloadTarget.Of("/c/content", "/c/other/Scripts/甲.txt"));
    }
}

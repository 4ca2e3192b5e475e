/*
 * Runs the content checker on small edits of the ScreenContent fixture, from both sides of each
 * rule. Faults maps a case name to an edit and the problem it must cause, and Clean maps a name to
 * an edit that must cause none. The theories receive only the names, look the edit up, apply it to
 * a fresh folder and run the checker once. Because the unedited fixture is itself a clean case, a
 * problem in the fault theory can be put down to the planted edit. A last test pins the table of
 * fixed exploration lines.
 */
using Velmarsh.Tools.Check;

namespace Velmarsh.Tools.Tests.Check;

/// <summary>The rules that need the game's screens: screen names, exploration line indexes and text fit (scripts and chapter names); and analytics event numbers.</summary>
public sealed class ScreenRuleTests
{
    private const string Search = "Scripts/Search.txt";
    /// <summary>
    /// Ten wide characters, exactly one 400-wide line at size 40. One more character tips a text
    /// over the edge.
    /// </summary>
    private const string Ten = "一二三四五六七八九十";

    /// <summary>A planted fault and where it must be reported: file, the 1-based line, a message part.</summary>
    private sealed record Fault(Action<ContentFolder> Plant, string File, int Line, string Message);

    private static readonly Dictionary<string, Fault> Faults = new()
    {
        ["showUI of a screen the game does not build"] = new(f => f.Replace(Search, "@showUI SearchPanel", "@showUI MapPanel"),
            Search, 13, "@showUI MapPanel: the game builds no managed screen of this name (ChapterCard, ChoiceHandler, Choices, CustomUI, Printer, RevealableTextPrinter, SearchPanel)"),
        ["hideUI of a screen the game does not build"] = new(f => f.Replace(Search, "@hideUI CustomUI", "@hideUI ExploreUI01"),
            Search, 15, "@hideUI ExploreUI01: the game builds no managed screen of this name"),
        ["StatsSign of a number past the event table"] = new(f => f.Replace(Search, "@StatsSign 20", "@StatsSign 25"),
            Search, 12, "@StatsSign 25: no analytics event has number 25 (0-24)"),
        ["StatsSign of a negative number"] = new(f => f.Replace(Search, "@StatsSign 20", "@StatsSign -1"),
            Search, 12, "no analytics event has number -1"),
        ["exploration line that is blank"] = new(f => f.Replace(Search, "书桌上摊着一本日志。", ""),
            Search, 6, "a tap on ExploreDesk (SearchPanel, Templates/Screens/Search.json:5) plays this script from line index 5 (line 6); the line is blank"),
        ["exploration line that is a comment"] = new(f => f.Replace(Search, "书桌上摊着一本日志。", "; 书桌上摊着一本日志。"),
            Search, 6, "the line is a comment, so the tap plays on from what follows"),
        ["exploration line inside another passage"] = new(f => f.Replace(Search, "\n\n\n# 书桌", "\n\n# 门口\n看看门口。"),
            Search, 6, "the line is inside the passage '# 门口' (line 4)"),
        ["exploration line after a jump that is only taken sometimes"] = new(f => f.Replace(Search, "\n\n\n# 书桌\n", "\n\n# 门口\n@goto .进入 if:\"看过门口\"\n"),
            Search, 6, "the line is inside the passage '# 门口' (line 4)"),
        ["exploration line in the opening lines"] = new(f => f.Replace(Search, "# 书桌", "刘墨然: 桌上有东西。"),
            Search, 6, "the line is inside the script's opening lines, under no label"),
        ["button line past the end of the script"] = new(f => f.Replace("Templates/Screens/Search.json", "\"LineIndex\": 7", "\"LineIndex\": 40"),
            Search, 13, "a tap on ExploreButton (SearchPanel, Templates/Screens/Search.json:6) plays this script from line index 40 (line 41), past the script's 15 lines"),
        ["dialogue needing more lines than the box shows"] = new(f => f.Replace("Scripts/StartDirect.txt", "雾太浓了。", Ten + Ten + "一"),
            "Scripts/StartDirect.txt", 3, "the text needs 3 lines in the dialogue box (Templates/Screens/Printer.json:11 Box/Message, 400 × 100 at size 40), which shows 2: the rest is cut"),
        ["choice needing a second line"] = new(f => f.Replace("Scripts/StartDirect.txt", "再看一次", Ten + "了"),
            "Scripts/StartDirect.txt", 2, "the text needs 2 lines in the choice button (Templates/Screens/Choices.json:9 Prototypes/Choice/Label, 400 × 50 at size 40), which shows 1"),
        ["name too long for the name plate"] = new(f => f.Replace("Scripts/StartDirect.txt", "刘墨然:", "刘墨然与周伯文:"),
            "Scripts/StartDirect.txt", 3, "the name '刘墨然与周伯文' needs 2 lines in the name plate (Templates/Screens/Printer.json:13 Box/Name, 200 × 50 at size 40), which shows 1"),
        ["chapter title wider than the card"] = new(f => f.Replace("Jsons/ChapterTable.json", "\"Name\":\"第一章\"", $"\"Name\":\"第一章·{Ten}灯\""),
            "Jsons/ChapterTable.json", 3, $"$.ChapterArray[1].Name: '{Ten}灯' runs past the width of the chapter card's title (Templates/Screens/ChapterCard.json:9 Band/Title, 400 × 50 at size 40), which does not wrap"),
    };

    /// <summary>
    /// Passes names and not the Fault records, which hold delegates, so each case is a plain string
    /// that test runners can list and run by itself.
    /// </summary>
    public static TheoryData<string> FaultNames => new(Faults.Keys);

    /// <summary>Changes that must stay clean: the edges of each rule.</summary>
    private static readonly Dictionary<string, Action<ContentFolder>> Clean = new()
    {
        ["the fixture as it is"] = _ => { },
        ["a screen named by its managed type"] = f => f.Replace(Search, "@showUI SearchPanel", "@showUI CustomUI"),
        ["the last event of the table"] = f => f.Replace(Search, "@StatsSign 20", "@StatsSign 24"),
        ["a comment between the label and the passage"] = f => f.Replace(Search, "\n\n\n# 书桌\n", "\n\n# 书桌\n; 书桌上的东西\n"),
        ["the exploration line on the label itself"] = f => f.Replace(Search, "\n\n\n# 书桌\n书桌上摊着一本日志。", "\n\n\n\n# 书桌"),
        ["a passage right under a line that jumps away"] = f => f.Replace(Search, "\n\n\n# 书桌\n", "\n\n# 门口\n看看门口。[goto .进入]\n"),
        ["a script that does not show the screen"] = f => { f.Replace(Search, "书桌上摊着一本日志。", ""); f.Replace(Search, "@showUI SearchPanel", "@showUI Printer"); },
        ["dialogue that fills the box exactly"] = f => f.Replace("Scripts/StartDirect.txt", "雾太浓了。", Ten + Ten),
        ["rich-text tags that take no room"] = f => f.Replace("Scripts/StartDirect.txt", "雾太浓了。", $"<color=#D0494F>{Ten}</color>{Ten}"),
        ["a chapter title that fills the card"] = f => f.Replace("Jsons/ChapterTable.json", "\"Name\":\"第一章\"", $"\"Name\":\"第一章·{Ten}\""),
        ["a line whose text pieces add up to what fits"] = f => f.Replace("Scripts/StartDirect.txt", "雾太浓了。", $"{Ten}[i]{Ten}"),
    };

    public static TheoryData<string> CleanNames => new(Clean.Keys);

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void A_planted_fault_is_the_one_problem_reported_at_its_file_and_line(string fault)
    {
        using var content = ScreenContent.Create();
        var planted = Faults[fault];
        // The edit has to come before the run, since the checker is given only the folder's path
        // and the options.
        planted.Plant(content);

        var report = ContentChecker.Run(content.Root, ScreenContent.Options);

        // Exactly one problem is allowed, so an edit that also upsets a second rule fails here
        // even when the expected message is present.
        var problem = Assert.Single(report.Problems);
        Assert.Equal((planted.File, planted.Line), (problem.File, problem.Line));
        // Only a part of the message has to match. The full message is passed along so that a
        // failure shows what was really reported.
        Assert.True(problem.Message.Contains(planted.Message), problem.Message);
    }

    [Theory]
    [MemberData(nameof(CleanNames))]
    public void Content_at_the_edge_of_a_rule_passes(string change)
    {
        using var content = ScreenContent.Create();
        Clean[change](content);

        var report = ContentChecker.Run(content.Root, ScreenContent.Options);

        // Joins the problems into the failure text, so an unexpected one can be read straight from
        // the test output.
        Assert.True(report.IsClean, string.Join("\n", report.Problems));
    }

    [Fact]
    public void Every_exploration_button_class_has_its_fixed_line()
    {
        Assert.Equal(
            new[] { ("ExploreClickNone", 4), ("ExploreShelve", 4), ("ExploreDesk", 5), ("ExploreCloset", 12), ("ExploreSpiritTablet", 14),
                ("ExploreFace", 20), ("ExploreWallSpace", 23), ("ExploreFile", 30), ("ExploreClothes", 40), ("Ex11_Button_First", 128),
                ("Ex11_Button_Sencond", 137), ("Ex12_Button_First", 171), ("Ex12_Button_Sencond", 162), ("ExploreDifferent", 11) },
            ExplorationLineCheck.FixedLines.Select(kv => (kv.Key, kv.Value)));
    }
}

/*
 * Pins where playback resumes when a playing script is swapped for a changed version. Each row
 * parses the old and new lines, hands both to ScriptLineMap.ResumeSpot with the zero-based line
 * the player was on, and compares the resulting spot. Together the rows cover matching by text, by
 * label and offset, and by plain line number when the label is gone.
 */
using Velmarsh.Story.Runtime;
using Velmarsh.Story.Scripts;

namespace Velmarsh.Story.Tests.Reload;

/// <summary>Which line of a changed script stands for the line the player was on.</summary>
public class ScriptLineMapTests
{
    private static readonly string[] Before =
    {
        "# 序幕",      // 0
        "第一句。",     // 1
        "第二句。",     // 2
        "第三句。",     // 3
        "# 码头",      // 4
        "码头一。",     // 5
        "码头二。",     // 6
    };

    private static Script Parse(params string[] lines) => ScriptParser.Parse("甲", string.Join("\n", lines), StoryEngine.Commands).Script;

    public static TheoryData<string, string[], int, int> Cases => new()
    {
        { "unchanged", Before, 2, 2 },
        { "the line itself edited: same label and offset", new[] { "# 序幕", "第一句。", "第二句，改过。", "第三句。", "# 码头", "码头一。", "码头二。" }, 2, 2 },
        { "lines added above in the section: the same text", new[] { "# 序幕", "新的一句。", "又一句。", "第一句。", "第二句。", "第三句。", "# 码头", "码头一。" }, 2, 4 },
        { "a section added above: label and offset", new[] { "# 新场", "新的。", "# 序幕", "第一句。", "第二句，改过。", "第三句。", "# 码头", "码头一。" }, 2, 4 },
        { "the line removed: the one after it", new[] { "# 序幕", "第一句。", "第三句。", "# 码头", "码头一。", "码头二。" }, 2, 2 },
        { "the last line of the section removed: back inside the section", new[] { "# 序幕", "第一句。", "第二句。", "# 码头", "码头一。" }, 3, 2 },
        { "an emptied line: the next line that plays", new[] { "# 序幕", "第一句。", "第二句。", "", "第四句。", "# 码头" }, 3, 4 },
        { "the label removed: the same line number", new[] { "开场。", "第一句。", "第二句。", "码头一，改过。", "码头二，改过。" }, 6, 4 },
        { "the label gone and the script shorter: its last line that plays", new[] { "第一句。", "第二句。" }, 5, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_player_goes_on_at_the_line_that_stands_for_its_own(string why, string[] after, int line, int expected)
    {
        var spot = ScriptLineMap.ResumeSpot(Parse(Before), Parse(after), line);
        // Passing the row's description makes a null spot name the failing case.
        Assert.True(spot is not null, why);
        Assert.Equal(new PlaybackSpot("甲", expected, 0), spot);
    }

    [Fact]
    public void A_version_that_plays_nothing_gives_no_spot()
    {
        // A `;` line and a bare label leave nothing to play, so the answer is null rather than a
        // spot on the label.
        Assert.Null(ScriptLineMap.ResumeSpot(Parse(Before), Parse("; 空", "# 序幕"), 2));
    }
}

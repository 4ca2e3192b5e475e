using Velmarsh.Engine.Platform;
using Velmarsh.Story.State;
using Velmarsh.Story.Tests.Runtime;

namespace Velmarsh.Story.Tests.State;

/// <summary>A damaged or hand-edited global-state file costs no more than its own size and claims no lines a script does not hold.</summary>
[Collection(StoryEngineCollection.Name)]
public sealed class GlobalStateFileTests
{
    [Theory]
    [InlineData("0-2147483647", 4)]                  // a range over every int: clamped to the script's 4 lines
    [InlineData("3-1,x,-,5-,,1", 1)]                  // pieces that are not a range are skipped
    [InlineData("0,0,0,1-2,2-3,1", 4)]                // overlaps count once
    [InlineData("2-2147483647,0-1,9", 4)]
    [InlineData("", 0)]
    public void Read_lines_from_the_file_are_clamped_to_the_lines_the_script_holds(string ranges, int expected)
    {
        var folder = WriteGlobalState([new ReadLinesData { Script = "甲", Lines = ranges }, new ReadLinesData { Script = "乙", Lines = "0-999999999" }]);
        using var bed = new StoryTestBed(savesFolder: folder);
        bed.Script("甲", "一。", "二。", "三。", "四。");
        Assert.True(bed.Await(bed.ScriptManager.LoadScriptAsync("甲")) is not null);

        Assert.Equal(expected, bed.State.GlobalState.ReadLineCount("甲"));
        Assert.False(bed.State.GlobalState.IsRead("甲", 4));
        // a script not loaded yet is bounded by the longest script there can be
        Assert.Equal(1_000_001, bed.State.GlobalState.ReadLineCount("乙"));
    }

    [Fact]
    public void A_file_of_many_small_ranges_reads_back_what_it_holds()
    {
        var lines = string.Join(",", Enumerable.Range(0, 200_000).Select(i => $"{i * 3}-{i * 3 + 1}"));
        var folder = WriteGlobalState([new ReadLinesData { Script = "甲", Lines = lines }]);
        using var bed = new StoryTestBed(savesFolder: folder);

        var state = bed.State.GlobalState;
        Assert.Equal(400_000, state.ReadLineCount("甲"));
        Assert.True(state.IsRead("甲", 299_998));
        Assert.False(state.IsRead("甲", 299_999));
        state.MarkRead("甲", 2);
        Assert.True(state.IsRead("甲", 2));
        Assert.Equal(400_001, state.ReadLineCount("甲"));
    }

    [Fact]
    public void Lines_marked_read_are_written_as_ranges_and_read_back()
    {
        using var bed = new StoryTestBed();
        var state = bed.State.GlobalState;
        foreach (var line in new[] { 5, 0, 2, 1, 7, 6, 9, 3 }) state.MarkRead("甲", line);
        bed.State.SaveGlobalState();

        var saved = PlainJson.FromJson<GlobalStateData>(File.ReadAllText(Path.Combine(bed.SavesFolder, "story.global.json")));
        Assert.Equal("0-3,5-7,9", Assert.Single(saved!.ReadLines).Lines);
    }

    private static string WriteGlobalState(List<ReadLinesData> readLines)
    {
        var folder = Path.Combine(Path.GetTempPath(), "velmarsh-global-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "story.global.json"), PlainJson.ToJson(new GlobalStateData { ReadLines = readLines }));
        return folder;
    }
}

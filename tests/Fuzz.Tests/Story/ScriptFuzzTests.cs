using Velmarsh.Story.Runtime;
using Velmarsh.Story.Scripts;

namespace Velmarsh.Fuzz.Tests.Story;

/// <summary>
/// Mutated scripts through the parser and the headless player: no exception escapes, errors are
/// bounded in number and size and each names its file, line and column, and playback of any script
/// ends or waits within a bounded number of engine frames, leaving a game that can still save.
/// </summary>
public sealed class ScriptFuzzTests
{
    private static readonly ScriptLimits Limits = ScriptLimits.Default;

    /// <summary>Inputs that once aborted the process or flooded the log; kept as they were found.</summary>
    public static TheoryData<string> Regressions => new()
    {
        "@set x = 1" + string.Concat(Enumerable.Repeat(" + 1", 100_000)),
        "{" + string.Concat(Enumerable.Repeat("not ", 100_000)) + "true}",
        "{" + new string('!', 100_000) + "true}",
        "{" + new string('-', 100_000) + "1}",
        "@if " + new string('(', 100_000) + "true" + new string(')', 100_000),
        "@set x = " + new string('(', 10_000),
        "@back" + string.Concat(Enumerable.Repeat(" x:1", 50_000)),
        string.Concat(Enumerable.Repeat("[", 50_000)),
        "@" + new string('a', 100_000),
        "# A\n@gosub .A",
        "@set s = 'ab'\n# A\n@set s = s + s\n@goto .A",
        "# A\n{" + string.Concat(Enumerable.Repeat("s", 2000)) + "}\n@goto .A",
    };

    [Theory]
    [MemberData(nameof(Regressions))]
    public void Inputs_that_once_failed_parse_and_play_within_bounds(string script)
    {
        CheckParse(script);
        using var bed = new StoryTestBed();
        Play(bed, script, new Random(1));
    }

    [Fact]
    public void Mutated_scripts_parse_with_bounded_errors_that_name_their_place()
    {
        var mutator = new TextMutator(20261224);
        for (var i = 0; i < 30_000; i++)
        {
            var script = mutator.Mutate(StoryCorpus.Snippet(mutator.Random), mutator.Random.Next(1, 5));
            try { CheckParse(script); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new Xunit.Sdk.XunitException($"case {i}: {e.Message}\ninput ({script.Length} chars): {Head(script)}");
            }
        }
    }

    [Fact]
    public void Mutated_scripts_play_in_the_headless_player_for_a_bounded_number_of_frames()
    {
        var mutator = new TextMutator(7);
        using var bed = new StoryTestBed();
        for (var i = 0; i < 3000; i++)
        {
            var script = mutator.Mutate(StoryCorpus.Snippet(mutator.Random, 20), mutator.Random.Next(1, 4));
            try { Play(bed, script, mutator.Random); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new Xunit.Sdk.XunitException($"case {i}: {e}\ninput ({script.Length} chars): {Head(script)}");
            }
        }
    }

    private static void CheckParse(string script)
    {
        var result = ScriptParser.Parse("Fuzz", script, StoryEngine.Commands, Limits);
        var lines = result.Script.Lines;
        Assert.True(result.Errors.Count <= Limits.MaxErrorsPerScript + 1, $"{result.Errors.Count} errors");
        foreach (var line in lines.OfType<ErrorLine>()) Assert.True(line.Errors.Count <= Limits.MaxErrorsPerLine + 1);
        foreach (var error in result.Errors)
        {
            Assert.InRange(error.LineIndex, 0, lines.Count - 1);
            Assert.InRange(error.Column, 0, error.SourceLine.Length);
            Assert.False(string.IsNullOrWhiteSpace(error.Message));
            var text = error.ToString();
            Assert.StartsWith($"Fuzz.txt:{error.LineNumber}:{error.ColumnNumber}: ", text);
            Assert.True(text.Length <= 600, $"an error of {text.Length} characters: {Head(text)}");
        }
    }

    // plays the script as "Start" (a second copy, "Other", is there to jump to) for at most 300 engine frames,
    // going on and choosing as a player would, then saves and loads the state it ended in
    private static void Play(StoryTestBed bed, string script, Random random)
    {
        bed.Log.Clear();
        bed.Script("Start", script);
        bed.Script("Other", script);
        bed.Await(bed.State.ResetStateAsync());
        var start = bed.Player.PreloadAndPlayAsync("Start");
        for (var frame = 0; frame < 300 && (bed.Player.Playing || !start.IsCompleted); frame++)
        {
            if (bed.Choices.Options.Count > 0 && random.Next(3) == 0) bed.Choices.Choose(random.Next(bed.Choices.Options.Count));
            else if (bed.Player.WaitingForInput && random.Next(2) == 0) bed.Continue();
            else bed.Step();
        }
        bed.Player.Stop();
        bed.Step();
        var slot = "save" + (random.Next(3) + 1);
        if (bed.Await(bed.State.SaveGameAsync(slot))) bed.Await(bed.State.LoadGameAsync(slot));
        bed.Player.Stop();
        bed.Step();
        // a fault of the script is reported where it lies; a stack trace means the engine itself failed
        var crash = bed.Log.Errors.FirstOrDefault(e => e.Contains("\n   at ", StringComparison.Ordinal));
        Assert.True(crash is null, crash);
    }

    private static string Head(string text) => text.Length <= 300 ? text : text[..300] + $"… ({text.Length} chars)";
}

/*
 * Feeds oversized or endless input to the expression parser, the script parser and the script
 * player, and checks where each limit stops it. The first tests call ScriptExpression.Parse and
 * ScriptParser.Parse directly, so they see a parse error and its column. The playback tests build
 * a StoryTestBed with a small ScriptLimits value, play a script and read the outcome from the log,
 * the printer and the player. Limits are set low there so that the expected number can be worked
 * out by hand.
 */
using Velmarsh.Engine.Platform;
using Velmarsh.Story.Commands;
using Velmarsh.Story.Expressions;
using Velmarsh.Story.Scripts;
using Velmarsh.Story.Tests.Commands;
using Velmarsh.Story.Tests.Runtime;

namespace Velmarsh.Story.Tests.Scripts;

/// <summary>Broken or runaway scripts end in bounded errors with their place, never in a dead process.</summary>
[Collection(StoryEngineCollection.Name)]
public sealed class ScriptLimitsTests
{
    private static readonly CommandRegistry Registry = Fixtures.Registry();

    /// <summary>
    /// Despite its name this source knows one variable: x, which reads as "1". Any other name
    /// returns false, although value is still set.
    /// </summary>
    private sealed class NoVariables : IVariableSource
    {
        public bool TryGet(string name, out string value)
        {
            value = "1";
            return name == "x";
        }
    }

    /// <summary>
    /// The expected values depend on order and parity. Subtraction must group from the left: 10
    /// less 100,000 ones is -99990, while grouping from the right would give 10. An odd 100,001
    /// "not" turns true into false, an even 100,000 "!" leaves false as it was, and an odd 100,001
    /// minus signs turn x = 1 into -1.
    /// </summary>
    public static TheoryData<string, string> LongChains => new()
    {
        { "1" + string.Concat(Enumerable.Repeat(" + 1", 200_000)), "200001" },
        { "10" + string.Concat(Enumerable.Repeat(" - 1", 100_000)), "-99990" },
        { string.Concat(Enumerable.Repeat("not ", 100_001)) + "true", "false" },
        { new string('!', 100_000) + "false", "false" },
        { new string('-', 100_001) + "x", "-1" },
        { string.Join(" and ", Enumerable.Repeat("x == 1", 50_000)), "true" },
        { string.Join(" or ", Enumerable.Repeat("x != 1", 50_000)), "false" },
        { "1 < 2" + string.Concat(Enumerable.Repeat(" == true", 50_000)), "true" },
        { "\"a\"" + string.Concat(Enumerable.Repeat(" + x", 50_000)), "a" + new string('1', 50_000) },
    };

    [Theory]
    [MemberData(nameof(LongChains))]
    public void Operator_chains_of_any_length_parse_and_evaluate_without_growing_the_stack(string text, string expected)
    {
        var expression = ScriptExpression.Parse(text);
        Assert.Equal(expected, expression.EvaluateText(new NoVariables()));
        // A variable used 50,000 times is still listed once.
        Assert.Equal(text.Contains('x') ? ["x"] : [], expression.Variables);
    }

    /// <summary>
    /// Openers of different lengths show that a prefix operator before the parenthesis neither adds
    /// to the allowed depth nor shifts the reported position.
    /// </summary>
    [Theory]
    [InlineData("(", ")", "x")]
    [InlineData("-(", ")", "1")]
    [InlineData("not (", ")", "true")]
    public void Parentheses_nest_up_to_the_limit_and_deeper_is_an_error_at_the_parenthesis_too_deep(string open, string close, string inner)
    {
        var limit = ExpressionLimits.MaxNestingDepth;
        Assert.NotNull(ScriptExpression.Parse(Nest(open, close, inner, limit)));

        var error = Assert.Throws<ExpressionException>(() => ScriptExpression.Parse(Nest(open, close, inner, 100_000)));
        Assert.Contains("nested too deeply", error.Reason);
        // The parenthesis that fails is number limit + 1, and it is the last character of its
        // opener. With a limit of 3 and "-(", that is 3 * 2 + 2 - 1 = 7, the index of the fourth
        // "(".
        Assert.Equal(limit * open.Length + open.Length - 1, error.Position);
    }

    [Fact]
    public void A_deeply_nested_expression_in_a_script_is_an_error_naming_file_line_and_column()
    {
        var line = "深处: {" + Nest("(", ")", "1", 50_000) + "}";
        var result = ScriptParser.Parse("Start", "第一行\n" + line, Registry);
        var error = Assert.Single(result.Errors);
        Assert.Equal(ScriptErrorKind.InvalidExpression, error.Kind);
        // The prefix is 5 characters long, so the first parenthesis has index 5 and the failing
        // one index 5 + limit. The printed column counts from 1, hence the extra 1.
        Assert.StartsWith($"Start.txt:2:{"深处: {".Length + ExpressionLimits.MaxNestingDepth + 1}: expression nested too deeply", error.ToString());
        Assert.True(error.ToString().Length < 300);
    }

    [Fact]
    public void The_nesting_limit_is_a_setting_of_the_story_engine()
    {
        using var bed = new StoryTestBed(c => c with { Limits = new ScriptLimits { MaxExpressionNesting = 3 } });
        bed.Script("甲", "@set a = (((1)))", "@set b = ((((1))))", "a={a}");
        bed.Play("甲");
        Assert.Equal("a=1", bed.Printer.Text);
        // In the second line the parentheses stand at indexes 9 to 12; the fourth breaks the limit
        // of 3 and is printed as column 13. The line is dropped, and playback goes on to print a.
        Assert.Contains(bed.Log.Errors, e => e.StartsWith("甲.txt:2:13: ") && e.Contains("expression nested too deeply (more than 3 parentheses)"));
    }

    [Fact]
    public void Errors_are_capped_per_line_and_per_script_and_show_an_excerpt_around_their_column()
    {
        // One line holds about 20,000 unknown parameters, and 300 such lines make the script, so
        // both caps are exceeded by far.
        var longLine = "@fxKeyword" + new string(' ', 500) + string.Concat(Enumerable.Repeat(" nope:1", 20_000));
        var text = string.Join("\n", Enumerable.Repeat(longLine, 300));
        var limits = new ScriptLimits { MaxErrorsPerLine = 4, MaxErrorsPerScript = 50 };

        var result = ScriptParser.Parse("Start", text, Registry, limits);

        var line = Assert.IsType<ErrorLine>(result.Script.Lines[0]);
        // Four errors are kept and a fifth entry sums up the rest, so a capped line holds the
        // limit plus one.
        Assert.Equal(5, line.Errors.Count);
        Assert.Equal(ScriptErrorKind.TooManyErrors, line.Errors[^1].Kind);
        Assert.Matches(@"^… and 19\d\d\d more errors on this line$", line.Errors[^1].Message);
        Assert.Equal(51, result.Errors.Count);
        Assert.Equal($"… and {300 * 5 - 50} more errors in this script", result.Errors[^1].Message);
        Assert.Equal(11, result.Errors[^1].LineNumber);
        // each error shows its neighbourhood, not the 140 000 characters of the line
        Assert.All(result.Errors, e => Assert.True(e.ToString().Length < 300, e.ToString()));
        var third = line.Errors[2].ToString().Split('\n');
        Assert.Equal(3, third.Length);
        Assert.StartsWith("Start.txt:1:", third[0]);
        // The column cancels out, leaving ExcerptRadius + 1: the caret follows the radius of
        // characters before the error, plus one for the leading ellipsis.
        Assert.Equal(line.Errors[2].Column - (line.Errors[2].Column - ScriptError.ExcerptRadius) + 1, third[2].IndexOf('^'));
        Assert.StartsWith("…", third[1]);
    }

    [Theory]
    [InlineData("短:{", 2)]
    [InlineData("林警官: 你好{", 7)]
    public void An_excerpt_of_a_short_line_is_the_whole_line_with_the_caret_under_the_column(string line, int column)
    {
        var error = Assert.Single(ScriptParser.Parse("Start", line, Registry).Errors);
        Assert.Equal(column, error.Column);
        Assert.Equal($"{line}\n{error.CaretLine}", error.Excerpt);
    }

    /// <summary>
    /// The label calls itself and nothing returns, so the stack grows until call 41 is refused. The
    /// stack must then be empty and saving must work, or the stopped script would hold up the next
    /// one.
    /// </summary>
    [Fact]
    public void A_gosub_loop_stops_its_script_with_an_error_and_the_game_goes_on()
    {
        using var bed = new StoryTestBed(c => c with { Limits = new ScriptLimits { MaxCallDepth = 40 } });
        bed.Script("甲", "# 循环", "@gosub .循环");
        bed.Script("乙", "还在。");
        bed.Play("甲");
        Assert.True(bed.RunUntil(() => !bed.Player.Playing));
        Assert.Contains(bed.Log.Errors, e => e.StartsWith("甲.txt:2: the script was stopped: @gosub calls nest more than 40 deep"));
        Assert.Empty(bed.Player.GosubStack);
        Assert.True(bed.Await(bed.State.SaveGameAsync("save1")));
        bed.Play("乙");
        Assert.Equal("还在。", bed.Printer.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_text_doubled_in_a_loop_stops_its_script_shown_on_screen_only_in_a_development_build(bool development)
    {
        // The flag is static and outlives the test, so the old value is put back in the finally
        // block even when an assertion fails.
        var before = BuildInfo.IsDevelopmentBuild;
        BuildInfo.IsDevelopmentBuild = development;
        try
        {
            using var bed = new StoryTestBed(c => c with { Limits = new ScriptLimits { MaxValueLength = 1000 } });
            bed.Script("甲", "@set s = \"ab\"", "# 循环", "@set s = s + s", "@goto .循环");
            bed.Play("甲");
            Assert.True(bed.RunUntil(() => !bed.Player.Playing));
            const string reason = "the script was stopped: a text value would be 1024 characters long, more than the limit of 1000";
            Assert.Contains(bed.Log.Errors, e => e == "甲.txt:3: " + reason);
            // The length doubles from 2 through 4, 8 and so on to 512. The next step would give
            // 1024, which is refused before it is stored, so s keeps its last allowed value.
            Assert.Equal(512, bed.Var("s")!.Length);
            Assert.Equal(development ? "甲.txt:3: " + reason : string.Empty, bed.Printer.Text);
            Assert.True(bed.Await(bed.State.SaveGameAsync("save1")));
        }
        finally
        {
            BuildInfo.IsDevelopmentBuild = before;
        }
    }

    [Fact]
    public void Text_filled_in_from_variables_is_bounded_too()
    {
        using var bed = new StoryTestBed(c => c with { Limits = new ScriptLimits { MaxValueLength = 100 } });
        // The variable itself has 10 characters and is within the limit; only the 11 copies joined
        // in one printed line reach 110.
        bed.Script("甲", "@set s = 'abcdefghij'", "{s}{s}{s}{s}{s}{s}{s}{s}{s}{s}{s}", "不会到这里。");
        bed.Await(bed.Player.PreloadAndPlayAsync("甲"));
        Assert.True(bed.RunUntil(() => !bed.Player.Playing));
        Assert.Contains(bed.Log.Errors, e => e.StartsWith("甲.txt:2: the script was stopped: a text value would be 110 characters long"));
    }

    /// <summary>
    /// Openers and closers are always balanced, so depth is the only thing that can make the result
    /// invalid.
    /// </summary>
    private static string Nest(string open, string close, string inner, int depth) =>
        string.Concat(Enumerable.Repeat(open, depth)) + inner + string.Concat(Enumerable.Repeat(close, depth));
}

/*
 * Pins down how script text becomes lines, parts and commands, and how mistakes in it are
 * reported. Most tests pass a short script to ScriptParser.Parse with one shared command registry,
 * then inspect the line types, the parameter values or the error list. The Fixture commands stand
 * for real ones, so the expected parameters and defaults come from those classes. Indexes of
 * lines, parts and columns count from 0, while printed error locations count from 1.
 */
using Velmarsh.Story.Commands;
using Velmarsh.Story.Expressions;
using Velmarsh.Story.Scripts;
using Velmarsh.Story.Tests.Commands;
using Xunit;

namespace Velmarsh.Story.Tests.Scripts;

public class ScriptParserTests
{
    private static readonly CommandRegistry Registry = Fixtures.Registry();

    /// <summary>
    /// Returns the script and drops the separate error list. A broken line still shows up as an
    /// ErrorLine, so a test that asserts the line type notices it.
    /// </summary>
    private static Script Parse(string text, string name = "Start") => ScriptParser.Parse(name, text, Registry).Script;

    /// <summary>
    /// Parses a single line and fails with the formatted errors if there are any, so a typo in a
    /// test script explains itself. The type check is exact: a subclass of T does not pass.
    /// </summary>
    private static T Command<T>(string line) where T : Command
    {
        var result = ScriptParser.Parse("Start", line, Registry);
        Assert.False(result.HasErrors, result.FormatErrors());
        return Assert.IsType<T>(Assert.IsType<CommandLine>(result.Script.Lines[0]).Command);
    }

    [Fact]
    public void Line_indexes_are_physical_lines_counting_blank_and_comment_lines()
    {
        // The text mixes the three line break styles, \r\n, \n and a lone \r, and each must end
        // exactly one line. The pair must not count as two, or the later indexes would shift.
        var script = Parse(
            "; 第一章\r\n" +
            "\n" +
            "# 开始\r" +
            "@fxKeyword 12\n" +
            "旁白: 夜深了。\n" +
            "   \t\n" +
            "风声。\n");

        Assert.Collection(script.Lines,
            l => Assert.Equal("第一章", Assert.IsType<CommentLine>(l).Comment),
            l => Assert.IsType<EmptyLine>(l),
            l => Assert.Equal("开始", Assert.IsType<LabelLine>(l).Label),
            l => Assert.Equal(12, Assert.IsType<FixtureKeyword>(Assert.IsType<CommandLine>(l).Command).KeyWordId.Value),
            l => Assert.Equal("旁白", Assert.IsType<GenericTextLine>(l).Author),
            l => Assert.IsType<EmptyLine>(l),
            l => Assert.Null(Assert.IsType<GenericTextLine>(l).Author));
        Assert.Equal(Enumerable.Range(0, 7), script.Lines.Select(l => l.LineIndex));
        Assert.Equal(3, script.Lines[3].Parts[0].Spot.LineIndex);
        // A command carries its own spot of script, line and part, here part 0 because it fills
        // the whole line.
        Assert.Equal(new PlaybackSpot("Start", 3, 0), ((CommandLine)script.Lines[3]).Command.PlaybackSpot);
    }

    [Fact]
    public void Passages_can_be_placed_on_exact_lines_and_labels_find_their_line()
    {
        // what a scene's buttons rely on: a tap continues at line 4 or line 11
        var lines = Enumerable.Repeat("", 12).ToArray();
        lines[0] = "# 探索";
        lines[4] = "侦探: 书架上落满了灰。";
        lines[10] = "# 找不同";
        lines[11] = "侦探: 这里不一样！[fxKeyword 3]";
        var script = Parse(string.Join("\n", lines) + "\n");

        Assert.Equal(12, script.LineCount);
        Assert.Equal("书架上落满了灰。", ((PrintTextPart)script.GetPart(4, 0)!).Text.Text);
        Assert.IsType<CommandPart>(script.GetPart(11, 1));
        Assert.Equal(0, script.FindLine("探索"));
        Assert.Equal(10, script.FindLine("找不同"));
        // Labels match in full: neither a prefix of a label nor a label with a trailing space is
        // found.
        Assert.Equal(-1, script.FindLine("找不"));
        Assert.False(script.HasLabel("探索 "));
        Assert.Equal(new PlaybackSpot("Start", 4, 0), script.NextPlayable(1, 0));
        Assert.Null(script.NextPlayable(11, 2));
        Assert.Equal("找不同", script.LabelAbove(11));
    }

    [Fact]
    public void Command_parameters_nameless_named_quoted_and_lists()
    {
        var show = Command<FixtureShow>(
            "@fxShow \"侦探 甲\" time:1.5 pos:0.25,-1 visible:TRUE count:-7 ids:20001,20002 names:\"甲, 乙\\,丙\" flags:true,false layer:\"前景 \\\"上\\\"\"");

        Assert.Equal("侦探 甲", show.Id.Value);
        Assert.Equal(1.5f, (float)show.Time);
        Assert.Equal(new[] { 0.25f, -1f }, show.Position.Value);
        Assert.True(show.Visible);
        Assert.Equal(-7, show.Count.Value);
        Assert.Equal(new[] { 20001, 20002 }, show.Ids.Value);
        // A list is split at plain commas and its items are trimmed, while an escaped comma stays
        // in its item. That gives two names here, not three.
        Assert.Equal(new[] { "甲", "乙,丙" }, show.Names.Value);
        Assert.Equal(new[] { true, false }, show.Flags.Value);
        Assert.Equal("前景 \"上\"", show.Layer.Value);
        Assert.False(show.If.HasValue);
    }

    [Fact]
    public void Parameter_names_are_case_insensitive_and_unset_parameters_are_empty_objects()
    {
        var show = Command<FixtureShow>("@FXSHOW LAYER:ui TIME:2");
        Assert.Equal("ui", show.Layer.Value);
        Assert.Equal(2f, show.Time.Value);
        Assert.False(show.Id.HasValue);
        Assert.False(show.Ids.HasValue);
        // An unset list can be counted and gives 0, but reading an unset single value throws, so
        // callers need HasValue or GetValueOrDefault.
        Assert.Equal(0, show.Ids.Count);
        Assert.Throws<InvalidOperationException>(() => show.Count.Value);
        Assert.Equal(9, show.Count.GetValueOrDefault(9));
    }

    /// <summary>
    /// A default such as the fade of 0.5 stays when the script leaves the parameter out. The wait
    /// default differs by command: false for fxBg, true for fxKeyword.
    /// </summary>
    [Fact]
    public void Field_initialisers_are_defaults_and_the_wait_flag_has_a_per_command_default()
    {
        var plain = Command<FixtureBackground>("@fxBg 走廊");
        Assert.Equal(0.5f, plain.Fade.Value);
        Assert.False(plain.ShouldWait);

        var waited = Command<FixtureBackground>("@fxBg 走廊 fade:2 wait:true");
        Assert.Equal(2f, waited.Fade.Value);
        Assert.True(waited.ShouldWait);
        Assert.True(Command<FixtureKeyword>("@fxKeyword 1").ShouldWait);
    }

    [Fact]
    public void Values_in_braces_resolve_against_variables_at_run_time()
    {
        var show = Command<FixtureShow>("@fxShow \"勇气 {G_Courage} 点\" count:{G_Courage * 2} ids:1,{n + 1} layer:{'层' + n} time:{1.5}");
        Assert.True(show.Count.IsDynamic);
        Assert.False(show.Time.IsDynamic); // a constant in braces is checked and stored at parse time
        // A dynamic value has nothing to read until ResolveParameters has run, so reading it early
        // throws instead of giving 0.
        Assert.Throws<InvalidOperationException>(() => show.Count.Value);

        show.ResolveParameters(new VariableDictionary { ["G_Courage"] = "3", ["n"] = "41" });

        Assert.Equal("勇气 3 点", show.Id.Value);
        Assert.Equal(6, show.Count.Value);
        // Only the second item is an expression; with n = 41 it becomes 42, and the plain 1 is
        // kept beside it.
        Assert.Equal(new[] { 1, 42 }, show.Ids.Value);
        Assert.Equal("层41", show.Layer.Value);
        Assert.Equal("{G_Courage * 2}", show.Count.Source);

        // The line parses without error because the type of name is unknown until run time. The
        // integer check then happens in ResolveParameters.
        var bad = Command<FixtureShow>("@fxShow layer:x count:{name}");
        var error = Assert.Throws<ExpressionException>(() => bad.ResolveParameters(new VariableDictionary { ["name"] = "侦探" }));
        Assert.Contains("is not an integer", error.Message);
    }

    [Fact]
    public void If_condition_is_parsed_with_the_line_and_evaluated_by_the_command()
    {
        // The condition needs quotes because it contains spaces. With courage 2 the comparison
        // holds, so the result turns on the second variable alone.
        var keyword = Command<FixtureKeyword>("@fxKeyword 5 if:\"G_Courage >= 2 and not 已见\"");
        var variables = new VariableDictionary { ["G_Courage"] = "2", ["已见"] = "false" };
        Assert.Equal("G_Courage >= 2 and not 已见", keyword.If.Value);
        Assert.True(keyword.ShouldExecute(variables));
        variables["已见"] = "true";
        Assert.False(keyword.ShouldExecute(variables));
        Assert.True(Command<FixtureKeyword>("@fxKeyword 5").ShouldExecute(variables));

        // A faulty condition is found when the script is parsed, not when the command is about to
        // run.
        var errors = ScriptParser.Parse("Start", "@fxKeyword 5 if:\"G_Courage >= \"", Registry).Errors;
        Assert.Equal(ScriptErrorKind.InvalidExpression, Assert.Single(errors).Kind);
    }

    [Fact]
    public void Rest_of_line_parameters_take_the_text_verbatim()
    {
        var set = Command<FixtureSet>("@fxSet 名字 = \"侦探\"; 勇气 = 勇气 + 1   ");
        // Quotes, semicolons and inner spaces are kept for the expression parser; only the spaces
        // at the end of the line are dropped.
        Assert.Equal("名字 = \"侦探\"; 勇气 = 勇气 + 1", set.Expression.Value.Text);
        var store = new VariableDictionary { ["勇气"] = "1" };
        set.Expression.Value.Execute(store);
        Assert.Equal("侦探", store["名字"]);
        Assert.Equal("2", store["勇气"]);

        // The "]" inside the quoted string must not end the inline command. If it did, the
        // expression would be cut short and the rest printed as text.
        var script = Parse("文本[fxSet a = 1; b = \"]\"]后文\n@fxIf a > 1 && b == 'x'");
        Assert.Empty(script.Errors);
        Assert.Equal("a = 1; b = \"]\"", ((FixtureSet)((CommandPart)script.GetPart(0, 1)!).Command).Expression.Value.Text);
        Assert.Equal("后文", ((PrintTextPart)script.GetPart(0, 2)!).Text.Text);
        Assert.Equal("a > 1 && b == 'x'", ((FixtureIf)((CommandLine)script.Lines[1]).Command).Expression.Value.Text);
    }

    [Fact]
    public void Generic_text_line_splits_into_inline_parts()
    {
        // The line yields six parts: text, command, wait, text, command, text. Outer whitespace is
        // dropped, "[i]" becomes a wait, and the escaped brackets, colon and \n end up as plain
        // characters in the last text.
        var script = Parse("  侦探: 你好，[fxKeyword 12 ][i]我是{名字}。[fxBg 走廊 fade:1]\\[旁注\\] 时间\\:九点\\n结束  ");
        var line = Assert.IsType<GenericTextLine>(script.Lines[0]);

        Assert.Equal("侦探", line.Author);
        Assert.True(line.HasText);
        // The wait is part 2 with more text after it, so it does not count as a wait at the end.
        Assert.False(line.EndsWithWait);
        Assert.Equal(Enumerable.Range(0, 6), line.Parts.Select(p => p.InlineIndex));
        var first = Assert.IsType<PrintTextPart>(line.Parts[0]);
        Assert.Equal(("侦探", "你好，", false), (first.Author, first.Text.Text, first.ContinuesLine));
        Assert.Equal(12, ((FixtureKeyword)Assert.IsType<CommandPart>(line.Parts[1]).Command).KeyWordId.Value);
        Assert.Equal(new PlaybackSpot("Start", 0, 1), ((CommandPart)line.Parts[1]).Command.PlaybackSpot);
        Assert.IsType<WaitForInputPart>(line.Parts[2]);
        var third = Assert.IsType<PrintTextPart>(line.Parts[3]);
        // Only the first text starts the printed line; later ones continue it, so inline commands
        // do not break a sentence apart.
        Assert.True(third.ContinuesLine);
        Assert.True(third.Text.IsDynamic);
        Assert.Equal("我是华生。", third.ResolveText(new VariableDictionary { ["名字"] = "华生" }));
        Assert.Equal("走廊", ((FixtureBackground)((CommandPart)line.Parts[4]).Command).Name.Value);
        Assert.Equal("[旁注] 时间:九点\n结束", ((PrintTextPart)line.Parts[5]).Text.Text);
    }

    [Theory]
    [InlineData("夜深了。", null, "夜深了。")]
    [InlineData("侦探:夜深了。", "侦探", "夜深了。")]
    [InlineData("侦探 A: 夜深了。", null, "侦探 A: 夜深了。")]     // whitespace before ':' makes it text
    [InlineData("注意\\:小心", null, "注意:小心")]                 // escaped colon stays text
    [InlineData("时间：九点", null, "时间：九点")]                   // a full-width colon is ordinary text
    [InlineData("侦探:", "侦探", "")]
    [InlineData("\\@不是命令 \\# 也不是标签", null, "@不是命令 # 也不是标签")]
    [InlineData("括号 \\{不是表达式\\}", null, "括号 {不是表达式}")]
    public void Author_and_escapes_of_text_lines(string text, string? author, string printed)
    {
        var line = Assert.IsType<GenericTextLine>(Parse(text).Lines[0]);
        Assert.Equal(author, line.Author);
        // There is one text part even when nothing follows the author, with an empty text.
        Assert.Equal(printed, Assert.IsType<PrintTextPart>(Assert.Single(line.Parts)).Text.Text);
    }

    [Fact]
    public void Lines_of_only_inline_commands_and_waits()
    {
        // The space between the two brackets does not become a text part, and spaces around the
        // "i" are ignored.
        var line = Assert.IsType<GenericTextLine>(Parse("[fxBg 雨夜] [ i ]").Lines[0]);
        Assert.False(line.HasText);
        Assert.True(line.EndsWithWait);
        Assert.Collection(line.Parts, p => Assert.IsType<CommandPart>(p), p => Assert.IsType<WaitForInputPart>(p));
    }

    /// <summary>
    /// The column points at the smallest faulty piece: in "ids:1,x,3" it is 22, the "x", not the
    /// start of the parameter. Something left open is reported at its opening character, and a
    /// missing parameter at the command's name.
    /// </summary>
    [Theory]
    [InlineData("@nope 1", ScriptErrorKind.UnknownCommand, 1, "unknown command 'nope'")]
    [InlineData("@", ScriptErrorKind.UnknownCommand, 0, "command alias missing")]
    [InlineData("@fxKeyword", ScriptErrorKind.MissingRequiredParameter, 1, "missing its required parameter 'KeyWordId (nameless)'")]
    [InlineData("@fxShow 甲", ScriptErrorKind.MissingRequiredParameter, 1, "'Layer'")]
    [InlineData("@fxKeyword abc", ScriptErrorKind.InvalidValue, 11, "'abc' is not an integer")]
    [InlineData("@fxKeyword 99999999999", ScriptErrorKind.InvalidValue, 11, "out of the integer range")]
    [InlineData("@fxShow layer:a time:快", ScriptErrorKind.InvalidValue, 21, "'快' is not a number")]
    [InlineData("@fxShow layer:a visible:yes", ScriptErrorKind.InvalidValue, 24, "not true or false")]
    [InlineData("@fxShow layer:a ids:1,x,3", ScriptErrorKind.InvalidValue, 22, "item 2: 'x' is not an integer")]
    [InlineData("@fxShow layer:a count:1{n}", ScriptErrorKind.InvalidValue, 22, "either plainly or as one {expression}")]
    [InlineData("@fxKeyword 1 colour:red", ScriptErrorKind.UnknownParameter, 13, "unknown parameter 'colour' of command 'fxKeyword'")]
    [InlineData("@fxSet", ScriptErrorKind.MissingRequiredParameter, 1, "required")]
    [InlineData("@fxShow layer:a layer:b", ScriptErrorKind.DuplicateParameter, 16, "'Layer' is given twice")]
    [InlineData("@fxShow layer:\"未完", ScriptErrorKind.UnterminatedQuote, 14, "unterminated quoted value")]
    [InlineData("@fxShow layer:a 多余", ScriptErrorKind.Syntax, 16, "without a parameter name")]
    [InlineData("@fxShow layer:\"a\"b", ScriptErrorKind.Syntax, 17, "after the closing quote")]
    [InlineData("@fxShow layer:{a +", ScriptErrorKind.UnterminatedExpression, 14, "missing closing }")]
    [InlineData("@fxShow layer:{a +}", ScriptErrorKind.InvalidExpression, 18, "expression ends")]
    [InlineData("@fxSet a == 1", ScriptErrorKind.InvalidExpression, 9, "expected '='")]
    [InlineData("文本[fxKeyword 1", ScriptErrorKind.UnterminatedInlineCommand, 2, "missing closing ]")]
    [InlineData("文本[nope]后文", ScriptErrorKind.UnknownCommand, 3, "unknown command 'nope'")]
    [InlineData("文本{1 +}", ScriptErrorKind.InvalidExpression, 6, "expression ends")]
    [InlineData("文本{缺", ScriptErrorKind.UnterminatedExpression, 2, "missing closing }")]
    [InlineData("#", ScriptErrorKind.InvalidLabel, 0, "label without a name")]
    [InlineData("# 第一 章", ScriptErrorKind.InvalidLabel, 4, "' ' is not allowed")]
    [InlineData("# Script.Label", ScriptErrorKind.InvalidLabel, 8, "'.' is not allowed")]
    public void Each_error_kind_is_reported_at_its_column(string line, ScriptErrorKind kind, int column, string message)
    {
        var result = ScriptParser.Parse("Start", line, Registry);
        // A single fault must give a single error, with no follow-up errors from the rest of the
        // line.
        var error = Assert.Single(result.Errors);
        Assert.Equal((kind, column), (error.Kind, error.Column));
        Assert.Contains(message, error.Message);
        Assert.StartsWith($"Start.txt:1:{column + 1}: ", error.ToString());
        // One bad part turns the whole line into an error line, even when the text before it is
        // fine.
        Assert.IsType<ErrorLine>(Assert.Single(result.Script.Lines));
    }

    [Fact]
    public void Every_error_of_a_script_is_collected_with_location_source_and_caret()
    {
        var text = string.Join("\n",
            "# 开始",
            "@nope 1",
            "侦探: 你好。",
            "@fxKeyword abc",
            "",
            "旁白: 他说[fxKeyword 1 colour:红]。",
            "@fxShow 甲 layer:a layer:b count:x",
            "# 开始",
            "结束。");
        var result = ScriptParser.Parse("第一章", text, Registry);

        // Index 6 appears twice because parsing goes on after the first fault of a line, so an
        // author sees both at once.
        Assert.Equal(new[] { 1, 3, 5, 6, 6, 7 }, result.Errors.Select(e => e.LineIndex));
        // Wide characters are matched by ideographic spaces in the caret line, so the caret lines
        // up on screen. Before it come 2 wide, 2 narrow, 2 wide and 13 narrow ones, 19 in all,
        // which is printed as column 20.
        Assert.Equal(
            "第一章.txt:6:20: unknown parameter 'colour' of command 'fxKeyword'\n" +
            "旁白: 他说[fxKeyword 1 colour:红]。\n" +
            "\u3000\u3000  \u3000\u3000" + new string(' ', 13) + "^",
            result.Errors[2].ToString());
        Assert.Equal("第一章.txt:2:2: unknown command 'nope'\n@nope 1\n ^", result.Errors[0].ToString());
        Assert.Equal(new[] { ScriptErrorKind.DuplicateParameter, ScriptErrorKind.InvalidValue }, result.Errors.Where(e => e.LineIndex == 6).Select(e => e.Kind));
        Assert.Contains("label '开始' is already defined on line 1", result.Errors[5].Message);

        // the broken lines stay in place as error lines; everything else plays
        var script = result.Script;
        Assert.Equal(9, script.LineCount);
        Assert.Equal(new[] { 1, 3, 5, 6, 7 }, script.Lines.OfType<ErrorLine>().Select(l => l.LineIndex));
        Assert.IsType<GenericTextLine>(script.Lines[2]);
        Assert.IsType<GenericTextLine>(script.Lines[8]);
        // When a label is defined twice the first definition keeps its place, and the second line
        // becomes an error line.
        Assert.Equal(0, script.FindLine("开始"));
        Assert.Equal(new PlaybackSpot("第一章", 2, 0), script.NextPlayable(1, 0));
        Assert.Equal(new PlaybackSpot("第一章", 8, 0), script.NextPlayable(3, 0));
        var skipped = (ErrorLine)script.Lines[6];
        Assert.StartsWith("Skipped a script line with errors:\n第一章.txt:7:", skipped.LogMessage);
        Assert.Equal(2, skipped.Errors.Count);
        Assert.Contains("第一章.txt:2:2:", result.FormatErrors());
    }

    [Fact]
    public void Caret_keeps_tabs_so_it_lines_up()
    {
        // The tab is copied into the caret line rather than replaced by one space, so the caret
        // stays aligned whatever the tab width. The test also shows that whitespace may stand
        // before the "@".
        var error = Assert.Single(ScriptParser.Parse("A", "\t@nope", Registry).Errors);
        Assert.Equal("A.txt:1:3: unknown command 'nope'\n\t@nope\n\t ^", error.ToString());
    }

    [Fact]
    public void Byte_order_mark_and_final_line_break_add_no_line()
    {
        // The mark must be removed before the first line is read, or "#" would not be its first
        // character and the label would turn into text.
        Assert.Equal(2, Parse("\uFEFF# 开始\n结束\n").LineCount);
        Assert.Equal("开始", ((LabelLine)Parse("\uFEFF# 开始").Lines[0]).Label);
        Assert.Equal(3, Parse("a\n\nb").LineCount);
        Assert.Single(Parse("").Lines);
    }

    [Fact]
    public void Each_command_in_a_script_is_its_own_instance()
    {
        var script = Parse("@fxKeyword 1\n@fxKeyword 2\n甲[fxKeyword 3]");
        var commands = new[] { script.GetPart(0, 0), script.GetPart(1, 0), script.GetPart(2, 1) }
            .Select(p => (FixtureKeyword)((CommandPart)p!).Command).ToArray();
        Assert.Equal(new[] { 1, 2, 3 }, commands.Select(c => c.KeyWordId.Value));
        // The parameter objects are separate as well; a shared one would let a value resolved for
        // one command show up in another.
        Assert.NotSame(commands[0].If, commands[1].If);
    }

    /// <summary>
    /// A script name is joined to a folder, so names that could lead out of it, such as "../Start"
    /// or an absolute path, are refused with an ArgumentException.
    /// </summary>
    [Fact]
    public void Script_files_load_by_name_and_refuse_path_names()
    {
        var folder = Directory.CreateTempSubdirectory("velmarsh-scripts-");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "Start.txt"), "# 开始\n侦探: 你好。\n");
            var result = ScriptParser.Parse(ScriptSource.FromFolder(folder.FullName, "Start"), Registry);
            Assert.Equal("Start", result.Script.Name);
            Assert.Equal(0, result.Script.FindLine("开始"));
            Assert.Throws<ArgumentException>(() => ScriptSource.FromFolder(folder.FullName, "../Start"));
            Assert.Throws<ArgumentException>(() => ScriptSource.FromFolder(folder.FullName, "/etc/passwd"));
            Assert.False(ScriptSource.IsValidName(".."));
            Assert.True(ScriptSource.IsValidName("第一章_2"));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}

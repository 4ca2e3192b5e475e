/*
 * Checks the script expression language: parsing, evaluation, assignment lists and text with
 * embedded {expressions}. Variables are stored as text and get their kind from the form of that
 * text each time they are read. Errors are ExpressionExceptions whose Position is a zero-based
 * index into the source, so the theories pair each bad input with the exact spot to blame. Syntax
 * errors appear in Parse, whereas unknown variables, wrong kinds and arithmetic failures appear
 * only on evaluation. AssignmentList and InterpolatedText build on the same expressions and are
 * checked for the same positions.
 */
using Velmarsh.Story.Expressions;
using Xunit;

namespace Velmarsh.Story.Tests.Expressions;

public class ScriptExpressionTests
{
    /// <summary>
    /// Builds a new dictionary on each call, so no test can see changes made by another.
    /// </summary>
    private static VariableDictionary Variables() => new()
    {
        ["G_Courage"] = "3",
        ["rate"] = "1.5",
        ["name"] = "侦探",
        ["met"] = "true",
        ["shy"] = "False",
        ["empty"] = "",
        ["code"] = "007",
        ["negative"] = "-4",
    };

    /// <summary>
    /// Operators of one level run left to right and '+' joins text once either side is a string: "1
    /// + 2 + name" adds first and gives "3侦探", while a leading string turns "+ 1 + 2" into "12".
    /// Integer division drops the fraction towards zero, so -7 / 2 is -3. Comparisons bind tighter
    /// than '==', so "1 &lt; 2 == true" compares true with true.
    /// </summary>
    [Theory]
    [InlineData("1 + 2 * 3", "7")]
    [InlineData("(1 + 2) * 3", "9")]
    [InlineData("7 / 2", "3")]                  // integers divide to an integer
    [InlineData("-7 / 2", "-3")]
    [InlineData("7 / 2.0", "3.5")]
    [InlineData("7 % 3", "1")]
    [InlineData("7.5 % 2", "1.5")]
    [InlineData("0.1 + 0.2", "0.3")]             // decimals keep 15 significant digits
    [InlineData("2 - -3", "5")]
    [InlineData("+4", "4")]
    [InlineData("1e3", "1000")]
    [InlineData(".5 * 2", "1")]
    [InlineData("G_Courage + 1", "4")]
    [InlineData("G_Courage * rate", "4.5")]
    [InlineData("negative * 2", "-8")]
    [InlineData("code + 1", "8")]                // "007" is stored text read back as the number 7
    [InlineData("'勇气:' + G_Courage", "勇气:3")]
    [InlineData("\"名字\" + name + 1 + 2", "名字侦探12")]
    [InlineData("1 + 2 + name", "3侦探")]
    [InlineData("'引号\\'内' + \"\\\"\"", "引号'内\"")]
    [InlineData("empty + 'x'", "x")]
    [InlineData("G_Courage == 3", "true")]
    [InlineData("G_Courage == 3.0", "true")]
    [InlineData("G_Courage != 3", "false")]
    [InlineData("G_Courage >= 3 && G_Courage < 4", "true")]
    [InlineData("rate > 1 and rate <= 1.5", "true")]
    [InlineData("name == '侦探'", "true")]
    [InlineData("name != \"侦探\"", "false")]
    [InlineData("'a' < 'b'", "true")]
    [InlineData("'3' == 3", "false")]            // a string is never equal to a number
    [InlineData("met == true", "true")]
    [InlineData("met && !shy", "true")]
    [InlineData("not met or shy", "false")]
    [InlineData("!(G_Courage > 2)", "false")]
    [InlineData("true || unknown", "true")]      // short-circuit: the right side is not read
    [InlineData("false and unknown", "false")]
    [InlineData("1 < 2 == true", "true")]
    [InlineData("9223372036854775807", "9223372036854775807")]
    public void Expression_evaluates_to_its_value(string expression, string expected)
    {
        // EvaluateText returns the result as text, with booleans in lower case.
        Assert.Equal(expected, ScriptExpression.Parse(expression).EvaluateText(Variables()));
    }

    /// <summary>
    /// When something is missing at the end, the position is the length of the text, as 3 for "1
    /// +". An unterminated string or a malformed number is reported where it starts, and "()" at
    /// the closing parenthesis.
    /// </summary>
    [Theory]
    [InlineData("", 0, "empty expression")]
    [InlineData("1 +", 3, "expression ends")]
    [InlineData("(1 + 2", 6, "missing ')'")]
    [InlineData("1 + 2)", 5, "')' without '('")]
    [InlineData("a = 1", 2, "use '==' to compare")]
    [InlineData("1 2", 2, "expected an operator")]
    [InlineData("'abc", 0, "unterminated string")]
    [InlineData("a # b", 2, "unexpected character '#'")]
    [InlineData("a & b", 2, "unexpected character '&'")]
    [InlineData("3x", 0, "malformed number")]
    [InlineData("99999999999999999999", 0, "too large")]
    [InlineData("()", 1, "empty parentheses")]
    [InlineData("* 2", 0, "expected a value")]
    public void Syntax_errors_carry_their_position(string expression, int position, string message)
    {
        var error = Assert.Throws<ExpressionException>(() => ScriptExpression.Parse(expression));
        Assert.Equal(position, error.Position);
        Assert.Contains(message, error.Reason);
        // TryParse must report the same position as Parse, through its out parameter instead of an
        // exception.
        Assert.False(ScriptExpression.TryParse(expression, out _, out var again));
        Assert.Equal(position, again!.Position);
    }

    /// <summary>
    /// Operator errors point at the operator and not at the operand: in "1.5 / 0" the '/' is at 4.
    /// An unknown variable is reported where its name starts. The message says 'and' even where the
    /// script wrote "&amp;&amp;".
    /// </summary>
    [Theory]
    [InlineData("missing + 1", 0, "unknown variable 'missing'")]
    [InlineData("1 / 0", 2, "division by zero")]
    [InlineData("1.5 / 0", 4, "division by zero")]
    [InlineData("5 % 0", 2, "division by zero")]
    [InlineData("name - 1", 5, "'-' needs numbers")]
    [InlineData("met + 1", 4, "'+' needs numbers")]
    [InlineData("-name", 0, "'-' needs a number")]
    [InlineData("not 1", 0, "'not' needs true or false")]
    [InlineData("G_Courage && met", 10, "'and' needs true or false")]
    [InlineData("name < 3", 5, "cannot compare")]
    [InlineData("9223372036854775807 + 1", 20, "integer overflow")]
    [InlineData("1e300 * 1e300", 6, "out of range")]
    public void Evaluation_errors_carry_their_position(string expression, int position, string message)
    {
        // Parsing stays outside Assert.Throws because these texts are valid syntax; the failure
        // must come from Evaluate.
        var parsed = ScriptExpression.Parse(expression);
        var error = Assert.Throws<ExpressionException>(() => parsed.Evaluate(Variables()));
        Assert.Equal(position, error.Position);
        Assert.Contains(message, error.Reason);
        // The message counts from one for the reader, so Position 2 in "1 / 0" is shown as "at 3".
        Assert.Contains($"(at {position + 1} in \"{expression}\")", error.Message);
    }

    [Theory]
    [InlineData("G_Courage > 1", true)]
    [InlineData("met", true)]
    [InlineData("shy", false)]
    public void Conditions_are_booleans(string expression, bool expected)
    {
        Assert.Equal(expected, ScriptExpression.Parse(expression).EvaluateBoolean(Variables()));
    }

    [Fact]
    public void A_condition_that_is_not_a_boolean_is_an_error()
    {
        // Numbers are not taken as conditions: a non-zero 3 is an error, not true.
        var error = Assert.Throws<ExpressionException>(() => ScriptExpression.Parse("G_Courage").EvaluateBoolean(Variables()));
        Assert.Contains("must be true or false, got integer 3", error.Reason);
    }

    /// <summary>
    /// The form must match exactly. A leading space makes " 12" a string, although an
    /// IntegerParameter would accept such text, and "NaN" is not read as a number.
    /// </summary>
    [Theory]
    [InlineData("12", ExpressionValueKind.Integer)]
    [InlineData("-3", ExpressionValueKind.Integer)]
    [InlineData("1.25", ExpressionValueKind.Decimal)]
    [InlineData("TRUE", ExpressionValueKind.Boolean)]
    [InlineData("侦探", ExpressionValueKind.String)]
    [InlineData(" 12", ExpressionValueKind.String)]
    [InlineData("12a", ExpressionValueKind.String)]
    [InlineData("NaN", ExpressionValueKind.String)]
    [InlineData("", ExpressionValueKind.String)]
    public void Stored_text_reads_back_by_its_form(string text, ExpressionValueKind kind)
    {
        Assert.Equal(kind, ExpressionValue.FromVariableText(text).Kind);
    }

    [Fact]
    public void Variables_lists_the_names_read()
    {
        // A name read twice is listed once, at its first place, and the text inside the 'x'
        // literal is not a name.
        Assert.Equal(new[] { "G_Courage", "name" }, ScriptExpression.Parse("G_Courage > 1 and name == 'x' or G_Courage < 0").Variables);
    }

    [Fact]
    public void Assignment_lists_run_in_order_with_compound_forms()
    {
        var store = new VariableDictionary { ["G_Courage"] = "3" };
        // Each assignment sees the results of those before it: a = 1 gives b = 3, the title takes
        // that 3, and only then does b double to 6. The empty entry in ";;" and the last semicolon
        // are ignored.
        var list = AssignmentList.Parse("a = 1; b = a + 2;; G_Courage -= 1 ; title = '第' + b + '章'; b *= 2;");

        Assert.Equal(new[] { "a = 1", "b = a + 2", "G_Courage -= 1", "title = '第' + b + '章'", "b *= 2" }, list.Assignments.Select(a => a.ToString()));
        list.Execute(store);

        Assert.Equal(("1", "6", "2", "第3章"), (store["a"], store["b"], store["G_Courage"], store["title"]));
    }

    [Fact]
    public void A_failing_assignment_list_changes_nothing()
    {
        var store = new VariableDictionary { ["a"] = "1" };
        // The first assignment succeeds before the second fails, yet a must keep its "1": results
        // reach the store only if the whole list works.
        var list = AssignmentList.Parse("a = 5; b = a / 0");
        var error = Assert.Throws<ExpressionException>(() => list.Execute(store));
        Assert.Contains("division by zero", error.Reason);
        Assert.Equal("a = 5; b = a / 0", error.Expression);
        // The position counts from the start of the whole list, not of the failing assignment; the
        // '/' is at index 13.
        Assert.Equal(13, error.Position);
        Assert.Equal("1", store["a"]);
        Assert.False(store.TryGet("b", out _));
    }

    /// <summary>
    /// A missing value is reported at the end of the text, and a missing ';' where the second
    /// assignment starts, at 6 in "a = 1 b = 2".
    /// </summary>
    [Theory]
    [InlineData("", 0, "no assignment")]
    [InlineData("1 = a", 0, "expected a variable name")]
    [InlineData("a == 1", 2, "expected '=' after 'a'")]
    [InlineData("a =", 3, "missing value for 'a'")]
    [InlineData("a = 1 b = 2", 6, "expected ';' between assignments")]
    [InlineData("a = (1", 6, "missing ')'")]
    public void Assignment_syntax_errors_carry_their_position(string text, int position, string message)
    {
        var error = Assert.Throws<ExpressionException>(() => AssignmentList.Parse(text));
        Assert.Equal(position, error.Position);
        Assert.Contains(message, error.Reason);
    }

    [Fact]
    public void Compound_assignment_to_an_unknown_variable_fails()
    {
        // "+=" has to read x before it can write it, so an unknown variable is an error here,
        // while a plain '=' creates one.
        var error = Assert.Throws<ExpressionException>(() => AssignmentList.Parse("x += 1").Execute(new VariableDictionary()));
        Assert.Contains("unknown variable 'x'", error.Reason);
    }

    /// <summary>
    /// Escaped braces come out as literal braces. A '}' inside a string literal does not close the
    /// expression, so "{'}'}" yields a single brace. Text without an expression is not dynamic.
    /// </summary>
    [Theory]
    [InlineData("你还有 {G_Courage} 点勇气", "你还有 3 点勇气", true)]
    [InlineData("{name}说：\\{不是表达式\\}", "侦探说：{不是表达式}", true)]
    [InlineData("{'}'}", "}", true)]
    [InlineData("没有表达式", "没有表达式", false)]
    public void Interpolated_text(string source, string expected, bool dynamic)
    {
        var text = InterpolatedText.Parse(source);
        Assert.Equal(dynamic, text.IsDynamic);
        Assert.Equal(expected, text.Resolve(Variables()));
    }

    /// <summary>
    /// Positions refer to the surrounding text. In "勇气 {1 +}" the expression starts at 4 and fails
    /// at its own index 3, which gives 7. An unclosed expression is reported at its opening brace,
    /// at 3.
    /// </summary>
    [Theory]
    [InlineData("勇气 {G_Courage", 3, "unterminated")]
    [InlineData("勇气 {1 +}", 7, "expression ends")]
    public void Interpolated_text_errors_carry_their_position(string source, int position, string message)
    {
        var error = Assert.Throws<ExpressionException>(() => InterpolatedText.Parse(source));
        Assert.Equal(position, error.Position);
        Assert.Contains(message, error.Reason);
    }
}

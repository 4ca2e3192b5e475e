/*
 * Checks how command parameters take their values: from script text, from C# values by implicit
 * conversion, and from {expressions} resolved against variables. Plain text and constant
 * expressions are checked when set, so TrySetFromText reports a bad one at once. An expression
 * that reads variables makes the parameter dynamic, and Resolve must run before Value can be read.
 * The theory at the top compares scalars and lists through one comparer.
 */
using Velmarsh.Story.Commands;
using Velmarsh.Story.Expressions;
using Xunit;

namespace Velmarsh.Story.Tests.Commands;

public class CommandParameterTests
{
    /// <summary>
    /// A null expectation means the text must be refused. Numbers tolerate surrounding spaces but
    /// must fit their type: 2147483648 is one above the largest int. In lists a backslash keeps a
    /// comma inside an item, and a trailing comma adds an empty item, which is valid for strings;
    /// the gap in "1,,3" is not a valid integer.
    /// </summary>
    public static TheoryData<CommandParameter, string, object?> Values => new()
    {
        { new IntegerParameter(), "42", 42 },
        { new IntegerParameter(), " -7 ", -7 },
        { new IntegerParameter(), "4.5", null },
        { new IntegerParameter(), "2147483648", null },
        { new IntegerParameter(), "", null },
        { new DecimalParameter(), "0.25", 0.25f },
        { new DecimalParameter(), "1e-3", 0.001f },
        { new DecimalParameter(), "1,5", null }, // a comma is not a decimal point
        { new DecimalParameter(), "NaN", null },
        { new DecimalParameter(), "Infinity", null },
        { new BooleanParameter(), "True", true },
        { new BooleanParameter(), "false", false },
        { new BooleanParameter(), "1", null },
        { new StringParameter(), "侦探, 甲\\n乙", "侦探, 甲\n乙" },
        { new StringParameter(), "", "" },
        { new IntegerListParameter(), "1, 2 ,3", new[] { 1, 2, 3 } },
        { new IntegerListParameter(), "", Array.Empty<int>() },
        { new IntegerListParameter(), "1,,3", null },
        { new DecimalListParameter(), "0.5,-2", new[] { 0.5f, -2f } },
        { new BooleanListParameter(), "true,FALSE", new[] { true, false } },
        { new StringListParameter(), "甲, 乙\\,丙 ,", new[] { "甲", "乙,丙", "" } },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Text_values_parse_by_type(CommandParameter parameter, string text, object? expected)
    {
        var ok = parameter.TrySetFromText(text, out var error);
        Assert.Equal(expected is not null, ok);
        if (!ok)
        {
            // A refusal must come with a message and leave the parameter without a value.
            Assert.False(string.IsNullOrEmpty(error));
            Assert.False(parameter.HasValue);
            return;
        }
        // The variable has the base type CommandParameter, so the typed Value is read by
        // reflection from the run-time type.
        var value = parameter.GetType().GetProperty("Value")!.GetValue(parameter);
        // Lists are unpacked to object arrays for an item-by-item comparison. Strings are kept
        // whole, since a string is itself an enumerable of characters.
        Assert.Equal(expected, value is System.Collections.IEnumerable e and not string ? e.Cast<object>().ToArray() : value,
            new ArrayAwareComparer());
    }

    [Fact]
    public void Implicit_conversions_both_ways()
    {
        IntegerParameter number = 5;
        DecimalParameter fade = 0.5f;
        BooleanParameter loop = true;
        StringParameter name = "走廊";
        IntegerListParameter ids = new[] { 1, 2 };
        int n = number;
        float f = fade;
        bool b = loop;
        string s = name;
        IReadOnlyList<int> list = ids.Value;
        int[] copy = ids;
        // Changing the converted array must not reach the parameter, which is why ids.Value[0] is
        // still 1 below.
        copy[0] = 99;
        Assert.Equal((5, 0.5f, true, "走廊", 2), (n, f, b, s, list.Count));
        Assert.Equal(1, ids.Value[0]);
        // A value set from code also gets a Source, in the form a script would use.
        Assert.Equal("0.5", fade.Source);
        Assert.Equal("1,2", ids.Source);
    }

    [Fact]
    public void Dynamic_values_need_resolving_and_resolve_again_each_time()
    {
        var count = new IntegerParameter();
        Assert.True(count.TrySetFromText("{次数 + 1}", out _));
        Assert.True(count.IsDynamic);
        Assert.Equal("次数 + 1", count.Expression!.Text);
        // Before the first Resolve, Value throws while TryGetValue just returns false.
        Assert.Throws<InvalidOperationException>(() => count.Value);
        Assert.False(count.TryGetValue(out _));

        var variables = new VariableDictionary { ["次数"] = "1" };
        count.Resolve(variables);
        Assert.Equal(2, count.Value);
        variables["次数"] = "9";
        // Resolve evaluates the expression afresh: "1" gave 1 + 1 = 2, and "9" now gives 10.
        // Without this call the parameter would not have followed the variable.
        count.Resolve(variables);
        Assert.Equal(10, (int)count);

        count.Clear();
        Assert.False(count.HasValue);
    }

    /// <summary>
    /// Two expressions in a row, or text beside one, would yield joined text, which a scalar does
    /// not accept.
    /// </summary>
    [Theory]
    [InlineData("{a}{b}")]
    [InlineData("x{a}")]
    public void Scalars_take_one_expression_and_nothing_else(string text)
    {
        Assert.False(new IntegerParameter().TrySetFromText(text, out var error));
        Assert.Contains("either plainly or as one {expression}", error);
    }

    [Fact]
    public void Constant_expressions_are_checked_when_set()
    {
        Assert.False(new IntegerParameter().TrySetFromText("{'甲'}", out var error));
        Assert.Contains("is not an integer", error);
        var ok = new BooleanParameter();
        Assert.True(ok.TrySetFromText("{true}", out _));
        // "{true}" reads no variable, so it is settled when set and needs no Resolve.
        Assert.False(ok.IsDynamic);
        Assert.True(ok.Value);
    }

    [Fact]
    public void Expression_and_assignment_parameters_parse_at_set_time()
    {
        var condition = new ExpressionParameter();
        Assert.False(condition.TrySetFromText("a >", out var error));
        Assert.Contains("expression ends", error);
        // The same instance accepts new text after a refused one.
        Assert.True(condition.TrySetFromText("a > 1", out _));
        Assert.True(condition.Value.EvaluateBoolean(new VariableDictionary { ["a"] = "2" }));

        var set = new AssignmentListParameter();
        Assert.True(set.TrySetFromText("a = 1; b = a + 2", out _));
        Assert.Equal(new[] { "a", "b" }, set.Value.Assignments.Select(a => a.Variable));
    }

    private sealed class ArrayAwareComparer : IEqualityComparer<object?>
    {
        /// <summary>
        /// "new" is needed because object already has a static Equals with these two parameters.
        /// </summary>
        public new bool Equals(object? x, object? y)
        {
            if (x is System.Collections.IEnumerable a and not string && y is System.Collections.IEnumerable b and not string)
                return a.Cast<object>().SequenceEqual(b.Cast<object>());
            return object.Equals(x, y);
        }

        /// <summary>
        /// Equal sequences of different collection types must share a hash code, and a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(object? obj) => 0;
    }
}

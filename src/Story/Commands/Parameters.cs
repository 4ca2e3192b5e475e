using Velmarsh.Story.Expressions;

namespace Velmarsh.Story.Commands;

/// <summary>A 32-bit signed integer, e.g. <c>12</c>, <c>-3</c> or <c>{G_Lamps + 1}</c>.</summary>
public sealed class IntegerParameter : ScalarParameter<int>
{
    /// <summary>A parameter holding <paramref name="value"/>.</summary>
    public static implicit operator IntegerParameter(int value) => new() { Value = value };

    internal override string ValueDescription => "an integer";

    /// <inheritdoc />
    protected override bool TryParseLiteral(string text, out int value, out string? error) =>
        LiteralParsers.TryParseInteger(text, out value, out error);
}

/// <summary>A single-precision number with a '.' as decimal point, e.g. <c>0.5</c>, <c>2</c>, <c>1e-3</c>.</summary>
public sealed class DecimalParameter : ScalarParameter<float>
{
    /// <summary>A parameter holding <paramref name="value"/>.</summary>
    public static implicit operator DecimalParameter(float value) => new() { Value = value };

    internal override string ValueDescription => "a number";

    /// <inheritdoc />
    protected override bool TryParseLiteral(string text, out float value, out string? error) =>
        LiteralParsers.TryParseDecimal(text, out value, out error);
}

/// <summary><c>true</c> or <c>false</c> (any letter case).</summary>
public sealed class BooleanParameter : ScalarParameter<bool>
{
    /// <summary>A parameter holding <paramref name="value"/>.</summary>
    public static implicit operator BooleanParameter(bool value) => new() { Value = value };

    internal override string ValueDescription => "true or false";

    /// <inheritdoc />
    protected override bool TryParseLiteral(string text, out bool value, out string? error) =>
        LiteralParsers.TryParseBoolean(text, out value, out error);
}

/// <summary>
/// Text. Any <c>{expression}</c> inside it is evaluated at run time and its result put in its
/// place, e.g. <c>"你还有 {G_Lamps} 盏灯"</c>.
/// </summary>
public sealed class StringParameter : CommandParameter<string>
{
    private InterpolatedText? _template;

    /// <summary>A parameter holding <paramref name="value"/>.</summary>
    public static implicit operator StringParameter(string value) => new() { Value = value };

    internal override string ValueDescription => "a text";

    internal override AssignError? Assign(ParameterText text)
    {
        if (!text.HasExpressions)
        {
            SetLiteral(text.LiteralText(), null);
            return null;
        }
        _template = text.ToInterpolatedText();
        SetDynamic(_template.Source);
        return null;
    }

    private protected override string ResolveDynamic(IVariableSource variables) => _template!.Resolve(variables);
}

/// <summary>
/// Base of list parameters: comma-separated items, each a literal or one <c>{expression}</c>,
/// e.g. <c>1,2,{n}</c>. Items are trimmed; an empty value is an empty list; <c>\,</c> is a comma inside an item.
/// </summary>
public abstract class ListParameter<TItem> : CommandParameter<IReadOnlyList<TItem>>
{
    private TItem[] _items = Array.Empty<TItem>();
    private ScriptExpression?[]? _expressions;

    /// <summary>Parses one literal item.</summary>
    protected abstract bool TryParseItem(string text, out TItem item, out string? error);

    /// <summary>Describes one item for messages, e.g. "an integer".</summary>
    protected abstract string ItemDescription { get; }

    internal override string ValueDescription => "a list";

    /// <summary>A copy of the items as an array (a list value is shared by every run of its line, so it is not handed out mutable).</summary>
    public static implicit operator TItem[](ListParameter<TItem> parameter) => parameter.Value.ToArray();

    /// <summary>Number of items (dynamic items included); 0 without a value.</summary>
    public int Count => HasValue ? _items.Length : 0;

    internal override AssignError? Assign(ParameterText text)
    {
        var elements = text.SplitElements();
        var items = new TItem[elements.Count];
        ScriptExpression?[]? expressions = null;
        for (var i = 0; i < elements.Count; i++)
        {
            var element = elements[i];
            if (!element.HasExpressions)
            {
                var literal = element.LiteralText();
                if (!TryParseItem(literal.Trim(), out items[i], out var error))
                    return new AssignError($"item {i + 1}: {error ?? $"'{literal}' is not {ItemDescription}"}", element.Column + LeadingSpaces(literal));
                continue;
            }
            var expression = element.SoleExpression();
            if (expression is null)
                return new AssignError($"item {i + 1}: an item is written either plainly or as one {{expression}}, not both", element.Column);
            expressions ??= new ScriptExpression?[elements.Count];
            expressions[i] = expression;
        }
        _items = items;
        _expressions = expressions;
        if (expressions is null) SetLiteral(items, text.LiteralText());
        else SetDynamic(text.PlainText());
        return null;
    }

    private protected sealed override IReadOnlyList<TItem> ResolveDynamic(IVariableSource variables)
    {
        var result = (TItem[])_items.Clone();
        for (var i = 0; i < result.Length; i++)
        {
            if (_expressions![i] is not { } expression) continue;
            var text = expression.EvaluateText(variables);
            if (!TryParseItem(text, out result[i], out var error))
                throw new ExpressionException($"item {i + 1}: {error ?? $"'{text}' is not {ItemDescription}"}", 0, expression.Text);
        }
        return result;
    }

    /// <inheritdoc />
    protected override string FormatValue(IReadOnlyList<TItem> value) =>
        string.Join(",", value.Select(item => item switch
        {
            bool b => b ? "true" : "false",
            IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
            _ => item?.ToString()?.Replace(",", "\\,") ?? string.Empty,
        }));

    private static int LeadingSpaces(string text)
    {
        var n = 0;
        while (n < text.Length && char.IsWhiteSpace(text[n])) n++;
        return n;
    }
}

/// <summary>Comma-separated integers, e.g. <c>20001,20002</c>.</summary>
public sealed class IntegerListParameter : ListParameter<int>
{
    /// <inheritdoc />
    protected override string ItemDescription => "an integer";

    /// <summary>A parameter holding <paramref name="values"/>.</summary>
    public static implicit operator IntegerListParameter(int[] values) => new() { Value = values };

    /// <inheritdoc />
    protected override bool TryParseItem(string text, out int item, out string? error) => LiteralParsers.TryParseInteger(text, out item, out error);
}

/// <summary>Comma-separated numbers, e.g. <c>0.5,1,1.5</c>.</summary>
public sealed class DecimalListParameter : ListParameter<float>
{
    /// <inheritdoc />
    protected override string ItemDescription => "a number";

    /// <summary>A parameter holding <paramref name="values"/>.</summary>
    public static implicit operator DecimalListParameter(float[] values) => new() { Value = values };

    /// <inheritdoc />
    protected override bool TryParseItem(string text, out float item, out string? error) => LiteralParsers.TryParseDecimal(text, out item, out error);
}

/// <summary>Comma-separated booleans, e.g. <c>true,false</c>.</summary>
public sealed class BooleanListParameter : ListParameter<bool>
{
    /// <inheritdoc />
    protected override string ItemDescription => "true or false";

    /// <summary>A parameter holding <paramref name="values"/>.</summary>
    public static implicit operator BooleanListParameter(bool[] values) => new() { Value = values };

    /// <inheritdoc />
    protected override bool TryParseItem(string text, out bool item, out string? error) => LiteralParsers.TryParseBoolean(text, out item, out error);
}

/// <summary>Comma-separated texts, e.g. <c>"甲, 乙"</c>; each item trimmed; <c>\,</c> keeps a comma.</summary>
public sealed class StringListParameter : ListParameter<string>
{
    /// <inheritdoc />
    protected override string ItemDescription => "a text";

    /// <summary>A parameter holding <paramref name="values"/>.</summary>
    public static implicit operator StringListParameter(string[] values) => new() { Value = values };

    /// <inheritdoc />
    protected override bool TryParseItem(string text, out string item, out string? error)
    {
        item = text.Trim();
        error = null;
        return true;
    }
}

/// <summary>
/// An expression parsed when the script loads (syntax faults are script errors), evaluated by
/// the command at run time: <c>Value.EvaluateBoolean(variables)</c>. For conditions such as <c>@if</c>.
/// </summary>
public sealed class ExpressionParameter : CommandParameter<ScriptExpression>
{
    internal override string ValueDescription => "an expression";

    internal override AssignError? Assign(ParameterText text) =>
        ParseWith(text, ScriptExpression.Parse, this, expression => SetLiteral(expression, expression.Text));

    private protected override ScriptExpression ResolveDynamic(IVariableSource variables) => Value;

    /// <inheritdoc />
    protected override string FormatValue(ScriptExpression value) => value.Text;

    internal static AssignError? ParseWith<TParsed>(ParameterText text, Func<string, TParsed> parse, CommandParameter target, Action<TParsed> store)
    {
        var source = text.PlainText();
        try
        {
            store(parse(source));
            return null;
        }
        catch (ExpressionException e)
        {
            return new AssignError(e.Reason, text.Column + Math.Min(e.Position, source.Length), Scripts.ScriptErrorKind.InvalidExpression);
        }
    }
}

/// <summary>
/// Assignments parsed when the script loads, e.g. <c>a = 1; b = a + 2</c>; the command runs them
/// with <c>Value.Execute(store)</c>. For <c>@set</c>.
/// </summary>
public sealed class AssignmentListParameter : CommandParameter<AssignmentList>
{
    internal override string ValueDescription => "assignments";

    internal override AssignError? Assign(ParameterText text) =>
        ExpressionParameter.ParseWith(text, AssignmentList.Parse, this, list => SetLiteral(list, list.Text));

    private protected override AssignmentList ResolveDynamic(IVariableSource variables) => Value;

    /// <inheritdoc />
    protected override string FormatValue(AssignmentList value) => value.Text;
}

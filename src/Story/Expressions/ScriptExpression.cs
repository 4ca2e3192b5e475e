namespace Velmarsh.Story.Expressions;

/// <summary>
/// A parsed expression over story variables, e.g. <c>G_Lamps &gt;= 2 and not met</c>.
/// Parse once (at script load), evaluate as often as needed; evaluation is allocation-light
/// and reads variables through an <see cref="IVariableSource"/>.
/// </summary>
public sealed class ScriptExpression
{
    private readonly ExpressionNode _root;
    private readonly string _fullSource;

    internal ScriptExpression(string fullSource, ExpressionNode root, string text)
    {
        _fullSource = fullSource;
        _root = root;
        Text = text;
    }

    /// <summary>The whole text the expression was parsed from (an assignment list for assignment values); positions refer to it.</summary>
    internal string FullSource => _fullSource;

    /// <summary>The expression text as written.</summary>
    public string Text { get; }

    /// <summary>True when the expression is a single literal (no variables, no operators).</summary>
    public bool IsConstant => _root is ConstantNode;

    /// <summary>Parses an expression; throws <see cref="ExpressionException"/> with the position of a syntax fault.</summary>
    public static ScriptExpression Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return new ScriptExpression(text, ExpressionParser.ParseExpression(text), text);
    }

    /// <summary>Parses an expression without throwing.</summary>
    public static bool TryParse(string text, out ScriptExpression? expression, out ExpressionException? error)
    {
        try
        {
            expression = Parse(text);
            error = null;
            return true;
        }
        catch (ExpressionException e)
        {
            expression = null;
            error = e;
            return false;
        }
    }

    /// <summary>Evaluates the expression; throws <see cref="ExpressionException"/> on unknown variables or ill-typed operands.</summary>
    public ExpressionValue Evaluate(IVariableSource variables)
    {
        ArgumentNullException.ThrowIfNull(variables);
        return _root.Evaluate(variables, _fullSource);
    }

    /// <summary>Evaluates a condition; a result that is not true or false is an <see cref="ExpressionException"/>.</summary>
    public bool EvaluateBoolean(IVariableSource variables)
    {
        var value = Evaluate(variables);
        if (value.Kind != ExpressionValueKind.Boolean)
            throw new ExpressionException($"a condition must be true or false, got {value.Describe()}", _root.Position, _fullSource);
        return value.AsBoolean;
    }

    /// <summary>Evaluates and returns the value as the story engine stores it.</summary>
    public string EvaluateText(IVariableSource variables) => Evaluate(variables).ToString();

    /// <summary>Names of the variables the expression reads (tools use it to check scripts).</summary>
    public IReadOnlyCollection<string> Variables
    {
        get
        {
            var names = new SortedSet<string>(StringComparer.Ordinal);
            _root.CollectVariables(names);
            return names;
        }
    }

    /// <inheritdoc />
    public override string ToString() => Text;
}

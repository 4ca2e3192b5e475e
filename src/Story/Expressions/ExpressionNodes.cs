namespace Velmarsh.Story.Expressions;

/// <summary>A node of a parsed expression; evaluation throws <see cref="ExpressionException"/> with the node's position.</summary>
internal abstract class ExpressionNode(int position)
{
    public int Position { get; } = position;

    public abstract ExpressionValue Evaluate(IVariableSource variables, string source);

    public virtual void CollectVariables(ISet<string> names) { }
}

internal sealed class ConstantNode(int position, ExpressionValue value) : ExpressionNode(position)
{
    public ExpressionValue Value { get; } = value;

    public override ExpressionValue Evaluate(IVariableSource variables, string source) => Value;
}

internal sealed class VariableNode(int position, string name) : ExpressionNode(position)
{
    public string Name { get; } = name;

    public override ExpressionValue Evaluate(IVariableSource variables, string source)
    {
        if (!variables.TryGet(Name, out var text))
            throw new ExpressionException($"unknown variable '{Name}'", Position, source);
        return ExpressionValue.FromVariableText(text);
    }

    public override void CollectVariables(ISet<string> names) => names.Add(Name);
}

internal sealed class UnaryNode(int position, TokenKind op, ExpressionNode operand) : ExpressionNode(position)
{
    public override ExpressionValue Evaluate(IVariableSource variables, string source)
    {
        var value = operand.Evaluate(variables, source);
        switch (op)
        {
            case TokenKind.Not:
                if (value.Kind != ExpressionValueKind.Boolean)
                    throw new ExpressionException($"'not' needs true or false, got {value.Describe()}", Position, source);
                return ExpressionValue.Boolean(!value.AsBoolean);
            case TokenKind.Minus:
                if (value.Kind == ExpressionValueKind.Integer)
                {
                    if (value.AsInteger == long.MinValue) throw new ExpressionException("integer overflow", Position, source);
                    return ExpressionValue.Integer(-value.AsInteger);
                }
                if (value.Kind == ExpressionValueKind.Decimal) return ExpressionValue.Decimal(-value.AsDouble);
                throw new ExpressionException($"'-' needs a number, got {value.Describe()}", Position, source);
            default:
                if (!value.IsNumber) throw new ExpressionException($"'+' needs a number, got {value.Describe()}", Position, source);
                return value;
        }
    }

    public override void CollectVariables(ISet<string> names) => operand.CollectVariables(names);
}

internal sealed class LogicNode(int position, bool isAnd, ExpressionNode left, ExpressionNode right) : ExpressionNode(position)
{
    public override ExpressionValue Evaluate(IVariableSource variables, string source)
    {
        var l = RequireBoolean(left.Evaluate(variables, source), source);
        // short-circuit: the right side is not evaluated (nor its variables looked up) when the left decides
        if (isAnd ? !l : l) return ExpressionValue.Boolean(l);
        return ExpressionValue.Boolean(RequireBoolean(right.Evaluate(variables, source), source));
    }

    private bool RequireBoolean(ExpressionValue value, string source) =>
        value.Kind == ExpressionValueKind.Boolean
            ? value.AsBoolean
            : throw new ExpressionException($"'{(isAnd ? "and" : "or")}' needs true or false, got {value.Describe()}", Position, source);

    public override void CollectVariables(ISet<string> names)
    {
        left.CollectVariables(names);
        right.CollectVariables(names);
    }
}

internal sealed class BinaryNode(int position, TokenKind op, ExpressionNode left, ExpressionNode right) : ExpressionNode(position)
{
    public override ExpressionValue Evaluate(IVariableSource variables, string source) =>
        Apply(op, left.Evaluate(variables, source), right.Evaluate(variables, source), Position, source);

    public override void CollectVariables(ISet<string> names)
    {
        left.CollectVariables(names);
        right.CollectVariables(names);
    }

    /// <summary>Applies an arithmetic or comparison operator; shared with compound assignments.</summary>
    public static ExpressionValue Apply(TokenKind op, ExpressionValue l, ExpressionValue r, int position, string source)
    {
        switch (op)
        {
            case TokenKind.Equal: return ExpressionValue.Boolean(AreEqual(l, r));
            case TokenKind.NotEqual: return ExpressionValue.Boolean(!AreEqual(l, r));
            case TokenKind.Less or TokenKind.Greater or TokenKind.LessEqual or TokenKind.GreaterEqual:
                return ExpressionValue.Boolean(Compare(op, l, r, position, source));
            case TokenKind.Plus when l.Kind == ExpressionValueKind.String || r.Kind == ExpressionValueKind.String:
                return ExpressionValue.String(string.Concat(l.ToString(), r.ToString()));
        }
        if (!l.IsNumber || !r.IsNumber)
            throw new ExpressionException($"'{Symbol(op)}' needs numbers, got {l.Describe()} and {r.Describe()}", position, source);
        if (l.Kind == ExpressionValueKind.Integer && r.Kind == ExpressionValueKind.Integer)
            return IntegerArithmetic(op, l.AsInteger, r.AsInteger, position, source);
        var a = l.AsDouble;
        var b = r.AsDouble;
        if (op is TokenKind.Slash or TokenKind.Percent && b == 0)
            throw new ExpressionException("division by zero", position, source);
        var result = op switch
        {
            TokenKind.Plus => a + b,
            TokenKind.Minus => a - b,
            TokenKind.Star => a * b,
            TokenKind.Slash => a / b,
            _ => a % b,
        };
        if (!double.IsFinite(result)) throw new ExpressionException("number out of range", position, source);
        return ExpressionValue.Decimal(result);
    }

    private static ExpressionValue IntegerArithmetic(TokenKind op, long a, long b, int position, string source)
    {
        if (op is TokenKind.Slash or TokenKind.Percent && b == 0)
            throw new ExpressionException("division by zero", position, source);
        try
        {
            return ExpressionValue.Integer(op switch
            {
                TokenKind.Plus => checked(a + b),
                TokenKind.Minus => checked(a - b),
                TokenKind.Star => checked(a * b),
                TokenKind.Slash => checked(a / b),
                _ => b == -1 ? 0 : a % b,
            });
        }
        catch (OverflowException)
        {
            throw new ExpressionException("integer overflow", position, source);
        }
    }

    private static bool AreEqual(ExpressionValue l, ExpressionValue r)
    {
        if (l.IsNumber && r.IsNumber)
        {
            if (l.Kind == ExpressionValueKind.Integer && r.Kind == ExpressionValueKind.Integer) return l.AsInteger == r.AsInteger;
            return l.AsDouble == r.AsDouble;
        }
        // values of different kinds are never equal ("1" the string is not 1 the number)
        return l.Kind == r.Kind && l.Equals(r);
    }

    private static bool Compare(TokenKind op, ExpressionValue l, ExpressionValue r, int position, string source)
    {
        int order;
        if (l.IsNumber && r.IsNumber)
        {
            order = l.Kind == ExpressionValueKind.Integer && r.Kind == ExpressionValueKind.Integer
                ? l.AsInteger.CompareTo(r.AsInteger)
                : l.AsDouble.CompareTo(r.AsDouble);
        }
        else if (l.Kind == ExpressionValueKind.String && r.Kind == ExpressionValueKind.String)
        {
            order = string.CompareOrdinal(l.ToString(), r.ToString());
        }
        else
        {
            throw new ExpressionException($"'{Symbol(op)}' cannot compare {l.Describe()} with {r.Describe()}", position, source);
        }
        return op switch
        {
            TokenKind.Less => order < 0,
            TokenKind.Greater => order > 0,
            TokenKind.LessEqual => order <= 0,
            _ => order >= 0,
        };
    }

    public static string Symbol(TokenKind op) => op switch
    {
        TokenKind.Plus or TokenKind.PlusAssign => "+",
        TokenKind.Minus or TokenKind.MinusAssign => "-",
        TokenKind.Star or TokenKind.StarAssign => "*",
        TokenKind.Slash or TokenKind.SlashAssign => "/",
        TokenKind.Percent or TokenKind.PercentAssign => "%",
        TokenKind.Less => "<",
        TokenKind.Greater => ">",
        TokenKind.LessEqual => "<=",
        TokenKind.GreaterEqual => ">=",
        TokenKind.Equal => "==",
        TokenKind.NotEqual => "!=",
        _ => op.ToString(),
    };
}

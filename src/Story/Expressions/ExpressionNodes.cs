/*
 * Holds the expression tree the parser builds and computes its value. Evaluate works from the
 * leaves up: constants return their value, variables are read from the given source, and the
 * operator nodes combine operand results in loops over parallel arrays. The nodes keep no state
 * between runs, so a tree can be evaluated repeatedly. CollectVariables walks the same tree
 * without evaluating it. BinaryNode.Apply holds the arithmetic and comparison rules and also
 * serves compound assignments.
 */
namespace Velmarsh.Story.Expressions;

/// <summary>A node of a parsed expression; evaluation throws <see cref="ExpressionException"/> with the node's position.</summary>
internal abstract class ExpressionNode(int position)
{
    public int Position { get; } = position;

    /// <summary>
    /// The source text is used only to build exceptions; it must be the text the tree was parsed
    /// from, or the positions point at the wrong characters.
    /// </summary>
    public abstract ExpressionValue Evaluate(IVariableSource variables, string source);

    /// <summary>
    /// Adds the names used in the subtree to the set; the empty default suits nodes with neither a
    /// variable nor operands.
    /// </summary>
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
        // Variables come as text, so the typed value is made anew at each read and a rerun of the
        // tree sees a changed variable.
        return ExpressionValue.FromVariableText(text);
    }

    public override void CollectVariables(ISet<string> names) => names.Add(Name);
}

/// <summary>A run of prefix operators (<c>- not x</c>), applied innermost first in one loop.</summary>
internal sealed class UnaryNode(TokenKind[] ops, int[] positions, ExpressionNode operand) : ExpressionNode(positions[0])
{
    public override ExpressionValue Evaluate(IVariableSource variables, string source)
    {
        var value = operand.Evaluate(variables, source);
        // The operators are in source order, so the last one sits next to the operand. For `- not
        // true`, `not` gives false first, and `-` then fails on a boolean at its own position.
        for (var i = ops.Length - 1; i >= 0; i--) value = Apply(ops[i], value, positions[i], source);
        return value;
    }

    private static ExpressionValue Apply(TokenKind op, ExpressionValue value, int position, string source)
    {
        switch (op)
        {
            case TokenKind.Not:
                if (value.Kind != ExpressionValueKind.Boolean)
                    throw new ExpressionException($"'not' needs true or false, got {value.Describe()}", position, source);
                return ExpressionValue.Boolean(!value.AsBoolean);
            case TokenKind.Minus:
                if (value.Kind == ExpressionValueKind.Integer)
                {
                    // Negating long.MinValue has no long result; unchecked negation would give the
                    // same negative number back.
                    if (value.AsInteger == long.MinValue) throw new ExpressionException("integer overflow", position, source);
                    return ExpressionValue.Integer(-value.AsInteger);
                }
                if (value.Kind == ExpressionValueKind.Decimal) return ExpressionValue.Decimal(-value.AsDouble);
                throw new ExpressionException($"'-' needs a number, got {value.Describe()}", position, source);
            default:
                // Unary plus changes nothing but still demands a number, so it fails on a string
                // or boolean.
                if (!value.IsNumber) throw new ExpressionException($"'+' needs a number, got {value.Describe()}", position, source);
                return value;
        }
    }

    public override void CollectVariables(ISet<string> names) => operand.CollectVariables(names);
}

/// <summary><c>a and b and c</c> (or the same with or), evaluated left to right with short-circuit.</summary>
internal sealed class LogicNode(bool isAnd, ExpressionNode[] operands, int[] positions) : ExpressionNode(positions[^1])
{
    public override ExpressionValue Evaluate(IVariableSource variables, string source)
    {
        var result = false;
        for (var i = 0; i < operands.Length; i++)
        {
            // The first two operands share the first operator's position: in `a or b or c`, a and
            // b report positions[0] and c reports positions[1]. The type check covers only
            // operands that are reached, so `false and 5` is false while `true and 5` throws.
            result = RequireBoolean(operands[i].Evaluate(variables, source), positions[Math.Max(0, i - 1)], source);
            // short-circuit: the rest is not evaluated (nor its variables looked up) once the result is decided
            if (isAnd ? !result : result) break;
        }
        return ExpressionValue.Boolean(result);
    }

    private bool RequireBoolean(ExpressionValue value, int position, string source) =>
        value.Kind == ExpressionValueKind.Boolean
            ? value.AsBoolean
            : throw new ExpressionException($"'{(isAnd ? "and" : "or")}' needs true or false, got {value.Describe()}", position, source);

    public override void CollectVariables(ISet<string> names)
    {
        // Includes operands that short-circuiting may skip at evaluation.
        foreach (var operand in operands) operand.CollectVariables(names);
    }
}

/// <summary>A left-associative chain of operators of one precedence (<c>a + b - c</c>), evaluated in one loop.</summary>
internal sealed class BinaryNode(ExpressionNode[] operands, TokenKind[] ops, int[] positions) : ExpressionNode(positions[^1])
{
    public override ExpressionValue Evaluate(IVariableSource variables, string source)
    {
        var value = operands[0].Evaluate(variables, source);
        // The running value is the left operand of each step: `10 - 4 - 3` goes 10, 6, 3.
        for (var i = 0; i < ops.Length; i++)
            value = Apply(ops[i], value, operands[i + 1].Evaluate(variables, source), positions[i], source);
        return value;
    }

    public override void CollectVariables(ISet<string> names)
    {
        foreach (var operand in operands) operand.CollectVariables(names);
    }

    /// <summary>Applies an arithmetic or comparison operator; shared with compound assignments.</summary>
    public static ExpressionValue Apply(TokenKind op, ExpressionValue l, ExpressionValue r, int position, string source)
    {
        switch (op)
        {
            // Equality is settled before the number check below because it takes operands of any
            // kind.
            case TokenKind.Equal: return ExpressionValue.Boolean(AreEqual(l, r));
            case TokenKind.NotEqual: return ExpressionValue.Boolean(!AreEqual(l, r));
            case TokenKind.Less or TokenKind.Greater or TokenKind.LessEqual or TokenKind.GreaterEqual:
                return ExpressionValue.Boolean(Compare(op, l, r, position, source));
            // One string operand is enough to make `+` a join. Since chains run from the left, `1
            // + 2 + "a"` adds the numbers before joining, while `"a" + 1 + 2` joins twice. With no
            // string, `+` leaves the switch and goes on to arithmetic.
            case TokenKind.Plus when l.Kind == ExpressionValueKind.String || r.Kind == ExpressionValueKind.String:
                var left = l.ToString();
                var right = r.ToString();
                // The cast keeps the sum of two int lengths from overflowing, and checking before
                // Concat avoids building a text over the limit. The fault is a
                // ScriptLimitException, not an ExpressionException.
                ExpressionLimits.CheckStringLength((long)left.Length + right.Length);
                return ExpressionValue.String(string.Concat(left, right));
        }
        if (!l.IsNumber || !r.IsNumber)
            throw new ExpressionException($"'{Symbol(op)}' needs numbers, got {l.Describe()} and {r.Describe()}", position, source);
        // Two integers stay integers, so `7 / 2` is 3; one decimal operand moves the step to
        // double, so `7 / 2.0` is 3.5.
        if (l.Kind == ExpressionValueKind.Integer && r.Kind == ExpressionValueKind.Integer)
            return IntegerArithmetic(op, l.AsInteger, r.AsInteger, position, source);
        var a = l.AsDouble;
        var b = r.AsDouble;
        // The `or` belongs to the pattern, so the zero test applies to both operators. Without it,
        // double division would give infinity or NaN instead of throwing.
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
            // Checked operators turn a result outside long into the exception caught below. The
            // remainder by -1 is 0 for any a and is answered directly, because long.MinValue % -1
            // can raise an overflow.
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
            // Integers are compared as long, since above 2^53 two different ones can round to the
            // same double. A mixed pair such as `1 == 1.0` goes through double and is equal.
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
            // Ordinal order goes by character code: "Z" is less than "a", and "10" is less than
            // "9".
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

    /// <summary>
    /// Gives the spelling for fault messages and for Assignment.Operator, which appends the `=`
    /// itself. Kinds without a case here return their enum name.
    /// </summary>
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

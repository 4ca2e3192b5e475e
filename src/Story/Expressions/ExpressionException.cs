namespace Velmarsh.Story.Expressions;

/// <summary>
/// A fault in an expression: bad syntax found while parsing, or a value that does not fit found
/// while evaluating (unknown variable, division by zero, wrong operand types).
/// </summary>
public sealed class ExpressionException : Exception
{
    /// <summary>Creates the exception.</summary>
    /// <param name="message">What is wrong, without position.</param>
    /// <param name="position">0-based character offset in <paramref name="expression"/> where the fault lies.</param>
    /// <param name="expression">The expression text.</param>
    public ExpressionException(string message, int position, string expression)
        : base(message)
    {
        Reason = message;
        Position = position;
        Expression = expression;
    }

    /// <summary>What is wrong, without position.</summary>
    public string Reason { get; }

    /// <summary>0-based character offset in <see cref="Expression"/>.</summary>
    public int Position { get; }

    /// <summary>The expression text.</summary>
    public string Expression { get; }

    /// <inheritdoc />
    /// <remarks>A long expression is cut to the characters around the position, so the message stays short.</remarks>
    public override string Message => $"{Reason} (at {Position + 1} in \"{Excerpt()}\")";

    private string Excerpt()
    {
        const int radius = 40;
        if (Expression.Length <= 2 * radius) return Expression;
        var start = Math.Clamp(Position - radius, 0, Expression.Length);
        var end = Math.Clamp(Position + radius, start, Expression.Length);
        return (start > 0 ? "…" : string.Empty) + Expression[start..end] + (end < Expression.Length ? "…" : string.Empty);
    }
}

using System.Text;

namespace Velmarsh.Story.Expressions;

/// <summary>
/// Text that may embed expressions in braces, e.g. <c>你还有 {G_Lamps} 盏灯</c>. Static text
/// (no braces) costs nothing to resolve. A literal brace is written <c>\{</c> / <c>\}</c>.
/// </summary>
public sealed class InterpolatedText
{
    private static readonly InterpolatedText EmptyText = new(string.Empty);

    private readonly object[]? _pieces; // string or ScriptExpression, in order; null for static text
    private readonly string? _static;

    internal InterpolatedText(object[] pieces, string source)
    {
        Source = source;
        IsDynamic = Array.Exists(pieces, static p => p is ScriptExpression);
        if (IsDynamic) _pieces = pieces;
        else _static = pieces.Length switch { 0 => string.Empty, 1 => (string)pieces[0], _ => string.Concat(pieces.Cast<string>()) };
    }

    private InterpolatedText(string text)
    {
        Source = text;
        _static = text;
    }

    /// <summary>Plain text without expressions.</summary>
    public static InterpolatedText FromPlain(string text) => text.Length == 0 ? EmptyText : new InterpolatedText(text);

    /// <summary>True when the text holds at least one expression.</summary>
    public bool IsDynamic { get; }

    /// <summary>The text as written, braces included.</summary>
    public string Source { get; }

    /// <summary>The text of a static value; for a dynamic one, <see cref="Source"/>.</summary>
    public string Text => _static ?? Source;

    /// <summary>The literal pieces (<see cref="string"/>) and expressions (<see cref="ScriptExpression"/>), in order.</summary>
    public IReadOnlyList<object> Pieces => _pieces ?? (_static!.Length == 0 ? Array.Empty<object>() : new object[] { _static });

    /// <summary>
    /// Parses text with <c>{expression}</c> parts; <c>\{</c>, <c>\}</c> and <c>\\</c> are literal characters.
    /// Throws <see cref="ExpressionException"/> (position in <paramref name="text"/>) on a bad or unterminated expression.
    /// </summary>
    public static InterpolatedText Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var pieces = new List<object>();
        var literal = new StringBuilder();
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\\' && i + 1 < text.Length && text[i + 1] is '{' or '}' or '\\')
            {
                literal.Append(text[++i]);
                continue;
            }
            if (c != '{')
            {
                literal.Append(c);
                continue;
            }
            var end = FindClosingBrace(text, i + 1);
            if (end < 0) throw new ExpressionException("unterminated '{' (expression without '}')", i, text);
            if (literal.Length > 0) { pieces.Add(literal.ToString()); literal.Clear(); }
            var inner = text.Substring(i + 1, end - i - 1);
            try { pieces.Add(ScriptExpression.Parse(inner)); }
            catch (ExpressionException e) { throw new ExpressionException(e.Reason, i + 1 + e.Position, text); }
            i = end;
        }
        if (literal.Length > 0) pieces.Add(literal.ToString());
        return new InterpolatedText(pieces.ToArray(), text);
    }

    /// <summary>Index of the '}' closing an expression that starts at <paramref name="start"/>, skipping quoted strings; -1 if none.</summary>
    internal static int FindClosingBrace(string text, int start)
    {
        var quote = '\0';
        for (var i = start; i < text.Length; i++)
        {
            var c = text[i];
            if (quote != '\0')
            {
                if (c == '\\') i++;
                else if (c == quote) quote = '\0';
            }
            else if (c is '"' or '\'') quote = c;
            else if (c == '}') return i;
        }
        return -1;
    }

    /// <summary>Evaluates the expressions and joins the text; throws <see cref="ExpressionException"/> when one fails.</summary>
    public string Resolve(IVariableSource variables)
    {
        if (_static is not null) return _static;
        var builder = new StringBuilder();
        foreach (var piece in _pieces!)
        {
            if (piece is string s) builder.Append(s);
            else builder.Append(((ScriptExpression)piece).EvaluateText(variables));
            ExpressionLimits.CheckStringLength(builder.Length);
        }
        return builder.ToString();
    }

    /// <inheritdoc />
    public override string ToString() => Source;
}

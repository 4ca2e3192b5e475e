using System.Text;
using Velmarsh.Story.Expressions;

namespace Velmarsh.Story.Commands;

internal enum ValueSegmentKind : byte
{
    Literal,
    Expression,
    Separator,
}

/// <summary>A piece of a written parameter value: literal text (escapes already applied), a <c>{expression}</c>, or a list comma.</summary>
internal readonly record struct ValueSegment(ValueSegmentKind Kind, string Text, int Column, ScriptExpression? Expression = null);

/// <summary>
/// A parameter value as the script wrote it, split into segments. Which segments a parameter
/// accepts depends on its type: lists split at separators, strings interpolate expressions,
/// scalars take either a literal or a single expression.
/// </summary>
internal sealed class ParameterText
{
    private static readonly List<ValueSegment> NoSegments = new();

    private readonly string? _single;  // the common case: one plain literal, kept without a segment list
    private List<ValueSegment>? _segments;

    public ParameterText(int column, List<ValueSegment>? segments)
    {
        Column = column;
        _segments = segments ?? NoSegments;
    }

    public ParameterText(int column, string literal)
    {
        Column = column;
        _single = literal;
    }

    /// <summary>0-based column of the value's first character in its line.</summary>
    public int Column { get; }

    public List<ValueSegment> Segments => _segments ??= new List<ValueSegment>(1) { new(ValueSegmentKind.Literal, _single!, Column) };

    public bool HasExpressions
    {
        get
        {
            if (_single is not null) return false;
            foreach (var s in _segments!) if (s.Kind == ValueSegmentKind.Expression) return true;
            return false;
        }
    }

    /// <summary>The literal text, list commas included; only meaningful without expressions.</summary>
    public string LiteralText()
    {
        if (_single is not null) return _single;
        var segments = _segments!;
        if (segments.Count == 0) return string.Empty;
        if (segments.Count == 1 && segments[0].Kind == ValueSegmentKind.Literal) return segments[0].Text;
        var builder = new StringBuilder();
        foreach (var s in segments) builder.Append(s.Kind == ValueSegmentKind.Separator ? "," : s.Text);
        return builder.ToString();
    }

    /// <summary>The text with expressions put back in braces: what an author wrote, minus escapes.</summary>
    public string PlainText()
    {
        if (!HasExpressions) return LiteralText();
        var builder = new StringBuilder();
        foreach (var s in Segments)
        {
            if (s.Kind == ValueSegmentKind.Expression) builder.Append('{').Append(s.Text).Append('}');
            else builder.Append(s.Kind == ValueSegmentKind.Separator ? "," : s.Text);
        }
        return builder.ToString();
    }

    /// <summary>The value split at list commas. An empty value has no elements.</summary>
    public List<ParameterText> SplitElements()
    {
        var elements = new List<ParameterText>();
        if (_single is not null)
        {
            if (_single.Length > 0) elements.Add(this);
            return elements;
        }
        if (Segments.Count == 0) return elements;
        var current = new List<ValueSegment>();
        var column = Column;
        foreach (var s in Segments)
        {
            if (s.Kind == ValueSegmentKind.Separator)
            {
                elements.Add(new ParameterText(column, current));
                current = new List<ValueSegment>();
                column = s.Column + 1;
                continue;
            }
            current.Add(s);
        }
        elements.Add(new ParameterText(column, current));
        return elements;
    }

    /// <summary>
    /// The single expression of a value written as just <c>{expression}</c> (whitespace around it allowed);
    /// null when the value is not of that form.
    /// </summary>
    public ScriptExpression? SoleExpression()
    {
        if (_single is not null) return null;
        ScriptExpression? found = null;
        foreach (var s in Segments)
        {
            if (s.Kind == ValueSegmentKind.Expression)
            {
                if (found is not null) return null;
                found = s.Expression;
            }
            else if (s.Kind == ValueSegmentKind.Separator || !string.IsNullOrWhiteSpace(s.Text)) return null;
        }
        return found;
    }

    /// <summary>Builds interpolated text from the segments (list commas become plain commas).</summary>
    public InterpolatedText ToInterpolatedText()
    {
        if (!HasExpressions) return InterpolatedText.FromPlain(LiteralText());
        var pieces = new List<object>();
        var literal = new StringBuilder();
        foreach (var s in Segments)
        {
            if (s.Kind == ValueSegmentKind.Expression && s.Expression is not null)
            {
                if (literal.Length > 0) { pieces.Add(literal.ToString()); literal.Clear(); }
                pieces.Add(s.Expression);
            }
            else literal.Append(s.Kind == ValueSegmentKind.Separator ? "," : s.Text);
        }
        if (literal.Length > 0) pieces.Add(literal.ToString());
        return new InterpolatedText(pieces.ToArray(), PlainText());
    }
}

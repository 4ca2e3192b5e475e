using System.Globalization;

namespace Velmarsh.Story.Expressions;

/// <summary>Kind of an expression value.</summary>
public enum ExpressionValueKind : byte
{
    /// <summary>64-bit signed integer.</summary>
    Integer,
    /// <summary>Double-precision number.</summary>
    Decimal,
    /// <summary>true or false.</summary>
    Boolean,
    /// <summary>Text.</summary>
    String,
}

/// <summary>
/// A value produced by an expression. Variables are stored as text and read back by
/// <see cref="FromVariableText"/>: integer text becomes an integer, other number text a decimal,
/// "true"/"false" a boolean, anything else a string.
/// </summary>
public readonly struct ExpressionValue : IEquatable<ExpressionValue>
{
    private readonly long _integer;
    private readonly double _decimal;
    private readonly string? _string;

    private ExpressionValue(ExpressionValueKind kind, long integer, double @decimal, string? text)
    {
        Kind = kind;
        _integer = integer;
        _decimal = @decimal;
        _string = text;
    }

    /// <summary>The kind of the value.</summary>
    public ExpressionValueKind Kind { get; }

    /// <summary>True for integers and decimals.</summary>
    public bool IsNumber => Kind is ExpressionValueKind.Integer or ExpressionValueKind.Decimal;

    /// <summary>An integer value.</summary>
    public static ExpressionValue Integer(long value) => new(ExpressionValueKind.Integer, value, 0, null);

    /// <summary>A decimal value.</summary>
    public static ExpressionValue Decimal(double value) => new(ExpressionValueKind.Decimal, 0, value, null);

    /// <summary>A boolean value.</summary>
    public static ExpressionValue Boolean(bool value) => new(ExpressionValueKind.Boolean, value ? 1 : 0, 0, null);

    /// <summary>A string value.</summary>
    public static ExpressionValue String(string value) => new(ExpressionValueKind.String, 0, 0, value ?? string.Empty);

    /// <summary>The integer; only for <see cref="ExpressionValueKind.Integer"/>.</summary>
    public long AsInteger => Kind == ExpressionValueKind.Integer ? _integer : throw WrongKind("an integer");

    /// <summary>The number as a double; for integers and decimals.</summary>
    public double AsDouble => Kind switch
    {
        ExpressionValueKind.Integer => _integer,
        ExpressionValueKind.Decimal => _decimal,
        _ => throw WrongKind("a number"),
    };

    /// <summary>The boolean; only for <see cref="ExpressionValueKind.Boolean"/>.</summary>
    public bool AsBoolean => Kind == ExpressionValueKind.Boolean ? _integer != 0 : throw WrongKind("a boolean");

    /// <summary>Reads the stored text of a variable back into a value.</summary>
    public static ExpressionValue FromVariableText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return String(string.Empty);
        var first = text[0];
        if (char.IsAsciiDigit(first) || first is '-' or '+' or '.')
        {
            if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var integer))
                return Integer(integer);
            if (double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                    CultureInfo.InvariantCulture, out var number) && double.IsFinite(number))
                return Decimal(number);
        }
        if (text.Length is 4 or 5)
        {
            if (text.Equals("true", StringComparison.OrdinalIgnoreCase)) return Boolean(true);
            if (text.Equals("false", StringComparison.OrdinalIgnoreCase)) return Boolean(false);
        }
        return String(text);
    }

    /// <summary>
    /// The value as the story engine stores it: invariant numbers (decimals with up to 15
    /// significant digits), "true"/"false", or the string itself.
    /// </summary>
    public override string ToString() => Kind switch
    {
        ExpressionValueKind.Integer => _integer.ToString(CultureInfo.InvariantCulture),
        ExpressionValueKind.Decimal => FormatDecimal(_decimal),
        ExpressionValueKind.Boolean => _integer != 0 ? "true" : "false",
        _ => _string ?? string.Empty,
    };

    /// <summary>Short description for messages, e.g. <c>string "abc"</c>.</summary>
    public string Describe() => Kind switch
    {
        ExpressionValueKind.String => $"string \"{_string}\"",
        ExpressionValueKind.Boolean => $"boolean {this}",
        ExpressionValueKind.Integer => $"integer {this}",
        _ => $"decimal {this}",
    };

    private static string FormatDecimal(double value)
    {
        var text = value.ToString("G15", CultureInfo.InvariantCulture);
        return text;
    }

    private InvalidOperationException WrongKind(string wanted) => new($"{Describe()} is not {wanted}");

    /// <inheritdoc />
    public bool Equals(ExpressionValue other) =>
        Kind == other.Kind && _integer == other._integer && _decimal.Equals(other._decimal) && string.Equals(_string, other._string, StringComparison.Ordinal);

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is ExpressionValue other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(Kind, _integer, _decimal, _string);
}

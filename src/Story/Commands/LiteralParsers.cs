/*
 * Scalar and list parameters hand their literal text to these stateless parsers, which trim it
 * and, on failure, return false with an error quoting the untrimmed text.
 */
using System.Globalization;

namespace Velmarsh.Story.Commands;

/// <summary>Literal parsing shared by single and list parameters; invariant culture throughout.</summary>
internal static class LiteralParsers
{
    public static bool TryParseInteger(string text, out int value, out string? error)
    {
        var trimmed = text.AsSpan().Trim();
        if (int.TryParse(trimmed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
        {
            error = null;
            return true;
        }
        // Reparsing as long only picks the message: 3000000000 fits a long, so it is reported as
        // out of range, while "abc" is not an integer.
        error = long.TryParse(trimmed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
            ? $"'{text}' is out of the integer range"
            : $"'{text}' is not an integer";
        return false;
    }

    public static bool TryParseDecimal(string text, out float value, out string? error)
    {
        var trimmed = text.AsSpan().Trim();
        // The first-character test turns away words like NaN, which float.TryParse accepts under
        // any style; IsFinite then stops -Infinity and overflow such as 1e99.
        if (trimmed.Length > 0 && (char.IsAsciiDigit(trimmed[0]) || trimmed[0] is '-' or '+' or '.')
            && float.TryParse(trimmed, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture, out value)
            && float.IsFinite(value))
        {
            error = null;
            return true;
        }
        // Needed because value may hold an infinity here, or be unassigned when the first test
        // failed.
        value = 0;
        error = $"'{text}' is not a number";
        return false;
    }

    public static bool TryParseBoolean(string text, out bool value, out string? error)
    {
        var trimmed = text.AsSpan().Trim();
        if (trimmed.Equals("true", StringComparison.OrdinalIgnoreCase)) { value = true; error = null; return true; }
        if (trimmed.Equals("false", StringComparison.OrdinalIgnoreCase)) { value = false; error = null; return true; }
        value = false;
        error = $"'{text}' is not true or false";
        return false;
    }
}

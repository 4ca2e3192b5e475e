namespace Velmarsh.Story.Expressions;

/// <summary>
/// Bounds on expressions that keep a hostile or broken script from exhausting the stack. Operator
/// chains of any length are parsed and evaluated in loops; only parentheses nest, and their depth is bounded here.
/// </summary>
public static class ExpressionLimits
{
    /// <summary>The default nesting depth of parentheses.</summary>
    public const int DefaultMaxNestingDepth = 64;

    /// <summary>The highest depth that may be set; deeper nesting could overflow a 1 MB stack.</summary>
    public const int HighestMaxNestingDepth = 512;

    /// <summary>The default longest text value.</summary>
    public const int DefaultMaxStringLength = 100_000;

    private static int _maxNestingDepth = DefaultMaxNestingDepth;
    private static int _maxStringLength = DefaultMaxStringLength;

    /// <summary>
    /// Characters a text value made by an expression may hold; a longer one is a
    /// <see cref="ScriptLimitException"/> (a runaway script, e.g. a text doubled in a loop). At least 1.
    /// </summary>
    public static int MaxStringLength
    {
        get => _maxStringLength;
        set => _maxStringLength = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the longest text must be at least 1 character");
    }

    /// <summary>Throws <see cref="ScriptLimitException"/> when a text of <paramref name="length"/> characters would be too long.</summary>
    public static void CheckStringLength(long length)
    {
        if (length > _maxStringLength)
            throw new ScriptLimitException($"a text value would be {length} characters long, more than the limit of {_maxStringLength}");
    }

    /// <summary>How deep parentheses may nest; deeper is a parse error at the '(' that goes too deep. 1 to <see cref="HighestMaxNestingDepth"/>.</summary>
    public static int MaxNestingDepth
    {
        get => _maxNestingDepth;
        set => _maxNestingDepth = value is >= 1 and <= HighestMaxNestingDepth
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"nesting depth must be 1 to {HighestMaxNestingDepth}");
    }
}

/// <summary>
/// A script went past a run-time limit (text too long, calls too deep). Unlike an
/// <see cref="ExpressionException"/>, which skips the command, this stops the script.
/// </summary>
public sealed class ScriptLimitException(string message) : Exception(message);

using Velmarsh.Story.Expressions;

namespace Velmarsh.Story.Scripts;

/// <summary>
/// Bounds that keep a broken or runaway script from taking the game down: how many errors a parse
/// reports, how deep expressions nest, and (at run time) how deep <c>@gosub</c> calls go and how long a
/// value may grow. A run-time limit stops the script that hit it; the game goes on.
/// </summary>
public sealed record ScriptLimits
{
    /// <summary>Errors reported for one line; the rest are counted in a last "… and N more" error.</summary>
    public int MaxErrorsPerLine { get; init; } = 5;

    /// <summary>Errors reported for one script; the rest are counted in a last "… and N more" error.</summary>
    public int MaxErrorsPerScript { get; init; } = 100;

    /// <summary>How deep parentheses may nest in an expression (see <see cref="ExpressionLimits"/>).</summary>
    public int MaxExpressionNesting { get; init; } = ExpressionLimits.DefaultMaxNestingDepth;

    /// <summary>Return spots <c>@gosub</c> may stack up before the script is stopped.</summary>
    public int MaxCallDepth { get; init; } = 256;

    /// <summary>Characters a text value may hold at run time before the script is stopped (see <see cref="ExpressionLimits"/>).</summary>
    public int MaxValueLength { get; init; } = ExpressionLimits.DefaultMaxStringLength;

    /// <summary>The defaults.</summary>
    public static ScriptLimits Default { get; } = new();

    /// <summary>Makes the expression bounds of these limits the ones every expression parse and evaluation uses.</summary>
    public void ApplyToExpressions()
    {
        ExpressionLimits.MaxNestingDepth = MaxExpressionNesting;
        ExpressionLimits.MaxStringLength = MaxValueLength;
    }
}

namespace Velmarsh.Story.Scripts;

/// <summary>What parsing a script gives: the playable script and every error found (the erroneous lines are <see cref="ErrorLine"/>s).</summary>
public sealed class ParseResult
{
    internal ParseResult(Script script) => Script = script;

    /// <summary>The script; playable even with errors.</summary>
    public Script Script { get; }

    /// <summary>Every error, in line order.</summary>
    public IReadOnlyList<ScriptError> Errors => Script.Errors;

    /// <summary>True when any line failed.</summary>
    public bool HasErrors => Errors.Count > 0;

    /// <summary>All errors as one text (each with location, source line and caret), for the log.</summary>
    public string FormatErrors() => string.Join("\n", Errors.Select(e => e.ToString()));
}

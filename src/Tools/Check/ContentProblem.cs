namespace Velmarsh.Tools.Check;

/// <summary>
/// One fault in the content. <see cref="File"/> is relative to the content folder with forward
/// slashes ("Scripts/Start.txt"); <see cref="Line"/> and <see cref="Column"/> are 1-based, and a
/// line of 0 means the fault concerns the whole file (a missing file, a missing entry).
/// </summary>
public sealed record ContentProblem(string File, int Line, int? Column, string Message)
{
    /// <summary>Extra lines shown under the location (a script's source line and caret); null when none.</summary>
    public string? Excerpt { get; init; }

    /// <summary>"path:line:column: message", "path:line: message" or, without a line, "path: message".</summary>
    public string Location => Line <= 0
        ? $"{File}: {Message}"
        : Column is { } column ? $"{File}:{Line}:{column}: {Message}" : $"{File}:{Line}: {Message}";

    /// <inheritdoc />
    public override string ToString() => Excerpt is null ? Location : $"{Location}\n{Excerpt}";
}

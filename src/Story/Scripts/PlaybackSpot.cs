namespace Velmarsh.Story.Scripts;

/// <summary>A place in a script: script name, 0-based physical line index, 0-based inline index within the line.</summary>
public readonly record struct PlaybackSpot(string ScriptName, int LineIndex, int InlineIndex)
{
    /// <summary>No place.</summary>
    public static PlaybackSpot None => new(string.Empty, -1, -1);

    /// <summary>True for <see cref="None"/> (or any spot without a script).</summary>
    public bool IsNone => string.IsNullOrEmpty(ScriptName) || LineIndex < 0;

    /// <inheritdoc />
    public override string ToString() => IsNone ? "(none)" : $"{ScriptName}#{LineIndex}.{InlineIndex}";
}

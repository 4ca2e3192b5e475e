namespace Velmarsh.Story.Playback;

/// <summary>
/// A jump target as scripts write it: <c>.Label</c> (a label of the playing script),
/// <c>Script.Label</c> (the last '.' separates script and label) or <c>Script</c> (its first line).
/// </summary>
public static class GotoTarget
{
    /// <summary>Splits a target; <paramref name="script"/> is null for the playing script, <paramref name="label"/> null for the first line.</summary>
    public static bool TryParse(string? target, out string? script, out string? label)
    {
        script = null;
        label = null;
        var text = target?.Trim();
        if (string.IsNullOrEmpty(text)) return false;
        var dot = text.LastIndexOf('.');
        if (dot < 0)
        {
            script = text;
            return true;
        }
        label = text[(dot + 1)..].Trim();
        if (label.Length == 0) return false;
        if (dot > 0) script = text[..dot].Trim();
        return true;
    }
}

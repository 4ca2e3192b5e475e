namespace Velmarsh.Story.Scripts;

/// <summary>
/// Which line of a new version of a script stands for a line of the old one (a writer changed the
/// script while it played). A line's section is the stretch from the label above it to the next
/// label. In order:
/// <list type="number">
/// <item>the same text in the same section of the new version (the occurrence nearest the place
/// below), so lines added or removed elsewhere do not move the player;</item>
/// <item>the same label and the same offset below it, kept inside the label's section;</item>
/// <item>without that label, the same line number, kept inside the script.</item>
/// </list>
/// <see cref="ResumeSpot"/> then takes the nearest line that plays: forward, then back, inside the
/// section first.
/// </summary>
public static class ScriptLineMap
{
    /// <summary>The line of <paramref name="next"/> that stands for line <paramref name="lineIndex"/> of <paramref name="previous"/>; -1 when <paramref name="next"/> has no lines.</summary>
    public static int MapLine(Script previous, Script next, int lineIndex)
    {
        ArgumentNullException.ThrowIfNull(previous);
        ArgumentNullException.ThrowIfNull(next);
        if (next.LineCount == 0) return -1;
        var (start, end, guess) = Place(previous, next, lineIndex);
        if (previous.GetLine(lineIndex) is { IsPlayable: true } line && SameText(next, line.Text, start, end, guess) is { } same) return same;
        return guess;
    }

    /// <summary>
    /// Where playback goes on in <paramref name="next"/> for a spot of <paramref name="previous"/>: the
    /// start of the mapped line, or of the nearest playable line (inside the section first, forward
    /// before back); none when the new version plays nothing at all.
    /// </summary>
    public static PlaybackSpot? ResumeSpot(Script previous, Script next, int lineIndex)
    {
        var line = MapLine(previous, next, lineIndex);
        if (line < 0) return null;
        var (start, end, _) = Place(previous, next, lineIndex);
        var at = Playable(next, line, end, +1) ?? Playable(next, line - 1, start - 1, -1)
            ?? Playable(next, line, next.LineCount, +1) ?? Playable(next, line - 1, -1, -1);
        return at is { } index ? new PlaybackSpot(next.Name, index, 0) : null;
    }

    // the section [start, end) of the new version that holds the line, and the first guess inside it
    private static (int Start, int End, int Guess) Place(Script previous, Script next, int lineIndex)
    {
        var last = next.LineCount - 1;
        var label = previous.LabelAbove(lineIndex);
        if (label is null)
        {
            var end = FirstLabelAfter(next, -1);
            if (end == 0) end = next.LineCount;
            return (0, end, Math.Clamp(lineIndex, 0, end - 1));
        }
        var at = next.FindLine(label);
        if (at < 0) return (0, next.LineCount, Math.Clamp(lineIndex, 0, last));
        var sectionEnd = FirstLabelAfter(next, at);
        var offset = lineIndex - previous.FindLine(label);
        return (at, sectionEnd, Math.Clamp(at + offset, at, sectionEnd - 1));
    }

    private static int FirstLabelAfter(Script script, int lineIndex)
    {
        for (var i = lineIndex + 1; i < script.LineCount; i++)
            if (script.Lines[i] is LabelLine) return i;
        return script.LineCount;
    }

    private static int? SameText(Script script, string text, int start, int end, int near)
    {
        int? best = null;
        for (var i = start; i < end; i++)
        {
            if (script.Lines[i].Text != text) continue;
            if (best is null || Math.Abs(i - near) < Math.Abs(best.Value - near)) best = i;
        }
        return best;
    }

    // the first playable line from `from` towards `stop` (exclusive)
    private static int? Playable(Script script, int from, int stop, int step)
    {
        for (var i = from; i != stop && i >= 0 && i < script.LineCount; i += step)
            if (script.Lines[i].IsPlayable) return i;
        return null;
    }
}

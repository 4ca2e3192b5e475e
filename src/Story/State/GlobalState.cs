using System.Globalization;
using System.Text;

namespace Velmarsh.Story.State;

/// <summary>What survives loads and new games besides the settings: the lines read, per script.</summary>
public sealed class GlobalState
{
    private readonly Dictionary<string, HashSet<int>> _read = new(StringComparer.Ordinal);

    /// <summary>True when something changed since the state was last written.</summary>
    public bool Changed { get; internal set; }

    /// <summary>True when the line has been played through before.</summary>
    public bool IsRead(string script, int lineIndex) => _read.TryGetValue(script, out var lines) && lines.Contains(lineIndex);

    /// <summary>Records a line as read.</summary>
    public void MarkRead(string script, int lineIndex)
    {
        if (lineIndex < 0 || string.IsNullOrEmpty(script)) return;
        if (!_read.TryGetValue(script, out var lines)) _read[script] = lines = new HashSet<int>();
        if (lines.Add(lineIndex)) Changed = true;
    }

    /// <summary>Number of lines read in a script.</summary>
    public int ReadLineCount(string script) => _read.TryGetValue(script, out var lines) ? lines.Count : 0;

    /// <summary>Forgets every read line.</summary>
    public void ClearReadLines()
    {
        _read.Clear();
        Changed = true;
    }

    internal List<ReadLinesData> ToData() =>
        _read.OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => new ReadLinesData { Script = p.Key, Lines = FormatRanges(p.Value) })
            .ToList();

    internal void Load(IEnumerable<ReadLinesData>? data)
    {
        _read.Clear();
        foreach (var entry in data ?? Enumerable.Empty<ReadLinesData>())
        {
            if (string.IsNullOrEmpty(entry?.Script)) continue;
            var lines = ParseRanges(entry.Lines);
            if (lines.Count > 0) _read[entry.Script] = lines;
        }
        Changed = false;
    }

    // "0-4,7,9-12": compact and readable in the file
    internal static string FormatRanges(IEnumerable<int> values)
    {
        var sorted = values.Where(v => v >= 0).OrderBy(v => v).ToArray();
        var builder = new StringBuilder();
        for (var i = 0; i < sorted.Length;)
        {
            var start = sorted[i];
            var end = start;
            while (i + 1 < sorted.Length && sorted[i + 1] == end + 1) end = sorted[++i];
            i++;
            if (builder.Length > 0) builder.Append(',');
            builder.Append(start.ToString(CultureInfo.InvariantCulture));
            if (end != start) builder.Append('-').Append(end.ToString(CultureInfo.InvariantCulture));
        }
        return builder.ToString();
    }

    internal static HashSet<int> ParseRanges(string? text)
    {
        const int maxLine = 1_000_000;
        var result = new HashSet<int>();
        if (string.IsNullOrWhiteSpace(text)) return result;
        foreach (var piece in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var dash = piece.IndexOf('-');
            var startText = dash < 0 ? piece : piece[..dash];
            var endText = dash < 0 ? piece : piece[(dash + 1)..];
            if (!int.TryParse(startText, NumberStyles.None, CultureInfo.InvariantCulture, out var start)) continue;
            if (!int.TryParse(endText, NumberStyles.None, CultureInfo.InvariantCulture, out var end)) continue;
            if (end < start || end > maxLine) continue;
            for (var v = start; v <= end; v++) result.Add(v);
        }
        return result;
    }
}

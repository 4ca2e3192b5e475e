namespace Velmarsh.Story.State;

/// <summary>What survives loads and new games besides the settings: the lines read, per script.</summary>
public sealed class GlobalState
{
    private readonly Dictionary<string, LineRanges> _read = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _lineCounts = new(StringComparer.Ordinal);

    /// <summary>True when something changed since the state was last written.</summary>
    public bool Changed { get; internal set; }

    /// <summary>True when the line has been played through before.</summary>
    public bool IsRead(string script, int lineIndex) => _read.TryGetValue(script, out var lines) && lines.Contains(lineIndex);

    /// <summary>Records a line as read.</summary>
    public void MarkRead(string script, int lineIndex)
    {
        if (lineIndex < 0 || string.IsNullOrEmpty(script)) return;
        if (_lineCounts.TryGetValue(script, out var count) && lineIndex >= count) return;
        if (!_read.TryGetValue(script, out var lines)) _read[script] = lines = new LineRanges();
        if (lines.Add(lineIndex)) Changed = true;
    }

    /// <summary>Number of lines read in a script.</summary>
    public int ReadLineCount(string script) => _read.TryGetValue(script, out var lines) ? lines.Count : 0;

    /// <summary>
    /// Tells how many lines a script holds (once it is loaded): read lines past its end, which only a
    /// damaged or outdated file can hold, are forgotten.
    /// </summary>
    public void SetLineCount(string script, int lineCount)
    {
        if (string.IsNullOrEmpty(script) || lineCount < 0) return;
        _lineCounts[script] = lineCount;
        if (!_read.TryGetValue(script, out var lines)) return;
        var before = lines.Count;
        lines.ClampTo(lineCount);
        if (lines.IsEmpty) _read.Remove(script);
        if (lines.Count != before) Changed = true;
    }

    /// <summary>Forgets every read line.</summary>
    public void ClearReadLines()
    {
        _read.Clear();
        Changed = true;
    }

    internal List<ReadLinesData> ToData() =>
        _read.OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => new ReadLinesData { Script = p.Key, Lines = p.Value.Format() })
            .ToList();

    internal void Load(IEnumerable<ReadLinesData>? data)
    {
        _read.Clear();
        foreach (var entry in data ?? Enumerable.Empty<ReadLinesData>())
        {
            if (string.IsNullOrEmpty(entry?.Script)) continue;
            var lines = LineRanges.Parse(entry.Lines);
            if (_lineCounts.TryGetValue(entry.Script, out var count)) lines.ClampTo(count);
            if (!lines.IsEmpty) _read[entry.Script] = lines;
        }
        Changed = false;
    }
}

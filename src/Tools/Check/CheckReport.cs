namespace Velmarsh.Tools.Check;

/// <summary>What a content check found: every problem, by file and line, and how much was looked at.</summary>
public sealed class CheckReport
{
    private readonly List<ContentProblem> _problems = new();
    private readonly Dictionary<string, int> _checked = new(StringComparer.Ordinal);
    private readonly List<string> _kinds = new();

    /// <summary>The content folder that was checked.</summary>
    public string ContentRoot { get; }

    internal CheckReport(string contentRoot) => ContentRoot = contentRoot;

    /// <summary>Every problem found.</summary>
    public IReadOnlyList<ContentProblem> Problems => _problems;

    /// <summary>True when nothing is wrong.</summary>
    public bool IsClean => _problems.Count == 0;

    /// <summary>How many files of a kind were checked ("scripts", "tables", "templates", "scenes").</summary>
    public int CheckedCount(string kind) => _checked.GetValueOrDefault(kind);

    internal void Add(ContentProblem problem) => _problems.Add(problem);

    /// <summary>Puts the problems in file, line and column order (the checks find them in their own order).</summary>
    internal void SortByLocation()
    {
        var sorted = _problems.OrderBy(p => p.File, StringComparer.Ordinal).ThenBy(p => p.Line).ThenBy(p => p.Column ?? 0).ToList();
        _problems.Clear();
        _problems.AddRange(sorted);
    }

    internal void CountChecked(string kind, int count = 1)
    {
        if (!_checked.ContainsKey(kind)) _kinds.Add(kind);
        _checked[kind] = _checked.GetValueOrDefault(kind) + count;
    }

    /// <summary>One line: the numbers checked and the number of problems.</summary>
    public string Summary
    {
        get
        {
            var counts = string.Join(", ", _kinds.Select(k => _checked[k] == 1 ? $"1 {k.TrimEnd('s')}" : $"{_checked[k]} {k}"));
            var verdict = _problems.Count switch
            {
                0 => "no problems",
                1 => "1 problem",
                var n => $"{n} problems",
            };
            var files = _problems.Select(p => p.File).Distinct(StringComparer.Ordinal).Count();
            return _problems.Count == 0
                ? $"Checked {counts}: {verdict}."
                : $"Checked {counts}: {verdict} in {files} file{(files == 1 ? "" : "s")}.";
        }
    }

    /// <summary>Writes every problem, then the summary.</summary>
    public void WriteTo(TextWriter output)
    {
        foreach (var problem in _problems) output.WriteLine(problem);
        output.WriteLine(Summary);
    }
}

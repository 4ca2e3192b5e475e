using System.Globalization;
using System.Text;

namespace Velmarsh.Story.State;

/// <summary>
/// A set of line indexes kept as sorted, disjoint, non-adjacent ranges, so a script read end to end
/// costs one range and a damaged file claiming millions of lines costs no more than its own text.
/// </summary>
internal sealed class LineRanges
{
    /// <summary>Highest line index kept; no script is longer.</summary>
    public const int MaxLine = 1_000_000;

    private readonly List<(int Start, int End)> _ranges = new(); // inclusive ends

    public int Count { get; private set; }

    public bool IsEmpty => _ranges.Count == 0;

    public bool Contains(int line)
    {
        var i = FindFirstEndingAtOrAfter(line);
        return i < _ranges.Count && _ranges[i].Start <= line;
    }

    /// <summary>Adds one line; false when it was there already.</summary>
    public bool Add(int line)
    {
        if (line < 0 || line > MaxLine) return false;
        var i = FindFirstEndingAtOrAfter(line - 1); // the first range that ends at line - 1 or later may touch it
        if (i < _ranges.Count && _ranges[i].Start <= line && line <= _ranges[i].End) return false;
        var joinsLeft = i < _ranges.Count && _ranges[i].End == line - 1;
        var right = joinsLeft ? i + 1 : i;
        var joinsRight = right < _ranges.Count && _ranges[right].Start == line + 1;
        if (joinsLeft && joinsRight)
        {
            _ranges[i] = (_ranges[i].Start, _ranges[right].End);
            _ranges.RemoveAt(right);
        }
        else if (joinsLeft) _ranges[i] = (_ranges[i].Start, line);
        else if (joinsRight) _ranges[right] = (line, _ranges[right].End);
        else _ranges.Insert(i, (line, line));
        Count++;
        return true;
    }

    /// <summary>Drops every line at or past <paramref name="lineCount"/>.</summary>
    public void ClampTo(int lineCount)
    {
        for (var i = _ranges.Count - 1; i >= 0 && _ranges[i].End >= lineCount; i--)
        {
            var (start, end) = _ranges[i];
            if (start >= lineCount)
            {
                Count -= end - start + 1;
                _ranges.RemoveAt(i);
            }
            else
            {
                Count -= end - lineCount + 1;
                _ranges[i] = (start, lineCount - 1);
            }
        }
    }

    /// <summary>"0-4,7,9-12".</summary>
    public string Format()
    {
        var builder = new StringBuilder();
        foreach (var (start, end) in _ranges)
        {
            if (builder.Length > 0) builder.Append(',');
            builder.Append(start.ToString(CultureInfo.InvariantCulture));
            if (end != start) builder.Append('-').Append(end.ToString(CultureInfo.InvariantCulture));
        }
        return builder.ToString();
    }

    /// <summary>
    /// Reads "0-4,7,9-12" in one pass over the text (plus a sort of the ranges found); pieces that are
    /// not a number or a range are skipped, ranges are cut at <see cref="MaxLine"/>.
    /// </summary>
    public static LineRanges Parse(string? text)
    {
        var result = new LineRanges();
        if (string.IsNullOrWhiteSpace(text)) return result;
        var found = new List<(int Start, int End)>();
        var span = text.AsSpan();
        while (span.Length > 0)
        {
            var comma = span.IndexOf(',');
            var piece = (comma < 0 ? span : span[..comma]).Trim();
            span = comma < 0 ? ReadOnlySpan<char>.Empty : span[(comma + 1)..];
            var dash = piece.IndexOf('-');
            var startText = dash < 0 ? piece : piece[..dash];
            var endText = dash < 0 ? piece : piece[(dash + 1)..];
            if (!int.TryParse(startText, NumberStyles.None, CultureInfo.InvariantCulture, out var start)) continue;
            if (!int.TryParse(endText, NumberStyles.None, CultureInfo.InvariantCulture, out var end)) continue;
            if (end < start || start > MaxLine) continue;
            found.Add((start, Math.Min(end, MaxLine)));
        }
        found.Sort();
        foreach (var (start, end) in found)
        {
            if (result._ranges.Count > 0 && start <= result._ranges[^1].End + 1)
            {
                var last = result._ranges[^1];
                if (end > last.End)
                {
                    result.Count += end - last.End;
                    result._ranges[^1] = (last.Start, end);
                }
            }
            else
            {
                result._ranges.Add((start, end));
                result.Count += end - start + 1;
            }
        }
        return result;
    }

    private int FindFirstEndingAtOrAfter(int line)
    {
        int low = 0, high = _ranges.Count;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            if (_ranges[mid].End < line) low = mid + 1;
            else high = mid;
        }
        return low;
    }
}

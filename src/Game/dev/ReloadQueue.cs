namespace Velmarsh.Game.Dev;

/// <summary>
/// Changed files waiting to be reloaded, on the engine clock: a file is due once no change to it
/// has come for <see cref="QuietSeconds"/>, so the several writes of one save reload it once.
/// Main thread only.
/// </summary>
public sealed class ReloadQueue
{
    private readonly Dictionary<ReloadTarget, double> _lastChange = new();

    /// <summary>Creates the queue with the quiet time a file waits for.</summary>
    public ReloadQueue(double quietSeconds) => QuietSeconds = quietSeconds;

    /// <summary>How long a file must be left alone before it is reloaded.</summary>
    public double QuietSeconds { get; }

    /// <summary>Files waiting.</summary>
    public int Count => _lastChange.Count;

    /// <summary>Notes a change to a file at engine time <paramref name="now"/>.</summary>
    public void Notice(ReloadTarget target, double now) => _lastChange[target] = now;

    /// <summary>The files left alone long enough, oldest change first; they leave the queue.</summary>
    public IReadOnlyList<ReloadTarget> TakeDue(double now)
    {
        if (_lastChange.Count == 0) return Array.Empty<ReloadTarget>();
        var due = _lastChange.Where(p => now - p.Value + 1e-9 >= QuietSeconds).OrderBy(p => p.Value).Select(p => p.Key).ToList();
        foreach (var target in due) _lastChange.Remove(target);
        return due;
    }
}

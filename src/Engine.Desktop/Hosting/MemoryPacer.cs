namespace Velmarsh.Engine.Desktop.Hosting;

/// <summary>
/// Keeps the garbage of a moving screen from piling up. The runtime sizes its youngest generation
/// from the processor's cache, so a frame loop that leaves some tens of kilobytes behind each frame
/// (text laid out while a line is typed) grows the process by many megabytes before the first
/// collection; here the youngest generation is collected every <see cref="YoungBudget"/> bytes
/// allocated (a fraction of a millisecond each), and once the screen has turned still after
/// enough allocation, everything is collected and the freed memory returned to the system.
/// </summary>
internal sealed class MemoryPacer
{
    /// <summary>Bytes allocated between two collections of the youngest generation.</summary>
    public const long YoungBudget = 2 * 1024 * 1024;

    /// <summary>Bytes allocated since the last full collection that make a still screen worth one.</summary>
    public const long StillBudget = 4 * 1024 * 1024;

    private long _lastYoung = GC.GetTotalAllocatedBytes(), _lastFull = GC.GetTotalAllocatedBytes();
    private bool _wasStill;

    /// <summary>Called once a frame, after the world's tick, with whether the screen is still.</summary>
    public void AfterFrame(bool still)
    {
        var allocated = GC.GetTotalAllocatedBytes();
        if (still && !_wasStill && allocated - _lastFull >= StillBudget)
        {
            DesktopHost.ReleaseGarbage();
            _lastFull = _lastYoung = allocated;
        }
        else if (allocated - _lastYoung >= YoungBudget)
        {
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            _lastYoung = allocated;
        }
        _wasStill = still;
    }
}

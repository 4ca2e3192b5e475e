using System.Runtime.InteropServices;

namespace Velmarsh.Engine.Desktop.Hosting;

/// <summary>
/// Keeps the window's memory down. Start-up leaves large temporary buffers (font tables, decoded
/// images): everything is collected half a second after the first frame. The runtime sizes its
/// youngest generation from the processor's cache, so a frame loop that leaves some tens of
/// kilobytes behind each frame (text laid out while a line is typed) would grow the process by
/// many megabytes before the first collection; here the youngest generation is collected every
/// <see cref="YoungBudget"/> bytes allocated (a fraction of a millisecond each), and once the
/// screen has turned still after enough allocation, everything is collected again. A full
/// collection also returns the C heap's free pages (the GL's and the window's allocations).
/// </summary>
internal sealed partial class MemoryPacer
{
    /// <summary>Bytes allocated between two collections of the youngest generation.</summary>
    public const long YoungBudget = 2 * 1024 * 1024;

    /// <summary>Bytes allocated since the last full collection that make a still screen worth one.</summary>
    public const long StillBudget = 4 * 1024 * 1024;

    /// <summary>Seconds after the first frame when the start-up's leftovers are collected.</summary>
    public const double AfterStart = 0.5;

    private long _lastYoung = GC.GetTotalAllocatedBytes(), _lastFull = GC.GetTotalAllocatedBytes();
    private bool _wasStill, _startCollected;

    /// <summary>
    /// Called once a frame, after the world's tick, with whether the screen is still and the
    /// seconds since the game's first frame (none before it).
    /// </summary>
    public void AfterFrame(bool still, double? sinceFirstFrame)
    {
        var allocated = GC.GetTotalAllocatedBytes();
        var afterStart = !_startCollected && sinceFirstFrame >= AfterStart;
        if (afterStart || (still && !_wasStill && allocated - _lastFull >= StillBudget))
        {
            _startCollected |= afterStart;
            CollectAll();
            _lastFull = _lastYoung = allocated;
        }
        else if (allocated - _lastYoung >= YoungBudget)
        {
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            _lastYoung = allocated;
        }
        _wasStill = still;
    }

    // Everything collected and compacted, and the freed memory returned to the system (a few milliseconds).
    private static void CollectAll()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { /* a C library without it */ }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}

using System.Diagnostics;
using Velmarsh.Engine.Hosting;

namespace Velmarsh.TestSupport;

public static class HostPumping
{
    /// <summary>
    /// Steps fixed frames until a condition holds, for work running on real threads (file reads and
    /// asset loads on the pool reach the main thread in a later frame): engine time passes without
    /// waiting for them, so this is bounded by wall-clock time and yields real time between frames.
    /// </summary>
    public static bool PumpUntil(this HeadlessHost host, Func<bool> condition, double realSeconds = 5)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSeconds || host.HasQuit) return false;
            host.StepFixed();
            if (!condition()) Thread.Sleep(1);
        }
        return true;
    }
}

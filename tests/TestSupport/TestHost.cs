using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;

namespace Velmarsh.TestSupport;

/// <summary>A headless host with the console log off, torn down with the test.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost()
    {
        Log.ConsoleEnabled = false;
        Host = new HeadlessHost();
    }

    public HeadlessHost Host { get; }

    /// <inheritdoc cref="HostPumping.PumpUntil"/>
    public bool Pump(Func<bool> condition, double realSeconds = 5) => Host.PumpUntil(condition, realSeconds);

    public void Dispose() => Host.Dispose();
}

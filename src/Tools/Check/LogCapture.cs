using System.Collections.Concurrent;
using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Tools.Check;

/// <summary>
/// Collects the error lines the engine logs while an asset is read (a picture that does not decode,
/// a path outside the content folder), so they can be reported against the file that named it.
/// </summary>
internal sealed class LogCapture : ILogSink, IDisposable
{
    private readonly ConcurrentQueue<string> _errors = new();
    private readonly IDisposable _registration;

    public LogCapture() => _registration = Log.AddSink(this);

    public IReadOnlyList<string> Errors => _errors.ToArray();

    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Error) _errors.Enqueue(entry.Message);
    }

    public void Dispose() => _registration.Dispose();
}

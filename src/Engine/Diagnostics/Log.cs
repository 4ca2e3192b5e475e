using System.Collections.Concurrent;
using Velmarsh.Engine.Timing;

namespace Velmarsh.Engine.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Traces and information.</summary>
    Info,
    /// <summary>Misuse that the program survives.</summary>
    Warning,
    /// <summary>Failures.</summary>
    Error,
}

/// <summary>One line written to the log.</summary>
/// <param name="Level">Severity.</param>
/// <param name="Message">The text as given by the caller.</param>
/// <param name="Time">Wall-clock time the line was written.</param>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time);

/// <summary>Receives every log line.</summary>
public interface ILogSink
{
    /// <summary>Called for each line, on the thread that logged it.</summary>
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine's information, warning and error log. Lines go to every registered sink;
/// the console sink is on by default, the rolling file sink is added by the host.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = { new ConsoleLogSink() };

    /// <summary>Writes an information line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes an exception as an error line.</summary>
    public static void Exception(Exception exception) => Write(LogLevel.Error, exception.ToString());

    /// <summary>Writes a line of the given level.</summary>
    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message ?? string.Empty, WallClock.Now);
        foreach (var sink in Volatile.Read(ref _sinks))
        {
            try { sink.Write(entry); }
            catch { /* a broken sink must never take the game down */ }
        }
    }

    /// <summary>Adds a sink; returns a handle that removes it again when disposed.</summary>
    public static IDisposable AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Append(sink).ToArray();
        return new Removal(sink);
    }

    /// <summary>Removes a sink added earlier.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    /// <summary>Turns the console sink on or off (tests keep their output quiet).</summary>
    public static bool ConsoleEnabled
    {
        get => ConsoleLogSink.Enabled;
        set => ConsoleLogSink.Enabled = value;
    }

    private sealed class Removal(ILogSink sink) : IDisposable
    {
        public void Dispose() => RemoveSink(sink);
    }
}

/// <summary>Writes log lines to standard output (information) and standard error (warnings, errors).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    internal static bool Enabled = Environment.GetEnvironmentVariable("VELMARSH_QUIET") != "1";

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        if (!Enabled) return;
        var text = $"[{entry.Level}] {entry.Message}";
#pragma warning disable RS0030 // the console sink is where log lines reach the console
        if (entry.Level == LogLevel.Info) Console.Out.WriteLine(text);
        else Console.Error.WriteLine(text);
#pragma warning restore RS0030
    }
}

/// <summary>Keeps every line in memory; tests read what was logged.</summary>
public sealed class CapturingLogSink : ILogSink, IDisposable
{
    private readonly ConcurrentQueue<LogEntry> _entries = new();
    private readonly IDisposable _registration;

    /// <summary>Creates the sink and registers it with <see cref="Log"/>.</summary>
    public CapturingLogSink() => _registration = Log.AddSink(this);

    /// <summary>Lines captured so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries => _entries.ToArray();

    /// <summary>Messages of the given level, oldest first.</summary>
    public IReadOnlyList<string> Messages(LogLevel level) =>
        _entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();

    /// <summary>Error messages, oldest first.</summary>
    public IReadOnlyList<string> Errors => Messages(LogLevel.Error);

    /// <summary>Warning messages, oldest first.</summary>
    public IReadOnlyList<string> Warnings => Messages(LogLevel.Warning);

    /// <summary>Information messages, oldest first.</summary>
    public IReadOnlyList<string> Infos => Messages(LogLevel.Info);

    /// <summary>Forgets what was captured.</summary>
    public void Clear() => _entries.Clear();

    /// <inheritdoc />
    public void Write(in LogEntry entry) => _entries.Enqueue(entry);

    /// <summary>Unregisters the sink.</summary>
    public void Dispose() => _registration.Dispose();
}

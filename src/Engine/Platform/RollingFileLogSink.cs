using System.Text;
using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Engine.Platform;

/// <summary>
/// Appends log lines with their time and level to a file (by default
/// <c>logs/velmarsh.log</c> in the user data folder). When the file would pass the size limit it
/// is renamed to <c>.1</c> (older ones shift to <c>.2</c>, <c>.3</c>; the oldest beyond the kept
/// count is deleted) and a new file starts. Thread-safe; every line is flushed as it is written.
/// </summary>
public sealed class RollingFileLogSink : ILogSink, IDisposable
{
    /// <summary>Size at which the file rolls over: 1 MB.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>Old files kept: velmarsh.log.1 … velmarsh.log.3.</summary>
    public const int DefaultKeptFiles = 3;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private readonly object _gate = new();
    private readonly long _maxBytes;
    private readonly int _keptFiles;
    private FileStream? _stream;
    private bool _disposed;

    /// <summary>Creates a sink writing to <paramref name="path"/>, or to the default file when null.</summary>
    public RollingFileLogSink(string? path = null, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        Path = System.IO.Path.GetFullPath(path ?? DefaultPath());
        _maxBytes = maxBytes;
        _keptFiles = keptFiles;
    }

    /// <summary>The current log file.</summary>
    public string Path { get; }

    /// <summary>The default file: logs/velmarsh.log in <see cref="UserData.Folder"/>.</summary>
    public static string DefaultPath() => System.IO.Path.Combine(UserData.Folder, "logs", "velmarsh.log");

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        var line = Utf8.GetBytes($"{entry.Time:yyyy-MM-dd HH:mm:ss.fff} [{entry.Level}] {entry.Message}\n");
        lock (_gate)
        {
            if (_disposed) return;
            var stream = _stream ??= Open();
            if (stream.Length > 0 && stream.Length + line.Length > _maxBytes)
            {
                stream.Dispose();
                _stream = null;
                Roll();
                stream = _stream = Open();
            }
            stream.Write(line);
            stream.Flush();
        }
    }

    /// <summary>Closes the file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _stream?.Dispose();
            _stream = null;
        }
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        return new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    private void Roll()
    {
        if (_keptFiles == 0) { File.Delete(Path); return; }
        File.Delete($"{Path}.{_keptFiles}");
        for (var i = _keptFiles - 1; i >= 1; i--)
            if (File.Exists($"{Path}.{i}")) File.Move($"{Path}.{i}", $"{Path}.{i + 1}");
        File.Move(Path, $"{Path}.1");
    }
}

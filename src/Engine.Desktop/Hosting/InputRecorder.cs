using System.Globalization;
using Velmarsh.Engine.Input;

namespace Velmarsh.Engine.Desktop.Hosting;

/// <summary>
/// Writes the player's input, as the window hands it to the engine, into a file that
/// <see cref="ScriptedInput"/> plays back (<c>--record</c>, then <c>--script-input</c>): every
/// pointer move, press, release and wheel turn in window pixels, and every key going down and up,
/// each at the engine time after the first frame at which the engine will see it. Closing the
/// window adds a quit step, so the replay ends where the recording did. Lines are flushed as they
/// are written, so a session that crashes still leaves its input behind for the bug report.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly TextWriter _writer;
    private (float X, float Y)? _lastMove;
    private bool _closed;

    /// <summary>Records into a writer (kept open until <see cref="Dispose"/>).</summary>
    public InputRecorder(TextWriter writer, string? windowSize = null)
    {
        _writer = writer;
        _writer.WriteLine("# Velmarsh input recording; play it back with --script-input on the same content"
                          + (windowSize != null ? $" and --windowed {windowSize}" : "") + ".");
    }

    /// <summary>Records into a new file (any earlier file of that name is replaced).</summary>
    public static InputRecorder Create(string path, string? windowSize = null)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        return new InputRecorder(new StreamWriter(path, append: false) { AutoFlush = true, NewLine = "\n" }, windowSize);
    }

    /// <summary>Engine seconds after the first frame that the next events are stamped with (0 before it).</summary>
    public double Time { get; set; }

    /// <summary>Records one event at window point (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void Record(RawInputEvent e, float x, float y)
    {
        if (_closed) return;
        switch (e.Kind)
        {
            case RawInputKind.PointerMove:
                if (_lastMove == (x, y)) return;
                Line($"move {N(x)} {N(y)}");
                break;
            case RawInputKind.PointerDown or RawInputKind.PointerUp:
                Line($"{(e.Kind == RawInputKind.PointerDown ? "down" : "up")} {N(x)} {N(y)}{(e.Button == 0 ? "" : " " + ScriptedInput.ButtonName(e.Button))}");
                break;
            case RawInputKind.Wheel:
                Line($"wheel {N(x)} {N(y)} {N(e.Wheel)}");
                break;
            case RawInputKind.KeyDown or RawInputKind.KeyUp:
                Line($"{(e.Kind == RawInputKind.KeyDown ? "keydown" : "keyup")} {e.Key}");
                return;
        }
        _lastMove = (x, y);
    }

    /// <summary>Adds the closing quit step and closes the file.</summary>
    public void Dispose()
    {
        if (_closed) return;
        Line("quit");
        _closed = true;
        _writer.Dispose();
    }

    private void Line(string step) => _writer.WriteLine($"{Time.ToString("0.0000", CultureInfo.InvariantCulture)} {step}");

    private static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}

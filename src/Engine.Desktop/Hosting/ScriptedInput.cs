using System.Text;
using System.Globalization;
using Velmarsh.Engine.Input;

namespace Velmarsh.Engine.Desktop.Hosting;

/// <summary>What a line of an input script does.</summary>
public enum ScriptAction
{
    /// <summary>Move the pointer.</summary>
    Move,
    /// <summary>Press the left button.</summary>
    Down,
    /// <summary>Release the left button.</summary>
    Up,
    /// <summary>Press and, 80 ms later, release the left button.</summary>
    Click,
    /// <summary>Press and release a key.</summary>
    Key,
    /// <summary>Press a key (it stays held until its <see cref="KeyUp"/>).</summary>
    KeyDown,
    /// <summary>Release a held key.</summary>
    KeyUp,
    /// <summary>Turn the wheel by a number of notches (positive = up) at a point.</summary>
    Wheel,
    /// <summary>Save a screenshot to a file.</summary>
    Screenshot,
    /// <summary>Close the window.</summary>
    Quit,
}

/// <summary>One timed line of an input script.</summary>
public sealed record ScriptStep(double Time, ScriptAction Action, float X = 0, float Y = 0, Key Key = Key.None, string? Path = null,
    int Button = 0, float Notches = 0);

/// <summary>
/// Timed input for automated play, read from a text file given with <c>--script-input</c> (and
/// written by <c>--record</c>, see <see cref="InputRecorder"/>). One step a line: seconds of engine
/// time after the first frame, an action and its arguments; '#' starts a comment.
/// Points are window pixels with the origin at the upper left (as a screen tool reports them).
/// <code>
/// 0.5  click 270 800
/// 0.6  key Space
/// 1.2  screenshot /tmp/after.png
/// 2.0  quit
/// </code>
/// Actions: move X Y, down X Y [BUTTON], up X Y [BUTTON], click X Y, key NAME (an engine key),
/// keydown NAME, keyup NAME, wheel X Y NOTCHES, screenshot FILE, quit. BUTTON is left (the
/// default), right or middle.
/// </summary>
public sealed class ScriptedInput
{
    private const double ClickHold = 0.08;
    private readonly List<ScriptStep> _steps;
    private int _next;

    /// <summary>A script of steps (sorted by time, stable).</summary>
    public ScriptedInput(IEnumerable<ScriptStep> steps)
    {
        var expanded = new List<ScriptStep>();
        foreach (var s in steps)
        {
            // A click and a key become a press and a release a moment apart, as a person makes them.
            if (s.Action == ScriptAction.Click)
            {
                expanded.Add(s with { Action = ScriptAction.Move });
                expanded.Add(s with { Action = ScriptAction.Down });
                expanded.Add(s with { Time = s.Time + ClickHold, Action = ScriptAction.Up });
            }
            else expanded.Add(s);
        }
        _steps = expanded.Select((s, i) => (s, i)).OrderBy(p => p.s.Time).ThenBy(p => p.i).Select(p => p.s).ToList();
    }

    /// <summary>Steps in play order.</summary>
    public IReadOnlyList<ScriptStep> Steps => _steps;

    /// <summary>True when every step has been played.</summary>
    public bool Finished => _next >= _steps.Count;

    /// <summary>Longest script file read; a longer one (or a device that never ends) is refused.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// Reads a script file. A bad line, and a file that is missing, a folder, unreadable or longer
    /// than <see cref="MaxFileBytes"/>, throw <see cref="FormatException"/> naming the file.
    /// </summary>
    public static ScriptedInput Load(string path)
    {
        if (Directory.Exists(path)) throw new FormatException($"{path}: is a folder, not a script file");
        if (!File.Exists(path)) throw new FormatException($"{path}: no such file");
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new byte[MaxFileBytes + 1];
            var length = 0;
            for (int n; length < buffer.Length && (n = stream.Read(buffer, length, buffer.Length - length)) > 0;) length += n;
            if (length > MaxFileBytes) throw new FormatException($"{path}: longer than {MaxFileBytes} bytes");
            bytes = buffer[..length];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"{path}: cannot be read ({e.Message})");
        }
        return Parse(new UTF8Encoding(false, throwOnInvalidBytes: false).GetString(bytes), path);
    }

    /// <summary>Parses script text (see the class remarks).</summary>
    public static ScriptedInput Parse(string text, string name = "script")
    {
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            try { steps.Add(ParseLine(parts)); }
            catch (FormatException e) { throw new FormatException($"{name}:{n + 1}: {e.Message}"); }
        }
        return new ScriptedInput(steps);
    }

    private static ScriptStep ParseLine(string[] p)
    {
        var time = Number(p[0], "time");
        if (time < 0) throw new FormatException("time must not be negative");
        if (p.Length < 2) throw new FormatException("an action is missing");
        var action = p[1].ToLowerInvariant() switch
        {
            "move" => ScriptAction.Move, "down" => ScriptAction.Down, "up" => ScriptAction.Up, "click" => ScriptAction.Click,
            "key" => ScriptAction.Key, "keydown" => ScriptAction.KeyDown, "keyup" => ScriptAction.KeyUp, "wheel" => ScriptAction.Wheel,
            "screenshot" => ScriptAction.Screenshot, "quit" => ScriptAction.Quit,
            _ => throw new FormatException($"unknown action \"{p[1]}\""),
        };
        switch (action)
        {
            case ScriptAction.Down or ScriptAction.Up when p.Length == 5:
                return new ScriptStep(time, action, Number(p[2], "X"), Number(p[3], "Y"), Button: ButtonNumber(p[4]));
            case ScriptAction.Move or ScriptAction.Down or ScriptAction.Up or ScriptAction.Click:
                if (p.Length != 4) throw new FormatException($"{p[1]} needs X and Y");
                return new ScriptStep(time, action, Number(p[2], "X"), Number(p[3], "Y"));
            case ScriptAction.Wheel:
                if (p.Length != 5) throw new FormatException("wheel needs X, Y and a number of notches");
                return new ScriptStep(time, action, Number(p[2], "X"), Number(p[3], "Y"), Notches: Number(p[4], "notches"));
            case ScriptAction.Key or ScriptAction.KeyDown or ScriptAction.KeyUp:
                if (p.Length != 3 || !Enum.TryParse<Key>(p[2], true, out var key) || key == Key.None || !Enum.IsDefined(key))
                    throw new FormatException($"{p[1]} needs one key name ({string.Join(", ", Enum.GetNames<Key>().Skip(1))})");
                return new ScriptStep(time, action, Key: key);
            case ScriptAction.Screenshot:
                if (p.Length != 3) throw new FormatException("screenshot needs one file name (no spaces)");
                return new ScriptStep(time, action, Path: p[2]);
            default:
                if (p.Length != 2) throw new FormatException("quit takes no arguments");
                return new ScriptStep(time, action);
        }
    }

    /// <summary>The script name of a pointer button (0 left, 1 right, 2 middle).</summary>
    public static string ButtonName(int button) => button switch { 1 => "right", 2 => "middle", _ => "left" };

    private static int ButtonNumber(string s) => s.ToLowerInvariant() switch
    {
        "left" => 0, "right" => 1, "middle" => 2,
        _ => throw new FormatException($"button \"{s}\" is not left, right or middle"),
    };

    private static float Number(string s, string what) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v : throw new FormatException($"{what} \"{s}\" is not a number");

    /// <summary>
    /// Plays the steps due by <paramref name="time"/>: pointer and key steps go into the queue
    /// (points through <paramref name="toScreen"/>), the others to <paramref name="onStep"/>.
    /// A key goes down in one call and up in the next, so the game sees both.
    /// </summary>
    public void Play(double time, InputQueue queue, Func<float, float, System.Numerics.Vector2> toScreen, Action<ScriptStep> onStep)
    {
        foreach (var k in _releaseNext) queue.Enqueue(new RawInputEvent(RawInputKind.KeyUp, queue.PointerPosition, Key: k));
        _releaseNext.Clear();
        while (_next < _steps.Count && _steps[_next].Time <= time)
        {
            var s = _steps[_next++];
            var pos = toScreen(s.X, s.Y);
            switch (s.Action)
            {
                case ScriptAction.Move: queue.Enqueue(new RawInputEvent(RawInputKind.PointerMove, pos)); break;
                case ScriptAction.Down: queue.Enqueue(new RawInputEvent(RawInputKind.PointerDown, pos, s.Button)); break;
                case ScriptAction.Up: queue.Enqueue(new RawInputEvent(RawInputKind.PointerUp, pos, s.Button)); break;
                case ScriptAction.Wheel: queue.Enqueue(new RawInputEvent(RawInputKind.Wheel, pos, Wheel: s.Notches)); break;
                case ScriptAction.KeyDown:
                    queue.Enqueue(new RawInputEvent(RawInputKind.KeyDown, queue.PointerPosition, Key: s.Key));
                    onStep(s);
                    break;
                case ScriptAction.KeyUp: queue.Enqueue(new RawInputEvent(RawInputKind.KeyUp, queue.PointerPosition, Key: s.Key)); break;
                case ScriptAction.Key:
                    queue.Enqueue(new RawInputEvent(RawInputKind.KeyDown, queue.PointerPosition, Key: s.Key));
                    _releaseNext.Add(s.Key);
                    onStep(s);
                    break;
                default: onStep(s); break;
            }
        }
    }

    private readonly List<Key> _releaseNext = new();
}

using System.Globalization;
using System.Numerics;
using System.Text;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Scenes;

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
    /// <summary>Hold the script until a target can be tapped (the clock stands still meanwhile).</summary>
    Wait,
    /// <summary>Click a point again and again until a target can be tapped.</summary>
    ClickUntil,
}

/// <summary>One timed line of an input script.</summary>
public sealed record ScriptStep(double Time, ScriptAction Action, float X = 0, float Y = 0, Key Key = Key.None, string? Path = null,
    int Button = 0, float Notches = 0)
{
    /// <summary>What a wait or a click waits for, or taps (a click on a target: its pointer steps go where the wait found it).</summary>
    public ScriptTarget? Target { get; init; }

    /// <summary>Whether the step waits until its target can be tapped (the wait of a click), not only until it is shown.</summary>
    public bool ForTap { get; init; }

    /// <summary>Whether the pointer step goes to the point the last wait found rather than X and Y.</summary>
    public bool AtTarget { get; init; }

    /// <summary>Longest wait in engine seconds before the script gives up.</summary>
    public double Within { get; init; } = ScriptedInput.DefaultWithin;

    /// <summary>Whether a wait that runs out goes on with the script instead of ending it.</summary>
    public bool Optional { get; init; }

    /// <summary>Seconds between the clicks of a <see cref="ScriptAction.ClickUntil"/>.</summary>
    public double Every { get; init; } = 0.5;

    /// <summary>The line of the script file (1-based) the step came from.</summary>
    public int Line { get; init; }
}

/// <summary>
/// Timed input for automated play, read from a text file given with <c>--script-input</c> (and
/// written by <c>--record</c>, see <see cref="InputRecorder"/>). One step a line: seconds of script
/// time after the first frame (or <c>+S</c>, S seconds after the line before), an action and its
/// arguments; '#' starts a comment. Script time is engine time, except that it stands still while
/// a step waits for the screen. Points are window pixels with the origin at the upper left (as a
/// screen tool reports them).
/// <code>
/// 0.5  click 270 800
/// 0.6  key Space
/// 1.2  screenshot /tmp/after.png
/// +0   click text:开始游戏            # waits until the button can be tapped, then taps its centre
/// +0   click 270 800 until text:继续  # clicks every 0.5 s until the target can be tapped
/// +0.2 wait type:ChoiceButton within 20
/// 2.0  quit
/// </code>
/// Actions: move X Y, down X Y [BUTTON], up X Y [BUTTON], click X Y, click TARGET, click X Y until
/// TARGET [every S], key NAME (an engine key), keydown NAME, keyup NAME, wheel X Y NOTCHES,
/// screenshot FILE, wait TARGET, quit. BUTTON is left (the default), right or middle; TARGET is
/// described at <see cref="ScriptTarget"/>. A step that waits gives up after
/// <see cref="DefaultWithin"/> seconds (<c>within S</c> sets another limit): it logs an error
/// naming the file and line, saves a screenshot beside the script file and closes the window; with
/// <c>optional</c> it goes on with the next step instead.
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
                // A click on a target waits for it first; the clock then stands at the click's time.
                var at = s.Target != null;
                if (at) expanded.Add(s with { Action = ScriptAction.Wait, ForTap = true });
                expanded.Add(s with { Action = ScriptAction.Move, AtTarget = at, Target = null });
                expanded.Add(s with { Action = ScriptAction.Down, AtTarget = at, Target = null });
                expanded.Add(s with { Time = s.Time + ClickHold, Action = ScriptAction.Up, AtTarget = at, Target = null });
            }
            else expanded.Add(s);
        }
        _steps = expanded.Select((s, i) => (s, i)).OrderBy(p => p.s.Time).ThenBy(p => p.i).Select(p => p.s).ToList();
    }

    /// <summary>Steps in play order.</summary>
    public IReadOnlyList<ScriptStep> Steps => _steps;

    /// <summary>True when every step has been played.</summary>
    public bool Finished => _next >= _steps.Count;

    /// <summary>Seconds a step waits for its target before the script gives up, unless it says otherwise.</summary>
    public const double DefaultWithin = 60;

    /// <summary>The file the script came from (for messages and the screenshot of a stuck wait).</summary>
    public string Name { get; private set; } = "script";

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
        var previous = 0.0;
        for (var n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            try
            {
                var step = ParseLine(parts, previous) with { Line = n + 1 };
                previous = step.Action == ScriptAction.Click ? step.Time + ClickHold : step.Time; // "+S" counts from the release
                steps.Add(step);
            }
            catch (FormatException e) { throw new FormatException($"{name}:{n + 1}: {e.Message}"); }
        }
        return new ScriptedInput(steps) { Name = name };
    }

    private static ScriptStep ParseLine(string[] p, double previous)
    {
        var relative = p[0].StartsWith('+');
        double time = Number(relative ? p[0][1..] : p[0], "time");
        if (time < 0) throw new FormatException("time must not be negative");
        if (relative) time += previous;
        if (p.Length < 2) throw new FormatException("an action is missing");
        var action = p[1].ToLowerInvariant() switch
        {
            "move" => ScriptAction.Move, "down" => ScriptAction.Down, "up" => ScriptAction.Up, "click" => ScriptAction.Click,
            "key" => ScriptAction.Key, "keydown" => ScriptAction.KeyDown, "keyup" => ScriptAction.KeyUp, "wheel" => ScriptAction.Wheel,
            "screenshot" => ScriptAction.Screenshot, "quit" => ScriptAction.Quit, "wait" => ScriptAction.Wait,
            _ => throw new FormatException($"unknown action \"{p[1]}\""),
        };
        if (action is ScriptAction.Wait or ScriptAction.Click && p.Length > 2 && (ScriptTarget.Looks(p[2]) || action == ScriptAction.Wait))
            return WaitingStep(time, action, p[2], p[3..]);
        if (action == ScriptAction.Click && p.Length > 4 && p[4] == "until")
        {
            if (p.Length < 6) throw new FormatException("until needs a target");
            return WaitingStep(time, ScriptAction.ClickUntil, p[5], p[6..]) with { X = Number(p[2], "X"), Y = Number(p[3], "Y") };
        }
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

    // A step that waits for a target, with its options: within S, every S, optional.
    private static ScriptStep WaitingStep(double time, ScriptAction action, string target, string[] options)
    {
        var step = new ScriptStep(time, action) { Target = ScriptTarget.Parse(target) };
        for (var i = 0; i < options.Length; i++)
        {
            switch (options[i])
            {
                case "optional": step = step with { Optional = true }; break;
                case "within" when i + 1 < options.Length: step = step with { Within = Seconds(options[++i], "within") }; break;
                case "every" when i + 1 < options.Length && action == ScriptAction.ClickUntil: step = step with { Every = Seconds(options[++i], "every") }; break;
                default: throw new FormatException($"unknown option \"{options[i]}\" (within S, optional{(action == ScriptAction.ClickUntil ? ", every S" : "")})");
            }
        }
        return step;
    }

    private static double Seconds(string s, string what)
    {
        var v = Number(s, what);
        return v > 0 ? v : throw new FormatException($"{what} needs a positive number of seconds");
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
    /// Plays the steps due by <paramref name="time"/> (engine seconds since the first frame) without
    /// a world to find targets in: a step that waits for one gives up in the end.
    /// </summary>
    public void Play(double time, InputQueue queue, Func<float, float, Vector2> toScreen, Action<ScriptStep> onStep) =>
        Play(time, null, queue, toScreen, onStep);

    /// <summary>
    /// Plays the steps due by <paramref name="time"/> (engine seconds since the first frame): pointer
    /// and key steps go into the queue (points through <paramref name="toScreen"/>), the others to
    /// <paramref name="onStep"/>. A key goes down in one call and up in the next, so the game sees
    /// both. A step that waits holds the script clock until its target can be tapped in
    /// <paramref name="world"/>.
    /// </summary>
    public void Play(double time, World? world, InputQueue queue, Func<float, float, Vector2> toScreen, Action<ScriptStep> onStep)
    {
        _clock += Math.Max(0, time - _lastTime);
        _lastTime = time;
        foreach (var k in _releaseNext) queue.Enqueue(new RawInputEvent(RawInputKind.KeyUp, queue.PointerPosition, Key: k));
        _releaseNext.Clear();
        if (_pendingUp is { } up && up.Time <= _clock) ReleasePending(queue);
        while (_next < _steps.Count && _steps[_next].Time <= _clock)
        {
            var s = _steps[_next];
            if (s.Action is ScriptAction.Wait or ScriptAction.ClickUntil)
            {
                if (!Waited(s, time, world, queue, toScreen, onStep)) return;
                continue;
            }
            _next++;
            if (s.AtTarget && s.Line == _skippedLine) continue; // the click of an optional target that did not come
            var pos = s.AtTarget ? _found : toScreen(s.X, s.Y);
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
                case ScriptAction.Screenshot:
                    // The picture is of this frame: later steps wait for the next one.
                    onStep(s);
                    return;
                default: onStep(s); break;
            }
        }
    }

    // One frame of a waiting step: true when it is over (found, or given up and optional), so the
    // script goes on; otherwise the clock stays at the step's time.
    private bool Waited(ScriptStep s, double time, World? world, InputQueue queue, Func<float, float, Vector2> toScreen, Action<ScriptStep> onStep)
    {
        _waitingSince ??= time;
        var point = default(Vector2);
        var located = world != null && s.Target!.TryLocate(world, world.Time.SinceStartPrecise, Tap(s), out point);
        if (!located) _settling = null;
        else if (Settled(s, point, time))
        {
            _found = point;
            Log.Info($"{Name}:{s.Line}: {s.Target!.Text} is there (at {point.X:0}, {point.Y:0}).");
            EndWait(queue);
            return true;
        }
        if (time - _waitingSince.Value > s.Within)
        {
            EndWait(queue);
            if (s.Optional)
            {
                _skippedLine = s.Line;
                return true;
            }
            var why = world == null ? "no world" : s.Target!.Explain(world, world.Time.SinceStartPrecise, Tap(s));
            Log.Error($"{Name}:{s.Line}: {s.Target!.Text} was not {(Tap(s) ? "tappable" : "shown")} within {s.Within:0.#} s ({why}); the script ends here.");
            _next = _steps.Count;
            onStep(new ScriptStep(time, ScriptAction.Screenshot, Path: Name + ".stuck.png") { Line = s.Line });
            onStep(new ScriptStep(time, ScriptAction.Quit) { Line = s.Line });
            return false;
        }
        if (s.Action == ScriptAction.ClickUntil && _pendingUp == null && time >= _nextClick)
        {
            var pos = toScreen(s.X, s.Y);
            queue.Enqueue(new RawInputEvent(RawInputKind.PointerMove, pos));
            queue.Enqueue(new RawInputEvent(RawInputKind.PointerDown, pos));
            _pendingUp = (s.Time + ClickHold, pos);
            _nextClick = time + s.Every;
        }
        _clock = Math.Min(_clock, s.Time + (_pendingUp != null ? ClickHold : 0)); // the script clock stands still while it waits
        if (_pendingUp is { } up && up.Time <= _clock) ReleasePending(queue);
        return false;
    }

    private static bool Tap(ScriptStep s) => s.ForTap;

    /// <summary>Seconds a target to tap must have stayed where it is before it is tapped (what is about to go away is not).</summary>
    public const double SettleTime = 0.1;

    // A tap target counts once it has stayed at one point for the settle time, as a person sees it.
    private bool Settled(ScriptStep s, Vector2 point, double time)
    {
        if (!Tap(s)) return true;
        if (_settling is not { } since || Vector2.Distance(since.Point, point) > 2f)
        {
            _settling = (point, time);
            return false;
        }
        return time - since.Since >= SettleTime;
    }

    private void EndWait(InputQueue queue)
    {
        _next++;
        _waitingSince = null;
        _settling = null;
        _nextClick = 0;
        if (_pendingUp != null) ReleasePending(queue);
        _clock = Math.Min(_clock, _steps[_next - 1].Time);
    }

    private void ReleasePending(InputQueue queue)
    {
        queue.Enqueue(new RawInputEvent(RawInputKind.PointerUp, _pendingUp!.Value.Position));
        _pendingUp = null;
    }

    private double _clock, _lastTime, _nextClick;
    private int _skippedLine;
    private (Vector2 Point, double Since)? _settling;
    private double? _waitingSince;
    private Vector2 _found;
    private (double Time, Vector2 Position)? _pendingUp;
    private readonly List<Key> _releaseNext = new();
}

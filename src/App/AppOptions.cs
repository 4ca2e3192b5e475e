using System.Globalization;
using Velmarsh.Engine.Desktop.Hosting;

namespace Velmarsh.App;

/// <summary>The command line of the game.</summary>
public sealed class AppOptions
{
    /// <summary>Usage text printed for --help and after a bad option.</summary>
    public const string Usage = """
        usage: Velmarsh [options]
          --scene NAME              start scene (content/Scenes/NAME.json; default Start, the login
                                    screen that leads to Main, the game)
          --story NAME              play the story script NAME on its own with the default menus
                                    (content/Scripts/NAME.txt; e.g. --story Demo)
          --local                   local mode: the start screen logs in without the game server
          --app-version TEXT        the version text the start screen compares with the server's
          --windowed WxH            window size (default 540x960)
          --fullscreen              start in full screen (F11 toggles)
          --screenshot FILE.png     save a screenshot, then close (unless --exit-after is given)
          --screenshot-after SECS   when to take it, after the first frame (default 1)
          --exit-after SECS         close the window after this many seconds
          --screenshot-dir DIR      where F12 screenshots go (default: the user data folder)
          --script-input FILE       play timed clicks and keys from FILE (see ScriptedInput)
          --record FILE             write the player's input to FILE, for playing back with --script-input
          --bench-frames N          benchmark: redraw the scene N times after the first frame, print the median, close
          --dev                     development build: content is read from the source tree's content/ when
                                    there is one, and saved scripts and templates reload while the game runs
                                    (also VELMARSH_DEV=1, and any debug build)
          --help                    this text
        """;

    /// <summary>The scene loaded at start.</summary>
    public string Scene { get; private set; } = DefaultScene;

    /// <summary>The scene the game starts with unless another is asked for: the login screen.</summary>
    public const string DefaultScene = "Start";

    /// <summary>Local mode of the start screen (no game server), when given.</summary>
    public bool? Local { get; private set; }

    /// <summary>The version text of the start screen, when given.</summary>
    public string? AppVersion { get; private set; }

    /// <summary>A story script to play on its own with the default menus, or none.</summary>
    public string? Story { get; private set; }

    /// <summary>Whether the command line chose the window mode (--windowed or --fullscreen); it wins over the stored setting.</summary>
    public bool WindowModeGiven { get; private set; }

    /// <summary>Whether --dev asked for a development build.</summary>
    public bool Dev { get; private set; }

    /// <summary>Whether only the usage was asked for.</summary>
    public bool ShowHelp { get; private set; }

    /// <summary>Window options.</summary>
    public DesktopOptions Desktop { get; } = new();

    /// <summary>Parses the arguments; a bad one throws <see cref="FormatException"/> with the reason.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i] : throw new FormatException($"{arg} needs a value");
            switch (arg)
            {
                case "--scene": o.Scene = SceneName(arg, Value()); break;
                case "--story": o.Story = SceneName(arg, Value()); o.Scene = "Story"; break;
                case "--windowed": (o.Desktop.WindowWidth, o.Desktop.WindowHeight) = Size(Value()); o.Desktop.Fullscreen = false; o.WindowModeGiven = true; break;
                case "--fullscreen": o.Desktop.Fullscreen = o.WindowModeGiven = true; break;
                case "--local": o.Local = true; break;
                case "--app-version": o.AppVersion = Value(); break;
                case "--screenshot": o.Desktop.ScreenshotPath = Value(); break;
                case "--screenshot-after": o.Desktop.ScreenshotAfter = Seconds(arg, Value()); break;
                case "--exit-after": o.Desktop.ExitAfter = Seconds(arg, Value()); break;
                case "--screenshot-dir": o.Desktop.ScreenshotFolder = Value(); break;
                case "--script-input": o.Desktop.ScriptInputPath = Value(); break;
                case "--record": o.Desktop.RecordPath = Value(); break;
                case "--bench-frames": o.Desktop.BenchmarkFrames = Count(arg, Value()); break;
                case "--dev": o.Dev = true; break;
                case "--help" or "-h": o.ShowHelp = true; break;
                default: throw new FormatException($"unknown option {arg}");
            }
        }
        return o;
    }

    // A scene or script name names a file inside content/: no folders, no way out of it.
    private static string SceneName(string option, string s) =>
        s.Length > 0 && s.All(c => char.IsLetterOrDigit(c) || c is '_' or '-') ? s : throw new FormatException($"{option} \"{s}\" is not a name (letters, digits, _ and -)");

    private static (int, int) Size(string s)
    {
        var parts = s.ToLowerInvariant().Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
            return (w, h);
        throw new FormatException($"--windowed \"{s}\" is not a size like 540x960");
    }

    private static int Count(string option, string s) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is > 0 and <= 100000
            ? n : throw new FormatException($"{option} \"{s}\" is not a count");

    private static double Seconds(string option, string s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && double.IsFinite(v)
            ? v : throw new FormatException($"{option} \"{s}\" is not a number of seconds");
}

namespace Velmarsh.Engine.Desktop.Hosting;

/// <summary>How the desktop window starts and what it does on its own (screenshots, timed exit, scripted input).</summary>
public sealed class DesktopOptions
{
    /// <summary>Window title.</summary>
    public string Title { get; set; } = "Velmarsh";

    /// <summary>Window client width at start (half the 1080 reference width).</summary>
    public int WindowWidth { get; set; } = 540;

    /// <summary>Window client height at start (half the 1920 reference height).</summary>
    public int WindowHeight { get; set; } = 960;

    /// <summary>
    /// Smallest window client width: a third of the reference width, where body text is still
    /// about 13 pixels high. The window cannot be made narrower, and a smaller start size grows to it.
    /// </summary>
    public int MinWindowWidth { get; set; } = 360;

    /// <summary>Smallest window client height (a third of the reference height).</summary>
    public int MinWindowHeight { get; set; } = 640;

    /// <summary>A client size grown, where needed, to the minimum size.</summary>
    public (int Width, int Height) ClampToMinimum(int width, int height) =>
        (Math.Max(width, MinWindowWidth), Math.Max(height, MinWindowHeight));

    /// <summary>Start in (borderless) full screen.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Frames per second while something moves; the loop sleeps between frames.</summary>
    public int FrameRate { get; set; } = 60;

    /// <summary>
    /// Loops per second once the screen has been still for a moment. The window's next event wakes
    /// the loop at once, so input is not delayed; where the loop cannot wait for events it polls at
    /// no less than <see cref="PollingIdleRate"/>.
    /// </summary>
    public int IdleRate { get; set; } = 10;

    /// <summary>The idle rate where the loop can only poll: often enough that a held press is read promptly.</summary>
    public const int PollingIdleRate = 30;

    /// <summary>Save a PNG of the window here once <see cref="ScreenshotAfter"/> seconds have passed.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Seconds after the first frame when <see cref="ScreenshotPath"/> is taken.</summary>
    public double ScreenshotAfter { get; set; } = 1.0;

    /// <summary>Close the window this many seconds after the first frame (none = stay open).</summary>
    public double? ExitAfter { get; set; }

    /// <summary>Folder for F12 screenshots (none = "Screenshots" in the user data folder).</summary>
    public string? ScreenshotFolder { get; set; }

    /// <summary>Colour of the letterbox bars around the reference screen (ink-deep).</summary>
    public Mathematics.Color BarColor { get; set; } = new(5 / 255f, 6 / 255f, 10 / 255f);

    /// <summary>
    /// Benchmark mode: after the first frame, draw the scene this many times into the window's frame
    /// image (build the draw list, render, wait for the GPU), log the median and close.
    /// </summary>
    public int? BenchmarkFrames { get; set; }

    /// <summary>Benchmarks: a file that gets the times of the first and the first stable frame (see StartupReport).</summary>
    public string? StartupReportPath { get; set; }

    /// <summary>A file of timed clicks and keys played into the input (see <see cref="ScriptedInput"/>).</summary>
    public string? ScriptInputPath { get; set; }

    /// <summary>A file the player's input is written to, for playing back with <see cref="ScriptInputPath"/> (see <see cref="InputRecorder"/>).</summary>
    public string? RecordPath { get; set; }
}

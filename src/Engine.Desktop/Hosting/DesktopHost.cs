using Velmarsh.Engine.Audio;
using Velmarsh.Engine.Desktop.Audio;
using Velmarsh.Engine.Desktop.Rendering;
using Velmarsh.Engine.Desktop.Text;
using Velmarsh.Engine.Hosting;
using System.Runtime.InteropServices;
using Velmarsh.Engine.Text;

namespace Velmarsh.Engine.Desktop.Hosting;

/// <summary>
/// Runs the engine in a desktop window. On creation it chooses the sound output (silent where
/// there is none), finds the font chain and installs it as the engine's text measurer, so scenes
/// loaded before <see cref="Run"/> already lay their text out with the fonts that will draw it.
/// <see cref="Run"/> opens the window and returns when it closes.
/// </summary>
public sealed class DesktopHost : EngineHost
{
    private DesktopWindow? _window;
    private int _shotCounter;

    /// <summary>Creates the host; the world's screen starts at the window's size.</summary>
    public DesktopHost(DesktopOptions? options = null)
        : base((options ??= new DesktopOptions()).WindowWidth, options.WindowHeight)
    {
        Options = options;
        AudioSystem.BackendFactory = MonoGameAudioBackend.FactoryForThisMachine();
        // The font files are found, read and parsed on a thread of their own while the start scene
        // loads and the window opens; the first text measured or drawn waits for them. The display
        // face is read when a title first needs it, off the way to the first frame.
        Fonts = new FontChain(FontLoading.Start(), FontLocator.LoadDefaultDisplay);
        TextMeasurers.Current = Fonts;
    }

    /// <summary>The options the window starts with.</summary>
    public DesktopOptions Options { get; }

    /// <summary>The fonts text is measured and drawn with.</summary>
    public FontChain Fonts { get; }

    /// <summary>Seconds from process start to the first presented frame, once there was one.</summary>
    public double? FirstFrameSeconds => _window?.FirstFrameSeconds;

    /// <summary>
    /// Opens the window and runs the game loop until the window closes or the game quits. With
    /// <paramref name="prepare"/>, the window first presents a plain frame in the bar colour, so the
    /// player sees it open at once, and then calls <paramref name="prepare"/> (which builds the start
    /// scene) before the first update. A fault it returns is shown in the window instead of the game
    /// until the player closes it, and is returned.
    /// </summary>
    public StartupFault? Run(Func<StartupFault?>? prepare = null)
    {
        using var window = new DesktopWindow(this, Options, prepare);
        _window = window;
        // A terminal's Ctrl+C or a session's SIGTERM closes the game the normal way (quit notification
        // first); a second signal while that is pending ends the process at once.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        window.Run();
        if (window.Fault == null) FinishQuit();
        _window = null;
        return window.Fault;
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Volatile.Read(ref _signalled) != 0) return;
        Interlocked.Exchange(ref _signalled, 1);
        context.Cancel = true;
        MainThread.Post(Application.Quit);
    }

    private int _signalled;

    /// <summary>Saves a PNG of the next drawn frame (only while <see cref="Run"/> is running).</summary>
    public void RequestScreenshot(string path) => _window?.RequestScreenshot(path);

    /// <summary>Switches between full screen and the window (only while <see cref="Run"/> is running).</summary>
    public void SetFullscreen(bool on) => _window?.SetFullscreen(on);

    /// <summary>A small PNG of the last drawn frame for a save slot; none before the first frame.</summary>
    public byte[]? CaptureThumbnailPng(int maxWidth = 270) => _window?.CaptureThumbnail(maxWidth);

    /// <summary>Where the next F12 screenshot goes.</summary>
    internal string NextScreenshotPath()
    {
        var folder = Options.ScreenshotFolder ?? Path.Combine(Application.UserDataFolder, "Screenshots");
        return Path.Combine(folder, $"velmarsh-{DateTime.Now:yyyyMMdd-HHmmss}-{++_shotCounter}.png");
    }

    /// <summary>Reads the machine's font chain on a background thread; the returned call waits for it.</summary>
    private static class FontLoading
    {
        public static Func<IReadOnlyList<ReadOnlyMemory<byte>>> Start()
        {
            IReadOnlyList<ReadOnlyMemory<byte>> chain = Array.Empty<ReadOnlyMemory<byte>>();
            var thread = new Thread(() =>
            {
                try { chain = new FontLocator().LoadChain(); }
                catch (Exception e) { Diagnostics.Log.Exception(e); }
            }) { IsBackground = true, Name = "fonts" };
            thread.Start();
            return () =>
            {
                thread.Join();
                return chain;
            };
        }
    }

    /// <inheritdoc />
    public override void Dispose()
    {
        Fonts.Dispose();
        AudioSystem.BackendFactory = null;
        base.Dispose();
    }
}

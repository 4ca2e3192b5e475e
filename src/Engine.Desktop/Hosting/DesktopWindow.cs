using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmarsh.Engine.Desktop.Rendering;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Rendering;
using EngineKey = Velmarsh.Engine.Events.Key;

namespace Velmarsh.Engine.Desktop.Hosting;

/// <summary>
/// The game window: steps the host with the real time between frames, feeds it the window's
/// input, and draws the world's draw list only when it changed. Between frames the loop sleeps,
/// at the idle rate once the screen is still (woken early by the window's next event), so a still
/// screen costs next to nothing; a mark that only breathes is drawn and shown in its own area
/// where the GL can show part of a frame (<see cref="AreaPresenter"/>). Given a
/// preparation, the window presents one plain frame before it runs it (see <see cref="DesktopHost.Run"/>).
/// </summary>
internal sealed class DesktopWindow : Game
{
    private readonly DesktopHost _host;
    private readonly DesktopOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly InputMapper _input = new();
    private readonly RedrawGate _gate = new();
    private readonly MemoryPacer _memory = new();
    private readonly WindowFlags _flags = new();
    private readonly List<string> _pendingShots = new();
    private readonly List<Task> _writes = new();
    private readonly DrawList _list = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly ScriptedInput? _script;
    private readonly StartupReport? _startupReport;
    private readonly InputRecorder? _recorder;
    private Func<StartupFault?>? _prepare;
    private ErrorPainter? _errorPainter;
    private AreaPresenter? _areaPresenter;
    private DrawListRenderer? _renderer;
    private SpriteBatch? _blit;
    private RenderTarget2D? _frame;
    private double _lastTick, _lastPresent;
    private double? _firstFrameAt; // the first frame of the game itself (after the plain one): timers count from it
    private double? _engineStart; // engine time of the first frame: input scripts and recordings count from it
    private bool _shown, _frameValid, _drawThisFrame, _pulseThisFrame, _areaShown, _resizing, _screenshotTaken, _exitRequested;
    private double _nextFlagCheck;
    private (int W, int H) _windowedSize;
    private bool _renderFailedLogged, _benchmarked;

    public DesktopWindow(DesktopHost host, DesktopOptions options, Func<StartupFault?>? prepare = null)
    {
        _host = host;
        _prepare = prepare;
        _options = options;
        _windowedSize = options.ClampToMinimum(options.WindowWidth, options.WindowHeight);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = _windowedSize.W,
            PreferredBackBufferHeight = _windowedSize.H,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        // Full screen from the start is chosen before the device exists: switching in LoadContent,
        // before the window is shown, is undone by the window's first size event.
        if (options.Fullscreen)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            (_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight) = (mode.Width, mode.Height);
            _graphics.IsFullScreen = true;
        }
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
        if (options.StartupReportPath != null) _startupReport = new StartupReport(options.StartupReportPath);
        if (options.ScriptInputPath != null) _script = ScriptedInput.Load(options.ScriptInputPath);
        if (options.RecordPath != null) _input.Recorder = _recorder = InputRecorder.Create(options.RecordPath, $"{options.WindowWidth}x{options.WindowHeight}");
        Activated += (_, _) => { _host.SetFocus(true); _gate.Force(); };
        Deactivated += (_, _) => { _host.SetFocus(false); _gate.Force(); };
        Window.ClientSizeChanged += (_, _) => OnClientSizeChanged();
        Window.KeyDown += (_, e) => _input.KeyEvent(e.Key);
        _input.ButtonsFromEvents = WindowEventWatch.TryInstall(_input);
    }

    /// <summary>Seconds from process start to the first frame presented, once it was.</summary>
    public double? FirstFrameSeconds { get; private set; }

    /// <summary>What the preparation found the game cannot start without; shown instead of the game.</summary>
    public StartupFault? Fault { get; private set; }

    /// <summary>Queues a screenshot of the next drawn frame.</summary>
    public void RequestScreenshot(string path)
    {
        _pendingShots.Add(path);
        _gate.Force(1);
    }

    protected override void LoadContent()
    {
        _renderer = new DrawListRenderer(GraphicsDevice, _host.Fonts);
        _blit = new SpriteBatch(GraphicsDevice);
        _areaPresenter = AreaPresenter.TryCreate();
        Window.Title = _options.Title;
        _flags.SetMinimumSize(Window.Handle, _options.MinWindowWidth, _options.MinWindowHeight);
        if (_options.Fullscreen) Log.Info("Full screen.");
        SyncSurface();
    }

    protected override void Update(GameTime gameTime)
    {
        if (_prepare != null && !Prepare()) return;
        Pace();
        var now = _clock.Elapsed.TotalSeconds;
        var elapsed = _lastTick == 0 ? 1.0 / _options.FrameRate : now - _lastTick;
        _lastTick = now;

        if (_shown && now >= _nextFlagCheck)
        {
            _nextFlagCheck = now + 0.25;
            _host.SetPaused(_flags.IsMinimized(Window.Handle));
        }
        if (WindowEventWatch.TakeExposed()) _gate.Force(1);

        var world = _host.World;
        if (_recorder != null) _recorder.Time = EngineSinceFirstFrame();
        _input.Poll(world.Input, IsActive);
        if (_input.WasPressed(EngineKey.F11)) ToggleFullscreen();
        if (_input.WasPressed(EngineKey.F12)) RequestScreenshot(_host.NextScreenshotPath());
        if (Fault != null && (_input.WasPressed(EngineKey.Escape) || _input.WasPressed(EngineKey.Enter))) { Exit(); return; }
        if (_script != null && _engineStart != null)
            _script.Play(EngineSinceFirstFrame(), world, world.Input, _input.WindowToScreen, OnScriptStep);

        _host.Tick(elapsed);
        if (_host.HasQuit) { Exit(); return; }
        RunTimers(now);
        if (_exitRequested && _pendingShots.Count == 0) { Exit(); return; }

        _drawThisFrame = _gate.ShouldDraw(world.VisualVersion, elapsed);
        _memory.AfterFrame(_gate.Idle, _firstFrameAt is { } first ? now - first : null);
        _pulseThisFrame = !_drawThisFrame && _frameValid && _list.PulseArea != null && _gate.PulseDue(now);
        if (!_drawThisFrame && !_pulseThisFrame)
        {
            _startupReport?.Idle();
            // Where the window's lost contents are not reported, present the last frame again now and then.
            if (_frameValid && !_input.ButtonsFromEvents && now - _lastPresent > 1.0) return;
            SuppressDraw();
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_renderer == null || _frame == null || _blit == null) return;
        var world = _host.World;
        if (_prepare != null || Fault != null)
        {
            if (_drawThisFrame || !_frameValid) DrawPlainOrFault();
        }
        else if (_drawThisFrame || !_frameValid)
        {
            try
            {
                Velmarsh.Engine.Scenes.World.Current = world;
                DrawListBuilder.Build(world, _list);
                _list.BarColor = _options.BarColor;
                _renderer.EffectTime = (float)world.Time.SinceStart;
                _renderer.Render(_list, _frame);
                _frameValid = true;
            }
            catch (Exception e)
            {
                if (!_renderFailedLogged) Log.Exception(e);
                _renderFailedLogged = true;
            }
            _gate.Drawn(_list.VisualVersion);
        }
        else if (_pulseThisFrame && _list.PulseArea is { } area)
        {
            // Only a pulsing mark moves: draw its area again over the kept frame image.
            _renderer.EffectTime = (float)world.Time.SinceStart;
            if (!_renderer.RenderArea(_list, _frame, area, out var drawn)) _gate.Force(1);
            else _areaShown = ShowArea(drawn);
        }
        if (!_areaShown) Blit(null);
        if (_options.BenchmarkFrames is { } frames && _firstFrameAt != null && !_benchmarked)
        {
            _benchmarked = true;
            FrameBenchmark.Run(world, _list, _renderer, _frame, frames, _options.Title);
            _exitRequested = true;
        }
        if (_pendingShots.Count > 0 && _frameValid)
        {
            foreach (var path in _pendingShots) _writes.Add(ScreenshotWriter.Save(_frame, path));
            _pendingShots.Clear();
        }
    }

    // The frame image onto the back buffer: whole, or only a rectangle of it.
    private void Blit(Rectangle? area)
    {
        GraphicsDevice.SetRenderTarget(null);
        if (area == null) GraphicsDevice.Clear(Color.Black);
        _blit!.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        if (area is { } a) _blit.Draw(_frame!, a, a, Color.White);
        else _blit.Draw(_frame!, Vector2.Zero, Color.White);
        _blit.End();
    }

    // Shows only the redrawn rectangle of the frame, where the GL can; false: present the whole frame.
    private bool ShowArea(Rectangle drawn)
    {
        if (_areaPresenter == null || _frame == null) return false;
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth != _frame.Width || pp.BackBufferHeight != _frame.Height) return false;
        if (drawn.Width <= 0 || drawn.Height <= 0) return true;
        Blit(drawn);
        return _areaPresenter.Present(drawn.X, drawn.Y, drawn.Width, drawn.Height, pp.BackBufferHeight);
    }

    protected override void EndDraw()
    {
        // A frame shown by area is on the screen already; presenting the back buffer would show the rest of it, which is stale.
        if (!_areaShown) base.EndDraw();
        _areaShown = false;
        if (_startupReport != null && _frame != null && _blit != null && _frameValid)
        {
            if (_drawThisFrame || _firstFrameAt == null) _startupReport.Presented(_frame, _blit);
            else _startupReport.Idle();
        }
        var now = _clock.Elapsed.TotalSeconds;
        _lastPresent = now;
        if (!_frameValid) return;
        if (!_shown)
        {
            _shown = true;
            FirstFrameSeconds = SinceProcessStart();
            Log.Info($"First frame presented {FirstFrameSeconds:0.000} s after start.");
        }
        if (_firstFrameAt == null && _prepare == null)
        {
            _firstFrameAt = now;
            _engineStart = _host.World.Time.SinceStartPrecise;
        }
    }

    private static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    // Until the plain frame is on the screen nothing else happens; then the preparation runs once,
    // and the game (or the fault it found) takes the frames from there.
    private bool Prepare()
    {
        if (!_shown)
        {
            _drawThisFrame = true;
            return false;
        }
        var prepare = _prepare!;
        Fault = prepare();
        _prepare = null;
        _frameValid = false;
        _gate.Force();
        if (Fault == null) Log.Info($"Start scene built {SinceProcessStart():0.000} s after start.");
        return true;
    }

    // The plain frame in the bar colour (the window opens without waiting for the start scene), or the fault.
    private void DrawPlainOrFault()
    {
        if (Fault != null) (_errorPainter ??= new ErrorPainter(GraphicsDevice)).Paint(Fault, _frame!);
        else
        {
            GraphicsDevice.SetRenderTarget(_frame);
            GraphicsDevice.Clear(RenderSpace.Opaque(_options.BarColor));
            GraphicsDevice.SetRenderTarget(null);
        }
        _frameValid = true;
        _gate.Drawn(_host.World.VisualVersion);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        _host.FinishQuit();
        if (_recorder != null)
        {
            _recorder.Time = EngineSinceFirstFrame();
            _recorder.Dispose();
        }
        WaitForWrites();
        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        _renderer?.Dispose();
        _errorPainter?.Dispose();
        _startupReport?.Dispose();
        _frame?.Dispose();
        _blit?.Dispose();
        base.UnloadContent();
    }

    private void Pace()
    {
        var still = Application.IsPaused || _gate.Idle;
        var idleRate = WindowEventWatch.CanWait ? _options.IdleRate : Math.Max(_options.IdleRate, DesktopOptions.PollingIdleRate);
        var rate = Application.IsPaused ? 10 : still ? idleRate : _options.FrameRate;
        var interval = 1.0 / Math.Max(1, rate);
        var wait = Math.Min(_lastTick + interval - _clock.Elapsed.TotalSeconds, 0.25);
        if (wait <= 0.0005) return;
        // A still window sleeps until its next event; a moving one keeps its frame pace.
        if (still) WindowEventWatch.WaitForEvent(wait);
        else Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    private void RunTimers(double now)
    {
        if (_firstFrameAt is not { } start) return;
        var since = now - start;
        if (_options.ScreenshotPath != null && !_screenshotTaken && since >= _options.ScreenshotAfter)
        {
            _screenshotTaken = true;
            RequestScreenshot(_options.ScreenshotPath);
        }
        var exitAt = _options.ExitAfter ?? (_options.ScreenshotPath != null ? _options.ScreenshotAfter : (double?)null);
        if (exitAt is { } t && since >= t && (_options.ScreenshotPath == null || _screenshotTaken)) _exitRequested = true;
    }

    // Seconds of engine time since the first frame (0 before it): the clock of input scripts and recordings.
    private double EngineSinceFirstFrame() => _engineStart is { } start ? _host.World.Time.SinceStartPrecise - start : 0;

    private void OnScriptStep(ScriptStep step)
    {
        switch (step.Action)
        {
            case ScriptAction.Screenshot: RequestScreenshot(step.Path!); break;
            case ScriptAction.Quit: _exitRequested = true; break;
            case ScriptAction.Key or ScriptAction.KeyDown when step.Key == EngineKey.F11: ToggleFullscreen(); break;
            case ScriptAction.Key or ScriptAction.KeyDown when step.Key == EngineKey.F12: RequestScreenshot(_host.NextScreenshotPath()); break;
        }
    }

    private void WaitForWrites()
    {
#pragma warning disable RS0030 // on quit the screenshots must reach the disk before the process ends
        try { Task.WaitAll(_writes.ToArray(), TimeSpan.FromSeconds(10)); }
#pragma warning restore RS0030
        catch (AggregateException e) { Log.Exception(e.InnerException ?? e); }
    }

    private void ToggleFullscreen() => SetFullscreen(!_graphics.IsFullScreen);

    public bool IsFullscreen => _graphics.IsFullScreen;

    /// <summary>A small PNG of the last drawn frame, or none before the first frame.</summary>
    public byte[]? CaptureThumbnail(int maxWidth) =>
        _frame != null && _frameValid ? ScreenshotWriter.Thumbnail(_frame, maxWidth) : null;

    public void SetFullscreen(bool on)
    {
        if (on == _graphics.IsFullScreen) return;
        if (on)
        {
            _windowedSize = (GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
        }
        else
        {
            _graphics.PreferredBackBufferWidth = _windowedSize.W;
            _graphics.PreferredBackBufferHeight = _windowedSize.H;
        }
        _graphics.IsFullScreen = on;
        _resizing = true;
        try { _graphics.ApplyChanges(); }
        finally { _resizing = false; }
        Log.Info(on ? "Full screen." : "Windowed.");
        SyncSurface();
    }

    private void OnClientSizeChanged()
    {
        if (_resizing) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return; // minimised
        // Where the window system does not hold the minimum itself, the window grows back to it.
        var (w, h) = _graphics.IsFullScreen ? (b.Width, b.Height) : _options.ClampToMinimum(b.Width, b.Height);
        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth != w || pp.BackBufferHeight != h)
        {
            _graphics.PreferredBackBufferWidth = w;
            _graphics.PreferredBackBufferHeight = h;
            _resizing = true;
            try { _graphics.ApplyChanges(); }
            finally { _resizing = false; }
        }
        SyncSurface();
    }

    // The world's screen, the input mapping and the frame image follow the back buffer.
    private void SyncSurface()
    {
        var pp = GraphicsDevice.PresentationParameters;
        int w = Math.Max(1, pp.BackBufferWidth), h = Math.Max(1, pp.BackBufferHeight);
        var client = Window.ClientBounds;
        _input.Surface = (client.Width > 0 ? client.Width : w, client.Height > 0 ? client.Height : h, w, h);
        _host.World.Screen.SetSize(w, h);
        if (_frame == null || _frame.Width != w || _frame.Height != h)
        {
            _frame?.Dispose();
            _frame = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            _frameValid = false;
        }
        _gate.Force();
    }
}

using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Velmarsh.Engine.Desktop.Rendering;
using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Engine.Desktop.Hosting;

/// <summary>
/// What keeps the game from starting, as the player is shown it: what went wrong, the file or
/// folder concerned and what to do about it.
/// </summary>
/// <param name="Problem">One line: what went wrong.</param>
/// <param name="Place">The file or folder concerned (none when there is no single one).</param>
/// <param name="Remedy">What the player can do.</param>
public sealed record StartupFault(string Problem, string? Place, string Remedy)
{
    /// <summary>The fault as plain text lines (the console and the log get the same words as the screen).</summary>
    public string Describe() => Place == null ? $"{Problem}\n{Remedy}" : $"{Problem}\n{Place}\n{Remedy}";
}

/// <summary>
/// A window that shows a <see cref="StartupFault"/> until the player closes it (window close,
/// Escape or Enter), painted by <see cref="ErrorPainter"/>. The screenshot and timed-exit options
/// apply as in the game. Only for a fault found before the game window opens: a process opens one
/// window; a fault found later is shown in the game window itself (<see cref="DesktopHost.Run"/>).
/// </summary>
public static class ErrorScreen
{
    /// <summary>Shows the screen and returns when it closes; false (logged) when no window could be opened.</summary>
    public static bool Show(StartupFault fault, DesktopOptions options)
    {
        try
        {
            using var window = new ErrorWindow(fault, options);
            window.Run();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("The error screen could not be opened: " + e.Message);
            return false;
        }
    }

    private sealed class ErrorWindow : Game
    {
        private readonly StartupFault _fault;
        private readonly DesktopOptions _options;
        private readonly System.Diagnostics.Stopwatch _clock = new();
        private readonly List<Task> _writes = new();
        private SpriteBatch? _batch;
        private ErrorPainter? _painter;
        private RenderTarget2D? _frame;
        private bool _shotTaken, _close;

        public ErrorWindow(StartupFault fault, DesktopOptions options)
        {
            _fault = fault;
            _options = options;
            _ = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = options.WindowWidth,
                PreferredBackBufferHeight = options.WindowHeight,
                SynchronizeWithVerticalRetrace = true,
            };
            IsMouseVisible = true;
            IsFixedTimeStep = true;
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 20);
            Window.AllowUserResizing = true;
            Window.Title = options.Title;
            Window.KeyDown += (_, e) => { if (e.Key is Keys.Escape or Keys.Enter) _close = true; };
        }

        protected override void LoadContent()
        {
            _batch = new SpriteBatch(GraphicsDevice);
            _painter = new ErrorPainter(GraphicsDevice);
            _clock.Start();
        }

        protected override void Update(GameTime gameTime)
        {
            var since = _clock.Elapsed.TotalSeconds;
            var exitAt = _options.ExitAfter ?? (_options.ScreenshotPath != null ? _options.ScreenshotAfter : (double?)null);
            var shotDue = _options.ScreenshotPath != null && !_shotTaken;
            if (_close || (exitAt is { } t && since >= t && !shotDue)) Exit();
        }

        protected override void Draw(GameTime gameTime)
        {
            if (_batch == null || _painter == null) return;
            var pp = GraphicsDevice.PresentationParameters;
            int w = Math.Max(1, pp.BackBufferWidth), h = Math.Max(1, pp.BackBufferHeight);
            if (_frame == null || _frame.Width != w || _frame.Height != h)
            {
                _frame?.Dispose();
                _frame = new RenderTarget2D(GraphicsDevice, w, h);
            }
            _painter.Paint(_fault, _frame);
            _batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp);
            _batch.Draw(_frame, Vector2.Zero, Color.White);
            _batch.End();
            if (_options.ScreenshotPath != null && !_shotTaken && _clock.Elapsed.TotalSeconds >= _options.ScreenshotAfter)
            {
                _shotTaken = true;
                _writes.Add(ScreenshotWriter.Save(_frame, _options.ScreenshotPath));
            }
        }

        protected override void OnExiting(object sender, ExitingEventArgs args)
        {
#pragma warning disable RS0030 // on quit the screenshot must reach the disk before the process ends
            try { Task.WaitAll(_writes.ToArray(), TimeSpan.FromSeconds(10)); }
#pragma warning restore RS0030
            catch (AggregateException e) { Log.Exception(e.InnerException ?? e); }
            base.OnExiting(sender, args);
        }

        protected override void UnloadContent()
        {
            _frame?.Dispose();
            _painter?.Dispose();
            _batch?.Dispose();
            base.UnloadContent();
        }
    }
}

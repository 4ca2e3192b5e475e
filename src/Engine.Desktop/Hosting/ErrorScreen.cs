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
/// Escape or Enter). It draws with the built-in <see cref="PixelFont"/> only, so it works when no
/// font file could be found at all. The screenshot and timed-exit options apply as in the game.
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
        private static readonly Color Ink = new(0x0B, 0x0D, 0x12), Brass = new(0xC9, 0xA5, 0x5A),
            Paper = new(0xE8, 0xDC, 0xC0), PaperDim = new(0xB7, 0xAA, 0x8E), BrassDark = new(0x8A, 0x6D, 0x32);

        private readonly StartupFault _fault;
        private readonly DesktopOptions _options;
        private readonly System.Diagnostics.Stopwatch _clock = new();
        private readonly List<Task> _writes = new();
        private SpriteBatch? _batch;
        private PixelFont? _font;
        private Texture2D? _white;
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
            _font = new PixelFont(GraphicsDevice);
            _white = new Texture2D(GraphicsDevice, 1, 1);
            _white.SetData(new[] { Color.White });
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
            if (_batch == null || _font == null || _white == null) return;
            var pp = GraphicsDevice.PresentationParameters;
            int w = Math.Max(1, pp.BackBufferWidth), h = Math.Max(1, pp.BackBufferHeight);
            if (_frame == null || _frame.Width != w || _frame.Height != h)
            {
                _frame?.Dispose();
                _frame = new RenderTarget2D(GraphicsDevice, w, h);
            }
            GraphicsDevice.SetRenderTarget(_frame);
            GraphicsDevice.Clear(Ink);
            _batch.Begin(samplerState: SamplerState.PointClamp);
            Layout(w, h);
            _batch.End();
            GraphicsDevice.SetRenderTarget(null);
            _batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp);
            _batch.Draw(_frame, Vector2.Zero, Color.White);
            _batch.End();
            if (_options.ScreenshotPath != null && !_shotTaken && _clock.Elapsed.TotalSeconds >= _options.ScreenshotAfter)
            {
                _shotTaken = true;
                _writes.Add(ScreenshotWriter.Save(_frame, _options.ScreenshotPath));
            }
        }

        // Title in brass, a rule, then the problem, the place and the remedy, wrapped to the window.
        private void Layout(int w, int h)
        {
            var scale = Math.Clamp(w / 270, 1, 4);
            var margin = 12 * scale;
            var columns = Math.Max(8, (w - 2 * margin) / (PixelFont.CellWidth * scale));
            var y = (float)Math.Max(margin, h / 6);
            void Lines(string text, int s, Color color)
            {
                var cols = Math.Max(8, (w - 2 * margin) / (PixelFont.CellWidth * s));
                foreach (var line in PixelFont.Wrap(text, cols))
                {
                    _font!.Draw(_batch!, line, new Vector2(margin, y), s, color);
                    y += PixelFont.LineHeight * s;
                }
            }
            Lines("Velmarsh cannot start", scale + 1, Brass);
            y += 4 * scale;
            _batch!.Draw(_white!, new Rectangle(margin, (int)y, Math.Min(w - 2 * margin, columns * PixelFont.CellWidth * scale), Math.Max(1, scale / 2)), BrassDark);
            y += 10 * scale;
            Lines(_fault.Problem, scale, Paper);
            if (_fault.Place != null)
            {
                y += 4 * scale;
                Lines(_fault.Place, scale, Brass);
            }
            y += 4 * scale;
            Lines(_fault.Remedy, scale, Paper);
            y += 12 * scale;
            Lines("Close this window or press Esc.", scale, PaperDim);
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
            _white?.Dispose();
            _font?.Dispose();
            _batch?.Dispose();
            base.UnloadContent();
        }
    }
}

using System.Collections.Concurrent;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Velmarsh.Engine.Desktop.Hosting;
using XnaGame = Microsoft.Xna.Framework.Game;

namespace Velmarsh.Desktop.Tests.Rendering;

/// <summary>
/// One graphics device for the renderer tests, owned by a thread of its own: the device's context
/// belongs to the thread that made it, and test methods may run on any thread. Without an X display
/// the windowing library renders off screen.
/// </summary>
public sealed class GraphicsThread : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private XnaGame? _game;

    public GraphicsThread()
    {
        var ready = new TaskCompletionSource();
        _thread = new Thread(() =>
        {
            try
            {
                if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) NativeEnvironment.SetDefault("SDL_VIDEODRIVER", "offscreen");
                _game = new XnaGame();
                var manager = new GraphicsDeviceManager(_game) { PreferredBackBufferWidth = 64, PreferredBackBufferHeight = 64, GraphicsProfile = GraphicsProfile.HiDef };
                ((IGraphicsDeviceManager)manager).CreateDevice();
                Device = _game.GraphicsDevice;
                ready.SetResult();
            }
            catch (Exception e) { ready.SetException(e); return; }
            foreach (var work in _work.GetConsumingEnumerable()) work();
        }) { IsBackground = true, Name = "graphics" };
        _thread.Start();
        ready.Task.GetAwaiter().GetResult();
    }

    public GraphicsDevice Device { get; private set; } = null!;

    /// <summary>Runs <paramref name="body"/> on the graphics thread and returns its result (exceptions are re-thrown here).</summary>
    public T Run<T>(Func<T> body)
    {
        var done = new TaskCompletionSource<T>();
        _work.Add(() =>
        {
            try { done.SetResult(body()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Run(Action body) => Run(() => { body(); return 0; });

    public void Dispose()
    {
        Run(() => _game?.Dispose());
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(5));
    }
}

[CollectionDefinition("graphics")]
public sealed class GraphicsCollection : ICollectionFixture<GraphicsThread> { }

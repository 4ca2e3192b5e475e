using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Hosting;

/// <summary>
/// Owns a world and steps it on the calling (main) thread. The desktop window and the headless
/// test host both derive from it; they differ only in where time and input come from.
/// </summary>
public class EngineHost : IDisposable
{
    private bool _quitDone;

    /// <summary>Creates the host on the calling thread, which becomes the main thread.</summary>
    public EngineHost(int screenWidth = 1080, int screenHeight = 1920)
    {
        MainThread.BindToCurrentThread();
        MainThread.Clear();
        SynchronizationContext.SetSynchronizationContext(new MainThreadSynchronizationContext());
        World = new World();
        World.Screen.SetSize(screenWidth, screenHeight);
        Application.Attach(this);
    }

    /// <summary>The world being stepped.</summary>
    public World World { get; }

    /// <summary>True once the application has quit (the quit notification has been sent).</summary>
    public bool HasQuit => _quitDone;

    /// <summary>Runs one frame of the given length; handles a quit request at its end.</summary>
    public void Tick(double elapsedSeconds)
    {
        if (_quitDone) return;
        World.Current = World;
        World.Tick(elapsedSeconds);
        if (Application.QuitRequested) FinishQuit();
    }

    /// <summary>Reports a change of window focus.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (Application.HasFocus == hasFocus) return;
        Application.HasFocus = hasFocus;
        World.Current = World;
        World.BroadcastFocus(hasFocus);
        Application.RaiseFocus(hasFocus);
    }

    /// <summary>Reports the window being minimised (paused) or restored.</summary>
    public void SetPaused(bool paused)
    {
        if (Application.IsPaused == paused) return;
        Application.IsPaused = paused;
        World.Current = World;
        World.BroadcastPause(paused);
        Application.RaisePause(paused);
    }

    /// <summary>Quits now: sends the quit notification once.</summary>
    public void FinishQuit()
    {
        if (_quitDone) return;
        _quitDone = true;
        Application.QuitRequested = true;
        World.Current = World;
        World.BroadcastQuit();
        Application.RaiseQuitting();
    }

    /// <inheritdoc />
    public virtual void Dispose()
    {
        MainThread.Clear();
        GC.SuppressFinalize(this);
    }
}

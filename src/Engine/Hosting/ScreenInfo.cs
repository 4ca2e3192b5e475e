using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Hosting;

/// <summary>The size of the drawing surface in pixels, set by the host.</summary>
public sealed class ScreenInfo
{
    private int _width = 1080;
    private int _height = 1920;

    /// <summary>Width in pixels.</summary>
    public int Width => _width;

    /// <summary>Height in pixels.</summary>
    public int Height => _height;

    /// <summary>Raised after the size changed.</summary>
    public event Action? Resized;

    /// <summary>Sets the size (the host calls this).</summary>
    public void SetSize(int width, int height)
    {
        if (width == _width && height == _height) return;
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        Listeners.InvokeEach(Resized);
    }
}

using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Hosting;

/// <summary>The current world's screen.</summary>
public static class Screen
{
    /// <summary>Width in pixels.</summary>
    public static int Width => World.Current.Screen.Width;

    /// <summary>Height in pixels.</summary>
    public static int Height => World.Current.Screen.Height;
}

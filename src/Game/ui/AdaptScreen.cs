using System.Numerics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Game.UI;

/// <summary>
/// "The screen" the fit components measure: the area the game is drawn into (the window less its
/// letterbox bars), in pixels. On a phone-like window without bars it is the whole window.
/// </summary>
internal static class AdaptScreen
{
    public static Vector2 Size(World world) => ScreenMapping.For(world).Viewport.Size;

    /// <summary>w / h &gt; W / H in 32-bit floats: a screen wider than the reference (an exact 9 : 16 is not).</summary>
    public static bool IsWider(Vector2 screen, float standardW, float standardH) =>
        screen.X / screen.Y > standardW / standardH;
}

using System.Numerics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Game.UI;

/// <summary>
/// "The screen" the fit components measure: the area the game is drawn into. Without letterbox
/// (a phone-like window) that is the whole window. With letterbox the drawn area has the
/// reference shape by construction, so it is given as the reference size itself: the viewport's
/// whole-pixel rounding would otherwise tip an exact 9 : 16 to one side of the comparison.
/// </summary>
internal static class AdaptScreen
{
    public static Vector2 Size(World world)
    {
        var settings = DisplaySettings.Of(world);
        return settings.Letterbox ? settings.ReferenceSize : ScreenMapping.For(world).Viewport.Size;
    }

    /// <summary>w / h &gt; W / H in 32-bit floats: a screen wider than the reference (an exact 9 : 16 is not).</summary>
    public static bool IsWider(Vector2 screen, float standardW, float standardH) =>
        screen.X / screen.Y > standardW / standardH;
}

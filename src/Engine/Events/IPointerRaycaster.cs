using System.Numerics;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Events;

/// <summary>Finds what lies under a screen point, topmost first.</summary>
public interface IPointerRaycaster
{
    /// <summary>Raycasters with a higher priority put their hits above those of lower ones.</summary>
    int Priority => 0;

    /// <summary>Appends the hits at <paramref name="screenPosition"/> (pixels, origin lower-left), topmost first.</summary>
    void Raycast(World world, Vector2 screenPosition, List<RaycastHit> into);
}

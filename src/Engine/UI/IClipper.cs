using System.Numerics;
using Velmarsh.Engine.Mathematics;

namespace Velmarsh.Engine.UI;

/// <summary>Something that clips the graphics below it to a rectangle (masks).</summary>
public interface IClipper
{
    /// <summary>Whether clipping applies now.</summary>
    bool IsClipping { get; }

    /// <summary>Whether a back-buffer point lies inside the clip area.</summary>
    bool ClipContains(Vector2 screenPoint);

    /// <summary>The clip area in back-buffer pixels (axis-aligned bounds).</summary>
    Rect ClipRect { get; }
}

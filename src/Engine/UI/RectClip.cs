using System.Numerics;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.UI;

/// <summary>Clips the graphics below to this object's rect (rotation is ignored: the bounds are used).</summary>
public sealed class RectClip : Component, IClipper
{
    /// <inheritdoc />
    public bool IsClipping => IsActiveAndEnabled && SceneObject.RectTransform != null;

    /// <inheritdoc />
    public Rect ClipRect => SceneObject.RectTransform!.WorldRect;

    /// <inheritdoc />
    public bool ClipContains(Vector2 screenPoint) => ClipRect.Contains(screenPoint);

    /// <inheritdoc />
    protected internal override void OnEnabled() => SceneObject.World.MarkVisualChange();

    /// <inheritdoc />
    protected internal override void OnDisabled() => SceneObject.World.MarkVisualChange();
}

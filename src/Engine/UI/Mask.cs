using System.Numerics;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.UI;

/// <summary>
/// Clips the graphics below to the rect of this object's graphic; the graphic itself is drawn
/// only with <see cref="DrawMaskGraphic"/>.
/// </summary>
public sealed class Mask : Component, IClipper
{
    private bool _show = true;

    /// <summary>Whether the mask's own graphic is drawn.</summary>
    public bool DrawMaskGraphic
    {
        get => _show;
        set { if (_show == value) return; _show = value; SceneObject?.World.MarkVisualChange(); }
    }

    /// <inheritdoc />
    public bool IsClipping => IsActiveAndEnabled && SceneObject.RectTransform != null;

    /// <inheritdoc />
    public Rect ClipRect => SceneObject.RectTransform!.WorldRect;

    /// <inheritdoc />
    public bool ClipContains(Vector2 screenPoint) => SceneObject.RectTransform!.ContainsWorldPoint(screenPoint);

    /// <inheritdoc />
    protected internal override void OnEnabled() => SceneObject.World.MarkVisualChange();

    /// <inheritdoc />
    protected internal override void OnDisabled() => SceneObject.World.MarkVisualChange();
}

/*
 * Holds per-object size overrides that LayoutUtility prefers over sizes from the object's other
 * layout elements; every setter goes through Set, which marks the world's visuals and layout dirty
 * only when a value really changes.
 */
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.UI;

/// <summary>Overrides the sizes layout groups see for this object (negative = not set).</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    /// <summary>
    /// LayoutUtility skips negative values, so -1 lets the object's other elements decide, while an
    /// explicit 0 overrides them.
    /// </summary>
    private float _minW = -1, _minH = -1, _prefW = -1, _prefH = -1, _flexW = -1, _flexH = -1;
    private bool _ignore;

    /// <summary>Layout groups skip this object.</summary>
    public bool IgnoreLayout { get => _ignore; set => Set(ref _ignore, value); }
    /// <inheritdoc />
    public float MinWidth { get => _minW; set => Set(ref _minW, value); }
    /// <inheritdoc />
    public float MinHeight { get => _minH; set => Set(ref _minH, value); }
    /// <inheritdoc />
    public float PreferredWidth { get => _prefW; set => Set(ref _prefW, value); }
    /// <inheritdoc />
    public float PreferredHeight { get => _prefH; set => Set(ref _prefH, value); }
    /// <inheritdoc />
    public float FlexibleWidth { get => _flexW; set => Set(ref _flexW, value); }
    /// <inheritdoc />
    public float FlexibleHeight { get => _flexH; set => Set(ref _flexH, value); }

    private void Set<T>(ref T f, T v)
    {
        if (EqualityComparer<T>.Default.Equals(f, v)) return;
        f = v;
        // Without a scene object there is no world to mark, so the value is just stored.
        if (SceneObject != null) { SceneObject.World.MarkVisualChange(); LayoutUpdater.MarkDirty(SceneObject.World); }
    }
}

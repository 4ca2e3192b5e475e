using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.UI;

/// <summary>
/// Group settings for a UI subtree: alpha multiplies down the tree, and the subtree can be made
/// non-interactable or transparent to the pointer. <see cref="Independent"/> stops the
/// groups above from applying.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity multiplied into every graphic below (0..1).</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (v == _alpha) return;
            _alpha = v;
            SceneObject?.World.MarkVisualChange();
        }
    }

    /// <summary>Whether controls below react to the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether graphics below can be hit by the pointer.</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>Groups above this one do not apply.</summary>
    public bool Independent { get; set; }

    /// <summary>Product of the alphas of the enabled groups on an object and above it.</summary>
    public static float EffectiveAlpha(Transform t)
    {
        var a = 1f;
        Walk(t, g => { a *= g._alpha; return true; });
        return a;
    }

    /// <summary>False when an enabled group on the object or above is not interactable.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        var ok = true;
        Walk(t, g => ok = g.Interactable);
        return ok;
    }

    /// <summary>False when an enabled group on the object or above does not block raycasts.</summary>
    public static bool AllowsRaycasts(Transform t)
    {
        var ok = true;
        Walk(t, g => ok = g.BlocksPointer);
        return ok;
    }

    // Visits enabled groups from the object upwards until the visitor returns false or a group ignores its parents.
    private static void Walk(Transform t, Func<CanvasGroup, bool> visit)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var stop = false;
            foreach (var c in p.SceneObject.Components)
            {
                if (c is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!visit(g)) return;
                if (g.Independent) stop = true;
            }
            if (stop) return;
        }
    }
}

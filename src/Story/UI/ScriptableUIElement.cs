using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using Velmarsh.Story.Playback;

namespace Velmarsh.Story.UI;

/// <summary>
/// A UI element the story engine knows: a component that can be shown and hidden (fading the canvas
/// group on its object), the base of scriptable controls.
/// </summary>
public class ScriptableUIElement : Component
{
    private VisibilityFader? _fader;

    /// <summary>Seconds <see cref="Show"/> and <see cref="Hide"/> fade over (0 = at once).</summary>
    public float FadeDuration { get; set; }

    /// <summary>Whether the element is shown.</summary>
    public bool Visible => Fader.Visible;

    internal VisibilityFader Fader => _fader ??= new VisibilityFader(SceneObject.GetOrAddComponent<CanvasGroup>());

    /// <summary>Shows the element (its canvas group: alpha 1, takes the pointer).</summary>
    public virtual void Show() => TaskObserver.Observe(ChangeVisibilityAsync(true), $"showing {Name}");

    /// <summary>Hides the element (its canvas group: alpha 0, lets the pointer through).</summary>
    public virtual void Hide() => TaskObserver.Observe(ChangeVisibilityAsync(false), $"hiding {Name}");

    /// <summary>Shows or hides over <paramref name="duration"/> seconds (none: <see cref="FadeDuration"/>).</summary>
    public virtual Task ChangeVisibilityAsync(bool visible, float? duration = null, CancellationToken token = default) =>
        Fader.FadeAsync(visible, duration ?? FadeDuration, token);

    /// <inheritdoc />
    protected override void OnCreated() => _ = Fader;
}

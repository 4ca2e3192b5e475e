using Velmarsh.Engine.Events;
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

/// <summary>
/// A button the story engine knows as a UI element. A click on the button of the same object runs
/// <see cref="OnButtonClick"/>, which does nothing here: subclasses fill it in (continue the story
/// from a line, reveal a spot). The click is heard while the component is enabled.
/// </summary>
public class ScriptableButton : ScriptableUIElement
{
    private Button? _button;
    private bool _listening;

    /// <summary>The button whose clicks this element takes (the one on its object; added when missing).</summary>
    public Button UIComponent => _button ??= SceneObject.GetComponent<Button>() ?? SceneObject.AddComponent<Button>();

    /// <summary>Runs on a click of the button. Does nothing by default.</summary>
    public virtual void OnButtonClick() { }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        base.OnCreated();
        _ = UIComponent;
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (_listening) return;
        UIComponent.OnClick.AddListener(HandleClick);
        _listening = true;
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (!_listening) return;
        _button?.OnClick.RemoveListener(HandleClick);
        _listening = false;
    }

    private void HandleClick() => OnButtonClick();
}

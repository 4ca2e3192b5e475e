using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;

namespace Velmarsh.Story.UI;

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

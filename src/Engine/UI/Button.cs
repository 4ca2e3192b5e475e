using Velmarsh.Engine.Events;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.UI;

/// <summary>
/// A control that runs <see cref="OnClick"/> when clicked with the left button (or submitted)
/// while interactable. A non-interactable button still takes the click, so it does not reach
/// the objects behind or above it.
/// </summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>What a click runs: template calls, then code listeners.</summary>
    public ActionList OnClick { get; } = new();

    /// <summary>Left-button click.</summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Press();
    }

    /// <summary>Submit while selected.</summary>
    public virtual void OnSubmit(BaseEventData eventData) => Press();

    /// <summary>Runs the click when the button is active and interactable.</summary>
    protected void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}

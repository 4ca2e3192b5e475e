using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.UI;

/// <summary>
/// A control that runs <see cref="OnClick"/> when clicked with the left button (or submitted)
/// while interactable. A non-interactable button still takes the click, so it does not reach
/// the objects behind or above it. Every press first calls <see cref="ClickSound"/>, the one
/// place the host or the game plays its interface click.
/// </summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>What a click runs: template calls, then code listeners.</summary>
    public ActionList OnClick { get; } = new();

    /// <summary>Called with the button on every press of any button, before its click runs (none: silent).</summary>
    public static Action<Button>? ClickSound { get; set; }

    /// <summary>Whether this button's presses call <see cref="ClickSound"/> (on by default).</summary>
    public bool PlaysClickSound { get; set; } = true;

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
        if (PlaysClickSound && ClickSound is { } sound)
        {
            // A sound that fails must not cost the player the click.
            try { sound(this); }
            catch (Exception e) { Log.Exception(e); }
        }
        OnClick.Invoke();
    }
}

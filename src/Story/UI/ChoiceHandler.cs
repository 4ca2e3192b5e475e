using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using Velmarsh.Story.Runtime;

namespace Velmarsh.Story.UI;

/// <summary>One button of a choice: its label and its button.</summary>
public class ChoiceButton : Component
{
    /// <summary>The label.</summary>
    public Text? Label { get; set; }

    /// <summary>The button (the one on this object when not set).</summary>
    public Button? Button { get; set; }

    /// <summary>The option shown.</summary>
    public ChoiceOption? Option { get; private set; }

    /// <summary>Shows an option; <paramref name="onClick"/> runs when the button is clicked.</summary>
    public virtual void Initialize(ChoiceOption option, Action onClick)
    {
        Option = option;
        if (Label != null) Label.Value = option.Text;
        var button = Button ??= SceneObject.GetComponent<Button>();
        if (button == null)
        {
            Log.Warning($"Choice button '{Name}' has no button to click.");
            return;
        }
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(onClick);
    }
}

/// <summary>
/// Shows the options of a run of choice commands as buttons (copies of <see cref="ButtonPrototype"/>
/// under <see cref="ButtonContainer"/>) and reports the one clicked. It shows itself with the first
/// option and hides itself when one is picked or the options are cleared.
/// </summary>
public class ChoiceHandler : CustomUI, IChoiceView
{
    private readonly List<ChoiceOption> _options = new();
    private readonly List<ChoiceButton> _buttons = new();
    private readonly PendingChoice _pending = new();

    /// <summary>Creates the handler: above the printer, not part of the saved UI state.</summary>
    public ChoiceHandler()
    {
        SortingOrder = UISortingOrders.Choices;
        SaveVisibility = false;
    }

    /// <summary>Where the buttons go (this object when not set).</summary>
    public Transform? ButtonContainer { get; set; }

    /// <summary>The button copied for each option (kept inactive).</summary>
    public ChoiceButton? ButtonPrototype { get; set; }

    /// <inheritdoc />
    public IReadOnlyList<ChoiceOption> Options => _options;

    /// <summary>The buttons shown, in order.</summary>
    public IReadOnlyList<ChoiceButton> Buttons => _buttons;

    /// <summary>True while the story waits for a pick.</summary>
    public bool IsWaiting => _pending.IsWaiting;

    /// <inheritdoc />
    public virtual void AddOption(ChoiceOption option)
    {
        ArgumentNullException.ThrowIfNull(option);
        _options.Add(option);
        var index = _options.Count - 1;
        if (ButtonPrototype != null)
        {
            var button = ListViews.Copy(ButtonPrototype, ButtonContainer ?? Transform);
            button.Initialize(option, () => Choose(index));
            _buttons.Add(button);
        }
        if (!Visible) Show();
    }

    /// <inheritdoc />
    public Task<ChoiceOption> WaitForChoiceAsync(CancellationToken token = default) => _pending.Begin(token);

    /// <summary>Picks option <paramref name="index"/> (0-based); false (logged) when there is no such option.</summary>
    public virtual bool Choose(int index)
    {
        if ((uint)index >= (uint)_options.Count)
        {
            Log.Warning($"There is no choice {index} (the view shows {_options.Count}).");
            return false;
        }
        var option = _options[index];
        RemoveButtons();
        _pending.Complete(option);
        return true;
    }

    /// <inheritdoc />
    public virtual void Clear()
    {
        RemoveButtons();
        _pending.Cancel();
    }

    private void RemoveButtons()
    {
        _options.Clear();
        foreach (var b in _buttons) SceneObject.Destroy(b.SceneObject);
        _buttons.Clear();
        if (Visible) Hide();
    }
}

/// <summary>Copies of an inactive prototype item for lists (choice buttons, slots, backlog messages).</summary>
internal static class ListViews
{
    /// <summary>An active copy of <paramref name="prototype"/>'s object under <paramref name="parent"/>.</summary>
    public static T Copy<T>(T prototype, Transform parent) where T : Component
    {
        var copy = Engine.Templates.Templates.Instantiate(prototype, parent);
        copy.SceneObject.SetActive(true);
        return copy;
    }
}

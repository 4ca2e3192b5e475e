using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Story.Runtime;

/// <summary>Choices without buttons: records the options; a test (or tool) picks one with <see cref="Choose"/>.</summary>
public class HeadlessChoiceView : IChoiceView
{
    private readonly List<ChoiceOption> _options = new();
    private readonly PendingChoice _pending = new();

    /// <inheritdoc />
    public IReadOnlyList<ChoiceOption> Options => _options;

    /// <summary>True while options are shown.</summary>
    public bool IsVisible => _options.Count > 0;

    /// <summary>True while the script waits for a pick.</summary>
    public bool IsWaiting => _pending.IsWaiting;

    /// <inheritdoc />
    public void AddOption(ChoiceOption option) => _options.Add(option ?? throw new ArgumentNullException(nameof(option)));

    /// <inheritdoc />
    public Task<ChoiceOption> WaitForChoiceAsync(CancellationToken token = default) => _pending.Begin(token);

    /// <summary>Picks option <paramref name="index"/> (0-based); false when there is no such option.</summary>
    public bool Choose(int index)
    {
        if ((uint)index >= (uint)_options.Count)
        {
            Log.Warning($"There is no choice {index} (the view shows {_options.Count}).");
            return false;
        }
        var option = _options[index];
        _options.Clear();
        _pending.Complete(option);
        return true;
    }

    /// <inheritdoc />
    public void Clear()
    {
        _options.Clear();
        _pending.Cancel();
    }
}

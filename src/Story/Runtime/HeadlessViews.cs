using System.Numerics;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Timing;

namespace Velmarsh.Story.Runtime;

/// <summary>A printer without drawing: keeps the message, counts its reveal in engine time and records its visibility.</summary>
public class HeadlessPrinter : IPrinter
{
    private readonly TextRevealer _revealer = new();

    /// <inheritdoc />
    public bool IsVisible { get; private set; }

    /// <inheritdoc />
    public string? Author { get; private set; }

    /// <inheritdoc />
    public string Text { get; private set; } = string.Empty;

    /// <inheritdoc />
    public bool WaitMarkVisible { get; set; }

    /// <inheritdoc />
    public int RevealedLength => _revealer.Revealed;

    /// <inheritdoc />
    public bool IsRevealing => _revealer.IsRevealing;

    /// <inheritdoc />
    public virtual async Task ChangeVisibilityAsync(bool visible, float duration = 0f, CancellationToken token = default)
    {
        IsVisible = visible;
        if (duration > 0) await EngineTasks.Delay(duration, token);
    }

    /// <inheritdoc />
    public void SetMessage(string? author, string text)
    {
        Author = author;
        Text = text ?? string.Empty;
        _revealer.SetLength(RichText.VisibleLength(Text));
    }

    /// <inheritdoc />
    public void AppendText(string text)
    {
        var revealed = _revealer.Revealed;
        Text += text;
        _revealer.SetLength(RichText.VisibleLength(Text), revealed);
    }

    /// <inheritdoc />
    public void Clear()
    {
        Author = null;
        Text = string.Empty;
        WaitMarkVisible = false;
        _revealer.SetLength(0);
    }

    /// <inheritdoc />
    public Task RevealAsync(float charactersPerSecond, CancellationToken token = default) => _revealer.RevealAsync(charactersPerSecond, token);

    /// <inheritdoc />
    public void CompleteReveal() => _revealer.Complete();
}

/// <summary>A stage without drawing: records the background and the characters; transitions take their time in engine time.</summary>
public class HeadlessStageView : IStageView
{
    private readonly CharacterRoster _roster = new();

    /// <inheritdoc />
    public string? Background { get; private set; }

    /// <inheritdoc />
    public IReadOnlyList<CharacterState> Characters => _roster.Characters;

    /// <summary>The character with an id; null when it is not on the stage.</summary>
    public CharacterState? Find(string id) => _roster.Find(id);

    /// <inheritdoc />
    public Task ShowBackgroundAsync(string? resource, float fade, CancellationToken token = default)
    {
        Background = string.IsNullOrEmpty(resource) ? null : resource;
        return Transition(fade, token);
    }

    /// <inheritdoc />
    public Task ShowCharacterAsync(string id, string? pose, Vector2? position, float fade, CancellationToken token = default)
    {
        _roster.Show(id, pose, position);
        return Transition(fade, token);
    }

    /// <inheritdoc />
    public async Task<bool> MoveCharacterAsync(string id, Vector2 position, float duration, CancellationToken token = default)
    {
        if (!_roster.TryMove(id, position, out _)) return false;
        await Transition(duration, token);
        return true;
    }

    /// <inheritdoc />
    public async Task<bool> HideCharacterAsync(string id, float fade, CancellationToken token = default)
    {
        if (!_roster.Remove(id)) return false;
        await Transition(fade, token);
        return true;
    }

    /// <inheritdoc />
    public Task HideAllCharactersAsync(float fade, CancellationToken token = default)
    {
        _roster.Clear();
        return Transition(fade, token);
    }

    /// <inheritdoc />
    public void Restore(string? background, IEnumerable<CharacterState> characters)
    {
        Background = string.IsNullOrEmpty(background) ? null : background;
        _roster.Clear();
        foreach (var c in characters) _roster.Add(c);
    }

    private static Task Transition(float seconds, CancellationToken token) =>
        seconds > 0 ? EngineTasks.Delay(seconds, token) : Task.CompletedTask;
}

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

/// <summary>A backlog without drawing: keeps the newest <see cref="Capacity"/> messages.</summary>
public class HeadlessBacklog : IBacklog
{
    private readonly List<BacklogMessage> _messages = new();

    /// <summary>How many messages are kept.</summary>
    public int Capacity { get; set; } = 200;

    /// <inheritdoc />
    public IReadOnlyList<BacklogMessage> Messages => _messages;

    /// <inheritdoc />
    public bool IsVisible { get; private set; }

    /// <inheritdoc />
    public void AddMessage(BacklogMessage message)
    {
        _messages.Add(message);
        if (_messages.Count > Capacity) _messages.RemoveRange(0, _messages.Count - Capacity);
    }

    /// <inheritdoc />
    public void AppendToLast(string text)
    {
        if (_messages.Count == 0) return;
        _messages[^1] = _messages[^1] with { Text = _messages[^1].Text + text };
    }

    /// <inheritdoc />
    public void Clear() => _messages.Clear();

    /// <inheritdoc />
    public void Show() => IsVisible = true;

    /// <inheritdoc />
    public void Hide() => IsVisible = false;
}

/// <summary>
/// A UI manager without UIs of its own: any name can be shown or hidden and is recorded. Objects
/// registered with <see cref="Register"/> are found by <see cref="GetUI{T}"/>; names registered as
/// menus stay out of saves.
/// </summary>
public class HeadlessUIManager : IUIManager
{
    private readonly Dictionary<string, object?> _uis = new(StringComparer.Ordinal);
    private readonly HashSet<string> _visible = new(StringComparer.Ordinal);
    private readonly HashSet<string> _menus = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    /// <summary>Registers a UI (an object of the UI layer, or none) under a name; <paramref name="isMenu"/> keeps its visibility out of saves.</summary>
    public void Register(string name, object? ui = null, bool isMenu = false)
    {
        _uis[name] = ui;
        if (isMenu) _menus.Add(name);
        if (!_order.Contains(name)) _order.Add(name);
    }

    /// <inheritdoc />
    public object? TitleUI { get; set; }

    /// <inheritdoc />
    public T? GetUI<T>() where T : class => _uis.Values.OfType<T>().FirstOrDefault();

    /// <inheritdoc />
    public object? GetUI(string name) => _uis.GetValueOrDefault(name);

    /// <inheritdoc />
    public bool HasUI(string name) => true;

    /// <inheritdoc />
    public bool IsVisible(string name) => _visible.Contains(name);

    /// <inheritdoc />
    public IReadOnlyCollection<string> VisibleStoryUIs => _order.Where(n => _visible.Contains(n) && !_menus.Contains(n)).ToArray();

    /// <inheritdoc />
    public async Task<bool> ChangeVisibilityAsync(string name, bool visible, float duration = 0f, CancellationToken token = default)
    {
        if (string.IsNullOrEmpty(name)) return false;
        if (!_order.Contains(name)) _order.Add(name);
        if (visible) _visible.Add(name);
        else _visible.Remove(name);
        if (duration > 0) await EngineTasks.Delay(duration, token);
        return true;
    }

    /// <inheritdoc />
    public void RestoreStoryUIs(IReadOnlyCollection<string> visibleNames)
    {
        _visible.RemoveWhere(n => !_menus.Contains(n));
        foreach (var name in visibleNames)
        {
            if (!_order.Contains(name)) _order.Add(name);
            _visible.Add(name);
        }
    }
}

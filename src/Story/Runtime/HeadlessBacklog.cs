namespace Velmarsh.Story.Runtime;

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

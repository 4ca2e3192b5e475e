using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using Velmarsh.Story.Runtime;
using LoggedMessage = Velmarsh.Story.Runtime.BacklogMessage;

namespace Velmarsh.Story.UI;

/// <summary>
/// The log of printed lines the player scrolls back through: one <see cref="BacklogMessage"/> per
/// line, copied from <see cref="MessagePrototype"/> into <see cref="Content"/>, newest at the end,
/// at most <see cref="Capacity"/>. The script player opens it when the wheel is turned up.
/// </summary>
public class BacklogPanel : CustomUI, IBacklog
{
    private readonly List<LoggedMessage> _messages = new();
    private readonly List<BacklogMessage> _views = new();

    /// <summary>Creates the panel: a menu over the story.</summary>
    public BacklogPanel()
    {
        SortingOrder = UISortingOrders.Menu;
        SaveVisibility = false;
        BlocksStoryInput = true;
        ClosesOnEscape = true;
    }

    /// <summary>How many lines are kept.</summary>
    public int Capacity { get; set; } = 200;

    /// <summary>Where the entries go.</summary>
    public Transform? Content { get; set; }

    /// <summary>The entry copied for each line (kept inactive).</summary>
    public BacklogMessage? MessagePrototype { get; set; }

    /// <summary>The scroll view around the entries (scrolled to the newest when shown).</summary>
    public ScrollView? ScrollView { get; set; }

    /// <inheritdoc />
    public IReadOnlyList<LoggedMessage> Messages => _messages;

    /// <summary>The entry views, oldest first.</summary>
    public IReadOnlyList<BacklogMessage> Views => _views;

    /// <inheritdoc />
    public virtual void AddMessage(LoggedMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        _messages.Add(message);
        if (MessagePrototype != null)
        {
            var view = ListViews.Copy(MessagePrototype, Content ?? Transform);
            view.Initialize(message.Author, message.Text, message.Spot);
            _views.Add(view);
        }
        var excess = _messages.Count - Math.Max(1, Capacity);
        if (excess > 0)
        {
            _messages.RemoveRange(0, excess);
            var drop = Math.Min(excess, _views.Count);
            for (var i = 0; i < drop; i++) SceneObject.Destroy(_views[i].SceneObject);
            _views.RemoveRange(0, drop);
        }
        if (Visible) ScrollToNewest();
    }

    /// <inheritdoc />
    public virtual void AppendToLast(string text)
    {
        if (_messages.Count == 0) return;
        _messages[^1] = _messages[^1] with { Text = _messages[^1].Text + text };
        if (_views.Count > 0) _views[^1].AppendText(text);
    }

    /// <inheritdoc />
    public virtual void Clear()
    {
        _messages.Clear();
        foreach (var view in _views) SceneObject.Destroy(view.SceneObject);
        _views.Clear();
    }

    /// <summary>Hides the panel (for a close button).</summary>
    public void Close() => Hide();

    /// <summary>Scrolls to the newest line.</summary>
    public void ScrollToNewest()
    {
        if (ScrollView != null) ScrollView.VerticalNormalizedPosition = 0f;
    }

    /// <inheritdoc />
    protected override void OnShow() => ScrollToNewest();
}

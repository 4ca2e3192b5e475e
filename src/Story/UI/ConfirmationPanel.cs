using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;

namespace Velmarsh.Story.UI;

/// <summary>
/// A question with cancel and confirm (a paper card over a scrim): <see cref="ConfirmAsync"/> shows
/// the message and completes with the answer. Its buttons call <see cref="Confirm"/> and <see cref="Cancel"/>.
/// </summary>
public class ConfirmationPanel : Component
{
    private TaskCompletionSource<bool>? _pending;

    /// <summary>Text element of the question (rich text).</summary>
    public Text? MessageText { get; set; }

    /// <summary>The question shown now; none while closed.</summary>
    public string? Message { get; private set; }

    /// <summary>True while a question waits for its answer.</summary>
    public bool IsOpen => _pending is { Task.IsCompleted: false };

    /// <summary>Shows the question; true when confirmed. A question still open is answered no.</summary>
    public virtual Task<bool> ConfirmAsync(string message, CancellationToken token = default)
    {
        _pending?.TrySetResult(false);
        var pending = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _pending = pending;
        Message = message ?? string.Empty;
        if (MessageText != null) MessageText.Value = Message;
        SceneObject.SetActive(true);
        if (token.CanBeCanceled) token.Register(() => Answer(pending, false));
        return pending.Task;
    }

    /// <summary>Answers yes.</summary>
    public void Confirm() => Answer(_pending, true);

    /// <summary>Answers no.</summary>
    public void Cancel() => Answer(_pending, false);

    private void Answer(TaskCompletionSource<bool>? pending, bool answer)
    {
        if (pending == null || pending != _pending) return;
        _pending = null;
        Message = null;
        SceneObject.SetActive(false);
        pending.TrySetResult(answer);
    }
}

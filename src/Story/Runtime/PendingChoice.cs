namespace Velmarsh.Story.Runtime;

/// <summary>The script's wait for a pick among choices: begun, then answered, cancelled or replaced.</summary>
public sealed class PendingChoice
{
    private TaskCompletionSource<ChoiceOption>? _pending;
    private CancellationTokenRegistration _registration;

    /// <summary>True while the script waits for a pick.</summary>
    public bool IsWaiting => _pending is { Task.IsCompleted: false };

    /// <summary>Starts waiting (an earlier wait is cancelled); the token cancels the wait.</summary>
    public Task<ChoiceOption> Begin(CancellationToken token)
    {
        Cancel();
        var pending = new TaskCompletionSource<ChoiceOption>(TaskCreationOptions.RunContinuationsAsynchronously);
        _pending = pending;
        if (token.CanBeCanceled) _registration = token.Register(() => pending.TrySetCanceled(token));
        return pending.Task;
    }

    /// <summary>Answers the wait with the picked option.</summary>
    public void Complete(ChoiceOption option)
    {
        var pending = _pending;
        _pending = null;
        _registration.Dispose();
        pending?.TrySetResult(option);
    }

    /// <summary>Cancels the wait, if any.</summary>
    public void Cancel()
    {
        _registration.Dispose();
        _pending?.TrySetCanceled();
        _pending = null;
    }
}

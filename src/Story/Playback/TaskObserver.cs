using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Story.Playback;

/// <summary>Logs the failure of a task nobody awaits (a cancellation is not a failure).</summary>
public static class TaskObserver
{
    /// <summary>Logs an error line when <paramref name="task"/> fails; <paramref name="what"/> says what it was doing.</summary>
    public static void Observe(Task task, string what)
    {
        if (task.IsCompletedSuccessfully || task.IsCanceled) return;
        if (task.IsFaulted) { Report(task, what); return; }
        task.ContinueWith(t => Report(t, what), CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, CurrentScheduler());
    }

    private static void Report(Task task, string what)
    {
        var error = task.Exception?.GetBaseException();
        if (error is OperationCanceledException) return;
        Log.Error($"Failed while {what}: {error}");
    }

    private static TaskScheduler CurrentScheduler() =>
        SynchronizationContext.Current is not null ? TaskScheduler.FromCurrentSynchronizationContext() : TaskScheduler.Default;
}

using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Game.Core;

/// <summary>
/// Delayed and repeating callbacks on the engine's fixed step. A task is known by its callback:
/// removing, pausing and resuming find the first task added with an equal callback.
/// </summary>
public sealed class TimeMgr : Singleton<TimeMgr>
{
    private List<TimeTask>? taskList = new();
    private readonly List<TimeTask> willRemove = new();

    /// <summary>Number of scheduled tasks.</summary>
    public int TaskCount => taskList?.Count ?? 0;

    protected override void OnCreated() => SceneObject.KeepAcrossScenes();

    protected override void OnDestroyed()
    {
        taskList = null;
        base.OnDestroyed();
    }

    /// <summary>
    /// Schedules <paramref name="timeTaskCallback"/> after <paramref name="timeDelay"/> seconds of
    /// fixed-step time. An absent callback is scheduled like any other and fires nothing.
    /// </summary>
    public void AddTask(float timeDelay, bool repeat, Action? timeTaskCallback, bool excuteNow)
    {
        AddTask(new TimeTask(timeDelay, repeat, timeTaskCallback, excuteNow));
    }

    private void AddTask(TimeTask task)
    {
        if (taskList == null || taskList.Contains(task)) return;
        taskList.Add(task);
        if (task._executeNow) Tools.Notify(task._timeTaskCallBack);
    }

    /// <summary>Drops the first task with this callback; false when there is none.</summary>
    public bool RemoveTask(Action? callback)
    {
        var at = Find(callback);
        if (at < 0) return false;
        taskList!.RemoveAt(at);
        return true;
    }

    /// <summary>Stops the first task with this callback from counting down.</summary>
    public bool PauseTask(Action? callback) => SetPaused(callback, true, "没有找到该任务，暂停失败");

    /// <summary>Lets the first task with this callback count down again.</summary>
    public bool ResumeTask(Action? callback) => SetPaused(callback, false, "没有找到该任务，继续失败");

    private bool SetPaused(Action? callback, bool pause, string notFound)
    {
        if (taskList is not { Count: > 0 } || callback == null) return false;
        var at = Find(callback);
        if (at < 0)
        {
            Log.Error(notFound);
            return false;
        }
        taskList[at]._pause = pause;
        return true;
    }

    private int Find(Action? callback)
    {
        if (taskList is not { Count: > 0 } || callback == null) return -1;
        return taskList.FindIndex(t => callback.Equals(t._timeTaskCallBack));
    }

    protected override void OnFixedStep() => Tick(SceneObject.World.Time.FrameDelta);

    private void Tick(float step)
    {
        if (taskList == null) return;
        willRemove.Clear();
        // By position, re-reading the length: a callback may add (reached later in this walk) or remove tasks.
        for (var i = 0; taskList != null && i < taskList.Count; i++)
        {
            var task = taskList[i];
            if (task._pause) continue;
            task._timeDelay -= step;
            if (task._timeDelay > 0f) continue;
            Tools.Notify(task._timeTaskCallBack);
            if (task._repeat) task._timeDelay = task._timeDelayOnly;
            else willRemove.Add(task);
        }
        if (taskList == null) return;
        foreach (var t in willRemove) taskList.Remove(t);
    }

    private sealed class TimeTask
    {
        public float _timeDelay;
        public readonly float _timeDelayOnly;
        public readonly bool _repeat;
        public readonly Action? _timeTaskCallBack;
        public bool _pause;
        public readonly bool _executeNow;

        public TimeTask(float timeDelay, bool repeat, Action? callback, bool executeNow)
        {
            _timeDelay = timeDelay;
            _timeDelayOnly = timeDelay;
            _repeat = repeat;
            _timeTaskCallBack = callback;
            _executeNow = executeNow;
        }
    }
}

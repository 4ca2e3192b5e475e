/*
 * Checks when TimeMgr tasks fire, measured in fixed steps of 0.02 s. Tests add a task, advance the
 * host by a number of steps and read the counter that Fire raises. Tasks are identified by their
 * callback, so removing, pausing and resuming take the same method that was added. Delays are
 * counted down in 32-bit floats, which makes the exact step numbers part of what is tested.
 */
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Game.Core;

namespace Velmarsh.Game.Tests.Core;

public class TimeMgrTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// Initializers run in textual order, so the host and its world exist before the instance is
    /// requested.
    /// </summary>
    private readonly TimeMgr _timer = TimeMgr.Instance!;
    private int _fired;
    private void Fire() => _fired++;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Tenth_of_a_second_fires_on_the_fifth_fixed_step_in_float_arithmetic()
    {
        _timer.AddTask(0.1f, false, Fire, false);
        _host.Host.StepFixed(4);
        Assert.Equal(0, _fired);
        _host.Host.StepFixed(1);
        Assert.Equal(1, _fired);
        Assert.Equal(0, _timer.TaskCount);
        // Ten more steps would be enough for two more firings if the task were still active.
        _host.Host.StepFixed(10);
        Assert.Equal(1, _fired);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Delay_of_zero_or_less_fires_on_the_next_step(float delay)
    {
        _timer.AddTask(delay, false, Fire, false);
        // Adding never fires by itself, even with no delay left; the callback waits for the step.
        Assert.Equal(0, _fired);
        _host.Host.StepFixed(1);
        Assert.Equal(1, _fired);
    }

    [Fact]
    public void Repeating_task_restarts_from_its_full_delay_without_carrying_overshoot()
    {
        // 1 - 50 x 0.02 in 32-bit floats stays just above 0, so each cycle takes 51 steps,
        // and restarting at exactly 1 keeps every cycle the same length.
        _timer.AddTask(1f, true, Fire, false);
        _host.Host.StepFixed(50);
        Assert.Equal(0, _fired);
        _host.Host.StepFixed(1);
        Assert.Equal(1, _fired);
        _host.Host.StepFixed(50);
        Assert.Equal(1, _fired);
        _host.Host.StepFixed(1);
        Assert.Equal(2, _fired);
        Assert.Equal(1, _timer.TaskCount);
    }

    [Fact]
    public void Execute_now_runs_at_once_and_again_after_the_delay()
    {
        // The immediate run is an extra one: the countdown still starts at the full 0.1 s and
        // fires on the fifth step.
        _timer.AddTask(0.1f, false, Fire, true);
        Assert.Equal(1, _fired);
        _host.Host.StepFixed(5);
        Assert.Equal(2, _fired);
    }

    [Fact]
    public void Remove_takes_the_earlier_of_two_equal_tasks_then_the_other()
    {
        var order = new List<string>();
        _timer.AddTask(0.1f, false, Fire, false);
        _timer.AddTask(0.2f, false, Fire, false);
        Assert.True(_timer.RemoveTask(Fire));
        // Five steps are enough for a 0.1 s task but not for a 0.2 s one, so a count of zero tells
        // which of the two was removed.
        _host.Host.StepFixed(5);
        Assert.Equal(0, _fired); // the 0.1 s task was the one removed
        Assert.True(_timer.RemoveTask(Fire));
        Assert.False(_timer.RemoveTask(Fire));
        Assert.False(_timer.RemoveTask(null));
    }

    [Fact]
    public void Paused_task_fires_as_much_later_as_it_was_paused()
    {
        _timer.AddTask(1f, false, Fire, false);
        _host.Host.StepFixed(25);
        Assert.True(_timer.PauseTask(Fire));
        // The pause lasts three times the whole delay. Only the 25 steps before it and the 26
        // after it count, the same 51 that an unpaused 1 s task needs.
        _host.Host.StepFixed(150);
        Assert.True(_timer.ResumeTask(Fire));
        _host.Host.StepFixed(25);
        Assert.Equal(0, _fired);
        _host.Host.StepFixed(1);
        Assert.Equal(1, _fired);
    }

    [Theory]
    [InlineData(true, "没有找到该任务，暂停失败")]
    [InlineData(false, "没有找到该任务，继续失败")]
    public void Pause_or_resume_of_an_unknown_callback_logs_only_when_tasks_exist(bool pause, string message)
    {
        using var log = new CapturingLogSink();
        Func<Action?, bool> op = pause ? _timer.PauseTask : _timer.ResumeTask;
        Assert.False(op(Fire)); // empty list: silent
        Assert.False(op(null));
        Assert.Empty(log.Errors);
        // An unrelated task makes the list non-empty. From then on an unknown callback logs the
        // message while null stays silent, so exactly one error is expected.
        _timer.AddTask(1f, false, () => { }, false);
        Assert.False(op(Fire));
        Assert.False(op(null));
        Assert.Equal(new[] { message }, log.Errors);
    }

    [Fact]
    public void Throwing_callback_is_logged_removed_and_does_not_stop_the_others()
    {
        using var log = new CapturingLogSink();
        // The throwing task is added first, so Fire can run only if the walk goes on after the
        // exception.
        _timer.AddTask(0.02f, false, () => throw new InvalidOperationException("bad"), false);
        _timer.AddTask(0.02f, false, Fire, false);
        _host.Host.StepFixed(1);
        Assert.Equal(1, _fired);
        Assert.Equal(0, _timer.TaskCount);
        Assert.StartsWith("action通知异常-->", Assert.Single(log.Errors));
    }

    [Fact]
    public void Task_added_by_a_callback_is_reached_in_the_same_walk()
    {
        // The inner task loses 0.02 of its 0.04 s in the step that adds it and the rest in the
        // next. If the walk did not reach it at once, it would fire one step later.
        _timer.AddTask(0.02f, false, () => _timer.AddTask(0.04f, false, Fire, false), false);
        _host.Host.StepFixed(1); // the new task already lost one step
        Assert.Equal(0, _fired);
        _host.Host.StepFixed(1);
        Assert.Equal(1, _fired);
    }

    [Fact]
    public void Timer_survives_a_scene_change()
    {
        _timer.AddTask(0.1f, false, Fire, false);
        // The new scene is empty, so the timer and its pending task can only have come over from
        // before the change.
        _host.Host.World.RegisterScene("Other", _ => { });
        _host.Host.World.LoadScene("Other");
        _host.Host.StepFixed(5);
        Assert.Equal(1, _fired);
        Assert.Same(_timer, TimeMgr.Instance);
    }
}

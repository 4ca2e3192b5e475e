/*
 * Drives a headless engine host by hand and checks how fixed steps, frame routines, engine delays
 * and posted work follow its clock. Time moves only when a test calls the host, so each wait can
 * be measured exactly. The nested components and iterators record what ran in counters or a log,
 * which the tests compare after stepping. xUnit builds a new instance of the class for each test,
 * so each one gets its own host and disposes it at the end.
 */
using System.Collections;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Timing;

namespace Velmarsh.Engine.Tests.Timing;

public class ClockAndRoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Counts both kinds of callback and keeps the delta read inside the fixed step, where
    /// Time.FrameDelta must give the 0.02 s step and not the length of the surrounding frame.
    /// </summary>
    private sealed class StepCounter : Component
    {
        public int Fixed, Frames;
        public float LastFixedDelta;
        protected internal override void OnFixedStep() { Fixed++; LastFixedDelta = Time.FrameDelta; }
        protected internal override void OnFrame() => Frames++;
    }

    [Theory]
    [InlineData(0.02, 1)]
    [InlineData(0.05, 2)]   // 0.01 carried over
    [InlineData(0.01, 0)]
    [InlineData(10.0, 12)]  // a stall is clamped to 0.25 s
    public void Fixed_steps_follow_the_accumulated_time(double frame, int expectedSteps)
    {
        var c = new SceneObject("c").AddComponent<StepCounter>();
        // A zero-length frame gets the component's first run out of the way without adding time,
        // so the tick below starts from an empty accumulator. It also accounts for one of the two
        // frames expected.
        _host.StepFrame(0);     // first run
        _host.Tick(frame);
        Assert.Equal(expectedSteps, c.Fixed);
        Assert.Equal(2, c.Frames);
        if (expectedSteps > 0) Assert.Equal(0.02f, c.LastFixedDelta);
    }

    [Fact]
    public void Remainders_carry_over_between_frames()
    {
        var c = new SceneObject("c").AddComponent<StepCounter>();
        _host.StepFrame(0);
        // Each tick is shorter than a 0.02 s step. The accumulator goes 0.015 (no step), 0.030
        // (one, 0.010 left), 0.025 (one, 0.005 left), 0.020 (one), so three steps run only if
        // remainders are kept.
        for (var i = 0; i < 4; i++) _host.Tick(0.015);  // 0.06 s in all
        Assert.Equal(3, c.Fixed);
    }

    private sealed class Runner : Component { }

    private static IEnumerator Script(List<string> log)
    {
        log.Add("start");
        yield return null;
        log.Add("after-frame");
        yield return new WaitSeconds(0.1f);
        log.Add("after-wait");
        yield return Nested(log);
        log.Add("after-nested");
    }

    private static IEnumerator Nested(List<string> log)
    {
        log.Add("nested");
        yield return new WaitFrames(2);
        log.Add("nested-end");
    }

    [Fact]
    public void Routine_runs_its_first_pass_at_once_and_waits_on_engine_time()
    {
        var log = new List<string>();
        var runner = new SceneObject("r").AddComponent<Runner>();
        var routine = runner.StartRoutine(Script(log));
        Assert.Equal(new[] { "start" }, log);
        _host.StepFrame(0.02f);
        Assert.Equal("after-frame", log[^1]);
        _host.Advance(0.08f);
        Assert.Equal("after-frame", log[^1]);
        // Brings the wait to 0.08 + 0.02 = 0.1 s. The routine then resumes and enters Nested in
        // the same pass, so "nested" is logged with no extra frame between.
        _host.StepFrame(0.02f);
        Assert.Equal(new[] { "start", "after-frame", "after-wait", "nested" }, log);
        // These two frames use up WaitFrames(2). The outer routine continues in the pass that ends
        // the nested one, so both last entries appear together.
        _host.StepFrame(0.02f);
        _host.StepFrame(0.02f);
        Assert.Equal(new[] { "start", "after-frame", "after-wait", "nested", "nested-end", "after-nested" }, log);
        Assert.True(routine.IsDone);
    }

    private sealed class StartsDuringFrame : Component
    {
        public readonly List<string> Log = new();
        private bool _started;
        protected internal override void OnFrame()
        {
            // OnFrame runs on each frame, so without this guard every frame would start another
            // routine and add to the log.
            if (_started) return;
            _started = true;
            StartRoutine(Body());
        }

        private IEnumerator Body()
        {
            Log.Add($"start@{Time.FrameCount}");
            yield return null;
            Log.Add($"next@{Time.FrameCount}");
            yield return new WaitFrames(2);
            Log.Add($"two-later@{Time.FrameCount}");
        }
    }

    [Fact]
    public void A_routine_started_during_a_frame_waits_a_whole_frame()
    {
        var c = new SceneObject("c").AddComponent<StartsDuringFrame>();
        _host.StepFixed(5);
        // A null yield resumes in frame 2, not later in frame 1 where the routine began, and two
        // more frames lead to 4.
        Assert.Equal(new[] { "start@1", "next@2", "two-later@4" }, c.Log);
    }

    [Fact]
    public void A_routine_waits_for_a_scene_load()
    {
        _host.World.RegisterScene("Next", _ => new SceneObject("next-root"));
        var runner = new SceneObject("r").AddComponent<Runner>();
        // Keeps the runner through the scene change, so its routine is still there to resume.
        runner.SceneObject.KeepAcrossScenes();
        var op = _host.World.LoadSceneAsync("Next");
        // Holds the load open, which shows that the routine waits for the operation itself and not
        // for a number of frames.
        op.AllowActivation = false;
        var resumed = false;
        runner.StartRoutine(WaitLoad());
        _host.StepFixed(5);
        Assert.False(resumed);
        op.AllowActivation = true;
        _host.StepFixed(2);
        Assert.True(resumed);

        IEnumerator WaitLoad()
        {
            yield return op;
            resumed = true;
        }
    }

    [Fact]
    public void Wait_until_and_stopping_on_deactivation()
    {
        var flag = false;
        var reached = false;
        var runner = new SceneObject("r").AddComponent<Runner>();
        runner.StartRoutine(WaitFlag());
        _host.StepFixed(3);
        Assert.False(reached);
        flag = true;
        _host.StepFixed(1);
        Assert.True(reached);

        reached = false; flag = false;
        var r = runner.StartRoutine(WaitFlag());
        runner.SceneObject.SetActive(false);
        // Deactivation ends the routine at once, with no frame stepped, so IsDone is also true for
        // a routine that was stopped before its end.
        Assert.True(r.IsDone);
        flag = true;
        _host.StepFixed(2);
        Assert.False(reached);

        // An inactive object starts no routine (nothing could stop it later).
        Assert.True(runner.StartRoutine(WaitFlag()).IsDone);
        _host.StepFixed(1);
        Assert.False(reached);

        IEnumerator WaitFlag()
        {
            yield return new WaitUntil(() => flag);
            reached = true;
        }
    }

    [Fact]
    public async Task Engine_delays_complete_with_the_stepped_clock_on_the_main_thread()
    {
        var thread = Environment.CurrentManagedThreadId;
        var done = false;
        var task = Run();
        _host.Advance(0.48f);
        Assert.False(done);
        _host.Advance(0.04f);
        Assert.True(done);
        await task;

        async Task Run()
        {
            await EngineTasks.Delay(0.5f);
            // Checked before done is set, so a continuation on the wrong thread leaves done false
            // and fails the test.
            Assert.Equal(thread, Environment.CurrentManagedThreadId);
            done = true;
        }
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_next_frame()
    {
        var main = Environment.CurrentManagedThreadId;
        var ranOn = -1;
        var poster = new Thread(() => MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        poster.Start();
        // Joining ensures the post has happened before the check below, which then shows that
        // posting only queues the work.
        poster.Join();
        Assert.Equal(-1, ranOn);
        _host.StepFrame();
        Assert.Equal(main, ranOn);
    }
}

/*
 * Checks single tweens and sequences by stepping a headless host and comparing the animated
 * values, callbacks and state flags with figures worked out by hand. TweenTests covers easing,
 * delays, restart, kill, pause and the marking of visual changes. SequenceTests covers how parts
 * are placed on a shared timeline and the order in which they finish. A tween counts time from the
 * frame after it was made, so tests create it first and then advance the host.
 */
using System.Numerics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Tweening;

namespace Velmarsh.Engine.Tests.Tweening;

public class TweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _obj = new("Tweened");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The expected curve is written out here instead of taken from Easing, so the test does not
    /// check the engine against itself. For 0.25 it gives 1 - 0.75 * 0.75 = 0.4375, a height of
    /// 43.75 out of 100.
    /// </summary>
    private static float OutQuad(float t) => 1 - (1 - t) * (1 - t);

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_default_easing_is_ease_out_quadratic(float fraction)
    {
        var tween = _obj.Transform.TweenLocalMoveY(100, 2f);

        _host.Advance(2f * fraction, frame: 0.05f);

        Assert.Equal(100 * OutQuad(fraction), _obj.Transform.LocalPosition.Y, 3);
        // Only the full 2 s completes the tween; a fraction of 0 advances no time and must leave
        // it at its start.
        Assert.Equal(fraction >= 1, tween.IsComplete);
    }

    /// <summary>
    /// The InOutQuad rows test both halves: 2 * 0.25² = 0.125 before the middle and 1 - 2 * 0.25² =
    /// 0.875 after it. OutBack passes its target on the way, hence a value above 1 at 0.7, yet it
    /// must still end on 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBack, 0.7f, 1.0802f)]
    public void Easing_curves(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 3);
        Assert.Equal(0f, Easing.Evaluate(ease, 0), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1), 5);
    }

    [Fact]
    public void A_delayed_tween_waits_and_starts_from_the_value_at_its_start()
    {
        var t = _obj.Transform;
        t.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetDelay(0.5f).SetEase(Ease.Linear);

        _host.Advance(0.4f);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        t.LocalPosition = new Vector3(-10, 0, 0); // changed while waiting: the tween starts here
        // The first 0.1 s finishes the delay and the other 0.5 s is half the run, so a linear move
        // from -10 to 10 stands at 0. A start captured at creation would give 5.
        _host.Advance(0.6f); // 0.5 s into the run
        Assert.Equal(0f, t.LocalPosition.X, 3);
        _host.Advance(0.5f);
        Assert.Equal(10f, t.LocalPosition.X, 3);
    }

    [Fact]
    public void A_tween_starts_counting_in_the_frame_after_it_was_made()
    {
        var t = _obj.Transform;
        _host.StepFrame();
        t.TweenLocalMoveX(1, 1f).SetEase(Ease.Linear);
        // Creating the tween writes nothing to the target; the next frame then counts in full,
        // 0.25 s of 1 s.
        Assert.Equal(0f, t.LocalPosition.X);
        _host.StepFrame(0.25f);
        Assert.Equal(0.25f, t.LocalPosition.X, 4);
    }

    [Fact]
    public void Relative_scale_and_alpha_tweens()
    {
        var t = _obj.Transform;
        t.LocalPosition = new Vector3(5, 5, 0);
        // The relative target is added to the position at the start: (5, 5, 0) + (1, 2, 0) = (6,
        // 7, 0).
        t.TweenLocalMove(new Vector3(1, 2, 0), 0.5f).SetRelative();
        t.TweenScale(2f, 0.5f);
        var graphic = new Tinted { Color = new Color(0.2f, 0.4f, 0.6f, 1f) };
        graphic.TweenAlpha(0f, 0.5f);
        var colored = new Tinted();
        colored.TweenColor(Color.Black, 0.5f).SetEase(Ease.Linear);
        var value = 0f;
        Tweens.To(() => value, v => value = v, 8f, 0.5f);

        // The tweens share one length, so a single advance ends them together. The exact
        // comparisons below need the last update to land on the target itself, with no rounding
        // left over from the easing.
        _host.Advance(0.5f);

        Assert.Equal(new Vector3(6, 7, 0), t.LocalPosition);
        Assert.Equal(new Vector3(2), t.LocalScale);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), graphic.Color);
        Assert.Equal(Color.Black, colored.Color);
        Assert.Equal(8f, value);
    }

    [Fact]
    public void Local_rotation_turns_along_the_shortest_arc()
    {
        // From 350 to 10 degrees is 20 degrees through zero, so halfway reads 0. Interpolating the
        // plain numbers would pass through 180 instead.
        _obj.Transform.LocalEulerAngles = new Vector3(0, 0, 350);
        _obj.Transform.TweenLocalRotate(new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear);

        _host.Advance(0.5f);
        Assert.Equal(0f, _obj.Transform.LocalEulerAngles.Z, 2);
        _host.Advance(0.5f);
        Assert.Equal(10f, _obj.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Completion_callbacks_run_in_order_once_and_the_tween_is_released()
    {
        var calls = new List<string>();
        // A second OnComplete adds a callback and does not replace the first.
        var tween = _obj.Transform.TweenScale(0f, 0.1f).OnComplete(() => calls.Add("a")).OnComplete(() => calls.Add("b"));

        _host.Advance(0.5f);

        Assert.Equal(new[] { "a", "b" }, calls);
        Assert.True(tween.IsComplete);
        // A finished tween is released by default: it counts as killed and leaves the runner,
        // which is why the Restart below has no effect.
        Assert.True(tween.IsKilled);
        Assert.Equal(0, Tweens.Runner.Count);
        tween.Restart(); // released: nothing happens
        _host.Advance(0.2f);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void A_tween_kept_after_completion_can_be_restarted_from_its_start()
    {
        var calls = 0;
        // Without automatic release the tween stays usable after it completes, so Restart can run
        // it again and its callback fires a second time.
        var tween = _obj.Transform.TweenLocalMoveX(4, 0.2f).SetAutoRelease(false).SetEase(Ease.Linear).OnComplete(() => calls++);
        _host.Advance(0.2f);
        Assert.True(tween.IsComplete && !tween.IsKilled);

        tween.Restart();
        // Restart puts the start value back at once, before any frame is stepped.
        Assert.Equal(0f, _obj.Transform.LocalPosition.X);
        _host.Advance(0.1f);
        Assert.Equal(2f, _obj.Transform.LocalPosition.X, 3);
        _host.Advance(0.1f);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Kill_stops_silently_or_jumps_to_the_end_and_pause_stops_time()
    {
        var a = 0f;
        var b = 0f;
        var calls = new List<string>();
        var killed = Tweens.To(() => a, v => a = v, 10f, 1f).OnComplete(() => calls.Add("killed"));
        var completed = Tweens.To(() => b, v => b = v, 10f, 1f).OnComplete(() => calls.Add("completed"));
        var paused = _obj.Transform.TweenLocalMoveX(1, 1f).SetEase(Ease.Linear);
        _host.Advance(0.5f);
        // The value is recorded, not computed, because this tween uses the default easing and is
        // not at 5 halfway through.
        var frozen = a;

        killed.Kill();
        completed.Kill(complete: true);
        paused.Pause();
        _host.Advance(0.5f);

        Assert.Equal(frozen, a);
        Assert.Equal(10f, b);
        // A plain kill leaves the value where it is and runs no callback, while a completing kill
        // jumps to 10 and does run it.
        Assert.Equal(new[] { "completed" }, calls);
        Assert.Equal(0.5f, _obj.Transform.LocalPosition.X, 3);
        Assert.False(paused.IsPlaying);
        paused.Play();
        // The half second spent paused does not count: 0.5 s before it and 0.25 s after it give
        // 0.75.
        _host.Advance(0.25f);
        Assert.Equal(0.75f, _obj.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_is_killed_silently()
    {
        var calls = 0;
        var tween = _obj.Transform.TweenLocalMoveX(1, 1f).OnComplete(() => calls++);
        // The sequence has no target of its own; it must end because the object its part animates
        // is destroyed.
        var seq = Tweens.Sequence().Append(_obj.Transform.TweenScale(2f, 1f)).OnComplete(() => calls++);
        _host.Advance(0.1f);

        SceneObject.Destroy(_obj);
        // Longer than both tweens, so a survivor would have completed and raised the count.
        _host.Advance(2f);

        Assert.True(tween.IsKilled);
        Assert.True(seq.IsKilled);
        Assert.Equal(0, calls);
    }

    private sealed class Tinted : IColorTarget
    {
        public Color Color { get; set; } = Color.White;
    }

    [Fact]
    public void A_running_tween_marks_every_frame_changed_its_delay_included_and_stops_when_done()
    {
        var world = _host.World;
        var sequence = Tweens.Sequence();
        sequence.AppendInterval(0.5f);
        sequence.Append(_obj.Transform.TweenLocalMoveY(300, 0.8f));
        _host.StepFrame(0.02f); // the sequence starts counting in the next frame
        var marked = new List<bool>();
        // The sequence lasts 0.5 + 0.8 = 1.3 s, or 65 frames of 0.02 s. The checks cover the first
        // 60 frames and those after the 70th, leaving room for rounding around the end.
        for (var i = 0; i < 90; i++)
        {
            var v = world.VisualVersion;
            _host.StepFrame(0.02f);
            marked.Add(world.VisualVersion != v);
        }
        Assert.All(marked.Take(60), Assert.True); // 0.5 s of waiting and 0.8 s of moving
        Assert.All(marked.Skip(70), Assert.False);

        var paused = _obj.Transform.TweenLocalMoveX(10, 1f);
        paused.Pause();
        // This frame takes up any change left from creating and pausing the tween, so the
        // comparison below sees only an idle frame.
        _host.StepFrame(0.02f);
        var before = world.VisualVersion;
        _host.StepFrame(0.02f);
        Assert.Equal(before, world.VisualVersion); // a paused tween animates nothing
    }
}

/// <summary>
/// The helpers A, B and C each drive one field linearly and log their letter on completion, so a
/// test can check both the values reached and the order in which the parts ended.
/// </summary>
public class SequenceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();
    private float _a, _b, _c;

    public void Dispose() => _host.Dispose();

    private ValueTween<float> A(float to, float d) => Tweens.To(() => _a, v => _a = v, to, d).SetEase(Ease.Linear).OnComplete(() => _log.Add("A"));
    private ValueTween<float> B(float to, float d) => Tweens.To(() => _b, v => _b = v, to, d).SetEase(Ease.Linear).OnComplete(() => _log.Add("B"));
    private ValueTween<float> C(float to, float d) => Tweens.To(() => _c, v => _c = v, to, d).SetEase(Ease.Linear).OnComplete(() => _log.Add("C"));

    [Fact]
    public void Append_join_insert_and_intervals_place_parts_on_one_timeline()
    {
        // 0.2 wait | A 0..1 over 1 s | B joins A over 0.5 s | 0.5 s interval | C from 1 to 2 at 2.2
        var seq = Tweens.Sequence()
            .Append(A(1, 1)).Join(B(1, 0.5f)).AppendInterval(0.5f)
            .AppendCallback(() => _log.Add("call"))
            .Insert(1.5f, C(1, 0.5f))
            .PrependInterval(0.2f)
            .OnComplete(() => _log.Add("seq"));
        // The prepended wait moves all that was already placed: A to 0.2..1.2, B to 0.2..0.7, the
        // callback from 1.5 to 1.7 and C to 1.7..2.2, whose end sets the duration.
        Assert.Equal(2.2f, seq.Duration, 4);

        _host.Advance(0.2f);
        Assert.Equal((0f, 0f), (_a, _b));
        _host.Advance(0.5f);
        Assert.Equal(0.5f, _a, 3);
        Assert.Equal(1f, _b, 3);
        _host.Advance(1.0f); // t = 1.7: A done at 1.2, C (1.7..2.2) just starting
        Assert.Equal(1f, _a, 3);
        Assert.Equal(0f, _c, 3);
        _host.Advance(0.5f);
        Assert.Equal(1f, _c, 3);
        Assert.Equal(new[] { "B", "A", "call", "C", "seq" }, _log);
        Assert.True(seq.IsComplete && seq.IsKilled);
    }

    [Fact]
    public void One_long_frame_completes_parts_in_time_order()
    {
        Tweens.Sequence()
            .Append(A(1, 0.1f))
            .Insert(0.02f, B(1, 0.02f))           // ends first, though added later
            .AppendCallback(() => _log.Add("call"))
            .Append(C(1, 0.05f))
            .OnComplete(() => _log.Add("seq"));

        // The timeline ends at 0.15 s, so this one frame passes all of it. Parts must finish by
        // their end on the timeline: B at 0.04, A at 0.1, the callback also at 0.1 but after A,
        // then C at 0.15.
        _host.StepFrame(0.25f);

        Assert.Equal(new[] { "B", "A", "call", "C", "seq" }, _log);
        Assert.Equal((1f, 1f, 1f), (_a, _b, _c));
    }

    [Fact]
    public void Parts_capture_their_start_values_when_the_timeline_reaches_them()
    {
        // When this is built the field is still 0. A start captured now would make the second part
        // run from 0 to 0 and the check below read 0, not 5.
        Tweens.Sequence().Append(A(10, 0.5f)).Append(Tweens.To(() => _a, v => _a = v, 0f, 0.5f).SetEase(Ease.Linear));

        _host.Advance(0.75f);

        Assert.Equal(5f, _a, 3); // the second part runs from 10 (where the first left it) to 0
    }

    [Fact]
    public void A_delayed_paused_sequence_plays_when_told()
    {
        var obj = new SceneObject("Tip");
        var done = 0;
        var seq = Tweens.Sequence().SetDelay(0.5f).Append(obj.Transform.TweenLocalMoveY(300, 0.8f)).OnComplete(() => done++).Pause();

        // Longer than the delay, so the wait that still follows Play shows that a paused sequence
        // does not use up its delay either.
        _host.Advance(1f);
        Assert.Equal(0f, obj.Transform.LocalPosition.Y);
        seq.Play();
        _host.Advance(0.5f);
        Assert.Equal(0f, obj.Transform.LocalPosition.Y);
        _host.Advance(0.4f);
        // Halfway through the 0.8 s part with the default easing: 300 * 0.75 = 225.
        Assert.Equal(300 * (1 - 0.5f * 0.5f), obj.Transform.LocalPosition.Y, 2);
        _host.Advance(0.4f);
        Assert.Equal(300f, obj.Transform.LocalPosition.Y, 3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Killing_a_sequence_with_complete_finishes_every_part()
    {
        var seq = Tweens.Sequence().Append(A(1, 1)).Append(B(2, 1)).OnComplete(() => _log.Add("seq"));
        _host.Advance(0.5f);

        // A is halfway and B has not begun, yet both must reach their ends and report in timeline
        // order before the sequence does.
        seq.Kill(complete: true);

        Assert.Equal((1f, 2f), (_a, _b));
        Assert.Equal(new[] { "A", "B", "seq" }, _log);
    }

    [Fact]
    public void A_started_sequence_cannot_be_changed_and_a_part_cannot_join_two_sequences()
    {
        using var log = new Diagnostics.CapturingLogSink();
        var part = A(1, 1);
        var first = Tweens.Sequence().Append(part);
        // The part already belongs to the first sequence, so this append is refused with a logged
        // error and the second stays empty.
        var second = Tweens.Sequence().Append(part);
        _host.Advance(0.1f);
        // The advance above has started the sequence, so this append is refused too, giving the
        // second logged error.
        first.Append(B(1, 1));

        Assert.Empty(second.Parts);
        Assert.Single(first.Parts);
        Assert.Equal(2, log.Errors.Count);
    }
}

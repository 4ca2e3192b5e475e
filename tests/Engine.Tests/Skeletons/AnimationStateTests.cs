/*
 * Plays short animations on a one-arm skeleton and checks what the track does over time:
 * completion events, queued animations with delays, mixing between poses and refused names. Each
 * test takes a fresh skeleton and state from Play and moves them on with Run, which updates the
 * state and applies it to the skeleton at every step. As each animation lasts one second, the
 * arm's angle tells how far an entry has played.
 */
using Velmarsh.Engine.Skeletons;
using static Velmarsh.Engine.Tests.Skeletons.SkeletonFixture;
using static Velmarsh.Engine.Tests.UI.UiScene;

namespace Velmarsh.Engine.Tests.Skeletons;

public class AnimationStateTests
{
    /// <summary>
    /// Shared by the tests, while the skeleton and state are made anew by Play. "Still" keeps 30
    /// degrees throughout, a constant pose that can be told from the setup pose at 0.
    /// </summary>
    private static readonly SkeletonData Data = Arm(string.Join(",", Turn("Up", 90), Turn("Down", -90), Turn("Hold", 0), Turn("Still", 30, from: 30)));

    private static (Skeleton Skeleton, AnimationState State) Play() => (new Skeleton(Data), new AnimationState(Data));

    private static void Run(AnimationState state, Skeleton skeleton, float seconds, float step = 0.1f)
    {
        // The small margin keeps rounding in the summed t from adding a step. A length that is not
        // a multiple of the step is rounded up: 3.05 runs 31 steps, which is 3.1 seconds.
        for (var t = 0f; t < seconds - 1e-4f; t += step)
        {
            state.Update(step);
            state.Apply(skeleton);
        }
    }

    [Fact]
    public void A_non_looping_animation_completes_once_per_play_and_a_looping_one_at_every_end()
    {
        var (skeleton, state) = Play();
        var once = 0;
        var entry = state.SetAnimation(0, "Up", loop: false);
        entry.Complete += _ => once++;
        var anyTrack = 0;
        state.Complete += _ => anyTrack++;
        // Two seconds longer than the animation, so a completion repeated while the end is held
        // would be counted.
        Run(state, skeleton, 3f);
        Assert.Equal(1, once);
        Assert.True(entry.IsComplete);
        Near(90, ArmRotation(skeleton)); // held at the end

        entry.TrackTime = 0; // played again from the start: one more completion
        Run(state, skeleton, 1.5f);
        Assert.Equal(2, once);

        var loops = 0;
        state.SetAnimation(0, "Up", loop: true).Complete += _ => loops++;
        // Ends fall at 1, 2 and 3 seconds; running a little further keeps the third from resting
        // on rounding.
        Run(state, skeleton, 3.05f);
        Assert.Equal(3, loops);
        Assert.Equal(2, once);
        // The state's own event sees both entries: two completions of the first and three loops of
        // the second.
        Assert.Equal(2 + 3, anyTrack);
    }

    [Fact]
    public void A_queued_animation_starts_when_the_first_play_ends_plus_its_delay()
    {
        var (skeleton, state) = Play();
        state.SetAnimation(0, "Up", loop: false);
        var down = state.AddAnimation(0, "Down", loop: true, delay: 0.5f);
        // "Down" is due at 1 + 0.5 = 1.5 seconds, so at 1.4 "Up" is still current and held at its
        // end.
        Run(state, skeleton, 1.4f);
        Assert.Equal("Up", state.GetCurrent(0)!.Animation.Name);
        Near(90, ArmRotation(skeleton));

        Run(state, skeleton, 0.2f);
        Assert.Same(down, state.GetCurrent(0));
        // At 1.6 seconds the new entry is already 0.1 in, so the time past its start is not lost;
        // the arm stands at -90 * 0.1 = -9.
        Near(0.1f, down.TrackTime);
        Near(-9, ArmRotation(skeleton));
    }

    [Fact]
    public void An_animation_queued_on_an_empty_track_waits_its_delay_and_setting_one_drops_the_queue()
    {
        var (skeleton, state) = Play();
        var up = state.AddAnimation(0, "Up", loop: false, delay: 0.5f);
        Run(state, skeleton, 0.4f);
        Near(0, ArmRotation(skeleton)); // not started: the setup pose stands
        Run(state, skeleton, 0.6f);
        // One second in all, less the delay of 0.5, leaves "Up" halfway at 45 degrees.
        Near(45, ArmRotation(skeleton), 0.1f);
        Assert.Same(up, state.GetCurrent(0));

        state.AddAnimation(0, "Down", loop: false, delay: 0);
        state.SetAnimation(0, "Hold", loop: false);
        // Long enough for the queued "Down" to have taken over, had SetAnimation left it in the
        // queue.
        Run(state, skeleton, 3f);
        Assert.Equal("Hold", state.GetCurrent(0)!.Animation.Name);
        Assert.False(state.IsAnimating);
    }

    [Fact]
    public void Mixing_blends_from_the_old_pose_to_the_new_over_the_mix_time()
    {
        var (skeleton, state) = Play();
        state.SetMix("Still", "Up", 1f);
        state.SetAnimation(0, "Still", loop: true);
        Run(state, skeleton, 0.5f);
        Near(30, ArmRotation(skeleton));

        var up = state.SetAnimation(0, "Up", loop: false);
        Assert.NotNull(up.MixingFrom);
        Run(state, skeleton, 0.5f);
        // Halfway through the mix: halfway between Still (30) and Up at 0.5 s (45).
        Near(37.5f, ArmRotation(skeleton), 0.1f);
        // Now 1.1 seconds in, past both the mix time and the end of "Up", so the old entry is let
        // go and only the end pose counts.
        Run(state, skeleton, 0.6f);
        Assert.Null(up.MixingFrom);
        Near(90, ArmRotation(skeleton));

        // Without a mix time of their own two animations switch at once.
        state.SetAnimation(0, "Down", loop: false);
        Run(state, skeleton, 0.5f);
        Near(-45, ArmRotation(skeleton), 0.1f);
    }

    [Fact]
    public void A_queued_animation_mixes_in_from_the_one_before()
    {
        var (skeleton, state) = Play();
        state.SetMix("Up", "Hold", 0.4f);
        state.SetAnimation(0, "Up", loop: false);
        var hold = state.AddAnimation(0, "Hold", loop: true, delay: 0);
        Run(state, skeleton, 1.2f);
        // "Up" ends at 1 second, so at 1.2 the mix has run 0.2 of its 0.4: half of the held 90 and
        // half of 0 gives 45.
        Assert.Same(hold, state.GetCurrent(0));
        Near(0.5f, hold.MixWeight, 0.01f);
        Near(45, ArmRotation(skeleton), 0.5f);
    }

    [Fact]
    public void A_completion_listener_may_replace_the_animation_it_ends()
    {
        var (skeleton, state) = Play();
        // The listener changes the track while the state is reporting the completion. "Down" then
        // runs for the remaining 0.5 seconds, to -45.
        state.SetAnimation(0, "Up", loop: false).Complete += _ => state.SetAnimation(0, "Down", loop: false);
        Run(state, skeleton, 1.5f);
        Assert.Equal("Down", state.GetCurrent(0)!.Animation.Name);
        Near(-45, ArmRotation(skeleton), 0.1f);
    }

    [Fact]
    public void An_unknown_animation_name_is_refused()
    {
        var (_, state) = Play();
        var e = Assert.Throws<ArgumentException>(() => state.SetAnimation(0, "Fly", loop: false));
        Assert.Contains("'Fly'", e.Message);
        Assert.Throws<ArgumentException>(() => state.AddAnimation(0, "Fly", loop: false, delay: 0));
        // Both refusals must leave the track empty: the name is turned down before anything is set
        // or queued.
        Assert.Null(state.GetCurrent(0));
    }
}

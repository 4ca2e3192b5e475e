/*
 * Checks the pose an animation gives at a chosen time, applying it straight to a skeleton without
 * an AnimationState. The tests cover the curves between two keyframes, the timelines for bones and
 * slots, the way a parent bone carries its children, and the mapping of elapsed time to local
 * time. Expected values are worked out by hand and compared within a tolerance.
 */
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Skeletons;
using static Velmarsh.Engine.Tests.Skeletons.SkeletonFixture;
using static Velmarsh.Engine.Tests.UI.UiScene;

namespace Velmarsh.Engine.Tests.Skeletons;

public class CurveAndTimelineTests
{
    [Theory]
    [InlineData("\"linear\"", 0.25f, 22.5f)]
    [InlineData("\"linear\"", 0.5f, 45f)]
    [InlineData("\"linear\"", 1f, 90f)]
    [InlineData("\"stepped\"", 0.25f, 0f)]
    [InlineData("\"stepped\"", 0.99f, 0f)]
    [InlineData("\"stepped\"", 1f, 90f)]
    // Ease in and out: slow at both ends, symmetric about the middle (0.1292 of the way at a quarter).
    [InlineData("[0.42, 0, 0.58, 1]", 0.25f, 11.62f)]
    [InlineData("[0.42, 0, 0.58, 1]", 0.5f, 45f)]
    [InlineData("[0.42, 0, 0.58, 1]", 0.75f, 78.38f)]
    // Lopsided control points: 0.2256 at a quarter, 0.5375 at half, 0.8339 at three quarters.
    [InlineData("[0.25, 0.1, 0.75, 1]", 0.25f, 20.31f)]
    [InlineData("[0.25, 0.1, 0.75, 1]", 0.5f, 48.38f)]
    [InlineData("[0.25, 0.1, 0.75, 1]", 0.75f, 75.05f)]
    public void Pose_at_a_fraction_of_the_animation_follows_the_keyframe_curve(string curve, float time, float expected)
    {
        // The turn lasts one second, so the time is also the fraction of the way between the keys.
        // The expected angle is 90 times the curve's output, such as 0.1292 * 90 = 11.62; a
        // stepped key holds its value until the next key's own time.
        var data = Arm(Turn("Turn", 90, curve));
        var skeleton = new Skeleton(data);
        data.FindAnimation("Turn")!.Apply(skeleton, time, loop: false);
        Near(expected, ArmRotation(skeleton), 0.05f);
    }

    [Fact]
    public void Translate_scale_colour_alpha_and_attachment_timelines_pose_bones_and_slots()
    {
        var data = Arm("""
            "All": {
              "bones": { "arm": {
                "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 2, "x": 20, "y": -10 } ],
                "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 2, "x": 3, "y": 0 } ] } },
              "slots": { "hand": {
                "color": [ { "time": 0, "color": "#000000" }, { "time": 2, "color": "#FF8000" } ],
                "alpha": [ { "time": 0, "alpha": 1 }, { "time": 2, "alpha": 0 } ],
                "attachment": [ { "time": 0, "name": "box" }, { "time": 1, "name": "fist" }, { "time": 1.5, "name": null } ] } }
            }
            """);
        var skeleton = new Skeleton(data);
        var all = data.FindAnimation("All")!;
        // The duration is the time of the latest key on any timeline, even though the attachment
        // keys stop at 1.5.
        Assert.Equal(2f, all.Duration);

        // Halfway between the keys at 0 and 2, and exactly on the "fist" key, which already counts
        // at its own time.
        all.Apply(skeleton, 1f, loop: false);
        var arm = skeleton.Bones[1];
        Near(10 + 10, arm.X); Near(-5, arm.Y);   // offsets from the setup position (10, 0)
        // Scale goes from 1 to 3 and from 1 to 0, so the midpoints are 2 and 0.5.
        Near(2, arm.ScaleX); Near(0.5f, arm.ScaleY);
        var hand = skeleton.Slots[0];
        // Green 80 in hex is 128 / 255 = 0.502, and half of that is 0.251.
        Near(0.5f, hand.Color.R); Near(0.251f, hand.Color.G); Near(0.5f, hand.Color.A); // the alpha timeline comes after the colour
        Assert.Equal("fist", hand.Attachment?.Name);

        // Past the key at 1.5, whose null name empties the slot. The same slot object is read
        // again, so poses are written in place.
        all.Apply(skeleton, 1.6f, loop: false);
        Assert.Null(hand.Attachment);

        skeleton.SetToSetupPose();
        Near(10, arm.X); Near(1, arm.ScaleY);
        Assert.Equal(Color.White, hand.Color);
        Assert.Equal("box", hand.Attachment?.Name);
    }

    [Fact]
    public void Children_follow_their_parents_rotation_and_scale()
    {
        var skeleton = new Skeleton(Arm(Turn("Turn", 90)));
        var arm = skeleton.Bones[1];
        arm.Rotation = 90;
        arm.ScaleX = 2;
        // Setting a bone's local values does not bring its children's world values up to date;
        // this call does, and must come before they are read.
        skeleton.UpdateWorldTransform();
        var hand = skeleton.Bones[2];
        Near(10, hand.WorldX); Near(10, hand.WorldY); // 5 units along the arm, doubled, turned up
        Near(90, hand.WorldRotation);
        // One unit along the hand's x axis is doubled by the arm's scale and turned upwards, so it
        // adds 2 to y.
        var tip = hand.ToSkeleton(new(1, 0));
        Near(10, tip.X); Near(12, tip.Y);
    }

    [Fact]
    public void A_looping_animation_wraps_and_a_played_once_one_holds_its_end()
    {
        var turn = Arm(Turn("Turn", 90)).FindAnimation("Turn")!;
        Near(0.25f, turn.LocalTime(1.25f, loop: true));
        Near(1f, turn.LocalTime(1.25f, loop: false));
        // A negative time must still give a time within the animation; minus one whole loop lands
        // on 0.
        Near(0f, turn.LocalTime(-1f, loop: true));
    }
}

/*
 * Checks what skeletons put into the draw list, both as a UI graphic inside a canvas and as a
 * world object seen through a camera. Each test builds its objects on a headless host, steps
 * frames so that components start and animate, then looks at the quads or the world's visual
 * version. The arm skeleton shows a single box, so one quad is expected.
 */
using System.Numerics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Skeletons;
using static Velmarsh.Engine.Tests.Skeletons.SkeletonFixture;
using static Velmarsh.Engine.Tests.UI.UiScene;

namespace Velmarsh.Engine.Tests.Skeletons;

public class SkeletonDrawingTests
{
    private static SkeletonGraphic Graphic(SkeletonData data, float x, float y)
    {
        // Without the scaler, canvas units can be used directly as the pixel values expected
        // below. The box has no size, so its position alone places the skeleton.
        var canvas = RootCanvas(scaler: false);
        var g = Box(canvas.Transform, "Glow", x, y, 0, 0).SceneObject.AddComponent<SkeletonGraphic>();
        g.Data = data;
        return g;
    }

    /// <summary>
    /// The list is built anew on each call, so a pose changed by hand shows without stepping
    /// another frame.
    /// </summary>
    private static List<DrawItem> Quads(HeadlessHost host) =>
        DrawListBuilder.Build(host.World).Items.Where(i => i.Kind == DrawItemKind.Quad).ToList();

    [Fact]
    public void The_graphic_draws_each_slot_at_its_bone_with_the_slot_blend_inside_its_canvas()
    {
        using var host = new HeadlessHost();
        var g = Graphic(Arm(Turn("Turn", 90)), 100, 200);
        g.Color = new Color(1, 1, 1, 0.5f);
        host.StepFrame();

        var quad = Assert.Single(Quads(host));
        Assert.Equal(DrawBlend.Additive, quad.Blend);
        Assert.Same(White, quad.Texture);
        Near(new Rect(100 + 15 - 10, 200 - 5, 20, 10), quad.Bounds); // the hand bone is 15 right of the root
        // The slot is opaque white, so the graphic's own alpha of 0.5 is what remains.
        Near(0.5f, quad.Color.A);

        g.Skeleton.Bones[1].Rotation = 90;
        // No frame follows this edit, so the world transforms must be updated here for the hand to
        // move with the arm.
        g.Skeleton.UpdateWorldTransform();
        // The arm turns up about its own origin (10 right of the root): the hand is 5 above it and its box stands.
        Near(new Rect(100 + 10 - 5, 200 + 5 - 10, 10, 20), Quads(host)[0].Bounds);
    }

    [Fact]
    public void The_graphic_marks_the_frame_changed_while_it_animates_and_stops_when_done()
    {
        using var host = new HeadlessHost();
        var g = Graphic(Arm(Turn("Turn", 90)), 0, 0);
        g.StartAnimation = "Turn";
        g.StartLoop = false;
        host.StepFrame();
        var versions = new List<long>();
        // 80 frames of 0.02 seconds cover 1.6 seconds, and the turn ends near frame 50. The checks
        // leave frames 45 to 54 out, so the exact frame of the last change does not matter.
        for (var i = 0; i < 80; i++)
        {
            var before = host.World.VisualVersion;
            host.StepFrame(0.02f);
            versions.Add(host.World.VisualVersion - before);
        }
        Assert.All(versions.Take(45), v => Assert.True(v > 0));   // one second of turning, and its last pose
        Assert.All(versions.Skip(55), v => Assert.Equal(0, v));   // then still: the window may stop redrawing
        Near(90, ArmRotation(g.Skeleton));
    }

    [Fact]
    public void A_start_animation_the_file_lacks_is_logged_and_the_skeleton_stands_in_its_setup_pose()
    {
        using var host = new HeadlessHost();
        using var log = new Diagnostics.CapturingLogSink();
        var g = Graphic(Arm(Turn("Turn", 90)), 0, 0);
        g.StartAnimation = "Fly";
        // AnimationState throws for an unknown name; here that must not escape the frame, only
        // reach the log.
        host.StepFrame();
        Assert.Contains(log.Errors, e => e.Contains("'Fly'"));
        Assert.Null(g.AnimationState.GetCurrent(0));
        // Without any data there is no skeleton to hand out, and reading it throws.
        Assert.Throws<InvalidOperationException>(() => new SceneObject("Bare", rect: true).AddComponent<SkeletonGraphic>().Skeleton);
    }

    [Fact]
    public void The_world_renderer_draws_skeleton_units_as_hundredths_of_world_units_through_the_camera()
    {
        using var host = new HeadlessHost();
        var camObj = new SceneObject("Main Camera");
        camObj.Transform.LocalPosition = new Vector3(0, 0, -10);
        camObj.AddComponent<Camera>().IsMain = true;
        var obj = new SceneObject("Background");
        obj.Transform.LocalPosition = new Vector3(1, 2, 0);
        var r = obj.AddComponent<SkeletonRenderer>();
        r.Data = Arm(Turn("Turn", 90));
        r.StartAnimation = "Turn";
        host.StepFrame(0.25f);
        // Two steps of 0.25 seconds bring the one-second turn to its middle, 45 degrees.
        host.StepFrame(0.25f);

        var quad = Assert.Single(Quads(host));
        // World (1, 2) is pixel (640, 1160) at 100 px per unit; the arm (10 right of the root) has
        // turned 45 degrees, so the hand sits 5 units along it.
        var centre = (quad.P0 + quad.P2) / 2;
        // Ten skeleton units are 0.1 world units, or 10 pixels at 100 per unit, so skeleton units
        // count as pixels here: the centre is near (653.5, 1163.5).
        Near(640 + 10 + 5 * MathF.Cos(MathF.PI / 4), centre.X, 0.1f);
        Near(1160 + 5 * MathF.Sin(MathF.PI / 4), centre.Y, 0.1f);
        Assert.Equal(DrawBlend.Additive, quad.Blend);
    }
}

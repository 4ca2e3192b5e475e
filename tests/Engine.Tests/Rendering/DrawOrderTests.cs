/*
 * Pins down the order in which canvases and their images are drawn, and that pointer hits follow
 * the same picture from the top down. Tests place overlapping images with a numeric tag hidden in
 * their red channel, build the draw list and read the tags back in drawing order. Camera passes
 * come first in the ordering, then sorting layers, then sorting orders, then the hierarchy. Later
 * tests cover group alpha, clipping and pointer blocking. Many change a property and build again
 * without stepping a frame, so such changes must take effect at once.
 */
using System.Numerics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using static Velmarsh.Engine.Tests.UI.UiScene;

namespace Velmarsh.Engine.Tests.Rendering;

public class DrawOrderTests
{
    // Each image gets a distinct red channel so the draw order can be read back from the quads.
    private static Image Tagged(Transform parent, int tag) => Image(parent, "img" + tag, 100, 100, 200, 200, new Color(tag / 100f, 0, 0));

    /// <summary>
    /// Reverses the tagging: tag 4 is stored as red 0.04 and comes back as 4. Rounding absorbs the
    /// floating-point error, so tags must be whole numbers from 0 to 100.
    /// </summary>
    private static int[] Order(DrawList list) => Quads(list).Select(q => (int)MathF.Round(q.Color.R * 100)).ToArray();

    [Fact]
    public void Overlapping_root_canvases_draw_by_sorting_order_then_creation()
    {
        using var host = new HeadlessHost();
        Tagged(RootCanvas("a", order: 5).Transform, 1);
        Tagged(RootCanvas("b", order: -1).Transform, 2);
        Tagged(RootCanvas("c", order: 2).Transform, 3);
        Tagged(RootCanvas("d", order: 2).Transform, 4); // same order as c: later in the hierarchy draws later
        host.StepFrame();
        // The orders -1, 2, 2, 5 belong to tags 2, 3, 4, 1.
        Assert.Equal(new[] { 2, 3, 4, 1 }, Order(DrawListBuilder.Build(host.World)));

        // Hits go to what is drawn on top.
        var top = DrawListBuilder.RaycastAll(host.World, new Vector2(150, 150));
        // The images all cover (100, 100) to (300, 300), so this point hits each of them, and the
        // result is the drawing order reversed.
        Assert.Equal(new[] { "img1", "img4", "img3", "img2" }, top.Select(g => g.Name).ToArray());
    }

    [Fact]
    public void Nested_canvas_with_override_sorting_draws_by_its_own_order()
    {
        using var host = new HeadlessHost();
        var root = RootCanvas("root", order: 0);
        Tagged(root.Transform, 1);
        var nested = new SceneObject("nested", rect: true, parent: root.Transform);
        nested.RectTransform!.Stretch();
        var nestedCanvas = nested.AddComponent<Canvas>();
        nestedCanvas.OverrideSorting = true;
        nestedCanvas.SortingOrder = 10;
        Tagged(nested.Transform, 2);
        Tagged(root.Transform, 3);
        Tagged(RootCanvas("other", order: 5).Transform, 4);
        host.StepFrame();
        // The root at order 0 draws its own images 1 and 3, then "other" follows at 5, and the
        // nested canvas comes last at 10 although it sits between 1 and 3 in the hierarchy.
        Assert.Equal(new[] { 1, 3, 4, 2 }, Order(DrawListBuilder.Build(host.World)));

        nestedCanvas.OverrideSorting = false; // now it is part of its parent canvas, in hierarchy order
        // Without the override its order of 10 no longer counts, and image 2 returns to its place
        // between its siblings.
        Assert.Equal(new[] { 1, 2, 3, 4 }, Order(DrawListBuilder.Build(host.World)));
    }

    [Fact]
    public void Siblings_draw_in_order_and_sorting_layers_come_before_orders()
    {
        using var host = new HeadlessHost();
        var ui = RootCanvas("ui", order: -100);
        // With order -100 this canvas would draw first if orders were compared before layers; the
        // expected result puts it last.
        ui.SortingLayerName = "UI";
        Tagged(ui.Transform, 9);
        var plain = RootCanvas("plain", order: 50);
        var a = Tagged(plain.Transform, 1);
        Tagged(plain.Transform, 2);
        // Moves image 1 behind image 2 in the sibling list, so it now draws on top of it.
        a.Transform.SetAsLastSibling();
        host.StepFrame();
        Assert.Equal(new[] { 2, 1, 9 }, Order(DrawListBuilder.Build(host.World)));
    }

    [Fact]
    public void Camera_canvases_draw_in_their_camera_pass_and_culled_layers_are_neither_drawn_nor_hit()
    {
        using var host = new HeadlessHost();
        var camObj = new SceneObject("UICamera");
        var cam = camObj.AddComponent<Camera>();
        cam.VisibleLayers = Layers.Mask("UI2D");
        cam.ClearColor = new Color(0.1f, 0.2f, 0.3f);

        var overlay = RootCanvas("overlay", order: -5);
        Tagged(overlay.Transform, 1);
        // Order 50 is well above the overlay's -5, yet the panel must still draw below it because
        // its camera pass comes first.
        var panel = RootCanvas("panel", order: 50);
        panel.RenderMode = RenderMode.ThroughCamera;
        panel.WorldCamera = cam;
        panel.SceneObject.Layer = Layers.NameToLayer("UI2D");
        var img = Tagged(panel.Transform, 2);
        host.StepFrame();

        var list = DrawListBuilder.Build(host.World);
        Assert.Equal(2, list.Passes.Count);
        Assert.Same(cam, list.Passes[0].Camera);
        Assert.True(list.Passes[0].Clear);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), list.Passes[0].ClearColor);
        // The pass without a camera holds the overlay canvases and comes after the camera's pass.
        Assert.Null(list.Passes[1].Camera);
        Assert.Equal(new[] { 2, 1 }, Order(list)); // overlay over camera UI whatever the orders
        Assert.True(img.HitTest(new Vector2(150, 150)));

        // Only the canvas object changes layer here, and its image must vanish from both drawing
        // and hit testing along with it.
        panel.SceneObject.Layer = Layers.NameToLayer("DisUI"); // hidden panel
        Assert.Equal(new[] { 1 }, Order(DrawListBuilder.Build(host.World)));
        Assert.False(img.HitTest(new Vector2(150, 150)));
    }

    [Fact]
    public void Story_screens_go_through_the_main_camera_own_panels_through_the_UI_camera_after_it_and_overlay_above_all()
    {
        using var host = new HeadlessHost();
        var main = new SceneObject("Main Camera").AddComponent<Camera>();
        main.IsMain = true;
        main.ImageEffects.Add(new GrayscaleEffectStub());
        var ui = new SceneObject("UICamera").AddComponent<Camera>();
        // The greater depth places this camera's pass after that of the main camera.
        ui.Depth = 1;
        ui.ClearMode = CameraClearMode.Keep;
        ui.VisibleLayers = Layers.Mask("UI2D");

        var exit = RootCanvas("exit", order: -50); // overlay: above everything whatever its order
        Tagged(exit.Transform, 3);
        var tip = RootCanvas("tip", order: 5);
        tip.RenderMode = RenderMode.ThroughCamera;
        tip.WorldCamera = ui;
        tip.SceneObject.Layer = Layers.NameToLayer("UI2D");
        Tagged(tip.Transform, 2);
        var parked = RootCanvas("parked", order: 90);
        parked.RenderMode = RenderMode.ThroughCamera;
        parked.WorldCamera = ui;
        // The UI camera sees only "UI2D", so this canvas is culled and tag 9 must not turn up in
        // the results, despite its high order.
        parked.SceneObject.Layer = Layers.NameToLayer("DisUI");
        Tagged(parked.Transform, 9);
        var story = RootCanvas("story", order: 100);
        // No camera is assigned; the canvas follows whichever camera is the main one when the list
        // is built.
        story.RenderMode = RenderMode.ThroughMainCamera;
        Tagged(story.Transform, 1);
        host.StepFrame();

        var list = DrawListBuilder.Build(host.World);
        // The story screen draws first despite having the highest order, 100, since orders only
        // compare within a pass.
        Assert.Equal(new[] { 1, 2, 3 }, Order(list));
        Assert.Equal(new Camera?[] { main, ui, null }, list.Passes.Select(p => p.Camera));
        Assert.Single(list.Passes[0].Effects); // the main camera's effect works on the story screen
        Assert.Empty(list.Passes[1].Effects);
        Assert.False(list.Passes[1].Clear); // the UI camera keeps the main camera's image
        Assert.Equal(new[] { "img3", "img2", "img1" }, DrawListBuilder.RaycastAll(host.World, new Vector2(150, 150)).Select(g => g.Name));

        // A new main camera (another scene) takes the story screen along.
        SceneObject.DestroyNow(main.SceneObject);
        var next = new SceneObject("Next Camera").AddComponent<Camera>();
        // Its depth is left at the default, so it takes the old main camera's place ahead of the
        // UI camera at depth 1.
        next.IsMain = true;
        list = DrawListBuilder.Build(host.World);
        Assert.Same(next, list.Passes[0].Camera);
        Assert.Equal(new[] { 1, 2, 3 }, Order(list));
    }

    private sealed class GrayscaleEffectStub : IImageEffect
    {
        public string Name => "Grayscale";
        /// <summary>
        /// Records exactly one step, which the count of effects on the main camera's pass relies
        /// on.
        /// </summary>
        public void Apply(EffectContext context) => context.Blit(context.Source, context.Destination, new EffectMaterial("Grayscale"));
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree()
    {
        using var host = new HeadlessHost();
        var canvas = RootCanvas();
        var outer = Box(canvas.Transform, "outer", 0, 0, 500, 500);
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Box(outer, "inner", 0, 0, 500, 500);
        var innerGroup = inner.SceneObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        Image(inner, "img", 0, 0, 10, 10, new Color(1, 1, 1, 0.8f));
        host.StepFrame();
        // The image's own alpha times both groups: 0.8 × 0.5 × 0.5 = 0.2.
        Near(0.2f, Quads(DrawListBuilder.Build(host.World))[0].Color.A, 1e-4f);
        // Covers the groups alone, without the image's colour: 0.5 × 0.5.
        Near(0.25f, CanvasGroup.EffectiveAlpha(inner), 1e-4f);

        // An independent group ignores the groups above it, which leaves 0.8 × 0.5 = 0.4.
        innerGroup.Independent = true;
        Near(0.4f, Quads(DrawListBuilder.Build(host.World))[0].Color.A, 1e-4f);

        innerGroup.Alpha = 0;
        // A fully transparent image is left out of the list instead of being drawn with zero
        // alpha.
        Assert.Empty(Quads(DrawListBuilder.Build(host.World)));
    }

    [Fact]
    public void Canvas_group_blocking_and_masks_limit_hits_and_clip_drawing()
    {
        using var host = new HeadlessHost();
        var canvas = RootCanvas();
        var panel = Box(canvas.Transform, "panel", 100, 100, 200, 200);
        // Clips children to the panel, which spans (100, 100) to (300, 300) on screen. Child
        // positions are relative to the panel, so "straddling" spans 250 to 350 on both axes and
        // "outside" 400 to 450.
        panel.SceneObject.AddComponent<RectClip>();
        var inside = Image(panel, "inside", 0, 0, 100, 100);
        var straddling = Image(panel, "straddling", 150, 150, 100, 100);
        var outside = Image(panel, "outside", 300, 300, 50, 50);
        host.StepFrame();

        var quads = Quads(DrawListBuilder.Build(host.World));
        Assert.Equal(2, quads.Count);           // the one fully outside is dropped
        Assert.False(quads[0].HasClip);         // fully inside: no scissor needed
        Assert.True(quads[1].HasClip);
        Near(new Rect(100, 100, 200, 200), quads[1].Clip);
        Assert.True(straddling.HitTest(new Vector2(260, 260)));
        // The point lies within the image but beyond the panel's edge at 300, so the clip has to
        // limit hits as well as drawing.
        Assert.False(straddling.HitTest(new Vector2(320, 320))); // visible part only
        // The point is inside the image's own rectangle, so only the clip can make this miss.
        Assert.False(outside.HitTest(new Vector2(410, 410)));

        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        // Set on the panel, yet it must also stop hits on the images below it in the tree.
        group.BlocksPointer = false;
        Assert.False(inside.HitTest(new Vector2(150, 150)));
    }
}

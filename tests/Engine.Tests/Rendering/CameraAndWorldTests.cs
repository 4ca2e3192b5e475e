/*
 * Checks the geometry and content of draw lists built from a small world, with no window or
 * graphics device. Each test opens a HeadlessHost, creates scene objects, steps a frame where
 * layout or drawing is involved, and inspects what DrawListBuilder.Build returns. The expected
 * numbers rest on a 1080 by 1920 screen with its origin at the bottom left, and on a default
 * camera showing 100 pixels per world unit.
 */
using System.Numerics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using static Velmarsh.Engine.Tests.UI.UiScene;

namespace Velmarsh.Engine.Tests.Rendering;

public class CameraAndWorldTests
{
    /// <summary>
    /// Creates the camera that Camera.Main returns, centred on the world origin and set back to z =
    /// -10 so that objects at z = 0 lie in front of it. Callers open the host first.
    /// </summary>
    private static Camera MainCamera()
    {
        var obj = new SceneObject("Main Camera");
        obj.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = obj.AddComponent<Camera>();
        cam.IsMain = true;
        return cam;
    }

    [Fact]
    public void Orthographic_camera_maps_100_pixels_per_unit_at_the_reference()
    {
        using var host = new HeadlessHost();
        var cam = MainCamera();
        Assert.Same(cam, Camera.Main);
        var p = cam.WorldToScreen(new Vector3(1, 2, 0));
        // The world origin maps to the screen centre (540, 960), so (1, 2) lands at 540 + 100 and
        // 960 + 200.
        Near(640, p.X); Near(1160, p.Y);
        var back = cam.ScreenToWorld(new Vector2(640, 1160));
        Near(1, back.X); Near(2, back.Y);

        cam.OrthographicSize = 11.7f; // taller view: fewer pixels per unit
        // The size is half the visible height: 1920 pixels over 2 × 11.7 units gives about 82
        // pixels per unit.
        Near(1920 / 23.4f, cam.PixelsPerUnit, 1e-3f);
    }

    [Fact]
    public void Sprites_draw_through_cameras_that_see_their_layer_in_sorting_order()
    {
        using var host = new HeadlessHost();
        var cam = MainCamera();
        var tex = Texture.Solid(100, 50, Color.White);
        WorldSprite Sprite(string name, int order, float x)
        {
            var o = new SceneObject(name);
            o.Transform.LocalPosition = new Vector3(x, 0, 0);
            var r = o.AddComponent<WorldSprite>();
            r.Sprite = new Sprite(tex);
            r.SortingOrder = order;
            // The red channel carries the sorting order, so the order can be read back from the
            // quads.
            r.Color = new Color(order / 10f, 0, 0);
            return r;
        }
        var back = Sprite("back", 1, 0);
        var front = Sprite("front", 5, 2);
        var low = Sprite("low", 0, -2);
        // At 100 pixels per unit this covers exactly 1080 by 1920 pixels.
        back.Size = new Vector2(10.8f, 19.2f); // full-screen background
        front.FlipX = true;
        host.StepFrame();

        var list = DrawListBuilder.Build(host.World);
        var quads = Quads(list);
        Assert.Equal(new[] { 0, 1, 5 }, quads.Select(q => (int)MathF.Round(q.Color.R * 10)).ToArray());
        Near(new Rect(0, 0, 1080, 1920), quads[1].Bounds);
        // Two units right of the centre is 540 + 200 = 740. The 100 by 50 texture is drawn at its
        // own size around that point.
        Near(new Rect(740 - 50, 960 - 25, 100, 50), quads[2].Bounds);
        Assert.True(quads[2].Uv0.X > quads[2].Uv3.X); // mirrored

        low.SceneObject.Layer = Layers.NameToLayer("UI2D");
        // Hides only the layer that "low" has just moved to, leaving "back" and "front". No new
        // frame is stepped, so Build has to read the current layers.
        cam.VisibleLayers = ~Layers.Mask("UI2D");
        Assert.Equal(2, Quads(DrawListBuilder.Build(host.World)).Count);
    }

    [Fact]
    public void World_text_draws_inline_sprites_from_its_sheet()
    {
        using var host = new HeadlessHost();
        MainCamera();
        // Each sprite gets its own texture, so a quad can be traced back to its index in the
        // sheet.
        var digits = Enumerable.Range(0, 14).Select(_ => new Sprite(Texture.Solid(10, 20, Color.White))).ToList();
        var obj = new SceneObject("score");
        var text = obj.AddComponent<WorldText>();
        text.SpriteSheet = new SpriteSheet(digits);
        text.FontSize = 1;
        text.Value = "<sprite=10><sprite=1>分";
        host.StepFrame();

        var list = DrawListBuilder.Build(host.World);
        var quads = Quads(list);
        Assert.Equal(new[] { digits[10].Texture, digits[1].Texture }, quads.Select(q => q.Texture).ToArray());
        // Sprites advance by their aspect (0.5 of the font size): 50 px each at 100 px per unit.
        Near(50, quads[0].Bounds.Width);
        Near(quads[0].Bounds.XMax, quads[1].Bounds.X);
        var glyphs = list.Items.Where(i => i.Kind == DrawItemKind.Text).ToList();
        Assert.Equal("分", Assert.Single(glyphs).Text);
        // A font size of 1 world unit becomes 100 pixels.
        Near(100, glyphs[0].FontSize);
        // Centred on the object: total width 0.5 + 0.5 + 1 units.
        Near(540 - 100, quads[0].Bounds.X);
    }

    [Fact]
    public void Image_effects_become_steps_from_the_camera_image_to_the_screen()
    {
        using var host = new HeadlessHost();
        var cam = MainCamera();
        var gray = cam.SceneObject.AddComponent<GrayscaleEffect>();
        gray.Amount = 0.75f;
        cam.ImageEffects.Add(new SilentEffect());
        host.StepFrame();

        var pass = DrawListBuilder.Build(host.World).Passes[0];
        Assert.Equal(2, pass.Effects.Count);
        // The effect from the ImageEffects list comes before the grayscale component. As it
        // records nothing, a plain copy takes its place and carries the camera image into target
        // 1, where the grayscale step picks it up.
        Assert.Equal(("Copy", EffectStep.CameraImage, 1), (pass.Effects[0].Effect, pass.Effects[0].Source, pass.Effects[0].Destination));
        Assert.Equal(("Grayscale", 1, EffectStep.Screen), (pass.Effects[1].Effect, pass.Effects[1].Source, pass.Effects[1].Destination));
        Assert.Equal(0.75f, pass.Effects[1].Floats["Amount"]);

        // Both sources of effects have to go, the component and the list, before the pass has no
        // steps.
        gray.Enabled = false;
        cam.ImageEffects.Clear();
        Assert.Empty(DrawListBuilder.Build(host.World).Passes[0].Effects);
        Assert.True(EffectMaterial.IsSupported("Vignette"));
        Assert.False(EffectMaterial.IsSupported("Unknown"));
    }

    // An effect that records nothing: the image must still reach the screen.
    private sealed class SilentEffect : IImageEffect
    {
        public string Name => "Silent";
        public void Apply(EffectContext context) { }
    }

    [Fact]
    public void Ui_text_is_laid_out_headless_into_runs_at_screen_baselines()
    {
        using var host = new HeadlessHost();
        var canvas = RootCanvas();
        var rt = Box(canvas.Transform, "label", 100, 200, 60, 100);
        var text = rt.SceneObject.AddComponent<Velmarsh.Engine.UI.Text>();
        text.FontSize = 20;
        text.Color = new Color(1, 1, 1, 0.5f);
        // The text tests two kinds of break: the wrap falls inside the coloured part, and \r\n
        // must count as one line break.
        text.Value = "线索<color=#940000>一二</color>\r\n三";
        host.StepFrame();

        var runs = DrawListBuilder.Build(host.World).Items.Where(i => i.Kind == DrawItemKind.Text).ToList();
        // A run ends at a colour change or a line end, so the two coloured characters become
        // separate runs.
        Assert.Equal(new[] { "线索", "一", "二", "三" }, runs.Select(r => r.Text).ToArray());
        // Box top at 300; first baseline 0.8 × 20 below it; the 60-wide box wraps after three characters.
        Assert.Equal(new Vector2(100, 284), runs[0].P0);
        // Two characters of 20 pixels precede this run, so it starts at 100 + 40 on the same
        // baseline.
        Assert.Equal(new Vector2(140, 284), runs[1].P0);
        // Each further line lies one font size lower: 284, 264, 244.
        Assert.Equal(new Vector2(100, 264), runs[2].P0);
        Assert.Equal(new Vector2(100, 244), runs[3].P0);
        Color.TryParseHex("#940000", out var dark);
        // The tag replaces the colour but keeps the alpha of the text component.
        Assert.Equal(dark with { A = 0.5f }, runs[1].Color);
        Assert.Equal(20f, runs[0].FontSize);
    }
}

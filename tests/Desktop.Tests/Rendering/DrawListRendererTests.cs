/*
 * Renders small scenes off a shared graphics thread and checks the result by reading single pixels
 * back. Each test opens a RenderProbe of a chosen window size, puts cameras, boxes, text or
 * skeletons into its world, calls a render method and compares the frame with colours worked out
 * by hand. In the 540 x 960 windows a canvas unit is one pixel and offsets count from the centre
 * (270, 480), so a box at offset 150 is read at x 420. Tests that render twice change the scene in
 * between and signal the change first.
 */
using System.Numerics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Skeletons;
using Velmarsh.Engine.Text;
using Velmarsh.Engine.UI;
using UIText = Velmarsh.Engine.UI.Text;
using EngineColor = Velmarsh.Engine.Mathematics.Color;

namespace Velmarsh.Desktop.Tests.Rendering;

/// <summary>
/// xUnit runs the test classes of one collection one after the other, so they do not use the shared
/// graphics thread at the same time.
/// </summary>
[Collection("graphics")]
public sealed class DrawListRendererTests
{
    private static readonly EngineColor Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1);
    private readonly GraphicsThread _gpu;

    public DrawListRendererTests(GraphicsThread gpu) => _gpu = gpu;

    [Fact]
    public void Bars_fill_outside_the_letterboxed_viewport_and_the_camera_clears_inside()
    {
        using var probe = new RenderProbe(_gpu, TestFonts.Chain, 600, 600);
        // With the backdrop off, the bars take the plain colour passed to Render; the next test
        // leaves it on and gets the blurred screen instead.
        DisplaySettings.Of(probe.World).BarBackdrop = 0; // plain bars
        new SceneObject("Camera").AddComponent<Camera>().ClearColor = Red;
        var frame = probe.Render(bars: Blue);
        // 1080 x 1920 fitted into 600 x 600 is 338 x 600, centred: bars left and right.
        Assert.True(frame.Is(20, 300, Blue));
        Assert.True(frame.Is(580, 300, Blue));
        Assert.True(frame.Is(300, 300, Red));
        // The viewport's left edge lies at (600 - 338) / 2 = 131, so x 127 and x 135 straddle it
        // four pixels to either side.
        Assert.True(frame.Is(135, 10, Red) && frame.Is(127, 10, Blue));
    }

    [Fact]
    public void Bars_show_the_screen_blurred_and_darkened()
    {
        using var probe = new RenderProbe(_gpu, TestFonts.Chain, 1600, 900);
        new SceneObject("Camera").AddComponent<Camera>().ClearColor = Red;
        var canvas = probe.Canvas();
        // The viewport is 506 wide, so its centre is at 253; 253 - 206 = 47 is the strip's centre,
        // and at 94 wide it spans 0 to 94.
        probe.Box(canvas, Green, new Vector2(94, 900), new Vector2(-206, 0)); // a green strip down the left edge (canvas units are pixels)
        var frame = probe.Render(bars: Blue);
        // 1080 x 1920 in 1600 x 900 is 506 x 900 at x 547; the bars show the screen scaled to cover the
        // window (the left bar its left third, where the strip is), blurred, at 45 % brightness.
        var darkRed = new EngineColor(0.45f, 0, 0);
        Assert.True(frame.Is(1500, 450, darkRed, tolerance: 12), $"{frame.At(1500, 450)}");
        // Covering the window enlarges the screen by 1600 / 506, about 3.16, so the strip ends
        // near x 297 in the backdrop and x 500 lies well past it, in the red.
        Assert.True(frame.Is(500, 450, darkRed, tolerance: 12), $"{frame.At(500, 450)}");
        var strip = frame.At(60, 450);
        // Full green at 45 % is about 115; the loose limits leave room for red blurred in from
        // beside the strip. The low blue shows that the plain bar colour does not come through.
        Assert.True(strip.G > 60 && strip.R < 60 && strip.B < 10, $"{strip}");
        Assert.True(frame.Is(800, 450, Red));
    }

    [Fact]
    public void Only_the_area_of_a_pulsing_graphic_is_drawn_again_and_it_matches_a_whole_redraw()
    {
        using var probe = new RenderProbe(_gpu, TestFonts.Chain, 540, 960);
        var canvas = probe.Canvas();
        var white = new EngineColor(1, 1, 1);
        probe.Box(canvas, white, new Vector2(40, 40), new Vector2(-100, 0), "Mark").PulsePeriod = 2f;
        probe.Box(canvas, white, new Vector2(40, 40), new Vector2(100, 0), "Steady");
        // Gives three frames: the one before the pulse moves on, the one with only the pulsing
        // area redrawn, and a complete redraw to compare with.
        var (first, area, whole) = probe.RenderPulseArea(1f); // half a breath: the mark is at its faintest
        Assert.Equal(255, first.At(170, 480).R);
        Assert.InRange(area.At(170, 480).R, 100, 130);
        // The steady box lies outside the redrawn area and must keep its pixels from the earlier
        // frame.
        Assert.Equal(255, area.At(370, 480).R);
        var mismatched = 0;
        // Comparing red alone is enough because both boxes are white; a difference of up to 2 is
        // allowed for rounding.
        for (var i = 0; i < whole.Pixels.Length; i++)
            if (Math.Abs(whole.Pixels[i].R - area.Pixels[i].R) > 2) mismatched++;
        Assert.Equal(0, mismatched);
    }

    [Fact]
    public void Rotated_quads_cover_their_shape_not_their_bounds_and_masks_cut_children()
    {
        using var probe = new RenderProbe(_gpu, TestFonts.Chain, 540, 960);
        var canvas = probe.Canvas();
        var diamond = probe.Box(canvas, Green, new Vector2(100, 100), new Vector2(-150, 0));
        diamond.Transform.LocalEulerAngles = new Vector3(0, 0, 45);

        var mask = new SceneObject("Mask", rect: true, parent: canvas.Transform);
        mask.RectTransform!.SizeDelta = new Vector2(100, 100);
        mask.RectTransform.AnchoredPosition = new Vector2(150, 0);
        mask.AddComponent<RectClip>();
        probe.Box(mask, Red, new Vector2(200, 200));

        var frame = probe.Render();
        // The diamond is centred at (120, 480); its bounds reach 70.7 px out, its corners do not.
        Assert.True(frame.Is(120, 480, Green));
        Assert.True(frame.Is(120, 540, Green)); // on the vertical axis, inside the tip
        // A point is inside the diamond while its horizontal and vertical distances add up to at
        // most 70.7; here they make 110, though each alone is within the bounds.
        Assert.False(frame.Is(120 + 55, 480 + 55, Green)); // inside the bounds, outside the diamond
        // The red child is 200 wide but only its masked middle 100 x 100 shows (centre at 420, 480).
        Assert.True(frame.Is(420, 480, Red));
        // The mask spans x 370 to 470 and y 430 to 530, so this point is just inside its corner,
        // while the next two lie 10 px beyond an edge.
        Assert.True(frame.Is(465, 525, Red));
        Assert.False(frame.Is(480, 480, Red));
        Assert.False(frame.Is(420, 540, Red));
    }

    [Fact]
    public void A_changed_texture_is_uploaded_again()
    {
        using var probe = new RenderProbe(_gpu, TestFonts.Chain, 540, 960);
        var canvas = probe.Canvas();
        var image = probe.Box(canvas, EngineColor.White, new Vector2(200, 200));
        var texture = Texture.Solid(2, 2, Red);
        image.Sprite = new Sprite(texture);
        // This first render matters: it puts the red texture in use, so the second one can only
        // turn blue if the changed bytes are uploaded.
        Assert.True(probe.Render().Is(270, 480, Red));

        // Four bytes make a pixel, red first and blue third; green and alpha stay as they are. The
        // array is edited in place, hence the explicit signals below.
        for (var i = 0; i < texture.Pixels.Length; i += 4) { texture.Pixels[i] = 0; texture.Pixels[i + 2] = 255; }
        texture.MarkChanged();
        probe.World.MarkVisualChange();
        Assert.True(probe.Render().Is(270, 480, Blue));
    }

    [Theory]
    [InlineData(DrawBlend.Additive, 255)] // blue kept, half of the red added
    [InlineData(DrawBlend.Normal, 128)]   // half covered by the red
    public void Additive_slots_add_their_light_to_what_is_below_and_normal_ones_cover_it(DrawBlend blend, int blue)
    {
        using var probe = new RenderProbe(_gpu, TestFonts.Chain, 540, 960);
        var canvas = probe.Canvas();
        probe.Box(canvas, Blue, new Vector2(200, 200));
        var root = new BoneData(0, "root", null);
        // Red at half alpha over blue 255: additive gives red 128 and blue 255, normal gives 128
        // for both.
        var slot = new SlotData(0, "glow", root) { Attachment = "glow", Color = new EngineColor(1, 0, 0, 0.5f), Blend = blend };
        slot.AddAttachment(new SpriteAttachment("glow", new Sprite(Texture.Solid(4, 4, EngineColor.White))) { Width = 100, Height = 100 });
        var glow = new SceneObject("Glow", rect: true, parent: canvas.Transform);
        glow.RectTransform!.AnchorMin = glow.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        glow.AddComponent<SkeletonGraphic>().Data = new SkeletonData(new[] { root }, new[] { slot }, Array.Empty<SkeletonAnimation>());

        var frame = probe.Render();
        Assert.True(frame.Is(270, 480, new EngineColor(128 / 255f, 0, blue / 255f)));
        // The glow reaches 50 px from the centre and the box 100, so 75 falls between them.
        Assert.True(frame.Is(270 + 75, 480, Blue)); // outside the glow, inside the box
    }

    [Fact]
    public void A_large_image_drawn_at_half_size_shows_its_average_and_its_detail_once_drawn_full_size()
    {
        using var probe = new RenderProbe(_gpu, TestFonts.Chain, 540, 960);
        var canvas = probe.Canvas();
        var image = probe.Box(canvas, EngineColor.White, new Vector2(512, 512));
        // A one-pixel checkerboard of white and transparent: half of every 2 x 2 block is covered.
        var px = new byte[1024 * 1024 * 4];
        // Even rows start at x 0 and odd rows at x 1, which makes the pattern alternate in both
        // directions.
        for (var y = 0; y < 1024; y++)
        for (var x = (y & 1); x < 1024; x += 2) px.AsSpan((y * 1024 + x) * 4, 4).Fill(255);
        image.Sprite = new Sprite(new Texture(1024, 1024, px));

        var half = probe.Render(); // over the camera's black
        // Each screen pixel covers a 2 x 2 block, so averaging gives about 128; picking a single
        // texel would give 0 or 255.
        foreach (var (x, y) in new[] { (100, 300), (270, 480), (400, 600) })
            Assert.InRange(half.At(x, y).R, 120, 135);

        image.RectTransform!.SizeDelta = new Vector2(1024, 1024);
        probe.World.MarkVisualChange();
        var full = probe.Render();
        Assert.True(Math.Abs(full.At(270, 480).R - full.At(271, 480).R) > 200, "the checkerboard shows pixel by pixel");
    }

    [Fact]
    public void Text_is_drawn_on_the_baseline_and_as_wide_as_the_layout_measured()
    {
        using var probe = new RenderProbe(_gpu, TestFonts.Chain, 540, 960);
        var prior = TextMeasurers.Current;
        // The measurer is static, so it is set to the fonts the probe draws with, to make layout
        // and drawing agree, and put back in the finally block for later tests.
        TextMeasurers.Current = TestFonts.Chain;
        try
        {
            var canvas = probe.Canvas();
            var obj = new SceneObject("Text", rect: true, parent: canvas.Transform);
            obj.RectTransform!.SizeDelta = new Vector2(400, 100);
            var text = obj.AddComponent<UIText>();
            text.Value = "HHHHH";
            text.FontSize = 40;
            text.Color = EngineColor.White;
            var frame = probe.Render();

            var layout = text.GetLayout();
            var box = obj.RectTransform.WorldRect;
            // Rows count upwards here: the layout measures the baseline down from the top of the
            // box, and the lowest lit row, minY, must meet it.
            var baseline = box.YMax - layout.Lines[0].Baseline;
            var width = layout.Lines[0].Width;
            var lit = frame.LitBounds((int)box.X, (int)box.Y, (int)box.XMax - 1, (int)box.YMax - 1);
            Assert.NotNull(lit);
            var (minX, minY, maxX, maxY) = lit.Value;
            // 'H' sits on the baseline, is about 0.73 em tall and has small side bearings.
            Assert.InRange(minY, baseline - 1.5f, baseline + 1.5f);
            Assert.InRange(maxY - minY, 26, 31);
            Assert.InRange(minX - box.X, 1, 8);
            // The right gap is taken from the measured width, not the box, so glyphs drawn wider
            // or narrower than the layout fail here.
            Assert.InRange(box.X + width - maxX, 1, 8);
        }
        finally { TextMeasurers.Current = prior; }
    }

    [Theory]
    [InlineData("Grayscale")]
    [InlineData("Fade")]
    [InlineData("Vignette")]
    [InlineData("Unknown")]
    public void Camera_effects_change_the_camera_image_as_named(string effect)
    {
        using var probe = new RenderProbe(_gpu, TestFonts.Chain, 540, 960);
        var clear = new EngineColor(0.9f, 0.3f, 0.1f);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.ClearColor = clear;
        switch (effect)
        {
            case "Grayscale": camera.SceneObject.AddComponent<GrayscaleEffect>().Amount = 1; break;
            case "Fade": var fade = camera.SceneObject.AddComponent<FadeEffect>(); fade.Amount = 1; fade.Color = Blue; break;
            case "Vignette": var v = camera.SceneObject.AddComponent<VignetteEffect>(); v.Intensity = 1; v.Radius = 0.3f; v.Softness = 0.4f; break;
            default: camera.ImageEffects.Add(new NamedEffect(effect)); break;
        }
        var frame = probe.Render();
        var centre = frame.At(270, 480);
        switch (effect)
        {
            case "Grayscale":
                // The weighted sum is about 0.457, a grey of 116, which differs clearly from the
                // clear colour's red of 230.
                var l = (0.299f * 0.9f + 0.587f * 0.3f + 0.114f * 0.1f) * 255;
                Assert.InRange(centre.R, l - 3, l + 3);
                Assert.Equal(centre.R, centre.G, 1.5f);
                Assert.Equal(centre.R, centre.B, 1.5f);
                break;
            case "Fade": Assert.True(frame.Is(270, 480, Blue)); break;
            case "Vignette":
                Assert.True(frame.Is(270, 480, clear));
                Assert.True(frame.At(2, 2).R < 30, "the corner is darkened");
                break;
            // An effect name the renderer does not know must leave the image as it was, at the
            // centre and in the corner.
            default: Assert.True(frame.Is(270, 480, clear) && frame.Is(2, 2, clear)); break;
        }
    }

    private sealed class NamedEffect(string name) : IImageEffect
    {
        public string Name => name;
        /// <summary>
        /// Copies the image through a material that carries nothing but the name, so the outcome
        /// depends on how that name is resolved.
        /// </summary>
        public void Apply(EffectContext context) => context.Blit(context.Source, context.Destination, new EffectMaterial(name));
    }
}

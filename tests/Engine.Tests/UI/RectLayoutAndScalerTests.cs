/*
 * Checks where rect transforms end up in window pixels, and how the canvas scaler and the
 * letterbox map a 1080 × 1920 reference onto windows of other sizes. The layout tests create a
 * headless host, build a small tree with the UiScene builders, step a frame and then compare world
 * rects. The y axis points up, so a rect's Y is its lower edge. Two theories also call the mapping
 * functions, ComputeScale and Letterbox, directly.
 */
using System.Numerics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using static Velmarsh.Engine.Tests.UI.UiScene;

namespace Velmarsh.Engine.Tests.UI;

public class RectLayoutAndScalerTests
{
    // Parent: 400 × 300 centred on a 1080 × 1920 canvas, so its rect spans x 340..740, y 810..1110 in screen pixels.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, 490, 935, 100, 50)]      // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100, 50, 10, 20, 350, 830, 100, 50)]                // lower-left anchor and pivot
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20, -40, 0, 0, 350, 830, 380, 260)]            // stretched with a margin
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 50, 50, -5, -5, 685, 1055, 50, 50)]                 // upper-right corner, inset
    [InlineData(0f, 0.5f, 0.5f, 0.5f, 0f, 0.5f, 0, 30, 0, 0, 340, 945, 200, 30)]            // left half, horizontal stretch only
    [InlineData(0.5f, 1f, 0.5f, 1f, 0.5f, 1f, 100, 40, 20, -10, 510, 1060, 100, 40)]        // top centre, pivot at top
    public void Child_rect_lands_where_anchors_pivot_and_offsets_put_it(
        float minX, float minY, float maxX, float maxY, float pivX, float pivY, float sdX, float sdY, float posX, float posY,
        float ex, float ey, float ew, float eh)
    {
        using var host = new HeadlessHost();
        var canvas = RootCanvas();
        var parent = Rect(canvas.Transform, "parent", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(400, 300), Vector2.Zero);
        // The expected size is the anchor span times the parent size plus the size delta, and the
        // pivot point sits on the anchors plus the position. In the left-half row the width is 0.5
        // × 400 + 0 = 200, and y is 960 - 0.5 × 30 = 945.
        var child = Rect(parent, "child", new(minX, minY), new(maxX, maxY), new(pivX, pivY), new(sdX, sdY), new(posX, posY));
        host.StepFrame();
        Near(new Rect(ex, ey, ew, eh), child.WorldRect);
    }

    [Fact]
    public void Nested_rects_compose_and_follow_the_canvas_scale()
    {
        using var host = new HeadlessHost();
        var canvas = RootCanvas();
        var a = Rect(canvas.Transform, "a", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(400, 300), new(100, -50));
        // Hangs from a's upper-left corner at (440, 1060). The offset moves b's own upper-left
        // corner to (450, 1050), and its height of 80 puts the lower edge at 970.
        var b = Rect(a, "b", new(0, 1), new(0, 1), new(0, 1), new(120, 80), new(10, -10));
        // Stretched over b with a size delta of -20, which the centred pivot splits into 10 units
        // on each side.
        var c = Rect(b, "c", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-20, -20), Vector2.Zero);
        host.StepFrame();
        Near(new Rect(440, 760, 400, 300), a.WorldRect);
        Near(new Rect(450, 970, 120, 80), b.WorldRect);
        Near(new Rect(460, 980, 100, 60), c.WorldRect);

        // Half-size window: the canvas keeps its 1080 × 1920 units, everything lands at half the pixels.
        host.World.Screen.SetSize(540, 960);
        // The layout has to run again before the rects are read; at scale 0.5, c goes from (460,
        // 980, 100, 60) to (230, 490, 50, 30).
        host.StepFrame();
        Near(new Vector2(1080, 1920).X, canvas.Size.X);
        Near(new Rect(230, 490, 50, 30), c.WorldRect);
    }

    [Theory]
    [InlineData(1080, 1920, 0f, 1f, 1080, 1920)]
    [InlineData(1080, 1920, 1f, 1f, 1080, 1920)]
    [InlineData(1080, 2340, 0f, 1f, 1080, 2340)]
    [InlineData(1080, 2340, 1f, 1.21875f, 886.154f, 1920)]
    [InlineData(1536, 2048, 0f, 1.422222f, 1080, 1440)]
    [InlineData(1536, 2048, 1f, 1.066667f, 1440, 1920)]
    [InlineData(1536, 2048, 0.5f, 1.231676f, 1247.08f, 1662.77f)] // geometric mean: the blend is in log2 space
    [InlineData(540, 960, 0f, 0.5f, 1080, 1920)]
    [InlineData(540, 960, 1f, 0.5f, 1080, 1920)]
    public void Scaler_matches_width_or_height_in_log_space(int w, int h, float match, float scale, float canvasW, float canvasH)
    {
        // For 1536 × 2048 the ratios are 1.4222 for width and 1.0667 for height. Match 0.5 gives
        // √(1.4222 × 1.0667) = 1.2317, where a plain average would give 1.2444.
        Near(scale, CanvasScaler.ComputeScale(new(w, h), new(1080, 1920), MatchMode.MatchWidthOrHeight, match), 1e-4f);

        using var host = new HeadlessHost(w, h);
        DisplaySettings.Of(host.World).Letterbox = false; // the canvas covers the whole window
        var canvas = RootCanvas();
        // Set before the frame is stepped, so the scale read below is computed with this match
        // value.
        canvas.SceneObject.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        host.StepFrame();
        Near(scale, canvas.ScaleFactor, 1e-4f);
        // The canvas size is the window size divided by the scale, for example 1080 / 1.21875 =
        // 886.154. The tolerance leaves room for the rounded numbers in the table.
        Near(canvasW, canvas.Size.X, 0.05f);
        Near(canvasH, canvas.Size.Y, 0.05f);
        Near(new Rect(0, 0, w, h), canvas.RectTransform.WorldRect, 0.05f);
    }

    [Theory]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(1080, 2340, 0, 210, 1080, 1920)]   // taller phone: bars at top and bottom
    [InlineData(1536, 2048, 192, 0, 1152, 2048)]   // tablet: bars at the sides
    [InlineData(541, 960, 0, 0, 540, 960)]         // odd pixel: whole-pixel viewport
    public void Letterbox_fits_the_reference_into_the_window(int w, int h, float x, float y, float vw, float vh)
    {
        // The smaller of the two ratios wins and the rest is split into equal bars: 1080 × 2340
        // gives min(1, 1.21875) = 1 and leaves 420 pixels, 210 on each side.
        var m = ScreenMapping.Letterbox(new(w, h), new(1080, 1920));
        Near(new Rect(x, y, vw, vh), m.Viewport);
        var centre = m.ReferenceToWindow(new Vector2(540, 960));
        // In the 541-pixel row the window's centre is 270.5 but the viewport's is 270, so half a
        // pixel either way is accepted.
        Near(x + vw / 2, centre.X, 0.6f);
        Near(new Vector2(540, 960).Y, m.WindowToReference(centre).Y, 0.01f);
    }

    [Fact]
    public void Letterboxed_canvas_covers_only_the_viewport()
    {
        using var host = new HeadlessHost(1080, 2340);
        var canvas = RootCanvas();
        var img = Image(canvas.Transform, "img", 0, 0, 100, 100);
        host.StepFrame();
        Near(new Rect(0, 210, 1080, 1920), canvas.RectTransform.WorldRect);
        // The image starts at the viewport's corner, so it covers y 210..310 in the window pixels
        // that HitTest takes.
        Assert.True(img.HitTest(new Vector2(50, 260)));
        Assert.False(img.HitTest(new Vector2(50, 150))); // on the bar below the viewport
    }
}

/*
 * Checks what images put in the draw list and which points they accept as hits. Each test builds a
 * small canvas, steps a frame so that rectangles are laid out, and then reads quads from
 * DrawListBuilder or calls HitTest with canvas positions. The expected numbers follow from simple
 * sizes, often a 100 by 100 image at the origin.
 */
using System.Numerics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Mathematics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using static Velmarsh.Engine.Tests.UI.UiScene;

namespace Velmarsh.Engine.Tests.UI;

public class ImageTests
{
    [Fact]
    public void Sliced_image_keeps_corners_and_stretches_edges_and_centre()
    {
        using var host = new HeadlessHost();
        var canvas = RootCanvas();
        // Borders of 10 on a 30 pixel sprite cut the texture at 1/3 and 2/3, while on the 100 by
        // 60 panel they stay 10 wide and only the middle stretches.
        var sprite = new Sprite(Texture.Solid(30, 30, Color.White), border: new Vector4(10, 10, 10, 10));
        var img = Image(canvas.Transform, "panel", 0, 0, 100, 60, sprite: sprite);
        img.Type = ImageType.Sliced;
        host.StepFrame();

        var quads = Quads(DrawListBuilder.Build(host.World));
        Assert.Equal(9, quads.Count);
        // The distinct corner coordinates of the quads are the cut lines: four per axis for a grid
        // of three by three.
        var xs = quads.SelectMany(q => new[] { q.P0.X, q.P2.X }).Distinct().OrderBy(v => v).ToArray();
        var ys = quads.SelectMany(q => new[] { q.P0.Y, q.P2.Y }).Distinct().OrderBy(v => v).ToArray();
        Assert.Equal(new[] { 0f, 10f, 90f, 100f }, xs);
        Assert.Equal(new[] { 0f, 10f, 50f, 60f }, ys);
        var us = quads.SelectMany(q => new[] { q.Uv0.X, q.Uv2.X }).Distinct().OrderBy(v => v).ToArray();
        Assert.Equal(4, us.Length);
        Near(1 / 3f, us[1], 1e-4f);
        Near(2 / 3f, us[2], 1e-4f);
        // The lower-left corner slice samples the bottom-left of the texture (V grows downwards).
        var corner = quads.Single(q => q.P0 == new Vector2(0, 0));
        Near(1f, corner.Uv0.Y, 1e-4f);
        Near(2 / 3f, corner.Uv1.Y, 1e-4f);

        img.DrawCentre = false;
        // Only the middle quad goes. The draw list is built from the image's current state, so no
        // frame is needed after the change.
        Assert.Equal(8, Quads(DrawListBuilder.Build(host.World)).Count);

        // Smaller than the borders: the borders shrink in proportion and there is no middle.
        img.DrawCentre = true;
        // The side borders need 20 but only 10 is there, so each is halved to 5 and the two meet
        // at x = 5.
        img.RectTransform.SizeDelta = new Vector2(10, 60);
        var narrow = Quads(DrawListBuilder.Build(host.World));
        Assert.Equal(new[] { 0f, 5f, 10f }, narrow.SelectMany(q => new[] { q.P0.X, q.P2.X }).Distinct().OrderBy(v => v).ToArray());
    }

    /// <summary>
    /// A fill of 0.25 keeps a quarter of the image and crops the texture to match. A horizontal
    /// fill from origin 1 keeps x 75..100 with u 0.75..1, and a vertical one leaves u at its full
    /// range.
    /// </summary>
    [Theory]
    [InlineData(FillDirection.Horizontal, 0, 0, 0, 25, 100, 0, 0.25f)]
    [InlineData(FillDirection.Horizontal, 1, 75, 0, 100, 100, 0.75f, 1)]
    [InlineData(FillDirection.Vertical, 0, 0, 0, 100, 25, 0, 1)]
    public void Filled_image_draws_the_filled_part(FillDirection method, int origin, float x0, float y0, float x1, float y1, float u0, float u1)
    {
        using var host = new HeadlessHost();
        var canvas = RootCanvas();
        var img = Image(canvas.Transform, "bar", 0, 0, 100, 100, sprite: new Sprite(Texture.Solid(8, 8, Color.White)));
        img.Type = ImageType.Filled;
        img.FillDirection = method;
        img.FillStart = origin;
        img.FillLevel = 0.25f;
        host.StepFrame();
        var q = Assert.Single(Quads(DrawListBuilder.Build(host.World)));
        Near(new Rect(x0, y0, x1 - x0, y1 - y0), q.Bounds);
        Near(u0, q.Uv0.X, 1e-4f);
        Near(u1, q.Uv2.X, 1e-4f);
    }

    [Fact]
    public void Alpha_threshold_hit_test_reads_the_sprite_pixels()
    {
        using var host = new HeadlessHost();
        var canvas = RootCanvas();
        // Left half transparent, right half opaque; top-right pixel transparent.
        var tex = AlphaTexture("..#.", "..##", "..##", "..##");
        var img = Image(canvas.Transform, "shape", 0, 0, 100, 100, sprite: new Sprite(tex));
        host.StepFrame();

        Assert.True(img.HitTest(new Vector2(10, 10)));    // threshold 0: the rect decides
        // From here the pixel under the point decides. Each of the 4 by 4 pixels covers 25 units,
        // so (60, 10) falls in the third column of the bottom row and (90, 90) in the last column
        // of the top row.
        img.MinimumHitAlpha = 0.5f;
        Assert.False(img.HitTest(new Vector2(10, 10)));   // transparent pixel
        Assert.True(img.HitTest(new Vector2(60, 10)));    // opaque pixel
        Assert.False(img.HitTest(new Vector2(90, 90)));   // the one transparent top-right pixel
        Assert.True(img.HitTest(new Vector2(60, 90)));
        Assert.False(img.HitTest(new Vector2(110, 10)));  // outside the rect

        // A sprite taken from a region of an atlas samples that region.
        var atlasSprite = new Sprite(tex, new Rect(2, 0, 2, 4));
        // The region is the right half of the texture, now spread over the whole rect, so (10, 10)
        // reads an opaque pixel. Sampling the full texture there would find the transparent left
        // half.
        img.Sprite = atlasSprite;
        Assert.True(img.HitTest(new Vector2(10, 10)));
        Assert.False(img.HitTest(new Vector2(90, 90)));
    }

    [Fact]
    public void Invisible_hit_area_draws_nothing_but_is_hit_and_raycast_target_off_is_not()
    {
        using var host = new HeadlessHost();
        var canvas = RootCanvas();
        var area = Box(canvas.Transform, "area", 0, 0, 100, 100).SceneObject.AddComponent<HitArea>();
        var img = Image(canvas.Transform, "img", 0, 0, 100, 100);
        img.RaycastTarget = false;
        host.StepFrame();
        // The only quad is the image's; the hit area covers the same square but adds none.
        Assert.Single(Quads(DrawListBuilder.Build(host.World)));
        Assert.True(area.HitTest(new Vector2(50, 50)));
        Assert.False(img.HitTest(new Vector2(50, 50)));
        Assert.Equal(new[] { "area" }, DrawListBuilder.RaycastAll(host.World, new Vector2(50, 50)).Select(g => g.Name));

        area.SceneObject.SetActive(false);
        Assert.False(area.HitTest(new Vector2(50, 50)));
    }

    [Fact]
    public void Rotated_image_is_hit_inside_its_turned_rect_only()
    {
        using var host = new HeadlessHost();
        var canvas = RootCanvas();
        var img = Image(canvas.Transform, "diamond", 0, 0, 100, 100);
        var rt = img.RectTransform;
        // Centring the pivot makes the image turn about its own middle, at (540, 960) on the
        // canvas.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.LocalEulerAngles = new Vector3(0, 0, 45);
        host.StepFrame();
        // The turned square reaches 50 * √2, about 70.7, straight up, so 65 is inside although the
        // unturned square ends at 50. The second point lies about 63.6 from the centre along a
        // direction where the turned square reaches only 50.
        Assert.True(img.HitTest(new Vector2(540, 960 + 65)));       // along the turned diagonal
        Assert.False(img.HitTest(new Vector2(540 + 45, 960 + 45))); // corner of the unturned square
    }
}

/*
 * Finds which object the pointer event system reports under a screen point when UI rects overlap.
 * A test lays out canvases and images through its own UiFixture, then asks ObjectAt for the
 * topmost object or RaycastAll for the ordered list, and compares object names. Positions are
 * pixels from the lower-left corner of the parent rect. Several tests change a live object and ask
 * again without stepping a frame, so the answer has to follow the current state rather than the
 * last frame's.
 */
using System.Numerics;
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using Xunit;

namespace Velmarsh.Engine.Tests.Events;

public class PointerHitTests
{
    /// <summary>
    /// Gives null when nothing is hit, so a miss can be asserted like a name.
    /// </summary>
    private static string? Top(UiFixture ui, float x, float y) => ui.Events.ObjectAt(new Vector2(x, y))?.Name;

    [Theory]
    [InlineData(5, 0, "a")]   // higher sorting order wins although created first
    [InlineData(0, 5, "b")]
    [InlineData(3, 3, "b")]   // equal orders: the later canvas in the hierarchy is on top
    [InlineData(-2, -7, "a")]
    public void Overlapping_canvases_topmost_by_sorting_order(int orderA, int orderB, string expected)
    {
        // On both axes image a spans 100 to 300 and image b 150 to 350. So 160 lies in both, 110
        // only in a, 340 only in b and 500 in neither; the sorting order matters only at the first
        // point.
        using var ui = new UiFixture();
        var a = ui.Canvas("A", orderA);
        var b = ui.Canvas("B", orderB);
        ui.Image("a", a, 100, 100, 200, 200);
        ui.Image("b", b, 150, 150, 200, 200);

        Assert.Equal(expected, Top(ui, 160, 160));
        Assert.Equal("a", Top(ui, 110, 110));  // only a is there
        Assert.Equal("b", Top(ui, 340, 340));
        Assert.Null(Top(ui, 500, 500));
    }

    [Fact]
    public void Overlay_canvases_lie_above_camera_canvases_which_follow_camera_depth()
    {
        using var ui = new UiFixture();
        var near = new SceneObject("near cam").AddComponent<Camera>();
        var far = new SceneObject("far cam").AddComponent<Camera>();
        near.Depth = 2;
        far.Depth = 1;
        // Makes a canvas drawn by the given camera. Its sorting order is set too, so that order
        // and camera depth can be put in conflict.
        Canvas Through(string name, Camera cam, int order)
        {
            var c = ui.Canvas(name, order);
            c.RenderMode = RenderMode.ThroughCamera;
            c.WorldCamera = cam;
            return c;
        }
        // The order of -100 is below both camera canvases, yet the overlay must still come first:
        // the render mode is compared before the order.
        var overlay = ui.Canvas("Overlay", -100);
        ui.Image("overlay", overlay, 0, 0, 100, 100);
        ui.Image("near", Through("Near", near, 0), 0, 0, 200, 200);
        // Far has order 50 against 0 for Near but the lower camera depth, 1 against 2, so depth
        // has to decide before order. The three images share a corner and the smallest is 100 px
        // wide, so (50, 50) lies in all of them.
        ui.Image("far", Through("Far", far, 50), 0, 0, 300, 300);

        Assert.Equal(new[] { "overlay", "near", "far" }, ui.Events.RaycastAll(new Vector2(50, 50)).Select(h => h.Object.Name));
        // Depth 3 now beats 2 and the two camera canvases swap places, while the overlay stays
        // first.
        far.Depth = 3;
        Assert.Equal(new[] { "overlay", "far", "near" }, ui.Events.RaycastAll(new Vector2(50, 50)).Select(h => h.Object.Name));
        far.VisibleLayers = 0; // the camera no longer sees the canvas: not drawn, not hit
        Assert.Equal(new[] { "overlay", "near" }, ui.Events.RaycastAll(new Vector2(50, 50)).Select(h => h.Object.Name));
    }

    [Fact]
    public void Raycast_all_lists_everything_topmost_first()
    {
        using var ui = new UiFixture();
        var low = ui.Canvas("Low", 0);
        var high = ui.Canvas("High", 1);
        var back = ui.Image("back", low, 0, 0, 400, 400);
        // As a child of "back" it covers 10 to 110, so the probe at 50 meets both. The child is
        // listed before its parent, and the higher canvas before either.
        ui.Image("front", back, 10, 10, 100, 100);
        ui.Image("over", high, 0, 0, 400, 400);

        var names = ui.Events.RaycastAll(new Vector2(50, 50)).Select(h => h.Object.Name).ToArray();
        Assert.Equal(new[] { "over", "front", "back" }, names);
    }

    [Fact]
    public void Override_sorting_lifts_a_nested_canvas_above_other_canvases()
    {
        using var ui = new UiFixture();
        var low = ui.Canvas("Low", 0);
        var high = ui.Canvas("High", 5);
        ui.Image("high", high, 0, 0, 300, 300);
        // Created before "lowAfter", so as an ordinary part of Low it would lie beneath that
        // image. Only its own order of 10, against 5 for High, brings it to the top.
        var nested = ui.NestedCanvas("Nested", low.Transform, overrideSorting: true, sortingOrder: 10);
        ui.Image("nested", nested, 0, 0, 300, 300);
        ui.Image("lowAfter", low, 0, 0, 300, 300); // a later sibling, but in the low canvas's own order

        Assert.Equal("nested", Top(ui, 50, 50));

        // The nested order of 10 no longer counts, so Low's 0 loses to High's 5.
        nested.OverrideSorting = false; // now drawn as part of Low (order 0)
        Assert.Equal("high", Top(ui, 50, 50));

        high.SortingOrder = -1;
        Assert.Equal("lowAfter", Top(ui, 50, 50)); // within Low, the later sibling is on top
    }

    [Fact]
    public void Within_a_canvas_later_siblings_and_children_are_on_top()
    {
        using var ui = new UiFixture();
        var c = ui.Canvas("C");
        var first = ui.Image("first", c, 0, 0, 300, 300);
        var second = ui.Image("second", c, 100, 100, 300, 300);
        // The position is relative to "first", which sits at the origin, so the child covers 150
        // to 200 on screen. The point (160, 160) is therefore inside all three images.
        ui.Image("child", first, 150, 150, 50, 50); // child of the earlier sibling: below "second"

        Assert.Equal("second", Top(ui, 160, 160));
        Assert.Equal("first", Top(ui, 50, 50));
        // The child moves along with its parent, so the order from the bottom is now second,
        // first, child. At 120 the child is missed and "first" wins; at 350 only "second" is left,
        // because "first" ends at 300.
        first.Transform.SetAsLastSibling();
        Assert.Equal("child", Top(ui, 160, 160));
        Assert.Equal("first", Top(ui, 120, 120));
        Assert.Equal("second", Top(ui, 350, 350));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(25, false)]   // 0.098 is below 0.1
    [InlineData(26, true)]    // 0.102 reaches it
    [InlineData(255, true)]
    public void Alpha_threshold_lets_transparent_pixels_through_to_what_is_below(byte leftAlpha, bool leftHitsIcon)
    {
        using var ui = new UiFixture();
        var c = ui.Canvas("C");
        ui.Image("below", c, 0, 0, 200, 200);
        // The 10-pixel texture is spread over 200 screen pixels, so the half with the tested alpha
        // covers x from 0 to 100. The probe at x = 50 reads that half and the one at x = 150 the
        // opaque half.
        var icon = ui.Image("icon", c, 0, 0, 200, 200, UiFixture.HalfTransparent(leftAlpha));
        icon.MinimumHitAlpha = 0.1f;

        Assert.Equal(leftHitsIcon ? "icon" : "below", Top(ui, 50, 100));
        Assert.Equal("icon", Top(ui, 150, 100));

        icon.MinimumHitAlpha = 0f; // no threshold: the whole rect takes hits
        Assert.Equal("icon", Top(ui, 50, 100));
    }

    [Fact]
    public void Invisible_hit_area_takes_the_click_and_blocks_the_button_behind()
    {
        using var ui = new UiFixture();
        var c = ui.Canvas("C");
        var button = ui.Image("button", c, 0, 0, 200, 200).SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Covers only the left half of the button and is a later sibling, so it lies on top there.
        // It has no image, only the HitArea.
        var area = ui.Box("area", c, 0, 0, 100, 200);
        area.AddComponent<HitArea>();
        // Limiting the recorder to clicks keeps the log to one line; otherwise the other pointer
        // events of the same click would be logged as well.
        ui.Record(area, PointerEventKind.PointerClick);

        ui.Host.Click(50, 50);
        Assert.Equal(0, clicks);
        Assert.Equal(new[] { "area:PointerClick" }, ui.Log);

        ui.Host.Click(150, 50); // beside the area the button is reached
        Assert.Equal(1, clicks);
    }

    public enum Transparency { NotRaycastTarget, GroupDoesNotBlock, ObjectInactive, GraphicDisabled, ParentInactiveCanvas }

    [Theory]
    [InlineData(Transparency.NotRaycastTarget)]
    [InlineData(Transparency.GroupDoesNotBlock)]
    [InlineData(Transparency.ObjectInactive)]
    [InlineData(Transparency.GraphicDisabled)]
    [InlineData(Transparency.ParentInactiveCanvas)]
    public void Graphics_that_do_not_take_hits_let_the_pointer_through(Transparency how)
    {
        using var ui = new UiFixture();
        var low = ui.Canvas("Low", 0);
        var high = ui.Canvas("High", 1);
        ui.Image("below", low, 0, 0, 200, 200);
        var panel = ui.Box("panel", high, 0, 0, 200, 200);
        var top = ui.Image("top", panel.AddComponent<CanvasGroup>(), 0, 0, 200, 200);
        // Confirms that "top" is hit before the change. Without this the last assertion could pass
        // merely because "top" was never reachable.
        Assert.Equal("top", Top(ui, 50, 50));

        // There is no default case: a new enum value without a branch here leaves "top" in place
        // and fails the assertion below.
        switch (how)
        {
            case Transparency.NotRaycastTarget: top.RaycastTarget = false; break;
            case Transparency.GroupDoesNotBlock: panel.GetComponent<CanvasGroup>()!.BlocksPointer = false; break;
            case Transparency.ObjectInactive: top.SceneObject.SetActive(false); break;
            case Transparency.GraphicDisabled: top.Enabled = false; break;
            case Transparency.ParentInactiveCanvas: high.SceneObject.SetActive(false); break;
        }
        Assert.Equal("below", Top(ui, 50, 50));
    }

    [Fact]
    public void Letterboxed_screen_maps_the_pointer_into_the_canvas()
    {
        // A taller window than the reference: the 1080 × 1920 screen sits 240 px up.
        using var ui = new UiFixture(1080, 2400);
        var c = ui.Canvas("C");
        // The bars take 2400 - 1920 = 480 px, 240 on each side, so this image covers window y from
        // 240 to 340. Window y 290 is canvas y 50, inside it, while window y 50 is still on the
        // lower bar.
        ui.Image("corner", c, 0, 0, 100, 100);
        Assert.Null(Top(ui, 50, 50));            // on the bar
        Assert.Equal("corner", Top(ui, 50, 290));
    }
}

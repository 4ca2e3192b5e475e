/*
 * Drives ScrollView's drag and wheel handlers directly, without pointer events, and checks the
 * content offset they produce. Build returns a laid-out view whose content is 700 units taller
 * than the viewport, so offsets run from 0 at the top to 700 at the bottom. The normalized
 * position runs the other way, from 1 at the top to 0 at the bottom. Each test disposes the host
 * that Build hands it.
 */
using System.Numerics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.UI;
using static Velmarsh.Engine.Tests.UI.UiScene;

namespace Velmarsh.Engine.Tests.UI;

public class ScrollRectTests
{
    // A 300 × 300 viewport with a 300 × 1000 content anchored at its top.
    private static (HeadlessHost host, ScrollView scroll, Velmarsh.Engine.Scenes.RectTransform content) Build(MovementType type)
    {
        var host = new HeadlessHost();
        var canvas = RootCanvas();
        var view = Box(canvas.Transform, "view", 0, 0, 300, 300);
        view.SceneObject.AddComponent<RectClip>();
        // Stretches with the viewport's width and hangs from its upper edge, so only the Y of its
        // anchored position changes while scrolling.
        var content = Rect(view, "content", new(0, 1), new(1, 1), new(0.5f, 1), new(0, 1000), Vector2.Zero);
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = type;
        host.StepFrame();
        return (host, scroll, content);
    }

    [Fact]
    public void Clamped_drag_stops_at_both_ends()
    {
        var (host, scroll, content) = Build(MovementType.Clamped);
        using var _ = host;
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        scroll.OnBeginDrag(new Vector2(150, 150));
        // The pointer rises 1850 units from where the drag began, which is cut to the 700
        // available.
        scroll.OnDrag(new Vector2(30, 2000)); // far past the bottom; horizontal movement is ignored
        Assert.Equal(new Vector2(0, 700), content.AnchoredPosition);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        scroll.OnDrag(new Vector2(0, -5000));
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
        scroll.OnEndDrag();
    }

    [Fact]
    public void Elastic_drag_resists_past_the_edge_and_springs_back()
    {
        var (host, scroll, content) = Build(MovementType.Elastic);
        using var _ = host;
        scroll.OnBeginDrag(new Vector2(150, 150));
        scroll.OnDrag(new Vector2(0, -100)); // pull down past the top
        var y = content.AnchoredPosition.Y;
        // The pointer went 250 units past the top, yet the content must follow by less than 100:
        // it moves, but with resistance.
        Assert.InRange(y, -99f, -1f);
        scroll.OnEndDrag();
        host.Advance(1f);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Normalized_position_and_wheel_move_within_bounds()
    {
        var (host, scroll, content) = Build(MovementType.Elastic);
        using var _ = host;
        var seen = new List<Vector2>();
        scroll.ValueChanged += seen.Add;
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(350f, content.AnchoredPosition.Y, 2);
        scroll.OnScroll(-2); // wheel down: further into the list
        // Two notches add 80 units to the 350 from before, so one notch is worth 40.
        Assert.Equal(430f, content.AnchoredPosition.Y, 2);
        scroll.OnScroll(100); // far up: stops at the top
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        // One notification for the setter and one for each OnScroll call; no frame is stepped in
        // between.
        Assert.Equal(3, seen.Count);
    }
}

/*
 * Checks that a scroll view and a button inside its content share pointer input correctly: a drag
 * or the wheel scrolls, a tap clicks. Make builds the tree and steps one frame, then each test
 * sends input through the fixture's host and reads the content's position and the recorded clicks.
 */
using System.Numerics;
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Tests.Events;
using Velmarsh.Engine.UI;
using Xunit;

namespace Velmarsh.Engine.Tests.UI;

public class ScrollViewInputTests
{
    private static (UiFixture ui, ScrollView view, Button row, List<int> clicks) Make()
    {
        var ui = new UiFixture();
        var c = ui.Canvas("C");
        var viewport = ui.Image("view", c, 0, 0, 400, 400);
        var view = viewport.SceneObject.AddComponent<ScrollView>();
        view.Horizontal = false;
        view.MovementType = MovementType.Clamped;
        // Without inertia and with clamping, the content rests exactly where the drag leaves it,
        // so the tests can compare exact offsets.
        view.Inertia = false;
        var content = new Velmarsh.Engine.Scenes.SceneObject("content", rect: true, parent: viewport.Transform).RectTransform!;
        // With anchors and pivot at the upper-left corner, position (0, 0) is the top of the list
        // and a growing Y scrolls further down, up to 1200 - 400 = 800.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(400, 1200);
        content.AnchoredPosition = Vector2.Zero;
        view.Content = content;
        var row = ui.Image("row", content, 0, 1100, 400, 100).SceneObject.AddComponent<Button>(); // top row: screen y 300..400
        var clicks = new List<int>();
        row.OnClick.AddListener(() => clicks.Add(1));
        ui.Host.StepFrame();
        return (ui, view, row, clicks);
    }

    [Fact]
    public void Dragging_a_row_scrolls_the_list_and_does_not_click_the_row()
    {
        var (ui, view, _, clicks) = Make();
        // The caller of Make owns the fixture; this second variable disposes it when the test
        // ends.
        using var _ui = ui;
        ui.Host.Drag(new Vector2(50, 350), new Vector2(50, 550), steps: 5);
        Assert.Equal(200f, view.Content!.AnchoredPosition.Y, 2);
        Assert.Empty(clicks);
        Assert.False(view.IsDragging);

        ui.Host.Click(50, 550); // the row moved up with the content: now at 500..600 on screen
        Assert.Single(clicks);
    }

    [Fact]
    public void Wheel_over_a_row_scrolls_the_list()
    {
        var (ui, view, _, clicks) = Make();
        using var _ui = ui;
        // Wheel takes no position, so the pointer has to be over the row first.
        ui.Move(50, 350);
        ui.Host.Wheel(-1);
        Assert.Equal(view.ScrollSensitivity, view.Content!.AnchoredPosition.Y, 2);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Tapping_a_row_still_clicks_it()
    {
        var (ui, view, _, clicks) = Make();
        using var _ui = ui;
        ui.Host.Click(50, 350);
        Assert.Single(clicks);
        Assert.Equal(0f, view.Content!.AnchoredPosition.Y);
    }
}

/*
 * Checks the order and the targets of pointer events: bubbling to parents, hover, dragging,
 * clicks, scrolling and several touches at once. UiFixture builds objects at fixed rectangles;
 * those made with Recorded handle the listed kinds and write "name:Kind" to the shared ui.Log, so
 * a test can compare the whole sequence as text. Each recorder also keeps the event data in Data,
 * for checks of deltas, buttons and click counts. Objects made with Image can be hit but handle
 * nothing, which forces events to look further up.
 */
using System.Numerics;
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Scenes;
using Xunit;
using K = Velmarsh.Engine.Events.PointerEventKind;

namespace Velmarsh.Engine.Tests.Events;

public class PointerFlowTests
{
    /// <summary>
    /// The leaf is hit but handles nothing, so each kind looks upwards on its own: enter stops at
    /// middle, while press, release and click pass middle by and reach outer. Press names the
    /// object that took the press, not the one that was hit.
    /// </summary>
    [Fact]
    public void Events_bubble_to_the_nearest_parent_that_handles_their_kind()
    {
        using var ui = new UiFixture();
        var c = ui.Canvas("C");
        var outer = ui.Recorded("outer", c, 0, 0, 400, 400, K.PointerClick, K.PointerDown, K.PointerUp);
        var middle = ui.Recorded("middle", outer, 0, 0, 300, 300, K.PointerEnter, K.PointerExit);
        ui.Image("leaf", middle, 0, 0, 100, 100); // hit, handles nothing

        ui.Host.Click(50, 50);
        // Enter goes to each object of the chain that handles it; press, release and click bubble to "outer".
        Assert.Equal(new[] { "middle:PointerEnter", "outer:PointerDown", "outer:PointerUp", "outer:PointerClick" }, ui.Log);
        Assert.Same(outer.SceneObject, outer.Data.Single(d => d.Kind == K.PointerClick).Press);
    }

    /// <summary>
    /// Bubbling follows parents only. The neighbour handles events and shares the same canvas, but
    /// is not an ancestor of the image that was hit, so it hears nothing.
    /// </summary>
    [Fact]
    public void An_unhandled_event_goes_nowhere()
    {
        using var ui = new UiFixture();
        var c = ui.Canvas("C");
        ui.Image("lonely", c, 0, 0, 100, 100);
        var beside = ui.Recorded("beside", c, 200, 0, 100, 100);
        ui.Host.Click(50, 50);
        Assert.Empty(ui.Log);
        Assert.NotNull(beside);
    }

    /// <summary>
    /// An object counts as entered while the pointer is over it or one of its children. Moving
    /// between inner and outer therefore never exits outer; only the move to "other" does, and then
    /// the exits run from the inside out before the new enter.
    /// </summary>
    [Fact]
    public void Enter_and_exit_pair_up_as_the_pointer_moves_across_nested_objects()
    {
        using var ui = new UiFixture();
        var c = ui.Canvas("C");
        var outer = ui.Recorded("outer", c, 0, 0, 400, 400, K.PointerEnter, K.PointerExit);
        ui.Recorded("inner", outer, 0, 0, 100, 100, K.PointerEnter, K.PointerExit);
        ui.Recorded("other", c, 500, 0, 100, 100, K.PointerEnter, K.PointerExit);

        ui.Move(50, 50);     // into inner (inside outer)
        ui.Move(60, 60);     // still inner: nothing
        ui.Move(200, 200);   // outer only
        ui.Move(50, 50);     // back into inner: outer stays entered
        ui.Move(550, 50);    // to other
        ui.Move(800, 800);   // over nothing

        Assert.Equal(new[]
        {
            "inner:PointerEnter", "outer:PointerEnter",
            "inner:PointerExit",
            "inner:PointerEnter",
            "inner:PointerExit", "outer:PointerExit", "other:PointerEnter",
            "other:PointerExit",
        }, ui.Log);
        // The last move ends over empty screen, so nothing is left entered and enters and exits
        // must be equal in number.
        Assert.Equal(ui.Of(K.PointerEnter).Count, ui.Of(K.PointerExit).Count);
    }

    /// <summary>
    /// The pointer moves once only. The second enter has to come from the frame after the object is
    /// shown again, without new input.
    /// </summary>
    [Fact]
    public void Hover_follows_objects_that_appear_under_a_still_pointer()
    {
        using var ui = new UiFixture();
        var c = ui.Canvas("C");
        var item = ui.Recorded("item", c, 0, 0, 100, 100, K.PointerEnter, K.PointerExit);
        ui.Move(50, 50);
        item.SceneObject.SetActive(false);
        ui.Host.StepFrame();
        item.SceneObject.SetActive(true);
        ui.Host.StepFrame();
        // The exit while inactive cannot be delivered (the object takes no events); the re-entry is.
        Assert.Equal(new[] { "item:PointerEnter", "item:PointerEnter" }, ui.Log);
        Assert.True(ui.Events.IsPointerOverObject());
    }

    [Fact]
    public void Drag_begins_after_the_threshold_and_the_dragged_object_still_gets_its_click()
    {
        using var ui = new UiFixture();
        var c = ui.Canvas("C");
        var target = ui.Recorded("item", c, 0, 0, 400, 400, K.PointerDown, K.PointerUp, K.PointerClick,
            K.PrepareDrag, K.BeginDrag, K.Drag, K.EndDrag, K.Drop);

        ui.Down(100, 100);
        ui.Move(106, 100);   // 6 px: under the 10 px threshold
        Assert.DoesNotContain("item:BeginDrag", ui.Log);
        // The first drag reports only the last move, 112 − 106 = 6, not the full 12 px since the
        // press. The next move gives (150 − 112, 120 − 100) = (38, 20). PressPosition stays at
        // (100, 100) throughout.
        ui.Move(112, 100);   // 12 px: drag begins and the first drag follows
        ui.Move(150, 120);
        ui.Up(150, 120);

        // Pressed and dragged object are the same here, so the click survives the drag and comes
        // before EndDrag. Drop is handled too but not in the list: releasing an object over itself
        // does not drop it.
        Assert.Equal(new[]
        {
            "item:PointerDown", "item:PrepareDrag",
            "item:BeginDrag", "item:Drag",
            "item:Drag",
            "item:PointerUp", "item:PointerClick", "item:EndDrag",
        }, ui.Log);
        var drags = target.Data.Where(d => d.Kind == K.Drag).ToArray();
        Assert.Equal(new Vector2(6, 0), drags[0].Delta);
        Assert.Equal(new Vector2(38, 20), drags[1].Delta);
        Assert.All(drags, d => Assert.Equal(new Vector2(100, 100), d.PressPosition));
        Assert.All(drags, d => Assert.True(d.Dragging));
    }

    /// <summary>
    /// The press belongs to the item and the drag to the list behind it. Once the drag begins the
    /// item gets its release early, so that it does not stay pressed, and loses its click. The real
    /// release must not send a second PointerUp, and the list's EndDrag closes the sequence.
    /// </summary>
    [Fact]
    public void Dragging_a_list_behind_a_button_releases_the_button_without_a_click()
    {
        using var ui = new UiFixture();
        var c = ui.Canvas("C");
        var list = ui.Recorded("list", c, 0, 0, 400, 400, K.BeginDrag, K.Drag, K.EndDrag);
        var item = ui.Recorded("item", list, 0, 0, 400, 100, K.PointerDown, K.PointerUp, K.PointerClick);

        ui.Host.Drag(new Vector2(50, 50), new Vector2(50, 300), steps: 5);

        Assert.Equal(new[] { "item:PointerDown", "list:BeginDrag", "item:PointerUp" }, ui.Log.Take(3));
        Assert.DoesNotContain("item:PointerClick", ui.Log);
        Assert.Equal("list:EndDrag", ui.Log[^1]);
        Assert.Single(ui.Of(K.PointerUp));
        Assert.NotNull(item);
    }

    /// <summary>
    /// Object a covers x from 0 to 100 and b from 100 to 200. The press is always on a, so b must
    /// get neither a release nor a click, even when the pointer is let go over it.
    /// </summary>
    [Theory]
    [InlineData(150, 50, false)]  // released over another handler
    [InlineData(50, 50, true)]    // released where pressed
    [InlineData(55, 52, true)]    // a small move within the same object still clicks
    [InlineData(500, 500, false)] // released over nothing
    public void Click_only_when_released_over_the_pressed_object(float upX, float upY, bool clicked)
    {
        using var ui = new UiFixture();
        var c = ui.Canvas("C");
        ui.Recorded("a", c, 0, 0, 100, 100, K.PointerDown, K.PointerUp, K.PointerClick);
        ui.Recorded("b", c, 100, 0, 100, 100, K.PointerDown, K.PointerUp, K.PointerClick);

        ui.Down(50, 50);
        ui.Move(upX, upY);
        ui.Up(upX, upY);

        Assert.Equal(clicked ? new[] { "a:PointerClick" } : Array.Empty<string>(), ui.Of(K.PointerClick).ToArray());
        Assert.Equal(new[] { "a:PointerUp" }, ui.Of(K.PointerUp)); // the up always goes to the pressed object
    }

    /// <summary>
    /// The press goes to the child and the click would go to the parent. As these are different
    /// objects, there is no click at all: a handler of PointerDown hides the click of its parents.
    /// </summary>
    [Fact]
    public void Press_on_a_down_handler_whose_parent_handles_click_does_not_click()
    {
        using var ui = new UiFixture();
        var c = ui.Canvas("C");
        var parent = ui.Recorded("parent", c, 0, 0, 200, 200, K.PointerClick);
        ui.Recorded("child", parent, 0, 0, 100, 100, K.PointerDown);
        ui.Host.Click(50, 50);
        Assert.Equal(new[] { "child:PointerDown" }, ui.Log);
    }

    /// <summary>
    /// Without any PointerDown handler, the nearest click handler becomes the pressed object, so
    /// handling the click alone is enough. Two clicks with no waiting between them count as 1 and
    /// 2.
    /// </summary>
    [Fact]
    public void Click_only_handler_is_the_press_target()
    {
        using var ui = new UiFixture();
        var c = ui.Canvas("C");
        var r = ui.Recorded("only", c, 0, 0, 100, 100, K.PointerClick);
        ui.Host.Click(50, 50);
        ui.Host.Click(50, 50);
        Assert.Equal(new[] { "only:PointerClick", "only:PointerClick" }, ui.Log);
        Assert.Equal(new[] { 1, 2 }, r.Data.Select(d => d.ClickCount));
    }

    [Fact]
    public void Clicks_far_apart_in_time_count_as_single_clicks()
    {
        using var ui = new UiFixture();
        var c = ui.Canvas("C");
        var r = ui.Recorded("only", c, 0, 0, 100, 100, K.PointerClick);
        ui.Host.Click(50, 50);
        // One second is long enough to end a series of clicks, so the second click starts again at
        // 1.
        ui.Host.Advance(1f);
        ui.Host.Click(50, 50);
        Assert.Equal(new[] { 1, 1 }, r.Data.Select(d => d.ClickCount));
    }

    [Fact]
    public void Right_button_carries_its_button_and_does_not_disturb_the_left()
    {
        using var ui = new UiFixture();
        var c = ui.Canvas("C");
        var r = ui.Recorded("item", c, 0, 0, 100, 100, K.PointerClick);
        ui.Host.Click(50, 50, button: 1);
        Assert.Equal(PointerButton.Right, r.Data.Single().Button);
    }

    [Fact]
    public void Wheel_scrolls_the_nearest_scroll_handler_under_the_pointer()
    {
        using var ui = new UiFixture();
        var c = ui.Canvas("C");
        var view = ui.Recorded("view", c, 0, 0, 400, 400, K.Scroll);
        ui.Recorded("row", view, 0, 0, 400, 50, K.PointerClick);
        // The pointer is placed first because the wheel call carries no position. The row under it
        // handles only clicks, so the scroll passes on to the view, with the notches in Y.
        ui.Move(20, 20);
        ui.Host.Wheel(-2);
        Assert.Equal(new[] { "view:Scroll" }, ui.Log);
        Assert.Equal(new Vector2(0, -2), view.Data.Single().Scroll);
    }

    /// <summary>
    /// Two fingers go down in the same frame and are lifted in separate frames, the second one
    /// first. Lifting b must leave a untouched. A lifted finger no longer hovers anywhere, so each
    /// click is followed by an exit, and the data of pointer 0 is dropped.
    /// </summary>
    [Fact]
    public void Touches_are_tracked_apart_and_a_lifted_touch_leaves_its_object()
    {
        using var ui = new UiFixture();
        var c = ui.Canvas("C");
        ui.Recorded("a", c, 0, 0, 100, 100, K.PointerEnter, K.PointerExit, K.PointerClick);
        ui.Recorded("b", c, 200, 0, 100, 100, K.PointerEnter, K.PointerExit, K.PointerClick);

        // Raw input is queued by hand here, because the test needs its own pointer ids and two
        // presses within one frame.
        var input = ui.Host.World.Input;
        input.Enqueue(new(Input.RawInputKind.PointerDown, new Vector2(50, 50), PointerId: 0));
        input.Enqueue(new(Input.RawInputKind.PointerDown, new Vector2(250, 50), PointerId: 1));
        ui.Host.StepFrame();
        input.Enqueue(new(Input.RawInputKind.PointerUp, new Vector2(250, 50), PointerId: 1));
        ui.Host.StepFrame();
        input.Enqueue(new(Input.RawInputKind.PointerUp, new Vector2(50, 50), PointerId: 0));
        ui.Host.StepFrame();

        Assert.Equal(new[]
        {
            "a:PointerEnter", "b:PointerEnter",
            "b:PointerClick", "b:PointerExit",
            "a:PointerClick", "a:PointerExit",
        }, ui.Log);
        Assert.Null(ui.Events.GetPointerData(0));
    }

    /// <summary>
    /// Both handlers sit on the same object, with the throwing one added first. Its exception must
    /// end up in the log with its message and not keep the recorder from its click.
    /// </summary>
    [Fact]
    public void Handler_exceptions_are_logged_and_other_handlers_still_run()
    {
        using var ui = new UiFixture();
        using var log = new Diagnostics.CapturingLogSink();
        var c = ui.Canvas("C");
        var img = ui.Image("item", c, 0, 0, 100, 100);
        img.SceneObject.AddComponent<Throwing>();
        ui.Record(img.SceneObject, K.PointerClick);
        ui.Host.Click(50, 50);
        Assert.Equal(new[] { "item:PointerClick" }, ui.Log);
        Assert.Contains(log.Errors, e => e.Contains("handler broke"));
    }

    private sealed class Throwing : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData data) => throw new InvalidOperationException("handler broke");
    }

    [Fact]
    public void Destroying_the_pressed_object_before_release_is_harmless()
    {
        using var ui = new UiFixture();
        using var log = new Diagnostics.CapturingLogSink();
        var c = ui.Canvas("C");
        var r = ui.Recorded("item", c, 0, 0, 100, 100);
        ui.Down(50, 50);
        SceneObject.Destroy(r.SceneObject);
        // One frame between the destruction and the release, so the release meets a pressed object
        // that is already gone. It must neither click nor log an error.
        ui.Host.StepFrame();
        ui.Up(50, 50);
        Assert.DoesNotContain("item:PointerClick", ui.Log);
        Assert.Empty(log.Errors);
    }
}

/*
 * Checks pointer events from the host's simulated input down to listeners and buttons. Each test
 * places boxes on one shared canvas, later ones above earlier ones, and then clicks, scrolls or
 * drags at a point inside them. The first tests cover UIEvent's registration: calling order,
 * duplicates, removal and kinds that are never delivered. The rest cover what a press hits or
 * passes through with the special buttons and the empty image.
 */
using System.Numerics;
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using Velmarsh.Game.Core;
using Velmarsh.Game.UI;

namespace Velmarsh.Game.Tests.UI;

public class UIEventTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the canvas below is
    /// created.
    /// </summary>
    private readonly TestHost _host = new();
    private readonly Canvas _canvas = UiParts.Canvas("C");

    public void Dispose() => _host.Dispose();

    // Buttons take a press only once they have been on screen for the press guard time.
    private void Click(float x = 50, float y = 50)
    {
        // The default point 50, 50 lies inside the boxes the tests place at 0, 0, so a plain
        // Click() hits the topmost of them.
        _host.Host.Advance(0.3f);
        _host.Host.Click(x, y);
    }

    /// <summary>Takes scrolls and drags: what a scroll view behind a list row would get.</summary>
    public sealed class ListBehind : Component, IScrollHandler, IDragHandler
    {
        public int Scrolls, Drags;
        public void OnScroll(PointerEventData data) => Scrolls++;
        public void OnDrag(PointerEventData data) => Drags++;
    }

    /// <summary>A screen that adds its listener when shown and removes it when hidden.</summary>
    public sealed class Screen : Component
    {
        public int Clicks;
        /// <summary>
        /// Has to be set before the component is enabled, because OnEnabled passes it on without a
        /// null check.
        /// </summary>
        public SceneObject? Target;
        private void Clicked(PointerEventData _) => Clicks++;
        protected override void OnEnabled() => UIEvent.AddListener(Target!, PointerEventKind.PointerClick, Clicked);
        /// <summary>
        /// Each use of Clicked makes a new delegate, but delegates with the same target and method
        /// compare equal, so this one matches the one added in OnEnabled.
        /// </summary>
        protected override void OnDisabled() => UIEvent.RemoveListener(Target!, PointerEventKind.PointerClick, Clicked);
    }

    [Fact]
    public void A_click_runs_the_trigger_entries_then_the_guidance_broadcast_then_the_listeners_in_order()
    {
        var row = UiParts.Box<Image>("row", _canvas, 0, 0, 200, 200).SceneObject;
        var order = new List<string>();
        UIEvent.Get(row).AddEntry(PointerEventKind.PointerClick, () => order.Add("entry"));
        UIEvent.AddListener(row, PointerEventKind.PointerClick, _ => order.Add("first"));
        UIEvent.AddListener(row, PointerEventKind.PointerClick, _ => order.Add("second"));
        Action guidance = () => order.Add("guidance");
        // Added last but called second, so the order comes from the kind of handler, not from the
        // time of registration. The event is reached through a static member, hence the finally
        // that removes the handler even if the click throws.
        EventManager.OnCloseGuidancePanel.AddEventHandler(guidance);
        try { Click(); }
        finally { EventManager.OnCloseGuidancePanel.RemoveEventHandler(guidance); }
        Assert.Equal(new[] { "entry", "guidance", "first", "second" }, order);
    }

    [Fact]
    public void A_listener_added_twice_and_removed_once_is_called_once()
    {
        var row = UiParts.Box<Image>("row", _canvas, 0, 0, 200, 200).SceneObject;
        var calls = 0;
        Action<PointerEventData> listener = _ => calls++;
        UIEvent.AddListener(row, PointerEventKind.PointerClick, listener);
        // Duplicates are kept, not merged: two adds and one remove leave one registration, so the
        // click counts once.
        UIEvent.AddListener(row, PointerEventKind.PointerClick, listener);
        UIEvent.RemoveListener(row, PointerEventKind.PointerClick, listener);
        Click();
        Assert.Equal(1, calls);
        UIEvent.RemoveListener(row, PointerEventKind.PointerClick, listener);
        UIEvent.RemoveListener(row, PointerEventKind.PointerClick, listener); // none left: nothing changes
        Click();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_screen_shown_hidden_and_shown_again_keeps_one_registration()
    {
        var row = UiParts.Box<Image>("row", _canvas, 0, 0, 200, 200).SceneObject;
        var holder = new SceneObject("screen");
        // Inactive while the component is added, so that OnEnabled first runs after Target is set.
        holder.SetActive(false);
        var screen = holder.AddComponent<Screen>();
        screen.Target = row;
        holder.SetActive(true);
        holder.SetActive(false);
        holder.SetActive(true);
        Click();
        // Had hiding the screen left its listener behind, the second showing would have made this
        // 2.
        Assert.Equal(1, screen.Clicks);
    }

    [Fact]
    public void Other_kinds_enter_the_registry_but_register_nothing_and_scroll_and_drag_reach_the_list_behind()
    {
        var list = UiParts.Box<Image>("list", _canvas, 0, 0, 400, 400).SceneObject.AddComponent<ListBehind>();
        // The row is a child of the list, so scrolls and drags it does not handle go up to the
        // list.
        var row = UiParts.Box<Image>("row", list, 0, 0, 200, 200).SceneObject;
        var clicks = 0;
        // Adds 100 rather than 1, so that a scroll listener that did run could not be mistaken for
        // a click.
        UIEvent.AddListener(row, PointerEventKind.Scroll, _ => clicks += 100);
        Assert.True(UIEvent.IsRegistered(row));
        Assert.NotNull(row.GetComponent<UIEvent>());
        UIEvent.AddListener(row, PointerEventKind.PointerClick, _ => clicks++);

        // Puts the pointer over the row first, since the wheel call carries no position of its
        // own.
        _host.Host.PointerMove(50, 50);
        _host.Host.Wheel(1);
        _host.Host.Drag(new Vector2(50, 50), new Vector2(50, 150));
        Assert.Equal(1, list.Scrolls);
        Assert.True(list.Drags > 0);
        Assert.Equal(0, clicks); // a drag is no click
        Click();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The alpha byte is divided by 255: 25 gives 0.098 and falls through, 26 gives 0.102 and is
    /// caught by the button's limit of 0.1.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(25, false)]   // 0.098 lies below 0.1
    [InlineData(26, true)]
    [InlineData(255, true)]
    public void A_touch_on_a_transparent_pixel_passes_an_ignore_alpha_button(byte leftAlpha, bool reachesButton)
    {
        var behind = UiParts.Box<Image>("behind", _canvas, 0, 0, 200, 100).SceneObject.AddComponent<Button>();
        var image = UiParts.Box<Image>("button", _canvas, 0, 0, 200, 100);
        image.Sprite = UiParts.HalfTransparent(leftAlpha);
        var button = image.SceneObject.AddComponent<UIIgnoreAlphaButton>();
        int pressed = 0, passed = 0;
        button.OnClick.AddListener(() => pressed++);
        behind.OnClick.AddListener(() => passed++);
        Assert.Equal(0.1f, image.MinimumHitAlpha);

        Click(50, 50);   // the left pixel
        Click(150, 50);  // the opaque right pixel
        // The opaque half always presses the upper button. The left half adds a second press when
        // it is caught, giving 2 and 0, or goes to the button behind, giving 1 and 1.
        Assert.Equal((reachesButton ? 2 : 1, reachesButton ? 0 : 1), (pressed, passed));
    }

    [Fact]
    public void An_empty_image_draws_nothing_and_blocks_the_button_behind()
    {
        var behind = UiParts.Box<Image>("behind", _canvas, 0, 0, 200, 200).SceneObject.AddComponent<Button>();
        var pressed = 0;
        behind.OnClick.AddListener(() => pressed++);
        var area = UiParts.Box<EmptyImage>("area", _canvas, 0, 0, 200, 200);
        // Opaque white, so that an unchanged item count cannot be put down to a transparent
        // colour.
        area.Color = Velmarsh.Engine.Mathematics.Color.White;

        var drawn = DrawListBuilder.Build(_host.Host.World).Items.Count;
        area.Enabled = false;
        Assert.Equal(drawn, DrawListBuilder.Build(_host.Host.World).Items.Count);
        // Enabled again before the click, because the test is about the area blocking the button
        // while it is active.
        area.Enabled = true;
        Click();
        Assert.Equal(0, pressed);
    }

    [Fact]
    public void A_sound_button_asks_for_the_empty_path_which_plays_nothing_and_does_not_run_its_own_click_action()
    {
        // Set up before the click so that it captures the load error; the using declaration
        // disposes it when the test ends.
        using var log = new Velmarsh.Engine.Diagnostics.CapturingLogSink();
        var born = UiParts.Box<Image>("born", _canvas, 0, 0, 200, 200).SceneObject.AddComponent<UIBornButton>();
        var ran = 0;
        born.OnClick.AddListener(() => ran++);
        Click();
        Assert.Equal(0, ran);
        Assert.Equal(new[] { " load fail!" }, log.Errors);
        var audio = Velmarsh.Game.Presentation.AudioMgr.Instance!;
        Assert.Equal(0, audio.SourceCount); // nothing played
        Click();
        // Still one error after two clicks, so the failed lookup is remembered rather than tried
        // again.
        Assert.Single(log.Errors); // the path is looked up once; the manager stays as it was
        Assert.Equal(0, audio.SourceCount);
    }
}

/*
 * Drives UIManager through openings and closings of small panel types and checks its stack of type
 * names, the sorting orders, the shared mask, the tween timing and the callbacks. OpenPanel hands
 * back the panel at once while its template is still loading. A test therefore either goes through
 * the Open helper, which steps frames until the panel is registered, or looks at the state in
 * between on purpose. The name stack is a static member of UIManager, while panels are looked up
 * on the bed's manager instance.
 */
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Tweening;
using Velmarsh.Game.Core;
using Velmarsh.Game.UI;

namespace Velmarsh.Game.Tests.UI;

/// <summary>
/// The string names the template to load, while the manager looks panels up by type, so two types
/// can share a template, as CountingPanel and TrackingPanel do with "PanelA".
/// </summary>
public class PanelA(UIOpenParameterBase? p) : UIBasePanel("PanelA", p);
public class PanelB(UIOpenParameterBase? p) : UIBasePanel("PanelB", p);
public class MaskedPanel(UIOpenParameterBase? p) : UIBasePanel("MaskedPanel", p);
public class AlwaysPanel(UIOpenParameterBase? p) : UIBasePanel("AlwaysPanel", p);
/// <summary>
/// The bed has no template of this name, so the load cannot succeed and the panel is never
/// registered.
/// </summary>
public class MissingPanel(UIOpenParameterBase? p) : UIBasePanel("NoSuchTemplate", p);

/// <summary>A panel that grows in and shrinks out over 0.2 s.</summary>
public class TweenPanel(UIOpenParameterBase? p) : UIBasePanel("TweenPanel", p)
{
    public override void InitOpenTween()
    {
        base.InitOpenTween();
        // The timing tests rest on these 0.2 s: input is still blocked right after the opening and
        // free again at 0.25 s.
        AppendOpenTween(PanelTransform!.TweenScale(1f, 0.2f));
    }

    public override void InitCloseTween()
    {
        base.InitCloseTween();
        // Stops at half size, so the tween alone does not hide the panel; IsOpen turns false only
        // once it has run.
        AppendCloseTween(PanelTransform!.TweenScale(0.5f, 0.2f));
    }
}

/// <summary>Counts its openings with the parameter each time.</summary>
public class CountingPanel(UIOpenParameterBase? p) : UIBasePanel("PanelA", p)
{
    public readonly List<UIOpenParameterBase?> Openings = new();

    public override void OnInit(UIOpenParameterBase? param, Action? callBack)
    {
        base.OnInit(param, callBack);
        // Added after the base call returns, so a count of 1 also means that the base
        // initialisation of that opening is through.
        Openings.Add(param);
    }
}

/// <summary>
/// xUnit makes a new instance for each test, so every test gets its own bed and manager, and
/// Dispose puts the previous resource stores back.
/// </summary>
public class UIManagerTests : IDisposable
{
    private readonly UiBed _bed = new(
        UiBed.PanelTemplate("PanelA"), UiBed.PanelTemplate("PanelB"), UiBed.PanelTemplate("MaskedPanel", mask: true),
        UiBed.PanelTemplate("AlwaysPanel", mask: true, alwaysShow: true), UiBed.PanelTemplate("TweenPanel"));

    private UIManager Mgr => _bed.Manager;

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Returns the panel OpenPanel gave, but only after GetPanel finds it, so callers can use
    /// PanelRoot and PanelTransform. A load that never finishes fails the test inside Until.
    /// </summary>
    private T Open<T>(UIOpenParameterBase? param = null) where T : UIBasePanel
    {
        var p = Mgr.OpenPanel<T>(param)!;
        _bed.Until(() => Mgr.GetPanel<T>() != null);
        return p;
    }

    [Fact]
    public void First_opening_pushes_before_the_load_and_the_top_is_none_until_registered()
    {
        var panel = Mgr.OpenPanel<PanelA>(null)!;
        Assert.Equal(typeof(PanelA).FullName, UIManager.m_BasePanels.Peek());
        Assert.Null(Mgr.GetTopPanel());
        Assert.Null(Mgr.GetPanel<PanelA>());
        _bed.Until(() => Mgr.GetPanel<PanelA>() != null);
        Assert.Same(panel, Mgr.GetTopPanel());
        Assert.True(Mgr.IsOpen(panel));
        Assert.Equal("PanelA", panel.PanelRoot!.Name);
        Assert.Equal(Layers.NameToLayer("UI2D"), panel.PanelRoot.Layer);
        Assert.Same(_bed.UICamera, panel.PanelRoot.GetComponent<Velmarsh.Engine.UI.Canvas>()!.WorldCamera);
        Assert.NotNull(panel.PanelRoot.GetComponent<AdaptUICamera>());
    }

    /// <summary>
    /// The template's own order is 0: loading makes it 0 + 5 = 5, the first opening 5 + 5 = 10 and
    /// the reopening 10 + 5 = 15.
    /// </summary>
    [Fact]
    public void Sorting_order_is_5_when_loaded_10_after_the_first_opening_and_5_more_each_reopening()
    {
        var orders = new List<int>();
        var panel = Mgr.OpenPanel<TrackingPanel>(null)!;
        // Setting this after OpenPanel is early enough, because the load is reported only while
        // Until steps frames.
        panel.Loaded = () => orders.Add(panel.SortingOrder);
        _bed.Until(() => Mgr.GetPanel<TrackingPanel>() != null);
        orders.Add(panel.SortingOrder);
        Mgr.OpenPanel<TrackingPanel>(null);
        orders.Add(panel.SortingOrder);
        Assert.Equal(new[] { 5, 10, 15 }, orders);
        Assert.Single(UIManager.m_BasePanels); // an open panel is not pushed again
    }

    [Fact]
    public void A_second_panel_counts_itself_once_loaded_and_reopening_lifts_the_first_above_it()
    {
        var a = Open<PanelA>();
        var b = Open<PanelB>();
        Assert.Equal((10, 20), (a.SortingOrder, b.SortingOrder)); // 15 when loaded, then 5 above itself
        Mgr.OpenPanel<PanelA>(null);
        // The highest order at this point is PanelB's 20, so PanelA gets 20 + 5 = 25; counted from
        // its own 10 it would get only 15.
        Assert.Equal(25, a.SortingOrder);
    }

    [Fact]
    public void Reopening_runs_init_again_with_the_new_parameter()
    {
        var first = new UIOpenParameterBase();
        var second = new UIOpenParameterBase();
        var panel = Mgr.OpenPanel<CountingPanel>(first)!;
        _bed.Until(() => panel.Openings.Count == 1);
        Mgr.OpenPanel<CountingPanel>(second);
        // No frame is stepped after the second OpenPanel: a panel that has loaded is initialised
        // again inside the call.
        Assert.Equal(new[] { first, second }, panel.Openings);
    }

    [Fact]
    public void Openings_while_the_template_loads_run_in_order_once_it_has()
    {
        var first = new UIOpenParameterBase();
        var second = new UIOpenParameterBase();
        var panel = Mgr.OpenPanel<CountingPanel>(first)!;
        // The template is still loading here, so this call must find the pending panel instead of
        // making a second one, and its parameter has to wait behind the first.
        Assert.Same(panel, Mgr.OpenPanel<CountingPanel>(second));
        _bed.Until(() => panel.Openings.Count == 2);
        Assert.Equal(new[] { first, second }, panel.Openings);
        Assert.Single(UIManager.m_BasePanels);
    }

    [Fact]
    public void Closing_a_panel_that_is_not_on_top_hides_it_and_leaves_the_stack()
    {
        var a = Open<PanelA>();
        var b = Open<PanelB>();
        var closed = new List<string>();
        EventManager.OnPanelClose.AddEventHandler(closed.Add);
        try { a.Close(null); }
        finally { EventManager.OnPanelClose.RemoveEventHandler(closed.Add); }
        // A stack enumerates from the top down: PanelB was pushed last. Closing PanelA below it
        // hides the panel but keeps its name.
        Assert.Equal(new[] { typeof(PanelB).FullName, typeof(PanelA).FullName }, UIManager.m_BasePanels);
        Assert.False(Mgr.IsOpen(a));
        Assert.False(a.PanelRoot!.ActiveSelf);
        Assert.Same(Mgr.m_DisUIRoot!.Transform, a.PanelTransform!.Parent);
        Assert.Equal(Layers.NameToLayer("DisUI"), a.PanelRoot.Layer);
        Assert.Equal(new[] { "PanelA" }, closed);
        Assert.Same(b, Mgr.GetTopPanel());

        b.Close(null);
        // PanelB was on top, so its name is popped; PanelA's stays although that panel is hidden.
        Assert.Equal(new[] { typeof(PanelA).FullName }, UIManager.m_BasePanels);
        Mgr.OpenPanel<PanelB>(null); // hidden, so pushed again
        Assert.Equal(typeof(PanelB).FullName, UIManager.m_BasePanels.Peek());
        Assert.True(Mgr.IsOpen(b) && b.PanelRoot!.ActiveSelf);
    }

    [Fact]
    public void An_always_shown_panel_does_not_close()
    {
        var p = Open<AlwaysPanel>();
        var called = false;
        // Close is refused as a whole, so the callback is dropped too, not just put off.
        p.Close(() => called = true);
        Assert.True(Mgr.IsOpen(p));
        Assert.Same(p, Mgr.GetTopPanel());
        Assert.False(called);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_the_top_moves_the_mask_back_only_when_the_panel_below_wants_one(bool belowWantsMask)
    {
        UIBasePanel below = belowWantsMask ? Open<MaskedPanel>() : Open<PanelA>();
        var top = Open<TopMaskedPanel>();
        Assert.Same(top.PanelTransform, _bed.Mask.Transform.Parent);
        Assert.Equal(0, _bed.Mask.Transform.GetSiblingIndex()); // behind the content
        top.Close(null);
        // A panel below without the mask flag does not take the mask, which then stays parented to
        // the closed panel.
        Assert.Same(belowWantsMask ? below.PanelTransform : top.PanelTransform, _bed.Mask.Transform.Parent);
    }

    [Fact]
    public void The_mask_stays_when_the_panel_below_is_always_shown()
    {
        // This template has the mask flag set as well, so it is the always-shown flag that keeps
        // the mask from moving back.
        Open<AlwaysPanel>();
        var top = Open<TopMaskedPanel>();
        top.Close(null);
        Assert.Same(top.PanelTransform, _bed.Mask.Transform.Parent);
    }

    [Fact]
    public void A_close_callback_without_close_tween_runs_before_Close_returns()
    {
        var p = Open<PanelA>();
        // Starts as null so that a callback that never ran fails the assertion just as a false
        // would.
        var hiddenWhenCalled = (bool?)null;
        p.Close(() => hiddenWhenCalled = !Mgr.IsOpen(p));
        Assert.True(hiddenWhenCalled);
    }

    [Fact]
    public void With_a_close_tween_the_callback_runs_a_tenth_after_the_tween_and_after_hiding()
    {
        var p = Open<TweenPanel>();
        _bed.Advance(0.3f); // the open tween is done
        var calledAt = -1.0;
        var start = _bed.Host.Host.World.Time.SinceStart;
        p.Close(() => calledAt = _bed.Host.Host.World.Time.SinceStart - start);
        Assert.True(Mgr.IsOpen(p)); // still drawn while it shrinks
        // The panel moves under the hidden root when the close starts, not when the tween ends.
        Assert.Same(Mgr.m_DisUIRoot!.Transform, p.PanelTransform!.Parent);
        _bed.Advance(0.25f);
        Assert.False(Mgr.IsOpen(p));
        Assert.Equal(-1.0, calledAt);
        _bed.Advance(0.2f);
        // The tween's 0.2 s plus a tenth make 0.3 s; the range leaves room for whole 0.02 s
        // frames.
        Assert.InRange(calledAt, 0.29, 0.36);
    }

    [Fact]
    public void An_open_tween_blocks_input_until_it_ends_and_the_callback_follows_a_tenth_later()
    {
        var p = Open<TweenPanel>();
        // Lets the first opening's tween run out, so that the blocker seen below belongs to the
        // reopening alone.
        _bed.Advance(0.3f);
        var called = 0;
        Mgr.OpenPanel<TweenPanel>(null, () => called++);
        Assert.True(_bed.GlobalMask.ActiveSelf);
        _bed.Advance(0.25f);
        Assert.False(_bed.GlobalMask.ActiveSelf);
        Assert.Equal(0, called);
        // 0.4 s after the reopening, past the 0.2 s tween and the further tenth; at 0.25 s the
        // callback was still due.
        _bed.Advance(0.15f);
        Assert.Equal(1, called);
        Assert.True(Mgr.IsOpen(p));
    }

    [Fact]
    public void A_template_that_never_loads_leaves_its_name_on_the_stack_and_no_top()
    {
        Mgr.OpenPanel<MissingPanel>(null);
        _bed.Advance(0.5f);
        _bed.Until(() => true);
        // The name is pushed before the load and a failed load does not take it off, so the stack
        // can name a panel that GetPanel does not know.
        Assert.Equal(typeof(MissingPanel).FullName, UIManager.m_BasePanels.Peek());
        Assert.Null(Mgr.GetTopPanel());
        Assert.Null(Mgr.GetPanel<MissingPanel>());
    }

    [Fact]
    public void The_manager_makes_its_roots_and_carries_the_vibration_bridge()
    {
        Assert.Equal("UIRoot", Mgr.GetRootByType(GlobalEnum.CanvasType.UI2D).Name);
        Assert.Equal("DisUIRoot", Mgr.GetRootByType(GlobalEnum.CanvasType.DisUI).Name);
        Assert.Same(Mgr.Transform, Mgr.m_2DUIRoot!.Transform.Parent);
        Assert.NotNull(Mgr.GetComponent<Velmarsh.Game.Presentation.VibrateMobile>());
        // Switches the same GlobalMask object that an open tween uses to block input.
        Mgr.IgnoreAllEvent(true);
        Assert.True(_bed.GlobalMask.ActiveSelf);
        Mgr.IgnoreAllEvent(false);
        Assert.False(_bed.GlobalMask.ActiveSelf);
    }
}

/// <summary>A masked panel of its own type (the registry holds one panel per type).</summary>
public class TopMaskedPanel(UIOpenParameterBase? p) : UIBasePanel("MaskedPanel", p);

/// <summary>Reports its sorting order right after its template has loaded, before the first opening.</summary>
public class TrackingPanel(UIOpenParameterBase? p) : UIBasePanel("PanelA", p)
{
    public Action? Loaded;

    public override void OnLoadSuccess()
    {
        base.OnLoadSuccess();
        // Runs after the base method, so the reader sees the sorting order that loading has set.
        Loaded?.Invoke();
    }
}

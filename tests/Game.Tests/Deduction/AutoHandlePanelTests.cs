/*
 * Checks the toggle between manual and automatic story play: its two labels, its glow animation,
 * and its agreement with the script player. The glow is loaded asynchronously, so tests that look
 * at it first wait until the field m_UISkeletonBg is set. Taps and direct calls on the player must
 * both leave the toggle and the player in the same mode.
 */
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Templates;
using Velmarsh.Game.Deduction;
using Velmarsh.Game.Presentation;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.Tests.Deduction;

public sealed class AutoHandlePanelTests : IDisposable
{
    private readonly DeductionBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private AutoHandlePanel Toggle => _bed.Get<AutoHandlePanel>();

    /// <summary>
    /// Gives null while the glow has not arrived or when nothing plays on track 0, so comparing
    /// with a name also proves that the glow is there.
    /// </summary>
    private static string? Glow(AutoHandlePanel toggle) => toggle.m_UISkeletonBg?.SkeletonView?.AnimationState.GetCurrent(0)?.Animation.Name;

    private void WaitForGlow(AutoHandlePanel toggle) => Assert.True(_bed.Story.Host.Pump(() => toggle.m_UISkeletonBg != null), "the glow never arrived");

    [Fact]
    public void Two_taps_on_the_toggle_return_to_manual_play()
    {
        var toggle = Toggle;
        var player = _bed.Mgr.ScriptPlayer!;
        WaitForGlow(toggle);
        Assert.False(toggle.IsAuto);

        _bed.Tap(toggle.m_AutoBtn!);
        // Both sides are checked together, since a toggle that changed only its own look would
        // leave the player in the old mode.
        Assert.True(toggle.IsAuto && player.AutoPlayActive);
        Assert.True(toggle.m_AutoText!.SceneObject.ActiveSelf);
        Assert.False(toggle.m_HandText!.SceneObject.ActiveSelf);
        Assert.Equal("Fade_In", Glow(toggle));

        _bed.Tap(toggle.m_AutoBtn!);
        Assert.False(toggle.IsAuto || player.AutoPlayActive);
        Assert.False(toggle.m_AutoText.SceneObject.ActiveSelf);
        Assert.True(toggle.m_HandText.SceneObject.ActiveSelf);
        Assert.Equal("Fade_Out", Glow(toggle));
    }

    [Fact]
    public void The_glow_sits_first_under_the_toggle_button_at_its_origin()
    {
        var toggle = Toggle;
        WaitForGlow(toggle);

        var glow = toggle.m_UISkeletonBg!.Transform;
        Assert.Same(toggle.m_AutoBtn!.Transform, glow.Parent);
        // Being the first child matters as well as having the right parent, because the index sets
        // its place among the button's children.
        Assert.Same(glow, toggle.m_AutoBtn.Transform.Children[0]);
        Assert.Equal(System.Numerics.Vector3.Zero, glow.LocalPosition);
    }

    [Fact]
    public void Switching_again_while_the_glow_loads_starts_no_second_load_and_the_glow_shows_the_last_mode()
    {
        // The existing toggle's glow must have arrived before counting, or it could turn up later
        // and be mistaken for a second load.
        WaitForGlow(Toggle);
        var before = CountGlows();
        // The next glow loads anew, from a store that has not read it yet: it arrives frames later.
        Velmarsh.Game.Content.ResourcesLoader.Instance!.UnLoadAsset(AutoHandlePanel.BGKEY);
        var addressables = AddressableStore.Default;
        AddressableStore.Default = new AddressableStore(new ResourceStore(Repo.Content));
        // The default store is static, so it is put back even when an assertion inside fails.
        try { LoadTwiceWhileLoading(before); }
        finally { AddressableStore.Default = addressables; }
    }

    private void LoadTwiceWhileLoading(int before)
    {
        var obj = ResourceStore.Default.Load<ObjectTemplate>("Templates/Deduction/AutoHandle")!.Instantiate();
        var second = obj.GetComponent<AutoHandlePanel>()!;

        second.AutoBtnClick(); // asks for the glow
        // Null here proves that the load is still pending, which the next two clicks depend on to
        // test the overlap.
        Assert.Null(second.m_UISkeletonBg);
        second.AutoBtnClick();
        second.AutoBtnClick();
        WaitForGlow(second);
        // Ten more frames give a surplus glow time to appear before the count.
        _bed.Frames(10);

        Assert.Equal(before + 1, CountGlows());
        Assert.False(second.IsAuto); // its first run came last and starts manual
        Assert.Equal("Fade_Out", Glow(second));
        // Removes the extra toggle, which was instantiated by hand and is separate from the bed's
        // own.
        SceneObject.DestroyNow(obj);
    }

    [Fact]
    public void The_toggle_follows_auto_play_switched_elsewhere()
    {
        var toggle = Toggle;
        WaitForGlow(toggle);

        // The mode is changed on the player without touching the button, so the toggle has to
        // learn of it from the player.
        _bed.Mgr.ScriptPlayer!.SetAutoPlay(true);

        Assert.True(toggle.IsAuto);
        Assert.True(toggle.m_AutoText!.SceneObject.ActiveSelf);
        Assert.Equal("Fade_In", Glow(toggle));
    }

    [Fact]
    public void There_is_one_auto_switch_and_it_shows_and_hides_with_the_printer()
    {
        // The story's own control panel must be absent, or there would be two switches for the
        // same mode.
        Assert.Empty(_bed.UI.GetUIs<StoryControlPanel>());
        Assert.Single(_bed.UI.GetUIs<AutoHandlePanel>());
        var printer = _bed.Get<RevealableTextPrinter>();
        Assert.True(printer.Visible && Toggle.Visible);

        printer.Hide();
        Assert.False(Toggle.Visible);
        printer.Show();
        Assert.True(Toggle.Visible);
    }

    /// <summary>
    /// Inactive objects are included so that a hidden glow still counts as loaded.
    /// </summary>
    private static int CountGlows() => World.Current.FindComponents<EffectUISkeletonEntity>(includeInactive: true).Count;
}

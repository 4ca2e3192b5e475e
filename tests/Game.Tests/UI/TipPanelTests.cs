/*
 * Checks the floating tips from opening the panel to reusing its items, then the sample key and
 * the panel address list. A tip is requested through OpenPanel; the panel's template loads over
 * later frames, so tests call Loaded first and Tip after that. Items lists the tips on show, while
 * the panel's m_Items holds the finished ones waiting for reuse. The times in the tests depend on
 * one another: a tip rests for about half a second, rises towards 300 and is hidden before 1.4 s.
 */
using System.Numerics;
using Velmarsh.Game.UI;

namespace Velmarsh.Game.Tests.UI;

/// <summary>The floating tips, on the shipped "TipPanel" template.</summary>
public class TipPanelTests : IDisposable
{
    private readonly UiBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private UITipPanel Tip(string message) => _bed.Manager.OpenPanel<UITipPanel>(new UITipPanelParam(message))!;

    /// <summary>
    /// OpenPanel returns the panel object before its template is there. PanelRoot can be used only
    /// once GetPanel finds the panel, hence the wait.
    /// </summary>
    private UITipPanel Loaded(string first)
    {
        var panel = Tip(first);
        _bed.Until(() => _bed.Manager.GetPanel<UITipPanel>() != null);
        return panel;
    }

    /// <summary>
    /// Returns active tips in sibling order. The inactive model under "Tips" is filtered out along
    /// with finished items, and Single throws if there is not exactly one "Tips" child.
    /// </summary>
    private static List<TipItem> Items(UITipPanel panel) =>
        panel.PanelRoot!.Transform.Children.Single(c => c.SceneObject.Name == "Tips").Children
            .Select(c => c.SceneObject.GetComponent<TipItem>()!).Where(i => i.SceneObject.ActiveSelf).ToList();

    [Fact]
    public void An_empty_message_opens_the_panel_but_shows_no_tip()
    {
        var panel = Loaded("");
        Assert.True(_bed.Manager.IsOpen(panel));
        Assert.Empty(Items(panel));
        // Opening a panel that is already open raises it by one Step, even when the message adds
        // no tip.
        var order = panel.SortingOrder;
        Tip("");
        Assert.Equal(order + UIManager.Step, panel.SortingOrder); // raised all the same
        Assert.Empty(Items(panel));
    }

    [Fact]
    public void Three_tips_within_half_a_second_rise_on_their_own_and_are_reused_in_finishing_order()
    {
        var panel = Loaded("一");
        _bed.Advance(0.2f);
        Tip("二");
        _bed.Advance(0.2f);
        Tip("三");
        var showing = Items(panel);
        Assert.Equal(3, showing.Count);
        Assert.Equal(new[] { "一", "二", "三" }, showing.Select(i => i.m_Tip!.Value));
        // The tips are now about 0.6, 0.4 and 0.2 s old. Only the first is past its rest, so the
        // other two still share one position.
        _bed.Advance(0.2f);
        Assert.True(showing[0].Transform.LocalPosition.Y > showing[1].Transform.LocalPosition.Y); // only the first has begun to rise
        Assert.Equal(showing[1].Transform.LocalPosition, showing[2].Transform.LocalPosition);

        // By now the youngest tip is about 1.5 s old, so all three have finished and gone back to
        // m_Items at position zero, ready for the next message.
        _bed.Advance(1.3f);
        Assert.Equal(3, panel.m_Items!.Count);
        Assert.Empty(Items(panel));
        foreach (var item in panel.m_Items)
        {
            Assert.False(item.SceneObject.ActiveSelf);
            Assert.Equal(Vector3.Zero, item.Transform.LocalPosition);
        }
        // Copied because the next three tips take their items out of m_Items and leave it empty.
        var finished = panel.m_Items.ToArray();
        Assert.Equal(showing, finished); // they finished in the order they started

        Tip("四"); Tip("五"); Tip("六");
        Assert.Equal(finished, Items(panel));
        Assert.Empty(panel.m_Items);
        Assert.Equal(3, panel.PanelRoot!.Transform.Children.Single(c => c.SceneObject.Name == "Tips").ChildCount - 1); // no new copy (the model is the one more)
    }

    [Fact]
    public void A_message_shown_again_while_its_tip_rises_takes_another_item_and_the_first_finishes_undisturbed()
    {
        var panel = Loaded("还未获得关键字");
        // At 0.8 s the first tip is in mid-rise. The same text again must not restart it: it keeps
        // climbing and is gone at 1.4 s, while the second, 0.6 s old, is still showing.
        _bed.Advance(0.8f);
        var first = Items(panel).Single();
        var y = first.Transform.LocalPosition.Y;
        Tip("还未获得关键字");
        var both = Items(panel);
        Assert.Equal(2, both.Count);
        Assert.Same(first, both[0]);
        _bed.Advance(0.1f);
        Assert.True(first.Transform.LocalPosition.Y > y);
        _bed.Advance(0.5f);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.True(both[1].SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_tip_reaches_300_before_it_hides_and_every_copy_logs_its_creation()
    {
        var panel = Loaded("已经没有了。稍等下就到下一步了。");
        var item = Items(panel).Single();
        _bed.Advance(0.5f);
        Assert.Equal(0f, item.Transform.LocalPosition.Y, 1);
        // Brings the age to 1.28 s, just before the tip is hidden, when it has to be within 10 of
        // its full height.
        _bed.Advance(0.78f);
        Assert.InRange(item.Transform.LocalPosition.Y, 290f, 300f);
        Assert.Contains("================== tipitem ==============", _bed.Log.Warnings);
        Assert.Equal(UIConst.UITipPanel, panel.UIName);
    }
}

public class TipSampleKeyTests : IDisposable
{
    private readonly UiBed _bed = new();
    /// <summary>
    /// The build flag is static and outlives the test, so its value is kept here and put back in
    /// Dispose.
    /// </summary>
    private readonly bool _wasDevelopment = Velmarsh.Engine.Platform.BuildInfo.IsDevelopmentBuild;

    public void Dispose()
    {
        Velmarsh.Engine.Platform.BuildInfo.IsDevelopmentBuild = _wasDevelopment;
        _bed.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void F9_opens_a_sample_tip_only_in_a_development_build(bool development)
    {
        Velmarsh.Engine.Platform.BuildInfo.IsDevelopmentBuild = development;
        _bed.Manager.SceneObject.AddComponent<TipSampleKey>();
        _bed.Host.Host.PressKey(Velmarsh.Engine.Events.Key.F9);
        Assert.Equal(development, UIManager.m_BasePanels.Contains(typeof(UITipPanel).FullName!));
        // Without a development build no panel was opened, so waiting for its message would never
        // succeed.
        if (!development) return;
        _bed.Until(() => _bed.Manager.GetPanel<UITipPanel>()?.m_Param?.mInfo == TipSampleKey.SampleMessage);
    }
}

public class AddressCatalogueTests
{
    [Fact]
    public void Every_panel_address_the_game_names_maps_to_a_template()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo.Content, "addresses.json")),
            new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
        // Reads each public field of UIConst as a static string. A constant added there therefore
        // needs an entry in addresses.json and a template file, or GetProperty or the file check
        // fails.
        var names = typeof(UIConst).GetFields().Select(f => (string)f.GetValue(null)!);
        foreach (var name in names)
        {
            var path = doc.RootElement.GetProperty(name).GetString()!;
            Assert.True(File.Exists(Path.Combine(Repo.Content, path + ".json")), $"{name} → {path}");
        }
    }
}

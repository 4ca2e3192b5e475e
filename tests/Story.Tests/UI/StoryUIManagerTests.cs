/*
 * Checks how the UI manager builds its UIs from templates and makes them available. Creating a
 * StoryUITestBed does the building, so each test just inspects the result: the UIs by type and
 * name, the engine services they take over, their drawing order, and what is left when a template
 * is missing.
 */
using Velmarsh.Engine.UI;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.Tests.Runtime;
using Velmarsh.Story.UI;

namespace Velmarsh.Story.Tests.UI;

[Collection(StoryEngineCollection.Name)]
public class StoryUIManagerTests
{
    [Fact]
    public void Creates_every_default_ui_from_its_template_and_fetches_it_by_type_and_name()
    {
        using var ui = new StoryUITestBed();
        // Checked first, because a template that fails to load is only logged; the count below
        // would not say which one it was.
        Assert.Empty(ui.Bed.Log.Errors);
        var manager = ui.UI;
        Assert.Equal(StoryUIDefaults.TemplatePaths.Count, manager.UIs.Count);
        Assert.IsType<StageView>(manager.GetUI<StageView>());
        Assert.Same(manager.GetUI<TitleMenu>(), manager.TitleUI);
        Assert.Same(manager.GetUI<SaveLoadMenu>(), manager.GetUI("SaveLoadMenu"));
        // The name is set separately from the type: this panel is found as "Backlog", not as
        // "BacklogPanel".
        Assert.Same(manager.GetUI<BacklogPanel>(), manager.GetUI("Backlog"));
        Assert.Null(manager.GetUI("NoSuchPanel"));
        // one root kept across scenes holds them all
        Assert.All(manager.UIs, u => Assert.Same(manager.Root!.Transform, u.Transform.Parent));
        // only the stage starts visible
        Assert.Equal(new[] { "StageView" }, manager.UIs.Where(u => u.Visible).Select(u => u.UIName));
    }

    [Fact]
    public void The_ui_views_replace_the_headless_ones_in_the_engine_services()
    {
        using var ui = new StoryUITestBed();
        Assert.Same(ui.Get<RevealableTextPrinter>(), StoryEngine.GetService<IPrinter>());
        Assert.Same(ui.Get<StageView>(), StoryEngine.GetService<IStageView>());
        Assert.Same(ui.Get<ChoiceHandler>(), StoryEngine.GetService<IChoiceView>());
        Assert.Same(ui.Get<BacklogPanel>(), StoryEngine.GetService<IBacklog>());
        // The manager itself serves as the visibility service, unlike the views above it.
        Assert.Same(ui.UI, StoryEngine.GetService<IUIVisibility>());
    }

    [Fact]
    public void Sorting_orders_put_the_stage_under_the_printer_and_the_printer_under_menus()
    {
        using var ui = new StoryUITestBed();
        // A lower order is drawn first and so lies underneath.
        int Order<T>() where T : CustomUI => ui.Get<T>().TopmostCanvas!.SortingOrder;
        Assert.True(Order<StageView>() < Order<RevealableTextPrinter>());
        Assert.True(Order<RevealableTextPrinter>() < Order<ChoiceHandler>());
        Assert.True(Order<RevealableTextPrinter>() < Order<SettingsMenu>());
        Assert.True(Order<RevealableTextPrinter>() < Order<SaveLoadMenu>());
        Assert.True(Order<TitleMenu>() < Order<SaveLoadMenu>());
    }

    [Fact]
    public void A_missing_template_is_logged_and_the_other_uis_are_still_made()
    {
        // The broken path comes first, so the backlog can exist only if the manager carries on
        // after the error.
        using var ui = new StoryUITestBed(c => c with { UITemplates = new[] { "Templates/Story/Nope", "Templates/Story/Backlog" } });
        Assert.Contains(ui.Bed.Log.Errors, e => e.Contains("Templates/Story/Nope"));
        Assert.NotNull(ui.UI.GetUI<BacklogPanel>());
        Assert.Single(ui.UI.UIs);
    }
}

/*
 * Checks that reloading a UI template rebuilds the screen made from it without disturbing the
 * story. Each test edits template JSON through a ContentFolder, calls
 * StoryReloader.ReloadTemplateAsync with that folder's store, and compares the screens held by
 * StoryUIManager before and after. A good template gives a new screen that takes over the old
 * one's place, state and registrations; a broken one leaves the old screen working. xUnit creates
 * the class anew for each test, so edits and engine state start over.
 */
using Velmarsh.Engine.Templates;
using Velmarsh.Story.Reload;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.Scripts;
using Velmarsh.Story.Tests.Runtime;
using Velmarsh.Story.UI;

namespace Velmarsh.Story.Tests.Reload;

/// <summary>A managed screen's template saved again while the story runs.</summary>
[Collection(StoryEngineCollection.Name)]
public sealed class TemplateReloadTests : IDisposable
{
    private const string Printer = "Templates/Story/Printer";
    private const string Settings = "Templates/Story/Settings";

    /// <summary>
    /// Created by a field initializer, so it exists before the constructor body hands its Store to
    /// the managed UI setup.
    /// </summary>
    private readonly ContentFolder _content = ContentFolder.LinkedToRepo("Templates/Story").AsDefault();
    private readonly StoryTestBed _bed;

    public TemplateReloadTests()
    {
        _bed = new StoryTestBed(c => StoryUISetup.WithManagedUIs(c, _content.Store), initialize: false);
        _bed.Initialize();
    }

    public void Dispose()
    {
        // The bed goes first because its UI was set up on the folder's store.
        _bed.Dispose();
        _content.Dispose();
    }

    private StoryUIManager UI => (StoryUIManager)StoryEngine.GetRequiredService<IUIManager>();

    /// <summary>
    /// Runs the asynchronous reload to its end through the bed, so that tests can read the report
    /// directly.
    /// </summary>
    private ReloadReport Reload(string path) => _bed.Await(StoryReloader.ReloadTemplateAsync(path, _content.Store));

    [Fact]
    public void A_changed_printer_is_built_again_and_the_story_stays_on_its_line()
    {
        _bed.Script("雨夜", "@back bg_street", "@bgm bgm2", "林警官: 第一句。", "第二句。");
        _bed.Play("雨夜");
        var old = UI.GetUI<RevealableTextPrinter>()!;
        // Confirms the starting size, so the 48 checked later can only come from the edited
        // template.
        Assert.Equal(40, old.MessageText!.FontSize);
        var music = Assert.Single(_bed.Audio.Playing);

        _content.Replace(Printer + ".json", "\"FontSize\": 40,", "\"FontSize\": 48,");
        var report = Reload(Printer);

        Assert.True(report.Succeeded);
        Assert.Equal(1, report.RebuiltScreens);
        var printer = UI.GetUI<RevealableTextPrinter>()!;
        Assert.NotSame(old, printer);
        Assert.True(old.IsDestroyed);
        Assert.Equal(48, printer.MessageText!.FontSize);
        // The new printer must be reachable both as the IPrinter service and by screen name; a
        // stale entry in either would hand out the destroyed one.
        Assert.Same(printer, StoryEngine.GetService<IPrinter>());
        Assert.Same(printer, UI.FindUI("Printer"));
        Assert.True(printer.Visible);
        Assert.Equal("林警官", printer.Author);
        Assert.Equal("第一句。", printer.Text);
        Assert.Equal("bg_street", StoryEngine.GetRequiredService<IStageView>().Background);
        Assert.True(_bed.Player.WaitingForInput);
        Assert.Equal(new PlaybackSpot("雨夜", 2, 0), report.ResumedAt);
        Assert.Same(music, Assert.Single(_bed.Audio.Playing)); // the music plays on, not started again

        // The next sentence has to appear on the new printer, which shows that the player no
        // longer writes to the old one.
        _bed.Continue();
        Assert.Equal("第二句。", printer.Text);
        Assert.Empty(_bed.Log.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_screen_is_built_again_hidden_or_shown_as_it_was(bool shown)
    {
        var old = UI.GetUI<SettingsMenu>()!;
        if (shown) old.SetVisibleImmediate(true);
        // Taken before the reload, while the old screen is still in the list, to check that the
        // new one takes the same position.
        var index = UI.UIs.ToList().IndexOf(old);

        _content.Replace(Settings + ".json", "\"name\": \"Settings\"", "\"name\": \"SettingsMenu2\"");
        var report = Reload(Settings);

        var menu = UI.GetUI<SettingsMenu>()!;
        Assert.Equal(1, report.RebuiltScreens);
        Assert.NotSame(old, menu);
        Assert.Equal("SettingsMenu2", menu.SceneObject.Name);
        Assert.Equal(index, UI.UIs.ToList().IndexOf(menu));
        Assert.Equal(shown, menu.Visible);
        Assert.Same(menu, UI.FindUI("Settings")); // the old names find the new screen
        // One child under the root per screen means the old screen's object was removed and not
        // left behind beside the new one.
        Assert.Equal(UI.UIs.Count, UI.Root!.Transform.ChildCount);
    }

    [Fact]
    public void A_broken_template_keeps_the_screen_and_names_file_and_line()
    {
        _bed.Script("雨夜", "第一句。", "第二句。");
        _bed.Play("雨夜");
        var old = UI.GetUI<RevealableTextPrinter>()!;
        // Keeps the good template instance. After the failed reload the store must still return
        // it, so later loads do not receive the broken one.
        var cached = _content.Store.Load<ObjectTemplate>(Printer);

        _content.Replace(Printer + ".json", "\"type\": \"RevealableTextPrinter\"", "\"type\": \"NoSuchPrinter\"");
        var report = Reload(Printer);

        Assert.False(report.Succeeded);
        // The expected line is looked up in the edited file, so the test holds when the template's
        // layout changes.
        var line = _content.LineOf(Printer + ".json", "NoSuchPrinter");
        Assert.StartsWith($"{Printer}.json:{line}: ", Assert.Single(report.Errors));
        Assert.Same(old, UI.GetUI<RevealableTextPrinter>());
        Assert.False(old.IsDestroyed);
        Assert.Same(cached, _content.Store.Load<ObjectTemplate>(Printer));
        _bed.Continue();
        Assert.Equal("第二句。", old.Text);
    }

    [Fact]
    public void A_json_syntax_error_is_placed_on_its_line()
    {
        // Dropping the colon makes the file invalid JSON, so this error comes from parsing, unlike
        // the unknown component type, which is well-formed JSON.
        _content.Replace(Settings + ".json", "\"name\": \"Settings\"", "\"name\" \"Settings\"");
        var report = Reload(Settings);
        Assert.StartsWith($"{Settings}.json:{_content.LineOf(Settings + ".json", "\"name\" \"Settings\"")}: ", Assert.Single(report.Errors));
    }
}

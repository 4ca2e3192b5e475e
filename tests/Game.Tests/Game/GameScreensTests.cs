/*
 * Checks how GameScreens fills in the story configuration: an empty template list receives the
 * game's own screens, and a list already given is kept. The first test also boots with the result
 * and counts the managed screens.
 */
using Velmarsh.Game.Game;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.Tests.Game;

public sealed class GameScreensTests
{
    [Fact]
    public void The_game_boots_its_story_with_one_managed_screen_per_template_it_lists()
    {
        using var story = new StoryFixture();
        // Has to come before Boot, which builds the screens from this static configuration.
        GameMgr.StoryConfiguration = GameScreens.Apply(GameMgr.StoryConfiguration!);

        var mgr = story.Boot();

        var ui = Assert.IsType<StoryUIManager>(mgr.UIManager);
        // One screen per listed path, so a template that failed to build or was built twice
        // changes the count.
        Assert.Equal(GameScreens.TemplatePaths.Count, ui.UIs.Count);
        Assert.NotNull(ui.TitleMenu);
        Assert.Empty(story.Log.Errors);
    }

    [Fact]
    public void A_configuration_that_lists_its_own_screens_keeps_them()
    {
        var own = new[] { StoryUIDefaults.Folder + "/Printer" };
        Assert.Equal(own, GameScreens.Apply(new StoryConfiguration { UITemplates = own }).UITemplates);
        Assert.Equal(GameScreens.TemplatePaths, GameScreens.Apply(new StoryConfiguration()).UITemplates);
    }
}

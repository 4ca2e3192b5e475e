/*
 * Plays the Demo script from the content folder through the default UIs, from the title menu to
 * the end, once for each answer to its choice. The answer decides the clue count, which is checked
 * in the variable and in the closing line of the backlog.
 */
using Velmarsh.Story.Playback;
using Velmarsh.Story.Tests.Runtime;
using Velmarsh.Story.UI;

namespace Velmarsh.Story.Tests.UI;

[Collection(StoryEngineCollection.Name)]
public class DemoStoryTests
{
    [Theory]
    [InlineData(0, "1")] // the street at once: no questioning, no trust
    [InlineData(1, "3")] // questioning first: the elder confesses
    public void The_demo_plays_from_the_title_menu_to_its_end_with_the_default_uis(int choice, string clues)
    {
        using var ui = new StoryUITestBed(c => c with
        {
            ScriptSource = new FileScriptSource(Path.Combine(StoryUITestBed.ContentFolder, "Scripts")),
            StartScriptName = "Demo",
        });
        ui.Get<TitleMenu>().Show();
        ui.Get<TitleMenu>().StartNewGame();
        var choices = ui.Get<ChoiceHandler>();
        var picked = false;
        // The condition also drives the story: it continues at waits and clicks the choice once.
        // The picked flag prevents a second click and keeps a stop before the choice from counting
        // as the end.
        Assert.True(ui.Bed.RunUntil(() =>
        {
            if (choices.Buttons.Count == 2 && !picked)
            {
                picked = true;
                choices.Buttons[choice].Button!.OnClick.Invoke();
            }
            else if (ui.Bed.Player.WaitingForInput) ui.Bed.Continue();
            return picked && !ui.Bed.Player.Playing;
        }, 60f));
        Assert.Empty(ui.Bed.Log.Errors);
        Assert.Equal("true", ui.Bed.Var("去过街上"));
        Assert.Equal(clues, ui.Bed.Var("线索"));
        Assert.Equal("bg_street", ui.Get<StageView>().Background);
        Assert.Contains(ui.Get<BacklogPanel>().Messages, m => m.Text == $"我一共找到了 {clues} 条线索。真相，就藏在钟楼里。");
    }
}

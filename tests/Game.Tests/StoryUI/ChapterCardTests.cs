using Velmarsh.Engine.Resources;
using Velmarsh.Game.StoryUI;
using Velmarsh.Game.Tests.Game;
using Velmarsh.Story.Playback;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.Tests.StoryUI;

public sealed class ChapterCardTests
{
    [Fact]
    public void A_chapter_opens_with_its_card_in_the_display_face_which_goes_by_itself_while_the_story_reads_on()
    {
        using var story = new StoryFixture(withScreens: true);
        var mgr = story.Boot(); // the shipped opening: "@setChapterId 1", then its first line

        var ui = (StoryUIManager)mgr.UIManager!;
        var card = ui.GetUI<ChapterCard>()!;
        // (How long the opening took to load is engine time too, so the card may already be fading.)
        Assert.Equal(("序章", "雾夜来客"), (card.m_Number!.Value, card.m_Title!.Value));
        Assert.Same(FontAsset.Display, card.m_Title.Font);
        Assert.Same(FontAsset.Display, card.m_Number.Font);
        Assert.True(mgr.ScriptPlayer!.WaitingForInput);
        Assert.False(card.SaveVisibility);

        // The next chapter: its card shows at once (over one still fading) and goes after its fades and hold.
        card.Present("第一章·芦苇荡的灯");
        Assert.Equal(("第一章", "芦苇荡的灯"), (card.m_Number.Value, card.m_Title.Value));
        Assert.True(card.Visible);
        Assert.True(ui.AcceptsContinueInput()); // a tap under the card goes on with the story
        story.Host.Host.Advance(card.FadeDuration + card.HoldSeconds - 0.2f, 0.02f);
        Assert.True(card.Visible);
        story.Host.Host.Advance(0.4f + card.FadeDuration, 0.02f);
        Assert.False(card.Visible);
        Assert.Equal(0f, card.Alpha);
        Assert.Empty(story.Log.Errors);
    }

    [Theory]
    [InlineData("第一章·芦苇荡的灯", "第一章", "芦苇荡的灯")]
    [InlineData(" 序章 · 雾夜来客 ", "序章", "雾夜来客")]
    [InlineData("尾声", "", "尾声")]
    [InlineData("", "", "")]
    public void A_chapter_name_splits_at_its_middle_dot_into_number_and_title(string name, string number, string title) =>
        Assert.Equal((number, title), ChapterCard.Split(name));
}

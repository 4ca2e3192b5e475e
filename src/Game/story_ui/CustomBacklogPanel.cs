using Velmarsh.Story.UI;

namespace Velmarsh.Game.StoryUI;

/// <summary>The game's backlog with a close handler for its cross button.</summary>
public class CustomBacklogPanel : BacklogPanel
{
    public void OnCloseBtn() => Hide();
}

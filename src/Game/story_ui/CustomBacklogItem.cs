using Velmarsh.Story.Scripts;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.StoryUI;

/// <summary>One entry of the game's backlog; it fills itself exactly as the stock entry does.</summary>
public class CustomBacklogItem : BacklogMessage
{
    public override void Initialize(string? author, string message, PlaybackSpot spot) => base.Initialize(author, message, spot);
}

using Velmarsh.Story.UI;

namespace Velmarsh.Game.StoryUI;

/// <summary>The quick-save slot's own type, so templates can tell it from the numbered slots.</summary>
public class AutoSaveLoadItem : GameStateSlot
{
}

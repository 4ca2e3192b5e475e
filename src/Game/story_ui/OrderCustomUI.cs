using Velmarsh.Story.UI;

namespace Velmarsh.Game.StoryUI;

/// <summary>A plain managed screen for templates that need nothing more than showing and hiding.</summary>
public class OrderCustomUI : CustomUI
{
}

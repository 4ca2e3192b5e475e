/*
 * Extends the stock save slot with a UI manager reference, looked up from the engine's services on
 * creation.
 */
using Velmarsh.Story.Runtime;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.StoryUI;

/// <summary>One slot of the game's save-load grids.</summary>
public class SaveLoadItem : GameStateSlot
{
    /// <summary>
    /// Stays null until OnCreated has run.
    /// </summary>
    public IUIManager? uiManager;

    protected override void OnCreated()
    {
        base.OnCreated();
        uiManager = Velmarsh.Story.Runtime.StoryEngine.GetService<IUIManager>();
    }
}

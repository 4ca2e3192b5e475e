using Velmarsh.Story.Runtime;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.StoryUI;

/// <summary>
/// The game's save-load menu: the stock menu with the game's Chinese confirmation texts (they are
/// shared by every save-load menu from the moment the first one is created) and a close handler.
/// </summary>
public class SaveLoadPanel : SaveLoadMenu
{
    public const string OverwriteText = "是否覆盖当前存档？\n被覆盖的存档将<color=#940000>无法恢复</color>";
    public const string DeleteText = "是否删除当前存档？\n被删除的存档将<color=#940000>无法恢复</color>";

    public AutoSaveLoadItem? AutoItem;
    public IUIManager? uiManager;

    protected override void OnCreated()
    {
        base.OnCreated();
        uiManager = GetService<IUIManager>();
        OverwriteSaveSlotMessage = OverwriteText;
        DeleteSaveSlotMessage = DeleteText;
    }

    public void OnClose() => Hide();
}

using Velmarsh.Story.Runtime;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.StoryUI;

/// <summary>
/// The game's dialogue box: it brings the auto-play toggle with it, shown and hidden at the start
/// of its own fade. The toggle is looked up once, on the first change of visibility.
/// </summary>
public class CustomDialoguePrinter : RevealableTextPrinter
{
    /// <summary>The registered name of the auto-play toggle (its type name).</summary>
    public const string AutoHandlePanelName = "AutoHandlePanel";

    public IUIManager? m_UiManager;
    public CustomUI? m_AutoHandlePanel;

    public override Task ChangeVisibilityAsync(bool visible, float? duration = null, CancellationToken token = default)
    {
        if (m_UiManager == null)
        {
            m_UiManager = StoryEngine.GetService<IUIManager>();
            m_AutoHandlePanel = m_UiManager?.GetUI(AutoHandlePanelName) as CustomUI;
        }
        if (m_AutoHandlePanel != null)
        {
            if (visible) m_AutoHandlePanel.Show();
            else m_AutoHandlePanel.Hide();
        }
        return base.ChangeVisibilityAsync(visible, duration, token);
    }
}

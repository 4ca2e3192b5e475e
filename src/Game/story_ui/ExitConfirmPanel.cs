using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.UI;
using Velmarsh.Game.UI;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.StoryUI;

/// <summary>
/// "Quit the game?": cancel hides it, confirm quits the application. Its canvas draws over every
/// other screen, the title menu and the floating tips included.
/// </summary>
public class ExitConfirmPanel : ModalDialog
{
    public Button? m_CommitBtn;
    public Button? m_ExitBtn;

    protected override void OnFirstRun()
    {
        base.OnFirstRun();
        if (TopmostCanvas is { } canvas) canvas.RenderMode = RenderMode.Overlay;
        m_ExitBtn?.OnClick.AddListener(Hide);
        m_CommitBtn?.OnClick.AddListener(Application.Quit);
    }
}

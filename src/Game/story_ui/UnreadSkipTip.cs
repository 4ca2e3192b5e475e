using Velmarsh.Engine.Scenes;
using Velmarsh.Game.Game;
using Velmarsh.Game.UI;
using Velmarsh.Story.Playback;

namespace Velmarsh.Game.StoryUI;

/// <summary>
/// Says why skipping stopped: when skip mode meets a line never read, a floating tip tells the
/// player so, once for each time skip mode is switched on (holding Control through a run of unread
/// lines does not repeat it).
/// </summary>
public class UnreadSkipTip : Component
{
    public const string Message = "未读内容不可快进";

    private bool _told;

    /// <summary>How many times the tip was shown (for the screens that want to know).</summary>
    public int TimesShown { get; private set; }

    protected override void OnLateFrame()
    {
        if (GameMgr.Instance?.ScriptPlayer is not { } player) return;
        if (!player.SkipActive)
        {
            _told = false;
            return;
        }
        if (_told || !player.Playing || !player.WaitingForInput || player.SkipAllowed()) return;
        _told = true;
        TimesShown++;
        UIManager.Instance?.OpenPanel<UITipPanel>(new UITipPanelParam(Message));
    }
}

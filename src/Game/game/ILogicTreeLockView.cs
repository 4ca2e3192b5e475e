namespace Velmarsh.Game.Game;

/// <summary>The in-story HUD as the profile sees it: it shows or hides the board button from the flag.</summary>
public interface ILogicTreeLockView
{
    void SetLogicTreeLockStateChange();
}

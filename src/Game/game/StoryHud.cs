namespace Velmarsh.Game.Game;

/// <summary>
/// Refreshes the in-story HUD when the story engine's UI manager is there and has the HUD;
/// otherwise (during login, in tests without a story engine) the refresh is skipped.
/// </summary>
public static class StoryHud
{
    /// <summary>Finds the HUD among the story engine's managed UIs; none while the UI manager is absent.</summary>
    public static Func<ILogicTreeLockView?>? FindHud { get; set; }

    public static void Refresh() => FindHud?.Invoke()?.SetLogicTreeLockStateChange();
}

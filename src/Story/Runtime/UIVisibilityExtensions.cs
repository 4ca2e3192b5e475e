namespace Velmarsh.Story.Runtime;

/// <summary>Shortcuts over <see cref="IUIVisibility"/>.</summary>
public static class UIVisibilityExtensions
{
    /// <summary>Shows a UI at once (errors are logged).</summary>
    public static void Show(this IUIVisibility ui, string name) => Observe(ui.ChangeVisibilityAsync(name, true));

    /// <summary>Hides a UI at once (errors are logged).</summary>
    public static void Hide(this IUIVisibility ui, string name) => Observe(ui.ChangeVisibilityAsync(name, false));

    private static void Observe(Task task) => Playback.TaskObserver.Observe(task, "changing the visibility of a UI");
}

namespace Velmarsh.Story.Runtime;

/// <summary>Shows and hides the story engine's managed UIs by name (the name a UI is registered under, e.g. its type name).</summary>
public interface IUIVisibility
{
    /// <summary>True when a managed UI of that name exists.</summary>
    bool HasUI(string name);

    /// <summary>True when the UI is shown.</summary>
    bool IsVisible(string name);

    /// <summary>
    /// Names of the shown UIs whose visibility is part of the story state (stored in saves); menus
    /// such as the save-load menu or the settings are left out.
    /// </summary>
    IReadOnlyCollection<string> VisibleStoryUIs { get; }

    /// <summary>Shows or hides a UI over <paramref name="duration"/> seconds; false (and an error log line) for an unknown name.</summary>
    Task<bool> ChangeVisibilityAsync(string name, bool visible, float duration = 0f, CancellationToken token = default);

    /// <summary>Shows exactly the given story UIs at once and hides the other story UIs (loading a save, resetting).</summary>
    void RestoreStoryUIs(IReadOnlyCollection<string> visibleNames);
}

/// <summary>
/// The story engine's UI manager as the runtime knows it: managed UIs by name and type, the title
/// UI, and their visibility. The managed-UI layer implements it; <see cref="HeadlessUIManager"/> is the default.
/// </summary>
public interface IUIManager : IUIVisibility
{
    /// <summary>The managed UI of type <typeparamref name="T"/> (or derived from it); null when there is none.</summary>
    T? GetUI<T>() where T : class;

    /// <summary>The managed UI registered under <paramref name="name"/>; null when there is none.</summary>
    object? GetUI(string name);

    /// <summary>The title menu; null when there is none.</summary>
    object? TitleUI { get; }
}

/// <summary>Shortcuts over <see cref="IUIVisibility"/>.</summary>
public static class UIVisibilityExtensions
{
    /// <summary>Shows a UI at once (errors are logged).</summary>
    public static void Show(this IUIVisibility ui, string name) => Observe(ui.ChangeVisibilityAsync(name, true));

    /// <summary>Hides a UI at once (errors are logged).</summary>
    public static void Hide(this IUIVisibility ui, string name) => Observe(ui.ChangeVisibilityAsync(name, false));

    private static void Observe(Task task) => Playback.TaskObserver.Observe(task, "changing the visibility of a UI");
}

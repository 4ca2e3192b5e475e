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

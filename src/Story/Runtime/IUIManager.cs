namespace Velmarsh.Story.Runtime;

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

using Velmarsh.Engine.Timing;

namespace Velmarsh.Story.Runtime;

/// <summary>
/// A UI manager without UIs of its own: any name can be shown or hidden and is recorded. Objects
/// registered with <see cref="Register"/> are found by <see cref="GetUI{T}"/>; names registered as
/// menus stay out of saves.
/// </summary>
public class HeadlessUIManager : IUIManager
{
    private readonly Dictionary<string, object?> _uis = new(StringComparer.Ordinal);
    private readonly HashSet<string> _visible = new(StringComparer.Ordinal);
    private readonly HashSet<string> _menus = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    /// <summary>Registers a UI (an object of the UI layer, or none) under a name; <paramref name="isMenu"/> keeps its visibility out of saves.</summary>
    public void Register(string name, object? ui = null, bool isMenu = false)
    {
        _uis[name] = ui;
        if (isMenu) _menus.Add(name);
        if (!_order.Contains(name)) _order.Add(name);
    }

    /// <inheritdoc />
    public object? TitleUI { get; set; }

    /// <inheritdoc />
    public T? GetUI<T>() where T : class => _uis.Values.OfType<T>().FirstOrDefault();

    /// <inheritdoc />
    public object? GetUI(string name) => _uis.GetValueOrDefault(name);

    /// <inheritdoc />
    public bool HasUI(string name) => true;

    /// <inheritdoc />
    public bool IsVisible(string name) => _visible.Contains(name);

    /// <inheritdoc />
    public IReadOnlyCollection<string> VisibleStoryUIs => _order.Where(n => _visible.Contains(n) && !_menus.Contains(n)).ToArray();

    /// <inheritdoc />
    public async Task<bool> ChangeVisibilityAsync(string name, bool visible, float duration = 0f, CancellationToken token = default)
    {
        if (string.IsNullOrEmpty(name)) return false;
        if (!_order.Contains(name)) _order.Add(name);
        if (visible) _visible.Add(name);
        else _visible.Remove(name);
        if (duration > 0) await EngineTasks.Delay(duration, token);
        return true;
    }

    /// <inheritdoc />
    public void RestoreStoryUIs(IReadOnlyCollection<string> visibleNames)
    {
        _visible.RemoveWhere(n => !_menus.Contains(n));
        foreach (var name in visibleNames)
        {
            if (!_order.Contains(name)) _order.Add(name);
            _visible.Add(name);
        }
    }
}

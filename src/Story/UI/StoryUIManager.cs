using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Templates;
using Velmarsh.Engine.Timing;
using Velmarsh.Engine.UI;
using Velmarsh.Story.Playback;
using Velmarsh.Story.Runtime;
using Velmarsh.Story.State;

namespace Velmarsh.Story.UI;

/// <summary>
/// The story engine's UI manager: at initialisation it builds every managed UI listed in the UI
/// configuration (object template paths) under one UI root kept across scenes, hidden unless the UI
/// asks to start visible, sorted by each UI's sorting order. UIs are found by type, by name (their
/// type name, or the template's root name) and the title UI is the first title menu. UIs that are a
/// printer, stage, choice view or backlog replace the headless ones in the engine's services.
/// </summary>
public sealed class StoryUIManager : IUIManager, IStoryService
{
    /// <summary>Name of the scene object all managed UIs live under.</summary>
    public const string RootName = "StoryUI";

    private readonly StoryServices _services;
    private readonly IReadOnlyList<string> _templatePaths;
    private readonly List<CustomUI> _uis = new();
    private readonly Dictionary<string, CustomUI> _byName = new(StringComparer.Ordinal);
    private int _layerVersion;

    /// <summary>Creates the manager; the UIs are built when the engine initialises it.</summary>
    public StoryUIManager(StoryServices services, IReadOnlyList<string> templatePaths, ResourceStore? store = null)
    {
        _services = services ?? throw new ArgumentNullException(nameof(services));
        _templatePaths = templatePaths ?? Array.Empty<string>();
        Store = store;
    }

    /// <summary>Where templates are loaded from (the default store when none).</summary>
    public ResourceStore? Store { get; set; }

    /// <summary>The object every managed UI is placed under; none before initialisation.</summary>
    public SceneObject? Root { get; private set; }

    /// <summary>The managed UIs in creation order.</summary>
    public IReadOnlyList<CustomUI> UIs => _uis;

    /// <summary>The title menu (the first <see cref="UI.TitleMenu"/>); none when there is none.</summary>
    public TitleMenu? TitleMenu => _uis.OfType<TitleMenu>().FirstOrDefault();

    /// <inheritdoc />
    public object? TitleUI => TitleMenu;

    /// <summary>False while the whole UI layer is faded out by <see cref="ChangeVisibilityAsync(bool, float, CancellationToken)"/>.</summary>
    public bool LayerVisible { get; private set; } = true;

    /// <summary>Raised when a managed UI is shown (true) or hidden (false).</summary>
    public event Action<CustomUI, bool>? VisibilityChanged;

    // ---- lifecycle ------------------------------------------------------------------------------

    Task IStoryService.InitializeServiceAsync()
    {
        EnsureRoot();
        foreach (var path in _templatePaths) CreateFromTemplate(path);
        InstallInputFilter();
        InstallThumbnails();
        return Task.CompletedTask;
    }

    void IStoryService.ResetService()
    {
        foreach (var ui in _uis.Where(u => u.SaveVisibility)) ui.SetVisibleImmediate(false);
    }

    void IStoryService.DestroyService()
    {
        if (_services.Get<ScriptPlayer>() is { } player && player.Input.Filter == AcceptsContinueInput) player.Input.Filter = null;
        var root = Root;
        Root = null;
        _uis.Clear();
        _byName.Clear();
        if (root is { IsDestroyed: false }) SceneObject.DestroyNow(root);
    }

    // ---- creating and registering -----------------------------------------------------------------

    /// <summary>
    /// Builds a managed UI from an object template under the UI root and registers it; none (logged)
    /// when the template is missing or has no <see cref="CustomUI"/> component.
    /// </summary>
    public CustomUI? CreateFromTemplate(string templatePath)
    {
        var store = Store ?? ResourceStore.Default;
        var template = store.Load<ObjectTemplate>(templatePath);
        if (template == null)
        {
            Log.Error($"The managed UI template '{templatePath}' was not found or could not be read.");
            return null;
        }
        var root = EnsureRoot();
        var obj = template.Instantiate(root.Transform);
        var ui = obj.GetComponent<CustomUI>() ?? obj.GetComponentInChildren<CustomUI>(includeInactive: true);
        if (ui == null)
        {
            Log.Error($"The managed UI template '{templatePath}' has no CustomUI component; it was removed.");
            SceneObject.DestroyNow(obj);
            return null;
        }
        ui.TemplatePath = templatePath;
        Register(ui, aliases: obj.Name);
        return ui;
    }

    /// <summary>
    /// Builds again, from <paramref name="template"/>, every managed UI made from
    /// <paramref name="templatePath"/> (a writer changed the template while the game runs). Each new
    /// UI takes the old one's place: its slot in the list and the hierarchy, its names, the services
    /// it serves and what it keeps at run time (<see cref="CustomUI.TakeOver"/>); the old object is
    /// destroyed without being hidden first. A UI that was shown is shown again (its show set-up runs),
    /// a hidden one stays hidden. A template without a <see cref="CustomUI"/> leaves the old UI in
    /// place (logged). Returns the new UIs.
    /// </summary>
    public IReadOnlyList<CustomUI> Rebuild(string templatePath, ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var rebuilt = new List<CustomUI>();
        var root = EnsureRoot();
        for (var i = 0; i < _uis.Count; i++)
        {
            var old = _uis[i];
            if (old.IsDestroyed || !SamePath(old.TemplatePath, templatePath)) continue;
            var oldTop = TopBelowRoot(old.SceneObject, root);
            var obj = template.Instantiate(root.Transform);
            var ui = obj.GetComponent<CustomUI>() ?? obj.GetComponentInChildren<CustomUI>(includeInactive: true);
            if (ui == null)
            {
                Log.Error($"The managed UI template '{templatePath}' has no CustomUI component; the screen built before stays.");
                SceneObject.DestroyNow(obj);
                continue;
            }
            var wasVisible = old.Visible;
            obj.Transform.SetSiblingIndex(oldTop.Transform.GetSiblingIndex());
            foreach (var name in _byName.Where(p => ReferenceEquals(p.Value, old)).Select(p => p.Key).ToList()) _byName[name] = ui;
            _byName.TryAdd(ui.GetType().Name, ui);
            _byName.TryAdd(obj.Name, ui);
            _uis[i] = ui;
            ui.Manager = this;
            ui.UIName = old.UIName;
            ui.TemplatePath = old.TemplatePath;
            if (ui.TopmostCanvas is { } canvas) canvas.SortingOrder = ui.SortingOrder;
            ui.TakeOver(old);
            SceneObject.DestroyNow(oldTop);
            ui.SetVisibleImmediate(wasVisible);
            if (!LayerVisible) ui.Fader.LayerAlpha = 0f;
            RegisterViews(ui);
            rebuilt.Add(ui);
        }
        return rebuilt;
    }

    /// <summary>The managed UIs made from <paramref name="templatePath"/>.</summary>
    public IReadOnlyList<CustomUI> BuiltFrom(string templatePath) => _uis.Where(u => !u.IsDestroyed && SamePath(u.TemplatePath, templatePath)).ToArray();

    private static bool SamePath(string? a, string b) =>
        a is not null && string.Equals(a.Replace('\\', '/').Trim('/'), b.Replace('\\', '/').Trim('/'), StringComparison.Ordinal);

    // the object a template built: the UI's own object or the ancestor placed right under the root
    private static SceneObject TopBelowRoot(SceneObject obj, SceneObject root)
    {
        var top = obj;
        while (top.Transform.Parent is { } parent && !ReferenceEquals(parent.SceneObject, root)) top = parent.SceneObject;
        return top;
    }

    /// <summary>
    /// Registers a UI made elsewhere: it is found by its type name (and the given aliases), sorted by its
    /// sorting order, set to its start visibility, and put in the engine's services when it is a
    /// printer, stage, choice view or backlog. Registering twice does nothing.
    /// </summary>
    public void Register(CustomUI ui, params string[] aliases)
    {
        ArgumentNullException.ThrowIfNull(ui);
        if (_uis.Contains(ui)) return;
        _uis.Add(ui);
        ui.Manager = this;
        var name = ui.GetType().Name;
        ui.UIName = name;
        if (!_byName.TryAdd(name, ui)) Log.Warning($"A second managed UI of type {name} was registered; the name finds the first one.");
        foreach (var alias in aliases)
        {
            if (!string.IsNullOrEmpty(alias)) _byName.TryAdd(alias, ui);
        }
        if (ui.TopmostCanvas is { } canvas) canvas.SortingOrder = ui.SortingOrder;
        ui.SetVisibleImmediate(ui.VisibleOnStart);
        if (!LayerVisible) ui.Fader.LayerAlpha = 0f;
        RegisterViews(ui);
    }

    private void RegisterViews(CustomUI ui)
    {
        if (ui is IPrinter printer) _services.Set(printer);
        if (ui is IStageView stage) _services.Set(stage);
        if (ui is IChoiceView choices) _services.Set(choices);
        if (ui is IBacklog backlog) _services.Set(backlog);
    }

    private SceneObject EnsureRoot()
    {
        if (Root is { IsDestroyed: false }) return Root;
        Root = new SceneObject(RootName);
        Root.KeepAcrossScenes();
        return Root;
    }

    // ---- finding ----------------------------------------------------------------------------------

    /// <inheritdoc />
    public T? GetUI<T>() where T : class => _uis.OfType<T>().FirstOrDefault();

    /// <summary>Every managed UI of type <typeparamref name="T"/>.</summary>
    public IEnumerable<T> GetUIs<T>() where T : class => _uis.OfType<T>();

    /// <inheritdoc />
    public object? GetUI(string name) => FindUI(name);

    /// <summary>The managed UI registered under a name; none when there is none.</summary>
    public CustomUI? FindUI(string name) => !string.IsNullOrEmpty(name) && _byName.TryGetValue(name, out var ui) && !ui.IsDestroyed ? ui : null;

    /// <inheritdoc />
    public bool HasUI(string name) => FindUI(name) != null;

    /// <inheritdoc />
    public bool IsVisible(string name) => FindUI(name)?.Visible == true;

    // ---- visibility -------------------------------------------------------------------------------

    /// <summary>Shows a managed UI by name at once (its own fade); false (logged) for an unknown name.</summary>
    public bool Show(string name) => WithUI(name, ui => ui.Show());

    /// <summary>Hides a managed UI by name; false (logged) for an unknown name.</summary>
    public bool Hide(string name) => WithUI(name, ui => ui.Hide());

    /// <summary>Shows a UI.</summary>
    public void Show(CustomUI ui) => ui.Show();

    /// <summary>Hides a UI.</summary>
    public void Hide(CustomUI ui) => ui.Hide();

    /// <summary>Shows the managed UI of type <typeparamref name="T"/>; false when there is none.</summary>
    public bool Show<T>() where T : CustomUI
    {
        if (GetUI<T>() is not { } ui) return false;
        ui.Show();
        return true;
    }

    /// <summary>Hides the managed UI of type <typeparamref name="T"/>; false when there is none.</summary>
    public bool Hide<T>() where T : CustomUI
    {
        if (GetUI<T>() is not { } ui) return false;
        ui.Hide();
        return true;
    }

    /// <inheritdoc />
    public async Task<bool> ChangeVisibilityAsync(string name, bool visible, float duration = 0f, CancellationToken token = default)
    {
        var ui = FindUI(name);
        if (ui == null)
        {
            Log.Error($"There is no managed UI named '{name}'.");
            return false;
        }
        await ui.ChangeVisibilityAsync(visible, duration, token);
        return true;
    }

    /// <summary>
    /// Fades the whole UI layer out or back in over <paramref name="fadeDuration"/> seconds (each UI
    /// keeps its own visibility; a hidden layer takes no pointer). Cancelling stops the fade where it is.
    /// </summary>
    public async Task ChangeVisibilityAsync(bool visible, float fadeDuration, CancellationToken token = default)
    {
        token.ThrowIfCancellationRequested();
        var version = ++_layerVersion;
        LayerVisible = visible;
        var target = visible ? 1f : 0f;
        var from = _uis.Count > 0 ? _uis[0].Fader.LayerAlpha : 1f;
        if (!(fadeDuration > 0f))
        {
            SetLayerAlpha(target);
            return;
        }
        var time = World.Current.Time;
        var start = time.SinceStartPrecise;
        while (true)
        {
            await EngineTasks.NextFrame(token);
            if (version != _layerVersion) return;
            var t = (float)Math.Clamp((time.SinceStartPrecise - start) / fadeDuration, 0d, 1d);
            SetLayerAlpha(from + (target - from) * t);
            if (t >= 1f) return;
        }
    }

    private void SetLayerAlpha(float alpha)
    {
        foreach (var ui in _uis) ui.Fader.LayerAlpha = alpha;
    }

    /// <inheritdoc />
    public IReadOnlyCollection<string> VisibleStoryUIs => _uis.Where(u => u.SaveVisibility && u.Visible).Select(u => u.UIName).ToArray();

    /// <inheritdoc />
    public void RestoreStoryUIs(IReadOnlyCollection<string> visibleNames)
    {
        var wanted = new HashSet<CustomUI>();
        foreach (var name in visibleNames ?? Array.Empty<string>())
        {
            if (FindUI(name) is { SaveVisibility: true } ui) wanted.Add(ui);
            else Log.Warning($"The saved screen shows a managed UI '{name}' that does not exist or is not part of the story state.");
        }
        foreach (var ui in _uis.Where(u => u.SaveVisibility)) ui.SetVisibleImmediate(wanted.Contains(ui));
    }

    /// <summary>Hides every shown UI that is not part of the story state (menus), at once.</summary>
    public void HideMenus()
    {
        foreach (var ui in _uis.Where(u => !u.SaveVisibility && u.BlocksStoryInput && u.Visible)) ui.SetVisibleImmediate(false);
    }

    internal void NotifyVisibilityChanged(CustomUI ui, bool visible)
    {
        UpdateThumbnails(ui, visible);
        Listeners.InvokeEach(VisibilityChanged, ui, visible);
    }

    private bool WithUI(string name, Action<CustomUI> action)
    {
        var ui = FindUI(name);
        if (ui == null)
        {
            Log.Error($"There is no managed UI named '{name}'.");
            return false;
        }
        action(ui);
        return true;
    }

    // ---- save pictures of the story screen ---------------------------------------------------------------

    private void InstallThumbnails()
    {
        if (_services.Get<StateManager>() is { ThumbnailProvider: { } inner and not StoryScreenThumbnails } state)
            state.ThumbnailProvider = new StoryScreenThumbnails(inner, () => Time.FrameCount);
    }

    // the first menu over the story takes the picture before it is drawn; the last one closing lets it go
    private void UpdateThumbnails(CustomUI ui, bool visible)
    {
        if (!ui.BlocksStoryInput || _services.Get<StateManager>()?.ThumbnailProvider is not StoryScreenThumbnails thumbnails) return;
        var othersOpen = _uis.Any(u => u != ui && u.BlocksStoryInput && u.Visible && !u.IsDestroyed);
        if (visible && !othersOpen)
        {
            try { thumbnails.MenuOpened(); }
            catch (Exception e) { Log.Error($"Taking the save thumbnail failed: {e.Message}"); }
        }
        else if (!visible && !othersOpen) thumbnails.MenusClosed();
    }

    // ---- the story's continue input --------------------------------------------------------------------

    private void InstallInputFilter()
    {
        if (_services.Get<ScriptPlayer>() is { } player && player.Input.Filter == null) player.Input.Filter = AcceptsContinueInput;
    }

    /// <summary>
    /// False while a menu that blocks story input is shown: the story must not take a "go on" then.
    /// (Presses on a button or other control never reach the story: the control takes them.)
    /// </summary>
    public bool AcceptsContinueInput() => !_uis.Any(u => u.BlocksStoryInput && u.Visible && !u.IsDestroyed);
}

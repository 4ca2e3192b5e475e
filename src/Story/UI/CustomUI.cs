using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using Velmarsh.Story.Playback;
using Velmarsh.Story.Runtime;

namespace Velmarsh.Story.UI;

/// <summary>
/// Base of every managed UI: a screen built from an object template whose root carries a canvas,
/// a canvas group and this component. The UI manager creates it at initialisation, hidden unless
/// <see cref="VisibleOnStart"/>; the object stays active while hidden, so the creation and first-run
/// steps of a subclass run at once. Hidden means: alpha 0, no pointer, canvas not drawn.
/// </summary>
public class CustomUI : Component
{
    private static long _showCount;
    private static (World? World, long Frame) _escapeHandled;
    private VisibilityFader? _fader;
    private Canvas? _canvas;
    private long _shownAt;

    /// <summary>Shown as soon as the UI manager has created it.</summary>
    public bool VisibleOnStart { get; set; }

    /// <summary>Seconds <see cref="Show"/> and <see cref="Hide"/> fade over (0 = at once).</summary>
    public float FadeDuration { get; set; }

    /// <summary>
    /// Whether the UI's visibility belongs to the story state (kept in saves and cleared by a new
    /// game). Menus (title, save-load, settings, backlog) and the printer leave it off.
    /// </summary>
    public bool SaveVisibility { get; set; } = true;

    /// <summary>Sorting order the UI manager gives the UI's topmost canvas (higher draws on top).</summary>
    public int SortingOrder { get; set; } = UISortingOrders.Screen;

    /// <summary>
    /// Whether the UI, while shown, keeps clicks and keys from continuing the story (menus over the
    /// printer). Clicks on buttons never continue the story.
    /// </summary>
    public bool BlocksStoryInput { get; set; }

    /// <summary>
    /// Whether Escape (or a right-click) closes the UI while it is the topmost shown UI that closes this way (menus);
    /// see <see cref="OnEscape"/>.
    /// </summary>
    public bool ClosesOnEscape { get; set; }

    /// <summary>Template bindings run when the UI is shown (at the start of its fade).</summary>
    public ActionList OnShown { get; } = new();

    /// <summary>Template bindings run when the UI is hidden (at the start of its fade).</summary>
    public ActionList OnHidden { get; } = new();

    /// <summary>Whether the UI is shown (the target of the last change: it turns at the start of a fade).</summary>
    public bool Visible
    {
        get => _fader?.Visible ?? VisibleOnStart;
        set => SetVisibleImmediate(value);
    }

    /// <summary>Same as <see cref="Visible"/>.</summary>
    public bool IsVisible => Visible;

    /// <summary>The UI's own opacity (0..1).</summary>
    public float Alpha => Fader.Alpha;

    /// <summary>The canvas group the UI fades.</summary>
    public CanvasGroup CanvasGroup => SceneObject.GetOrAddComponent<CanvasGroup>();

    /// <summary>The outermost canvas of the UI (the one the UI manager sorts); none when the UI has no canvas.</summary>
    public Canvas? TopmostCanvas
    {
        get
        {
            Canvas? top = null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { } c) top = c;
            }
            return top ?? SceneObject.GetComponentInChildren<Canvas>(includeInactive: true);
        }
    }

    /// <summary>The UI manager that created the UI (none for a UI made outside it).</summary>
    public StoryUIManager? Manager { get; internal set; }

    /// <summary>The name the UI is registered under (its type name unless the configuration says otherwise).</summary>
    public string UIName { get; internal set; } = "";

    /// <summary>The object template the manager built this UI from; none for a UI registered from code.</summary>
    public string? TemplatePath { get; internal set; }

    /// <summary>
    /// Called on a UI built again from its changed template, with the one it replaces, before the old
    /// one is destroyed: take over what the old one gathered at run time and the template does not
    /// hold. Nothing by default.
    /// </summary>
    protected internal virtual void TakeOver(CustomUI previous) { }

    internal VisibilityFader Fader => _fader ??= CreateFader();

    /// <summary>Shows the UI over <see cref="FadeDuration"/> (errors are logged).</summary>
    public virtual void Show() => TaskObserver.Observe(ChangeVisibilityAsync(true), $"showing {GetType().Name}");

    /// <summary>Hides the UI over <see cref="FadeDuration"/> (errors are logged).</summary>
    public virtual void Hide() => TaskObserver.Observe(ChangeVisibilityAsync(false), $"hiding {GetType().Name}");

    /// <summary>
    /// Shows or hides the UI, fading the canvas group's alpha over <paramref name="duration"/> seconds
    /// (none: <see cref="FadeDuration"/>; 0: at once). The pointer is taken or let go and the
    /// <see cref="OnShow"/> / <see cref="OnHide"/> hooks run at the start; a hidden UI's canvas stops
    /// drawing at the end. Cancelling stops the fade where it is.
    /// </summary>
    public virtual async Task ChangeVisibilityAsync(bool visible, float? duration = null, CancellationToken token = default)
    {
        var fader = Fader;
        if (visible) SetCanvasDrawn(true);
        await fader.FadeAsync(visible, duration ?? FadeDuration, token);
        if (!fader.Visible && !fader.IsFading) SetCanvasDrawn(false);
    }

    /// <summary>Shows or hides at once, without a fade.</summary>
    public void SetVisibleImmediate(bool visible)
    {
        var fader = Fader;
        if (visible) SetCanvasDrawn(true);
        fader.SetImmediate(visible);
        if (!visible) SetCanvasDrawn(false);
    }

    /// <summary>Runs when the UI becomes visible (before its fade-in).</summary>
    protected virtual void OnShow() { }

    /// <summary>Runs when the UI becomes hidden (before its fade-out).</summary>
    protected virtual void OnHide() { }

    /// <summary>What Escape does to the topmost menu: hides it.</summary>
    protected virtual void OnEscape() => Hide();

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (!ClosesOnEscape || !Visible || Manager == null) return;
        var world = SceneObject.World;
        if (!BackPressed(world) || BackHandled(world)) return; // one press, one menu
        // Only the menu on top answers: the one with the highest sorting order, the latest shown among equals.
        CustomUI? top = null;
        foreach (var ui in Manager.UIs)
            if (ui.ClosesOnEscape && ui.Visible && (top == null || (ui.SortingOrder, ui._shownAt).CompareTo((top.SortingOrder, top._shownAt)) > 0))
                top = ui;
        if (!ReferenceEquals(top, this)) return;
        MarkBackHandled(world);
        OnEscape();
    }

    /// <summary>
    /// Whether the player asked to go back this frame: Escape, or a press of the right pointer
    /// button (the desktop reader's way to close a menu or open the pause menu); neither
    /// while a full-window layer holds the keyboard.
    /// </summary>
    protected static bool BackPressed(World world) =>
        world.Input.WasKeyPressed(Velmarsh.Engine.Events.Key.Escape)
        || world.Input.KeyboardOwner == null && world.Input.FrameEvents.Any(e => e.Kind == Velmarsh.Engine.Events.RawInputKind.PointerDown && e.Button == 1);

    /// <summary>Whether this frame's back press was already answered by a menu.</summary>
    protected static bool BackHandled(World world) => _escapeHandled.World == world && _escapeHandled.Frame == world.Time.FrameCount;

    /// <summary>Marks this frame's back press as answered.</summary>
    protected static void MarkBackHandled(World world) => _escapeHandled = (world, world.Time.FrameCount);

    /// <summary>A story engine service (none before the engine is initialised).</summary>
    protected static T? GetService<T>() where T : class => StoryEngine.GetService<T>();

    /// <inheritdoc />
    protected override void OnCreated()
    {
        _ = Fader;
    }

    private VisibilityFader CreateFader()
    {
        var group = SceneObject.GetOrAddComponent<CanvasGroup>();
        group.Alpha = VisibleOnStart ? 1f : 0f;
        var fader = new VisibilityFader(group);
        if (!VisibleOnStart) SetCanvasDrawn(false);
        fader.VisibleChanged += OnVisibleChanged;
        return fader;
    }

    private void OnVisibleChanged(bool visible)
    {
        if (visible)
        {
            _shownAt = ++_showCount;
            OnShow();
            OnShown.Invoke();
        }
        else
        {
            OnHide();
            OnHidden.Invoke();
        }
        Manager?.NotifyVisibilityChanged(this, visible);
    }

    private void SetCanvasDrawn(bool drawn)
    {
        _canvas ??= SceneObject.GetComponent<Canvas>();
        if (_canvas != null) _canvas.Enabled = drawn;
    }
}

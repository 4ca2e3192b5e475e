using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Templates;
using Velmarsh.Engine.UI;
using Velmarsh.Game.UI;

namespace Velmarsh.Game.Dev;

/// <summary>
/// Floating tips for hot reload, made from the game's own tip template but drawn as an overlay:
/// the game's tip panel lives under the main scene's UI camera, and a writer reloads on the start
/// screen and in a story played on its own too. Tips rise and are reused as the tip panel's are.
/// </summary>
public sealed class ReloadTips
{
    /// <summary>The tip template.</summary>
    public const string TemplatePath = "Templates/" + UIConst.UITipPanel;

    private readonly Transform _parent;
    private readonly Queue<TipItem> _idle = new();
    private SceneObject? _panel;
    private TipItem? _model;

    /// <summary>Tips go under <paramref name="parent"/>.</summary>
    public ReloadTips(Transform parent) => _parent = parent;

    /// <summary>The tips rising now, oldest first.</summary>
    public IEnumerable<TipItem> Showing => _model?.Transform.Parent?.Children
        .Select(c => c.SceneObject.GetComponent<TipItem>()).OfType<TipItem>()
        .Where(t => t != _model && t.SceneObject.ActiveSelf) ?? Enumerable.Empty<TipItem>();

    /// <summary>Floats <paramref name="message"/> up from the screen centre.</summary>
    public void Show(string message)
    {
        if (Model() is not { } model) return;
        var item = _idle.Count > 0 ? _idle.Dequeue() : Velmarsh.Engine.Templates.Templates.Instantiate(model, model.Transform.Parent);
        item.SceneObject.SetActive(true);
        item.Show(message, () => _idle.Enqueue(item));
    }

    /// <summary>Forgets the built tips (their template changed); the next tip builds them again.</summary>
    public void Rebuild()
    {
        if (_panel is { IsDestroyed: false }) SceneObject.DestroyNow(_panel);
        _panel = null;
        _model = null;
        _idle.Clear();
    }

    private TipItem? Model()
    {
        if (_model is { IsDestroyed: false }) return _model;
        var template = ResourceStore.Default.Load<ObjectTemplate>(TemplatePath);
        if (template == null)
        {
            Log.Warning($"Hot reload shows no tips: the template {TemplatePath} is missing.");
            return null;
        }
        _panel = template.Instantiate(_parent);
        if (_panel.GetComponent<Canvas>() is { } canvas)
        {
            canvas.RenderMode = RenderMode.Overlay;
            canvas.OverrideSorting = true;
            canvas.SortingOrder = ReloadErrorBanner.SortingOrder - 1;
        }
        _model = _panel.GetComponent<TipPanelEntity>()?.m_TipItem;
        _model?.SceneObject.SetActive(false);
        return _model;
    }
}

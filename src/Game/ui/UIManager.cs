using System.Numerics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using Velmarsh.Game.Core;
using Velmarsh.Game.Presentation;

namespace Velmarsh.Game.UI;

/// <summary>
/// The own panel framework: one panel per type, an open stack of type names, a shown and a hidden
/// root, the shared mask and the drawing order. Panels draw through <see cref="m_UICamera"/>,
/// which sees only the "UI2D" layer.
/// </summary>
public class UIManager : Singleton<UIManager>
{
    /// <summary>Distance in drawing order between a newly opened panel and the highest one below it.</summary>
    public const int Step = 5;

    internal static readonly int ShownLayer = Layers.NameToLayer(nameof(GlobalEnum.CanvasType.UI2D));
    internal static readonly int HiddenLayer = Layers.NameToLayer(nameof(GlobalEnum.CanvasType.DisUI));

    public Camera? m_UICamera;
    public Image? m_Mask;
    public SceneObject? m_2DUIRoot;
    public SceneObject? m_DisUIRoot;
    public static Stack<string> m_BasePanels = new();
    public static Dictionary<Type, UIBasePanel> m_PanelDics = new();
    public SceneObject? m_GlobalMask;

    // Printable type names back to panel types, learnt as panels are opened.
    private static readonly Dictionary<string, Type> PanelTypes = new(StringComparer.Ordinal);
    // Panels created but not yet registered (their template is loading).
    private static readonly Dictionary<Type, UIBasePanel> Loading = new();

    protected override void OnCreated()
    {
        m_2DUIRoot = new SceneObject(SceneObject.World, "UIRoot");
        m_DisUIRoot = new SceneObject(SceneObject.World, "DisUIRoot");
        Tools.SetParentKeepScale(m_2DUIRoot.Transform, Transform);
        Tools.SetParentKeepScale(m_DisUIRoot.Transform, Transform);
        m_BasePanels = new Stack<string>();
        m_PanelDics = new Dictionary<Type, UIBasePanel>();
        Loading.Clear();
        Tools.GetComponent<VibrateMobile>(SceneObject);
    }

    /// <summary>Opens the panel of type <typeparamref name="T"/>, creating it on first use (its template then loads).</summary>
    public T? OpenPanel<T>(UIOpenParameterBase? param, Action? callBack = null) where T : UIBasePanel
    {
        var type = typeof(T);
        var name = type.FullName!;
        PanelTypes[name] = type;
        if (m_PanelDics.TryGetValue(type, out var known))
        {
            if (!IsOpen(known)) PushPanel(name);
            known.OnInit(param, callBack);
            return (T)known;
        }
        if (Loading.TryGetValue(type, out var loading))
        {
            // The template is still loading: this opening runs once it has.
            PushPanel(name);
            loading.QueueOpen(param, callBack);
            return (T)loading;
        }
        PushPanel(name);
        var panel = (T)Activator.CreateInstance(type, new object?[] { param })!;
        if (!panel.IsLoaded)
        {
            Loading[type] = panel;
            panel.SetFirstCallBack(callBack);
        }
        return panel;
    }

    public T? GetPanel<T>() where T : UIBasePanel => m_PanelDics.TryGetValue(typeof(T), out var p) ? (T)p : null;

    /// <summary>Registers a panel under its type unless that type already has one.</summary>
    public void AddPanel(Type type, UIBasePanel panel)
    {
        Loading.Remove(type);
        m_PanelDics.TryAdd(type, panel);
    }

    public void PushPanel(string uiName)
    {
        if (m_BasePanels.Count > 0 && m_BasePanels.Peek() == uiName) return;
        m_BasePanels.Push(uiName);
    }

    public void PopPanel(string uiName)
    {
        if (m_BasePanels.Count > 0 && m_BasePanels.Peek() == uiName) m_BasePanels.Pop();
    }

    /// <summary>The registered panel named on top of the open stack; none while it loads or when the stack is empty.</summary>
    public UIBasePanel? GetTopPanel()
    {
        if (m_BasePanels.Count == 0) return null;
        var name = m_BasePanels.Peek();
        if (string.IsNullOrEmpty(name) || !PanelTypes.TryGetValue(name, out var type)) return null;
        return m_PanelDics.GetValueOrDefault(type);
    }

    /// <summary>True exactly when the panel's root is not on the "DisUI" layer.</summary>
    public bool IsOpen(UIBasePanel panel) => panel.PanelRoot is { } root && root.Layer != HiddenLayer;

    public SceneObject GetRootByType(GlobalEnum.CanvasType type) =>
        (type == GlobalEnum.CanvasType.DisUI ? m_DisUIRoot : m_2DUIRoot)!;

    /// <summary>Places the shared mask as the first child of <paramref name="parent"/>, stretched over it.</summary>
    public void SetMask(SceneObject parent)
    {
        if (m_Mask == null) return;
        var mask = m_Mask.Transform;
        Tools.SetParent(mask, parent.Transform, true);
        if (m_Mask.SceneObject.RectTransform is { } rt)
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = Vector2.Zero;
        }
    }

    /// <summary>The sorting order for a panel being opened: 5 above the highest registered panel.</summary>
    public int GetPlayerIndex()
    {
        var max = 0;
        foreach (var p in m_PanelDics.Values) max = Math.Max(max, p.SortingOrder);
        return max + Step;
    }

    /// <summary>Switches the full-screen input blocker on or off.</summary>
    public void IgnoreAllEvent(bool ignore) => m_GlobalMask?.SetActive(ignore);
}

using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Templates;
using Velmarsh.Engine.Tweening;
using Velmarsh.Engine.UI;
using Velmarsh.Game.Content;
using Velmarsh.Game.Core;

namespace Velmarsh.Game.UI;

/// <summary>
/// Base of every own panel: a plain object owning one copy of the template loaded by the panel's
/// name as address. Created on first opening, kept for the life of the process; closing hides the
/// copy under the hidden root on the "DisUI" layer, it never destroys it.
/// </summary>
public abstract class UIBasePanel
{
    protected Sequence? m_OpenSequence;
    protected Sequence? m_CloseSequence;
    protected bool m_CustomOpenSequence;
    protected bool m_CustomCloseSequence;
    protected UIManager? m_UIMgr;
    protected SceneObject? mPanelRoot;
    protected UIBasePanelEntity? mEntityBase;
    protected string mUiname;
    protected UIOpenParameterBase? mOpenParam;

    // Openings asked for while the template was still loading; they run, in order, once it has.
    private readonly List<(UIOpenParameterBase? Param, Action? CallBack)> _pendingOpens = new();
    private Action? _firstCallBack;

    protected UIBasePanel(string UIName, UIOpenParameterBase? param)
    {
        mUiname = UIName;
        mOpenParam = param;
        ResourceMgr.GetManager(LoadType.Resource)?.LoadAsset<ObjectTemplate>(UIName, OnPanelLoadComplete, false, null);
    }

    public string UIName => mUiname;

    /// <summary>The panel's copy of its template; none while it loads.</summary>
    public SceneObject? PanelRoot => mPanelRoot;

    public Transform? PanelTransform => mPanelRoot?.Transform;

    public bool Mask => mEntityBase is { m_Mask: true };

    public bool IsAlwaysShow => mEntityBase is { m_AlwaysShow: true };

    public int SortingOrder => mEntityBase?.ctrlCanvas?.SortingOrder ?? 0;

    public bool IsShowResource => mEntityBase is { m_ShowResource: true };

    /// <summary>True once the template has loaded and the panel is registered.</summary>
    internal bool IsLoaded => mPanelRoot != null;

    /// <summary>An opening that came while the template loads: it runs after the first one.</summary>
    internal void QueueOpen(UIOpenParameterBase? param, Action? callBack) => _pendingOpens.Add((param, callBack));

    internal void SetFirstCallBack(Action? callBack) => _firstCallBack = callBack;

    public void OnPanelLoadComplete(ObjectTemplate? template)
    {
        if (template == null) return; // nothing to copy: the panel is never registered or shown
        m_UIMgr = UIManager.Instance;
        if (m_UIMgr == null) return;
        mPanelRoot = template.Instantiate(m_UIMgr.GetRootByType(GlobalEnum.CanvasType.UI2D).Transform);
        mEntityBase = mPanelRoot.GetComponent<UIBasePanelEntity>();
        mPanelRoot.Name = mUiname;
        m_UIMgr.AddPanel(GetType(), this);
        OnLoadSuccess();
        var first = _firstCallBack;
        _firstCallBack = null;
        OnInit(mOpenParam, first);
        var pending = _pendingOpens.ToArray();
        _pendingOpens.Clear();
        foreach (var (param, callBack) in pending) OnInit(param, callBack);
    }

    public virtual void OnLoadSuccess()
    {
        var root = mPanelRoot!;
        root.SetActive(true);
        root.Layer = UIManager.ShownLayer;
        if (mEntityBase?.ctrlCanvas is { } canvas)
        {
            canvas.RenderMode = RenderMode.ThroughCamera;
            canvas.WorldCamera = m_UIMgr!.m_UICamera;
            canvas.PixelPerfect = true;
            canvas.OverrideSorting = true;
            canvas.SortingLayerName = "UI";
            canvas.SortingOrder = m_UIMgr.GetPlayerIndex();
        }
        root.AddComponent<AdaptUICamera>();
    }

    public virtual void OnInit(UIOpenParameterBase? param, Action? callBack)
    {
        mOpenParam = param;
        var mgr = m_UIMgr!;
        if (mEntityBase?.ctrlCanvas is { } canvas) canvas.SortingOrder = mgr.GetPlayerIndex();
        EventManager.OnPanelOpen.BroadCastEvent(mUiname);
        var root = mPanelRoot!;
        root.SetActive(true);
        root.Layer = UIManager.ShownLayer;
        SetParent(root.Transform, mgr.GetRootByType(GlobalEnum.CanvasType.UI2D).Transform);
        if (Mask) mgr.SetMask(root);
        ResetPanel();
        InitOpenTween();
        if (m_CustomOpenSequence && m_OpenSequence != null)
        {
            mgr.IgnoreAllEvent(true);
            m_OpenSequence.OnComplete(() =>
            {
                ScheduleCallBack(callBack);
                mgr.IgnoreAllEvent(false);
            });
            m_OpenSequence.Play();
        }
        else
        {
            m_OpenSequence?.Kill(); // never played: do not leave it paused in the tween runner
            Tools.Notify(callBack);
        }
        EventManager.OnUpdateResourcePanelOrder.BroadCastEvent();
    }

    /// <summary>Drops the reference to the close sequence; nothing calls it.</summary>
    public virtual void OnDestroy() => m_CloseSequence = null;

    /// <summary>Resets the panel's content; runs on every opening and every closing.</summary>
    public virtual void ResetPanel() { }

    public virtual void InitOpenTween() => m_OpenSequence = (Sequence)Tweens.Sequence().Pause();

    public virtual void InitCloseTween() => m_CloseSequence = (Sequence)Tweens.Sequence().Pause();

    /// <summary>Adds a tween to the open sequence, running with the tweens already in it.</summary>
    public Sequence AppendOpenTween(Tween tween)
    {
        m_CustomOpenSequence = true;
        return m_OpenSequence!.Join(tween);
    }

    public Sequence JoinOpenTween(Tween tween) => AppendOpenTween(tween);

    public Sequence AppendCloseTween(Tween tween)
    {
        m_CustomCloseSequence = true;
        return m_CloseSequence!.Join(tween);
    }

    public virtual void PreClose()
    {
        InitCloseTween();
        var top = m_UIMgr!.GetTopPanel();
        if (top is { IsAlwaysShow: false, Mask: true, PanelRoot: { } topRoot }) m_UIMgr.SetMask(topRoot);
    }

    public virtual void Close(Action? callBack)
    {
        if (IsAlwaysShow || mPanelRoot == null) return;
        var mgr = m_UIMgr!;
        mgr.PopPanel(GetType().FullName!);
        PreClose();
        SetParent(mPanelRoot.Transform, mgr.GetRootByType(GlobalEnum.CanvasType.DisUI).Transform);
        EventManager.OnUpdateResourcePanelOrder.BroadCastEvent();
        if (m_CustomCloseSequence && m_CloseSequence != null)
        {
            m_CloseSequence.OnComplete(() =>
            {
                ScheduleCallBack(callBack);
                DisableLayer();
                ResetPanel();
            });
            m_CloseSequence.Play();
        }
        else
        {
            m_CloseSequence?.Kill();
            DisableLayer();
            ResetPanel();
            callBack?.Invoke();
        }
    }

    /// <summary>The last step of a close: the root goes to the "DisUI" layer under the hidden root, its entity is put away.</summary>
    public void DisableLayer()
    {
        var root = mPanelRoot!;
        root.Layer = UIManager.HiddenLayer;
        SetParent(root.Transform, m_UIMgr!.GetRootByType(GlobalEnum.CanvasType.DisUI).Transform);
        mEntityBase?.Disabled();
        EventManager.OnPanelClose.BroadCastEvent(mUiname);
    }

    /// <summary>Puts <paramref name="child"/> under <paramref name="parent"/> with zero position and rotation and unit scale.</summary>
    public void SetParent(Transform child, Transform parent) => Tools.SetParent(child, parent, false);

    // Callbacks after a tween run 0.1 s later on the timer service.
    private static void ScheduleCallBack(Action? callBack) =>
        TimeMgr.Instance?.AddTask(0.1f, false, () => Tools.Notify(callBack), false);
}

using System.Numerics;
using Velmarsh.Engine.UI;
using Velmarsh.Game.Core;

namespace Velmarsh.Game.UI;

/// <summary>The component on the root of every panel template: its canvas and the panel's flags.</summary>
public class UIBasePanelEntity : UIFEventAutoRelease
{
    public Canvas? ctrlCanvas;

    /// <summary>Not read by the framework.</summary>
    public Vector2 m_ReferenceResolution = new(1080, 1920);

    /// <summary>The panel wants the shared mask behind it while it is on top.</summary>
    public bool m_Mask;

    /// <summary>The panel can never be closed.</summary>
    public bool m_AlwaysShow;

    public bool m_ShowResource;

    protected override void OnCreated() => ctrlCanvas = GetComponent<Canvas>();

    /// <summary>Releases the collected subscriptions, then deactivates the panel's object.</summary>
    public override void Disabled()
    {
        base.Disabled();
        SceneObject.SetActive(false);
    }
}

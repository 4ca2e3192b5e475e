using Velmarsh.Engine.Events;
using Velmarsh.Engine.Platform;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Game.UI;

/// <summary>Development builds only: F9 opens a floating tip with a sample message, to check its look.</summary>
public class TipSampleKey : Component
{
    public const string SampleMessage = "还未获得关键字";

    protected override void OnFrame()
    {
        if (!BuildInfo.IsDevelopmentBuild || !SceneObject.World.Input.WasKeyPressed(Key.F9)) return;
        UIManager.Instance?.OpenPanel<UITipPanel>(new UITipPanelParam(SampleMessage));
    }
}

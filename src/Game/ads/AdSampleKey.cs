using Velmarsh.Engine.Input;
using Velmarsh.Engine.Platform;
using Velmarsh.Engine.Scenes;
using Velmarsh.Game.Game;

namespace Velmarsh.Game.Ads;

/// <summary>Development builds only: V opens the rewarded-video offer, to check it and the video overlay.</summary>
public class AdSampleKey : Component
{
    protected override void OnFrame()
    {
        if (!BuildInfo.IsDevelopmentBuild || !SceneObject.World.Input.WasKeyPressed(Key.V)) return;
        GameMgr.Instance?.UIManager?.GetUI<IsPlayAdPanel>()?.Show();
    }
}

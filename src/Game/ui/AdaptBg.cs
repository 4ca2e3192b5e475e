using System.Numerics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Scenes;
using Velmarsh.Game.Core;

namespace Velmarsh.Game.UI;

/// <summary>Sizes a full-screen background sprite to the main camera's visible height, at the reference aspect.</summary>
public class AdaptBg : Component
{
    protected override void OnFirstRun()
    {
        if (GetComponent<WorldSprite>() is not { } sprite || Camera.Main is not { } camera) return;
        var s = camera.OrthographicSize / 5.4f * 1080f / 100f;
        sprite.Size = new Vector2(s / (GlobalGameData.StandardH / GlobalGameData.StandardW), s);
    }
}

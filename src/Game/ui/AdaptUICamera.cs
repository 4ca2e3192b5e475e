using System.Numerics;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;

namespace Velmarsh.Game.UI;

/// <summary>
/// Fits an own panel's canvas once, when created: scale against 1080 × 1920, matching height on a
/// screen wider than 9 : 16 and width otherwise.
/// </summary>
public class AdaptUICamera : Component
{
    public float StandardH = 1920f;
    public float StandardW = 1080f;

    protected override void OnCreated()
    {
        if (GetComponent<Canvas>() == null || GetComponent<CanvasScaler>() is not { } scaler) return;
        scaler.ScaleMode = CanvasScaleMode.FitReference;
        scaler.MatchMode = MatchMode.MatchWidthOrHeight;
        scaler.ReferenceResolution = new Vector2(StandardW, StandardH);
        scaler.MatchWidthOrHeight = AdaptScreen.IsWider(AdaptScreen.Size(SceneObject.World), StandardW, StandardH) ? 1f : 0f;
    }
}

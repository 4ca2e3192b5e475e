using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Scenes;
using Velmarsh.Game.Core;

namespace Velmarsh.Game.UI;

/// <summary>
/// Sets the main camera's visible height once, when created: the full reference height on a
/// screen wider than 9 : 16, otherwise the full reference width (and more height).
/// </summary>
public class MainCameraAdapt : Component
{
    public const float StandardSize = 9.6f;

    public Camera? mainCamera;
    public float StandardH;
    public float StandardW;

    protected override void OnCreated()
    {
        StandardH = GlobalGameData.StandardH;
        StandardW = GlobalGameData.StandardW;
        mainCamera = GetComponent<Camera>();
        if (mainCamera == null) return;
        var screen = AdaptScreen.Size(SceneObject.World);
        mainCamera.OrthographicSize = AdaptScreen.IsWider(screen, StandardW, StandardH)
            ? StandardSize
            : StandardW / StandardH / (screen.X / screen.Y) * StandardSize;
        GlobalGameData.CameraFactor = StandardSize / mainCamera.OrthographicSize;
    }
}

using System.Numerics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Skeletons;

namespace Velmarsh.Game.UI;

/// <summary>
/// Fits a full-screen skeletal background to the main camera once, when it first runs: the
/// object's scale follows the camera's orthographic size against the reference 9.6 (scale 1 on
/// the 1080 × 1920 screen). An object without a skeleton renderer is left alone.
/// </summary>
public sealed class AdaptSkeletonBg : Component
{
    private const float StandardSize = 9.6f;

    protected override void OnFirstRun()
    {
        if (SceneObject.GetComponent<SkeletonRenderer>() == null) return;
        if (Camera.Main is not { } camera) return;
        var k = camera.OrthographicSize / StandardSize;
        Transform.LocalScale = new Vector3(k, k, 0);
    }
}

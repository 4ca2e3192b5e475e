/*
 * Checks how the camera size, background sprite and canvas scaler adapt to the window, measured
 * against a 1080 x 1920 reference. Fit sets the window first, then builds a main camera, a
 * background and a panel with their fitting components, steps one frame and hands back the parts
 * to inspect. The last test puts the fitting components on an object that has nothing for them to
 * adjust.
 */
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.UI;
using Velmarsh.Game.Core;
using Velmarsh.Game.UI;

namespace Velmarsh.Game.Tests.UI;

public class ScreenFitTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private (Camera Camera, WorldSprite Bg, CanvasScaler Scaler) Fit(int w, int h, bool letterbox)
    {
        var world = _host.Host.World;
        world.Screen.SetSize(w, h);
        DisplaySettings.Of(world).Letterbox = letterbox;
        var camObj = new SceneObject("Main Camera");
        // Kept inactive until the camera is marked as main, so that MainCameraAdapt is not enabled
        // before the camera it works on is ready.
        camObj.SetActive(false);
        var camera = camObj.AddComponent<Camera>();
        camera.IsMain = true;
        camObj.AddComponent<MainCameraAdapt>();
        camObj.SetActive(true);
        var bg = new SceneObject("Bg").AddComponent<WorldSprite>();
        bg.SceneObject.AddComponent<AdaptBg>();
        var panel = new SceneObject("Panel", rect: true);
        panel.AddComponent<Canvas>();
        var scaler = panel.AddComponent<CanvasScaler>();
        panel.AddComponent<AdaptUICamera>();
        _host.Host.StepFrame();
        return (camera, bg, scaler);
    }

    /// <summary>
    /// Worked example for 1080 x 2340: 9.6 * 2340 / 1920 = 11.7 and 9.6 / 11.7 = 0.8205. The
    /// background is 2 * 11.7 = 23.4 high and 23.4 * 9 / 16 = 13.1625 wide.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 9.6f, 1f, 10.8f, 19.2f, 0f)]
    [InlineData(1080, 2340, 11.7f, 0.8205f, 13.1625f, 23.4f, 0f)]  // taller than 9 : 16: the whole width shows
    [InlineData(1536, 2048, 9.6f, 1f, 10.8f, 19.2f, 1f)]           // wider: the whole height shows, canvases match height
    [InlineData(540, 960, 9.6f, 1f, 10.8f, 19.2f, 0f)]             // exactly 9 : 16 counts as not wider
    public void The_fit_of_camera_background_and_canvas_follows_the_drawn_area(int w, int h, float ortho, float factor, float bgW, float bgH, float match)
    {
        var (camera, bg, scaler) = Fit(w, h, letterbox: false);
        Assert.Equal(ortho, camera.OrthographicSize, 3);
        Assert.Equal(factor, GlobalGameData.CameraFactor, 3);
        Assert.Equal(bgW, bg.Size.X, 2);
        Assert.Equal(bgH, bg.Size.Y, 2);
        Assert.Equal(match, scaler.MatchWidthOrHeight);
        Assert.Equal(new System.Numerics.Vector2(1080, 1920), scaler.ReferenceResolution);
    }

    /// <summary>
    /// Each size would fit differently without the letterbox: 1080 x 2340 would give 11.7 as above,
    /// and 1600 x 900 is wider than 9 : 16, which would set the match to 1.
    /// </summary>
    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1080, 2340)]
    public void In_a_letterboxed_window_the_drawn_area_is_the_reference_shape(int w, int h)
    {
        var (camera, _, scaler) = Fit(w, h, letterbox: true);
        Assert.Equal(9.6f, camera.OrthographicSize, 3);
        Assert.Equal(0f, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void Fit_components_without_their_camera_sprite_or_scaler_do_nothing()
    {
        var bare = new SceneObject("bare", rect: true);
        bare.AddComponent<MainCameraAdapt>();
        bare.AddComponent<AdaptBg>();
        bare.AddComponent<AdaptUICamera>();
        _host.Host.StepFrame();
        // With no Camera on its own object the component leaves mainCamera null instead of taking
        // one from elsewhere.
        Assert.Null(bare.GetComponent<MainCameraAdapt>()!.mainCamera);
    }
}

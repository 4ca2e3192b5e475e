using System.Numerics;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Templates;
using Velmarsh.Engine.UI;
using Velmarsh.Game.Presentation;
using Velmarsh.Game.UI;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.Tests.UI;

/// <summary>The shipped story screens, a floating tip and an overlay screen drawn together.</summary>
public class DrawOrderTests : IDisposable
{
    private readonly UiBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_tip_lies_above_the_story_screens_the_wave_works_on_them_and_overlay_tops_both()
    {
        StoryUIDefaults.RegisterComponentTypes();
        var wave = _bed.MainCamera.SceneObject.AddComponent<WaterWaveEffect>();
        wave.shader = "WaterWave";
        wave.ShowEffect();
        var printer = ResourceStore.Default.Load<ObjectTemplate>("Templates/Story/Printer")!.Instantiate();
        _bed.Host.Host.StepFrame();
        printer.GetComponent<CustomUI>()!.SetVisibleImmediate(true);
        var exit = new SceneObject("Exit", rect: true).AddComponent<Canvas>(); // what must stand above everything
        var exitImage = UiParts.Box<Image>("exitImage", exit, 0, 0, 1080, 1920);
        _bed.Manager.OpenPanel<UITipPanel>(new UITipPanelParam("还未获得关键字"));
        _bed.Until(() => _bed.Manager.GetPanel<UITipPanel>() != null);
        _bed.Host.Host.StepFrame();

        var list = DrawListBuilder.Build(_bed.Host.Host.World);
        var passes = list.Passes.Where(p => p.Count > 0).ToList();
        Assert.Equal(new Camera?[] { _bed.MainCamera, _bed.UICamera, null }, passes.Select(p => p.Camera));
        Assert.Single(passes[0].Effects); // the wave on the story screens
        Assert.Empty(passes[1].Effects);
        Assert.False(passes[1].Clear); // the UI camera keeps what the main camera drew

        var printerCanvas = printer.GetComponent<Canvas>()!;
        var tip = _bed.Manager.GetPanel<UITipPanel>()!;
        Assert.Same(_bed.MainCamera, printerCanvas.DrawCamera);
        Assert.Same(_bed.UICamera, tip.PanelRoot!.GetComponent<Canvas>()!.DrawCamera);

        // Hits follow the drawn order: the overlay screen first, then what lies on the story screens.
        var storyButton = UiParts.Box<Image>("storyButton", printerCanvas, 0, 0, 1080, 600);
        var hits = DrawListBuilder.RaycastAll(_bed.Host.Host.World, new Vector2(540, 300));
        Assert.Equal(new Graphic[] { exitImage, storyButton }, hits.Where(h => h == exitImage || h == storyButton));
        Assert.Same(exitImage, hits[0]);

        // A panel parked on "DisUI" is not drawn at all.
        tip.PanelRoot.Layer = Layers.NameToLayer("DisUI");
        Assert.Equal(0, DrawListBuilder.Build(_bed.Host.Host.World).Passes.Single(p => p.Camera == _bed.UICamera).Count);
    }
}

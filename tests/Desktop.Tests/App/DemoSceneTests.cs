/*
 * Plays the demo scene in a headless host and clicks its button twice, to see the lamp light and
 * go out again. Components, pointer events and the scene source are set up before LoadScene, and
 * the test moves time itself with StepFrame and Advance.
 */
using System.Numerics;
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Events;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Templates;
using Velmarsh.Engine.UI;
using Velmarsh.Samples;
using Velmarsh.Samples.Demo;
using UIText = Velmarsh.Engine.UI.Text;

namespace Velmarsh.Desktop.Tests.App;

public sealed class DemoSceneTests
{
    [Fact]
    public void The_demo_loads_from_its_template_and_its_button_lights_the_lamp_with_a_tween()
    {
        using var log = new CapturingLogSink();
        using var host = new HeadlessHost(540, 960);
        SampleComponents.Register();
        PointerEventSystem.Install(host.World);
        TemplateSceneSource.Install(host.World, new ResourceStore(RepoPaths.Content));
        Assert.NotNull(host.World.LoadScene("Demo"));
        host.StepFrame();
        Assert.Empty(log.Errors);

        var lamp = host.World.FindComponent<DemoLamp>()!;
        var seal = lamp.Seal!;
        var line = lamp.Line!;
        var label = lamp.ButtonLabel!;
        Assert.Equal("沼泽镇的雾，从未散去。", line.Value);
        Assert.Equal("点亮灯火", label.Value);
        // Kept from before the first click, so the end of the test can check that switching off
        // restores both colours.
        var darkSeal = seal.Color;
        var paper = line.Color;

        var button = host.World.FindObject("LampButton")!.RectTransform!.WorldRect;
        host.Advance(0.3f); // a player clicks a button once it has been on screen a moment (the press guard)
        host.Click(button.Center.X, button.Center.Y);
        Assert.True(lamp.IsLit);
        Assert.Equal("熄灭灯火", label.Value);
        // Looks in the middle of the tween, while the seal is swollen; a second later it must be
        // back at exactly its normal size.
        host.Advance(0.2f);
        Assert.True(seal.Transform.LocalScale.X > 1.05f, "the seal swells");
        host.Advance(1f);
        Assert.Equal(Vector3.One, seal.Transform.LocalScale);
        Assert.NotEqual(darkSeal, seal.Color);
        Assert.Equal(lamp.LineLit, line.Color);

        // The same point serves again, as the rectangle was measured once before the first click.
        host.Click(button.Center.X, button.Center.Y);
        host.Advance(1f);
        Assert.False(lamp.IsLit);
        Assert.Equal(darkSeal, seal.Color);
        Assert.Equal(paper, line.Color);
        Assert.Empty(log.Errors);
    }
}

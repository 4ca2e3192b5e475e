using System.Numerics;
using Velmarsh.Engine.Desktop.Hosting;

namespace Velmarsh.Desktop.Tests.Hosting;

public sealed class WindowLoopTests
{
    [Theory]
    [InlineData(540, 960, 540, 960, 0, 0, 0.5f, 959.5f)]      // top-left pixel: Y flips, pixel centre
    [InlineData(540, 960, 540, 960, 539, 959, 539.5f, 0.5f)]  // bottom-right pixel
    [InlineData(540, 960, 1080, 1920, 269.5f, 479.5f, 540, 960)] // high-density back buffer: scaled
    public void Window_points_become_back_buffer_pixels_with_y_up(int cw, int ch, int bw, int bh, float x, float y, float ex, float ey)
    {
        var mapper = new InputMapper { Surface = (cw, ch, bw, bh) };
        Assert.Equal(new Vector2(ex, ey), mapper.WindowToScreen(x, y));
    }

    [Fact]
    public void The_window_redraws_on_changes_and_requests_and_slows_down_when_still()
    {
        var gate = new RedrawGate { IdleAfter = 0.5 };
        // The first frames always draw (the window is appearing).
        Assert.True(gate.ShouldDraw(0, 0.016)); gate.Drawn(0);
        Assert.True(gate.ShouldDraw(0, 0.016)); gate.Drawn(0);
        Assert.True(gate.ShouldDraw(0, 0.016)); gate.Drawn(0);
        for (var i = 0; i < 40; i++) Assert.False(gate.ShouldDraw(0, 0.016));
        Assert.True(gate.Idle);

        Assert.True(gate.ShouldDraw(1, 0.033)); // the world changed
        Assert.False(gate.Idle);
        gate.Drawn(1);
        Assert.False(gate.ShouldDraw(1, 0.016));

        gate.Force(1); // a resize or a screenshot
        Assert.True(gate.ShouldDraw(1, 0.016)); gate.Drawn(1);
        Assert.False(gate.ShouldDraw(1, 0.016));

        // A pulsing mark is redrawn a few times a second and does not end the stillness.
        var gate2 = new RedrawGate { IdleAfter = 0.5, PulseRate = 3 };
        var pulses = 0;
        for (var t = 0.0; t < 2.0; t += 0.016)
        {
            if (gate2.PulseDue(t)) pulses++;
            gate2.ShouldDraw(-1, 0.016);
            if (t < 0.1) gate2.Drawn(-1);
        }
        Assert.Equal(6, pulses);
        Assert.True(gate2.Idle);

        // A list built while the world changed again is drawn once more.
        Assert.True(gate.ShouldDraw(3, 0.016)); gate.Drawn(2);
        Assert.True(gate.ShouldDraw(3, 0.016));
    }
}

public class WindowMinimumTests
{
    [Theory]
    [InlineData(200, 300, 360, 640)]
    [InlineData(1600, 500, 1600, 640)]
    [InlineData(540, 960, 540, 960)]
    public void A_window_smaller_than_the_minimum_grows_to_it(int w, int h, int expectedW, int expectedH) =>
        Assert.Equal((expectedW, expectedH), new Velmarsh.Engine.Desktop.Hosting.DesktopOptions().ClampToMinimum(w, h));
}

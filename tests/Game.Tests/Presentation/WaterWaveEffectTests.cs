/*
 * Tests the water wave screen effect: its start values, how a wave is started and restarted, which
 * shader values it sends, and when it stops asking for new frames. Each test has a main camera
 * carrying the effect, advances the host's clock, and reads the effect steps from a freshly built
 * draw list. The last two tests start the wave through ScreenEffectMgr instead of directly.
 */
using System.Numerics;
using Velmarsh.Engine.Input;
using Velmarsh.Engine.Rendering;
using Velmarsh.Engine.Scenes;
using Velmarsh.Game.Presentation;

namespace Velmarsh.Game.Tests.Presentation;

public class WaterWaveEffectTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly Camera _camera;
    private readonly WaterWaveEffect _wave;

    public WaterWaveEffectTests()
    {
        var obj = new SceneObject("Main Camera");
        _camera = obj.AddComponent<Camera>();
        _camera.IsMain = true;
        _wave = obj.AddComponent<WaterWaveEffect>();
        _wave.shader = "WaterWave";
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds the draw list anew on each call, so the values belong to the current time. Single
    /// throws unless exactly one pass belongs to the test camera.
    /// </summary>
    private List<EffectStep> Steps() => DrawListBuilder.Build(_host.Host.World).Passes.Single(p => p.Camera == _camera).Effects;

    private EffectStep Step() => Steps().Single();

    [Fact]
    public void A_new_wave_carries_its_start_values_and_copies_the_image_unchanged()
    {
        // This instance is not attached to any object and serves only to read the defaults;
        // Steps() below looks at the camera's own effect.
        var w = new WaterWaveEffect();
        Assert.Equal((60f, -30f, 1f, 0.3f, 0.3f, 0f), (w.distanceFactor, w.timeFactor, w.totalFactor, w.waveWidth, w.waveSpeed, w.waveStartTime));
        Assert.Equal(new Vector4(0.5f, 0.5f, 0, 0), w.startPos);
        Assert.False(w.showEffect);
        Assert.Empty(Steps()); // before the first wave the camera image passes unchanged
    }

    [Fact]
    public void A_second_call_a_second_later_restarts_the_wave_from_distance_zero()
    {
        // Time passes before the first wave so that a distance measured from the start of the
        // world, rather than from ShowEffect, would show up as wrong.
        _host.Host.Advance(2f);
        _wave.ShowEffect();
        Assert.Equal(Vector4.Zero, _wave.startPos);
        _host.Host.Advance(1f);
        // The distance is the time since the start times waveSpeed: 1 second at 0.3 gives 0.3.
        Assert.Equal(0.3f, Step().Floats["_curWaveDis"], 2);
        _wave.ShowEffect();
        var step = Step();
        Assert.Equal(0f, step.Floats["_curWaveDis"], 3);
        Assert.Equal(new[] { "_distanceFactor", "_timeFactor", "_totalFactor", "_waveWidth", "_curWaveDis" }, step.Floats.Keys);
        Assert.Equal((60f, -30f, 1f, 0.3f), (step.Floats["_distanceFactor"], step.Floats["_timeFactor"], step.Floats["_totalFactor"], step.Floats["_waveWidth"]));
        Assert.Equal(Vector4.Zero, step.Vectors["_startPos"]);
    }

    [Fact]
    public void Key_A_starts_a_wave()
    {
        _host.Host.PressKey(Key.A);
        Assert.True(_wave.showEffect);
    }

    [Fact]
    public void The_wave_marks_frames_changed_until_it_has_left_the_screen()
    {
        var world = _host.Host.World;
        // The first frame takes in the changes made by the setup, so the version read next is that
        // of a settled screen.
        _host.Host.StepFrame();
        var before = world.VisualVersion;
        _host.Host.Advance(1f);
        Assert.Equal(before, world.VisualVersion); // idle: a still screen
        _wave.ShowEffect();
        var changes = new List<long>();
        for (var t = 0; t < 8; t++)
        {
            var v = world.VisualVersion;
            _host.Host.Advance(1f);
            changes.Add(world.VisualVersion - v);
        }
        // From the lower-left corner the ring must pass the far corner (√(0.5625² + 1) ≈ 1.147)
        // plus its width 0.3 at 0.3 a second: about 4.8 s.
        Assert.All(changes.Take(4), c => Assert.True(c > 0));
        // The fifth second, index 4, is left unchecked because the wave ends inside it: (1.147 +
        // 0.3) / 0.3 is about 4.82 seconds.
        Assert.All(changes.Skip(5), c => Assert.Equal(0, c));
        Assert.True(_wave.showEffect); // never switched off
        Assert.Empty(Steps()); // but left out: it would change nothing
    }

    [Fact]
    public void Without_a_shader_the_image_is_copied_plainly()
    {
        _wave.shader = null;
        _wave.ShowEffect();
        Assert.Equal("Copy", Step().Effect);
    }

    [Fact]
    public void The_manager_starts_the_main_camera_wave_and_does_nothing_without_one()
    {
        ScreenEffectMgr.Instance!.ShowWaveEffect();
        Assert.True(_wave.showEffect);
        Assert.Same(_wave, ScreenEffectMgr.Instance.m_WaveEffect);
    }

    [Fact]
    public void The_manager_without_a_wave_on_the_main_camera_does_nothing()
    {
        // The camera with the wave is destroyed at once, so the bare camera is the main one when
        // the manager looks for a wave.
        SceneObject.DestroyNow(_camera.SceneObject);
        var bare = new SceneObject("Other").AddComponent<Camera>();
        bare.IsMain = true;
        ScreenEffectMgr.Instance!.ShowWaveEffect();
        Assert.Null(ScreenEffectMgr.Instance.m_WaveEffect);
    }
}

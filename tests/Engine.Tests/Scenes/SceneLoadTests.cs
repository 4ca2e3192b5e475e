/*
 * Steps a headless host frame by frame through asynchronous scene loads and checks what the
 * operation reports: its progress, its completion and, for an unknown scene, its error.
 */
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Scenes;

namespace Velmarsh.Engine.Tests.Scenes;

public class SceneLoadTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Progress_holds_at_ninety_percent_until_activation_is_allowed()
    {
        _host.World.RegisterScene("Main", _ => new SceneObject("main-root"));
        // Created before the load, so it belongs to the scene being replaced; its destruction
        // marks the moment of the switch.
        var old = new SceneObject("old-root");
        var op = _host.World.LoadSceneAsync("Main");
        op.AllowActivation = false;

        var seen = new List<float>();
        for (var i = 0; i < 6; i++) { _host.StepFrame(); seen.Add(op.Progress); }
        // One frame reaches 0.5 and the second 0.9, where it stays while activation is held back.
        Assert.Equal(new[] { 0.5f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f }, seen);
        Assert.False(op.IsDone);
        Assert.False(old.IsDestroyed);

        var completed = 0;
        op.Completed += _ => completed++;
        op.AllowActivation = true;
        _host.StepFrame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.True(old.IsDestroyed);
        Assert.NotNull(_host.World.FindObject("main-root"));
        op.Completed += _ => completed++;  // attaching to a done operation fires at once
        Assert.Equal(2, completed);
    }

    [Fact]
    public void Missing_scene_fails_with_an_error()
    {
        using var log = new Velmarsh.Engine.Diagnostics.CapturingLogSink();
        var op = _host.World.LoadSceneAsync("Nowhere");
        // The unknown name does not throw from LoadSceneAsync; the operation ends as done with an
        // error.
        _host.StepFrame();
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        Assert.Contains(log.Errors, e => e.Contains("Nowhere"));
    }
}

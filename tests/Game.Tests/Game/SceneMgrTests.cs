/*
 * Drives the scene loader frame by frame on a test host and checks the progress numbers it reports
 * and the moment the scene switches. The constructor registers a "Main" scene and collects the
 * reported values in a list, which CountUp then compares with 0 to 100. LoadSceneAsync starts a
 * load; with active false the switch waits for ComeInScene, with active true it follows the count
 * by itself.
 */
using Velmarsh.Engine.Scenes;
using Velmarsh.Game.Game;

namespace Velmarsh.Game.Tests.Game;

public class SceneMgrTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<int> _values = new();
    private readonly SceneMgr _scenes = SceneMgr.Instance!;

    public SceneMgrTests()
    {
        _host.Host.World.RegisterScene("Main", _ => new SceneObject("MainRoot"));
        // Subscribed before any load, because the 0 is reported inside the LoadSceneAsync call
        // itself.
        _scenes.ProgressValueNotify += _values.Add;
    }

    public void Dispose() => _host.Dispose();

    private bool MainActive => _host.Host.World.ActiveScene.Name == "Main";

    /// <summary>
    /// Compares only the first 101 values, since a load still waiting for activation goes on
    /// repeating 100.
    /// </summary>
    private void CountUp()
    {
        // 0 at once, nothing while the scene loads, then 1..100 one per 0.01 s wait (a frame each here)
        Assert.True(_host.Host.RunUntil(() => _values.Count >= 101, 10f));
        Assert.Equal(Enumerable.Range(0, 101), _values.Take(101));
    }

    [Fact]
    public void Without_activation_the_listener_sees_0_then_1_to_100_then_100_each_frame_until_told()
    {
        _scenes.LoadSceneAsync("Main", active: false);
        Assert.Equal(new[] { 0 }, _values);
        _host.Host.StepFrame(0.02f);
        Assert.Equal(new[] { 0 }, _values); // still loading
        CountUp();
        _host.Host.Advance(1f);
        Assert.False(MainActive);
        Assert.All(_values.Skip(101), v => Assert.Equal(100, v));
        // The count itself takes 101 entries, so more than 120 means that at least 20 repeats of
        // 100 arrived while waiting.
        Assert.True(_values.Count > 120);

        _scenes.ComeInScene();
        Assert.True(_host.Host.RunUntil(() => MainActive, 1f));
        Assert.Same(_scenes, SceneMgr.Instance); // the loader survives the switch
        var after = _values.Count;
        _host.Host.Advance(0.2f);
        Assert.Equal(after, _values.Count); // the routine ended with the load
    }

    [Fact]
    public void With_activation_the_scene_switches_by_itself_once_the_count_reached_100()
    {
        _scenes.LoadSceneAsync("Main", active: true);
        CountUp();
        Assert.True(_host.Host.RunUntil(() => MainActive, 1f));
        Assert.NotNull(_host.Host.World.FindObject("MainRoot"));
    }

    [Fact]
    public void ComeInScene_from_a_listener_at_95_holds_for_the_rest_of_the_count()
    {
        // The request comes while the count is still running. It has to be remembered until the
        // scene can switch, because nothing calls ComeInScene a second time.
        _scenes.ProgressValueNotify += v => { if (v == 95) _scenes.ComeInScene(); };
        _scenes.LoadSceneAsync("Main", active: false);
        Assert.True(_host.Host.RunUntil(() => MainActive, 10f));
        Assert.Contains(95, _values);
    }

    [Fact]
    public void A_throwing_listener_does_not_stop_the_others()
    {
        // Removes the constructor's handler so that the throwing one is first in line; the list
        // still reaching 100 shows that the one after it is called.
        _scenes.ProgressValueNotify = null;
        _scenes.ProgressValueNotify += _ => throw new InvalidOperationException("listener");
        _scenes.ProgressValueNotify += _values.Add;
        using var log = new Velmarsh.Engine.Diagnostics.CapturingLogSink();
        _scenes.LoadSceneAsync("Main", active: true);
        Assert.True(_host.Host.RunUntil(() => MainActive, 10f));
        Assert.Equal(100, _values.Max());
    }

    [Fact]
    public void A_second_load_replaces_the_first_count()
    {
        _host.Host.World.RegisterScene("Other", _ => new SceneObject("OtherRoot"));
        _scenes.LoadSceneAsync("Main", active: false);
        _host.Host.Advance(0.5f);
        // Drops what the first load reported, so CountUp starts at the second load's 0. A first
        // routine still counting would put its numbers in between and break the sequence.
        _values.Clear();
        _scenes.LoadSceneAsync("Other", active: true);
        CountUp();  // one clean count: the first routine no longer reports
        Assert.True(_host.Host.RunUntil(() => _host.Host.World.ActiveScene.Name == "Other", 1f));
    }
}

/*
 * Checks how Singleton finds, creates and gives up its instance, using Probe as the sample type.
 * Instance takes a component from the current world or makes one, and refuses after destruction
 * unless GlobalGameData.ResetSingleton is set or a new world has started.
 */
using Velmarsh.Engine.Scenes;
using Velmarsh.Game.Core;

namespace Velmarsh.Game.Tests.Core;

public class SingletonTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose()
    {
        // The flag is static, so leaving it set would change the outcome of later tests.
        GlobalGameData.ResetSingleton = false;
        _host.Dispose();
    }

    public sealed class Probe : Singleton<Probe> { }

    [Fact]
    public void First_use_makes_an_object_named_after_the_type_and_later_uses_get_the_same()
    {
        var first = Probe.Instance!;
        Assert.Equal("Probe", first.SceneObject.Name);
        Assert.Same(first, Probe.Instance);
    }

    [Fact]
    public void A_component_already_in_the_scene_is_taken_even_on_an_inactive_object()
    {
        var obj = new SceneObject("Holder");
        // An inactive holder shows that the search also covers inactive objects.
        obj.SetActive(false);
        var placed = obj.AddComponent<Probe>();
        Assert.Same(placed, Probe.Instance);
    }

    [Fact]
    public void After_destruction_instance_is_none_unless_reset_is_allowed()
    {
        var first = Probe.Instance!;
        SceneObject.DestroyNow(first.SceneObject);
        Assert.True(Probe.Destory);
        Assert.Null(Probe.Instance);
        GlobalGameData.ResetSingleton = true;
        var again = Probe.Instance;
        Assert.NotNull(again);
        Assert.NotSame(first, again);
    }

    [Fact]
    public void A_new_world_starts_without_the_destroyed_flag()
    {
        SceneObject.DestroyNow(Probe.Instance!.SceneObject);
        // Creating a second host replaces the current world and clears the flag left by the
        // destruction above.
        using var next = new TestHost();
        Assert.False(Probe.Destory);
        Assert.Same(next.Host.World, Probe.Instance!.SceneObject.World);
    }

    [Fact]
    public void Instance_is_made_once_under_concurrent_first_use()
    {
        var seen = new Probe?[8];
        // The current world is set inside each iteration so that whichever thread runs it looks in
        // this host's world.
        Parallel.For(0, seen.Length, i => { World.Current = _host.Host.World; seen[i] = Probe.Instance; });
        Assert.All(seen, p => Assert.Same(seen[0], p));
        // Equal references alone would not reveal a surplus component left in the scene, so the
        // world is counted too.
        Assert.Single(_host.Host.World.FindComponents<Probe>(includeInactive: true));
    }
}

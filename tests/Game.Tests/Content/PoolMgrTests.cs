/*
 * Checks the pool that hands out copies of a template by address and queues them when they are
 * given back. Take runs frames until a copy arrives, since a first load finishes later, while a
 * queued copy is handed over at once. The host, content folder and log are set up before the pool
 * is fetched, and are disposed in reverse order.
 */
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Scenes;
using Velmarsh.Game.Content;

namespace Velmarsh.Game.Tests.Content;

public class PoolMgrTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly ContentFolder _content = new ContentFolder(("Fx/Spark.json", """{"name":"Spark"}""")).AsDefault();
    private readonly CapturingLogSink _log = new();
    private readonly PoolMgr _pool = PoolMgr.Instance!;

    public void Dispose()
    {
        _log.Dispose();
        _content.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The Spark template holds only a name, so the Fx that a callback receives has been added by
    /// the pool.
    /// </summary>
    public sealed class Fx : Component { }

    private Fx Take()
    {
        Fx? got = null;
        _pool.GetEntity<Fx>("Fx/Spark", f => got = f);
        // Also right for a queued copy: the callback has then run already and the condition holds
        // from the start.
        Assert.True(_host.Pump(() => got != null));
        return got!;
    }

    [Fact]
    public void Empty_address_never_calls_back()
    {
        var called = false;
        _pool.GetEntity<Fx>("", _ => called = true);
        _pool.GetEntity<Fx>(null!, _ => called = true);
        // Runs a few steps so that a delayed callback would be caught too.
        _host.Host.StepFixed(5);
        Assert.False(called);
    }

    [Fact]
    public void New_copy_is_named_after_its_address_and_comes_back_oldest_first_before_returning()
    {
        var a = Take();
        var b = Take();
        Assert.Equal("Fx/Spark", a.SceneObject.Name);
        Assert.NotSame(a, b);
        Assert.True(_pool.DisposeEntity(a.SceneObject, false));
        Assert.True(_pool.DisposeEntity(b.SceneObject, false));
        Assert.False(a.SceneObject.ActiveSelf);
        Fx? again = null;
        // Nothing is pumped after this call, so the next assertion passes only if the callback ran
        // before it returned.
        _pool.GetEntity<Fx>("Fx/Spark", f => again = f);
        Assert.Same(a, again); // at once, the oldest
        Assert.True(a.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Giving_back_twice_queues_once()
    {
        var a = Take();
        Assert.True(_pool.DisposeEntity(a.SceneObject, false));
        // The second return also reports true; only the queue count and the log tell it from the
        // first.
        Assert.True(_pool.DisposeEntity(a.SceneObject, false));
        Assert.Equal(1, _pool.QueuedCount("Fx/Spark"));
        Assert.Equal("<color=#ffff00ff>对象已经回收过了-->Fx/Spark</color>", _log.Infos[^1]);
    }

    [Fact]
    public void Foreign_or_nameless_objects_are_refused_unless_destroy_is_asked()
    {
        var foreign = new SceneObject("Stranger");
        Assert.False(_pool.DisposeEntity(foreign, false));
        Assert.Equal("资源不是来自对象池：Stranger", _log.Warnings[^1]);
        var nameless = new SceneObject("");
        Assert.False(_pool.DisposeEntity(nameless, false));
        Assert.Equal("回收对象资源路径不能为空！", _log.Warnings[^1]);
        Assert.False(_pool.DisposeEntity(null, false));
        // The same stranger refused above is accepted once the second argument is true, and is
        // destroyed, not queued.
        Assert.True(_pool.DisposeEntity(foreign, true));
        Assert.True(foreign.IsDestroyed);
    }

    [Fact]
    public void An_address_queues_at_most_twenty_one_and_the_next_is_destroyed()
    {
        // ToList takes all 22 copies before any goes back. Returned one by one, the same copy
        // would be handed out again and the queue would never grow past one.
        var copies = Enumerable.Range(0, 22).Select(_ => Take()).ToList();
        var results = copies.Select(c => _pool.DisposeEntity(c.SceneObject, false)).ToList();
        Assert.All(results.Take(21), Assert.True);
        // Index 21 is the 22nd copy: the queue already holds 21, so this one is refused and
        // destroyed.
        Assert.False(results[21]);
        Assert.Equal(21, _pool.QueuedCount("Fx/Spark"));
        Assert.True(copies[21].SceneObject.IsDestroyed);
        Assert.Equal("<color=#ff0000ff>Fx/Spark真正销毁！对象池已满！</color>", _log.Infos[^1]);
    }

    [Fact]
    public void A_missing_template_is_silent_and_never_calls_back()
    {
        var called = 0;
        _pool.GetEntity<Fx>("Fx/Missing", _ => called++);
        Assert.True(_host.Pump(() => ResourcesLoader.Instance!.HasHandle("Fx/Missing")));
        _host.Host.Advance(0.5f);
        // A failed address keeps its handle, so this request meets a load that has already ended
        // with nothing, a different path from the first. Neither may call back.
        _pool.GetEntity<Fx>("Fx/Missing", _ => called++);
        _host.Host.Advance(0.5f);
        Assert.Equal(0, called);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_throwing_subscriber_is_logged_and_the_copy_still_handed_out()
    {
        Fx? got = null;
        // This subscriber comes first in the delegate. Invoking the delegate as a whole would stop
        // at its exception, so the second one gets the copy only if the pool calls each subscriber
        // separately.
        Action<Fx> cb = _ => throw new InvalidOperationException("boom");
        cb += f => got = f;
        _pool.GetEntity("Fx/Spark", cb);
        Assert.True(_host.Pump(() => got != null));
        Assert.StartsWith("action通知异常-->", Assert.Single(_log.Errors));
    }
}

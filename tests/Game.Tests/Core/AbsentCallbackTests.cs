/*
 * Runs operations that take a callback with null in its place and checks that they neither throw
 * nor log an error, yet still do their work. Operations supplies names, Run maps each name to
 * calls on the timer, loaders, pool, scene manager or Tools, and the single theory wraps Run and
 * inspects the log. Since a null callback cannot report completion, the cases watch something
 * else: a task count, a second request that has a callback, or an object appearing in the world.
 */
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Templates;
using Velmarsh.Game.Content;
using Velmarsh.Game.Core;
using Velmarsh.Game.Game;
using Velmarsh.Game.Tests.Content;

namespace Velmarsh.Game.Tests.Core;

/// <summary>Every operation of the game that takes a callback accepts none: it does its work and calls nobody.</summary>
public sealed class AbsentCallbackTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// Holds the one template that the loader and pool cases ask for; Fx/Missing is deliberately
    /// not in it.
    /// </summary>
    private readonly ContentFolder _content = new ContentFolder(("Fx/Spark.json", """{"name":"Spark"}""")).AsDefault();
    private readonly CapturingLogSink _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _content.Dispose();
        _host.Dispose();
    }

    public sealed class Fx : Component { }

    /// <summary>
    /// Each name must match a case label in Run exactly, because an unmatched name throws there and
    /// fails the test.
    /// </summary>
    public static TheoryData<string> Operations => new()
    {
        "notify", "timer task", "timer task run at once", "repeating timer task", "timer remove, pause and resume",
        "asset load", "asset load of a missing address", "asset load already done", "empty loader",
        "pool entity", "scene load progress",
    };

    private void Run(string operation)
    {
        var timer = TimeMgr.Instance!;
        var loader = (ResourcesLoader)ResourceMgr.GetManager(LoadType.Resource)!;
        switch (operation)
        {
            case "notify":
                Tools.Notify(null);
                Tools.Notify<int>(null, 1);
                break;
            case "timer task":
                // The arguments are delay, repeat, callback and whether to run at once. A task
                // without a callback must still expire and leave the list.
                timer.AddTask(0.02f, false, null, false);
                _host.Host.StepFixed(2);
                Assert.Equal(0, timer.TaskCount);
                break;
            case "timer task run at once":
                timer.AddTask(0.02f, false, null, true);
                _host.Host.StepFixed(2);
                Assert.Equal(0, timer.TaskCount);
                break;
            case "repeating timer task":
                timer.AddTask(0.02f, true, null, false);
                _host.Host.StepFixed(3);
                // A repeating task stays listed after its delay has passed, even with nothing to
                // call.
                Assert.Equal(1, timer.TaskCount);
                break;
            case "timer remove, pause and resume":
                // A task with no callback sits beside one with a callback: lookups still find the latter.
                Action fire = () => { };
                timer.AddTask(1f, false, null, false);
                timer.AddTask(1f, false, fire, false);
                Assert.True(timer.PauseTask(fire));
                Assert.True(timer.ResumeTask(fire));
                Assert.True(timer.RemoveTask(fire));
                // The task without a callback is still in the list here, so false shows that null
                // never matches it.
                Assert.False(timer.RemoveTask(null));
                Assert.False(timer.PauseTask(null));
                Assert.False(timer.ResumeTask(null));
                break;
            case "asset load":
            {
                // The second request shares the first one's load and completes after it.
                var done = false;
                // The request without a callback goes first, so its completion is handled before
                // the one that sets done.
                loader.LoadAsset<ObjectTemplate>("Fx/Spark", null, true, null);
                loader.LoadAsset<ObjectTemplate>("Fx/Spark", _ => done = true, false, null);
                Assert.True(_host.Pump(() => done));
                break;
            }
            case "asset load of a missing address":
            {
                var failed = false;
                loader.LoadAsset<ObjectTemplate>("Fx/Missing", null, false, null);
                // The last argument is the failure callback. Only the second request has one, so
                // reaching it shows that the first failure passed without harm.
                loader.LoadAsset<ObjectTemplate>("Fx/Missing", null, false, () => failed = true);
                Assert.True(_host.Pump(() => failed));
                _log.Clear(); // the store's own report of the missing address
                break;
            }
            case "asset load already done":
                ObjectTemplate? first = null;
                loader.LoadAsset<ObjectTemplate>("Fx/Spark", t => first = t, false, null);
                // Waiting for this load makes the two requests below meet an asset that is already
                // there.
                Assert.True(_host.Pump(() => first != null));
                loader.LoadAsset<ObjectTemplate>("Fx/Spark", null, false, null);
                loader.LoadAsset<ObjectTemplate>("Fx/Spark", null, true, null);
                break;
            case "empty loader":
                // This manager gets both kinds of request and nothing is awaited; the case asks
                // only that the calls return without a fault.
                var empty = ResourceMgr.GetManager(LoadType.AssetBundle)!;
                empty.LoadAsset<ObjectTemplate>("Fx/Spark", null, false, null);
                empty.LoadAsync<ObjectTemplate>("Fx/Spark", AssetType.Prefab, null);
                break;
            case "pool entity":
                PoolMgr.Instance!.GetEntity<Fx>("Fx/Spark", null);
                // The pooled object is named after its address, which lets the wait find it in the
                // world.
                Assert.True(_host.Pump(() => _host.Host.World.FindObject("Fx/Spark") != null));
                break;
            case "scene load progress":
                // The root object exists only to show that the scene was loaded.
                _host.Host.World.RegisterScene("Next", _ => new SceneObject("next-root"));
                SceneMgr.Instance!.LoadSceneAsync("Next", true);
                Assert.True(_host.Pump(() => _host.Host.World.FindObject("next-root") != null));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(operation), operation, null);
        }
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void An_absent_callback_is_no_fault(string operation)
    {
        // Failed assertions inside Run are exceptions as well, so they are captured here and
        // reported by the next line.
        var thrown = Record.Exception(() => Run(operation));
        Assert.Null(thrown);
        // Three further steps give delayed work a chance to fail before the log is read.
        _host.Host.StepFixed(3);
        Assert.Empty(_log.Errors);
    }
}

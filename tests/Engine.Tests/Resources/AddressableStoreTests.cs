/*
 * Exercises asynchronous loading by address against a temporary content folder. LoadAsync returns
 * an operation handle at once, the read runs on the thread pool, and the result is delivered on
 * the main thread while the headless host runs a frame. A test therefore has to pump or step the
 * host before it looks at a result. Handles for the same type and address share one load and are
 * counted until Release gives them back. xUnit builds a new instance per test, so the host, the
 * folder and the address file start fresh.
 */
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Templates;

namespace Velmarsh.Engine.Tests.Resources;

public class AddressableStoreTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ContentFolder _content = new();

    public AddressableStoreTests()
    {
        // The address file maps a short address to a content path without extension, so "Short"
        // ends at Jsons/A.json. Addresses that it does not list, such as "Jsons/B", are used as
        // content paths directly.
        _content.Write("Jsons/A.json", "a").Write("Jsons/B.json", "b").Write("Jsons/C.json", "c")
            .Write("Templates/Tip.json", "{\"name\":\"Tip\"}")
            .Write("addresses.json", "{\"TipPanel\":\"Templates/Tip\", \"Short\": \"Jsons/A\"}");
    }

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void A_load_runs_off_the_frame_and_completes_on_the_main_thread_in_a_later_frame()
    {
        var store = new AddressableStore(_content.Store);
        var mainThread = Environment.CurrentManagedThreadId;
        int? completedOn = null;
        long? completedFrame = null;

        var op = store.LoadAsync<TextAsset>("Short");
        // Subscribed before a frame has run, so the handler fires from inside PumpUntil and
        // records the thread and frame of the delivery.
        op.Completed += o => { completedOn = Environment.CurrentManagedThreadId; completedFrame = _host.World.Time.FrameCount; };

        // Still Running even if the pool has already read the file, because completion waits for
        // the host to run a frame.
        Assert.Equal(AssetOperationStatus.Running, op.Status);
        Assert.False(op.IsDone);
        Assert.True(_host.PumpUntil(() => op.IsDone));
        Assert.Equal(AssetOperationStatus.Succeeded, op.Status);
        Assert.Equal("a", op.Result!.Text);
        // The untyped base handle must expose the same object as the typed one, since Completed
        // handlers receive the base view and cast its Result.
        Assert.Same(op.Result, ((AssetOperation)op).Result);
        Assert.Equal(mainThread, completedOn);
        Assert.True(completedFrame >= 1);

        var late = 0;
        op.Completed += _ => late++; // attached to a done operation: runs at once
        Assert.Equal(1, late);
    }

    [Fact]
    public void The_catalogue_maps_addresses_and_a_missing_address_fails_without_an_exception()
    {
        var store = new AddressableStore(_content.Store);
        var tip = store.LoadAsync<ObjectTemplate>("TipPanel");
        // This address is neither in the address file nor a file in the folder. The failure is
        // reported through Status, Error and OperationException, and nothing is thrown at the
        // caller or out of the pump.
        var missing = store.LoadAsync<Sprite>("NoSuchThing");
        var failedEvents = 0;
        missing.Completed += _ => failedEvents++;

        Assert.True(_host.PumpUntil(() => tip.IsDone && missing.IsDone));

        Assert.Equal("Tip", tip.Result!.RootName);
        Assert.Equal(AssetOperationStatus.Failed, missing.Status);
        Assert.Null(missing.Result);
        Assert.IsType<AssetLoadException>(missing.OperationException);
        Assert.Contains("NoSuchThing", missing.Error);
        // Completed fires for a failure too, and just once, so a waiting caller is not left
        // hanging.
        Assert.Equal(1, failedEvents);
    }

    [Fact]
    public void Loads_finishing_in_the_same_frame_complete_in_request_order_and_later_ones_in_later_frames()
    {
        var gates = new Dictionary<string, TaskCompletionSource>();
        // The second argument wraps the read, which lets the test hold it back. It is called
        // during LoadAsync, so the gate keys follow request order: "#0" is A, "#1" is B and "#2"
        // is C.
        var store = new AddressableStore(_content.Store, load =>
        {
            var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            gates[$"#{gates.Count}"] = gate;
            // The real read starts only after its gate opens, and it runs on the pool rather than
            // on the test thread that opens the gate.
            return gate.Task.ContinueWith(_ => load(), TaskScheduler.Default);
        });
        var order = new List<string>();
        foreach (var name in new[] { "Jsons/A", "Jsons/B", "Jsons/C" })
            store.LoadAsync<TextAsset>(name).Completed += o => order.Add(((TextAsset)o.Result!).Text);

        gates["#1"].SetResult(); // B finishes first, alone
        Assert.True(_host.PumpUntil(() => order.Count == 1));
        gates["#2"].SetResult();
        gates["#0"].SetResult();
        // Both reads finish (on the pool) before the next frame runs.
        Assert.True(SpinWait.SpinUntil(() => MainThread.Pending >= 2, 5000));
        // A single frame must deliver both results. Without the wait for two pending entries, one
        // read could slip into a later frame and the order would depend on timing.
        _host.StepFrame();

        // B came alone in an earlier frame. C's gate was opened before A's, yet "a" precedes "c"
        // because results that share a frame are sorted by request.
        Assert.Equal(new[] { "b", "a", "c" }, order);
    }

    [Fact]
    public void Handles_share_one_load_and_the_asset_is_dropped_when_the_last_is_released()
    {
        var loads = 0;
        // Counts the reads that are really started, as opposed to the handles that are handed out.
        var store = new AddressableStore(_content.Store, load => { Interlocked.Increment(ref loads); return Task.Run(load); });

        var first = store.LoadAsync<TextAsset>("Jsons/A");
        var second = store.LoadAsync<TextAsset>("Jsons/A"); // while the first is running
        Assert.True(_host.PumpUntil(() => first.IsDone && second.IsDone));
        Assert.Equal(1, loads);
        Assert.Same(first.Result, second.Result);

        var third = store.LoadAsync<TextAsset>("Jsons/A"); // already loaded: done at once
        Assert.True(third.IsDone);
        Assert.Same(first.Result, third.Result);
        // The count follows handles, not loads: three handles are open although one read took
        // place.
        Assert.Equal(3, store.ReferenceCount<TextAsset>("Jsons/A"));

        store.Release(first);
        store.Release(second);
        store.Release(third);
        Assert.Equal(0, store.ReferenceCount<TextAsset>("Jsons/A"));

        // With the count at zero the asset is gone, so this load starts a second read and yields a
        // new object instead of finishing at once.
        var again = store.LoadAsync<TextAsset>("Jsons/A");
        Assert.False(again.IsDone);
        Assert.True(_host.PumpUntil(() => again.IsDone));
        Assert.NotSame(first.Result, again.Result);
        Assert.Equal(2, loads);
    }

    [Fact]
    public void Releasing_a_handle_twice_is_an_error_and_does_not_drop_other_handles()
    {
        var store = new AddressableStore(_content.Store);
        var first = store.LoadAsync<TextAsset>("Jsons/B");
        var second = store.LoadAsync<TextAsset>("Jsons/B");
        Assert.True(_host.PumpUntil(() => second.IsDone));
        using var log = new CapturingLogSink();

        store.Release(first);
        // The handle itself remembers its release, so the repeat logs an error and leaves the
        // count alone: 2 - 1 = 1, not 0. The second handle keeps its asset.
        store.Release(first);

        Assert.Single(log.Errors, e => e.Contains("already released"));
        Assert.True(first.IsReleased);
        Assert.Equal(1, store.ReferenceCount<TextAsset>("Jsons/B"));
    }

    [Fact]
    public void A_failed_address_is_tried_again_by_the_next_load()
    {
        var store = new AddressableStore(_content.Store);
        var op = store.LoadAsync<TextAsset>("Jsons/Late");
        Assert.True(_host.PumpUntil(() => op.IsDone));
        Assert.Equal(AssetOperationStatus.Failed, op.Status);

        // The file appears only after the first load has failed. The retry can succeed only if
        // that failure was not remembered for the address.
        _content.Write("Jsons/Late.json", "here now");
        var retry = store.LoadAsync<TextAsset>("Jsons/Late");
        Assert.True(_host.PumpUntil(() => retry.IsDone));
        Assert.Equal("here now", retry.Result!.Text);
        store.Release(op); // the failed handle is given back without touching the new load
        // The one remaining reference belongs to the retry. Releasing the failed handle must not
        // be charged against it.
        Assert.Equal(1, store.ReferenceCount<TextAsset>("Jsons/Late"));
    }
}

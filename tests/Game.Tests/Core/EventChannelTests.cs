/*
 * Pins down the order and timing rules of the FEvent channels: duplicates, removal, changes made
 * during a raise, and exceptions. Handlers append to a shared list, so one comparison shows who
 * ran, in what order and with which value. The later tests cover Tools.Notify, which logs an
 * exception where a channel lets it through, and the component that releases subscriptions when
 * disabled.
 */
using Velmarsh.Engine.Diagnostics;
using Velmarsh.Game.Core;

namespace Velmarsh.Game.Tests.Core;

public class EventChannelTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the list starts empty every time.
    /// </summary>
    private readonly List<string> _calls = new();
    private void A(int v) => _calls.Add("A" + v);
    private void B(int v) => _calls.Add("B" + v);

    [Fact]
    public void Raise_with_no_handler_does_nothing() => new FEvent<int>().BroadCastEvent(1);

    [Fact]
    public void Same_handler_twice_runs_twice_and_one_remove_takes_both()
    {
        var ch = new FEvent<int>();
        ch.AddEventHandler(A);
        ch.AddEventHandler(B);
        ch.AddEventHandler(A);
        ch.BroadCastEvent(1);
        ch.RemoveEventHandler(A);
        ch.BroadCastEvent(2);
        // The first raise gives A1, B1, A1 in order of adding. The single remove then takes both
        // entries of A, leaving only B for the second raise.
        Assert.Equal(new[] { "A1", "B1", "A1", "B2" }, _calls);
    }

    [Fact]
    public void Releasing_either_of_two_equal_subscriptions_removes_both_and_second_release_is_harmless()
    {
        var ch = new FEvent<int>();
        var h1 = ch.Subscribe(A);
        ch.Subscribe(A);
        ch.AddEventHandler(B);
        // Release removes by handler, not by subscription, so the second A goes too although its
        // own handle was never released. The repeated call finds nothing left to remove.
        h1.Release();
        h1.Release();
        ch.BroadCastEvent(1);
        Assert.Equal(new[] { "B1" }, _calls);
    }

    [Fact]
    public void Handler_removing_itself_finishes_the_raise_and_is_gone_next_time()
    {
        var ch = new FEvent();
        var log = new List<string>();
        // Declared before it is assigned because the lambda has to refer to itself in order to
        // remove itself.
        Action? self = null;
        self = () => { log.Add("self"); ch.RemoveEventHandler(self!); };
        ch.AddEventHandler(self);
        ch.AddEventHandler(() => log.Add("after"));
        ch.BroadCastEvent();
        ch.BroadCastEvent();
        Assert.Equal(new[] { "self", "after", "after" }, log);
    }

    [Fact]
    public void Handler_removed_by_an_earlier_handler_still_runs_in_that_raise()
    {
        var ch = new FEvent<int>();
        // B is removed before its turn in the first raise but still gives B1, so a raise uses the
        // handlers present when it began. B2 is missing because the removal counts from the next
        // raise.
        ch.AddEventHandler(_ => ch.RemoveEventHandler(B));
        ch.AddEventHandler(B);
        ch.BroadCastEvent(1);
        ch.BroadCastEvent(2);
        Assert.Equal(new[] { "B1" }, _calls);
    }

    [Fact]
    public void Handler_added_during_a_raise_runs_from_the_next_raise()
    {
        var ch = new FEvent<int>();
        // The flag limits the handler to one addition, so A is added in the first raise and runs
        // once in the second, giving A2 and no A1.
        var added = false;
        ch.AddEventHandler(_ => { if (!added) { added = true; ch.AddEventHandler(A); } });
        ch.BroadCastEvent(1);
        ch.BroadCastEvent(2);
        Assert.Equal(new[] { "A2" }, _calls);
    }

    [Fact]
    public void Throwing_handler_stops_the_raise_and_reaches_the_raiser()
    {
        var ch = new FEvent<int, string>();
        ch.AddEventHandler((_, _) => _calls.Add("first"));
        ch.AddEventHandler((_, _) => throw new InvalidOperationException("boom"));
        ch.AddEventHandler((_, _) => _calls.Add("third"));
        // The exception comes out of BroadCastEvent itself, and "third" is never recorded.
        Assert.Throws<InvalidOperationException>(() => ch.BroadCastEvent(1, "x"));
        Assert.Equal(new[] { "first" }, _calls);
    }

    [Fact]
    public void Four_argument_channel_passes_every_argument()
    {
        var ch = new FEvent<int, string, bool, double>();
        (int, string, bool, double)? got = null;
        ch.AddEventHandler((a, b, c, d) => got = (a, b, c, d));
        ch.BroadCastEvent(1, "two", true, 4.0);
        Assert.Equal((1, "two", true, 4.0), got);
    }

    [Fact]
    public void Notify_logs_a_throwing_listener_and_runs_the_others()
    {
        using var log = new CapturingLogSink();
        var ran = new List<int>();
        // The three lambdas form one multicast delegate. Invoking it directly would end at the
        // second, so the result 1, 3 shows that Notify calls each listener separately.
        Action<int> cb = v => ran.Add(1);
        cb += _ => throw new InvalidOperationException("second failed");
        cb += v => ran.Add(3);
        Tools.Notify(cb, 5);
        Assert.Equal(new[] { 1, 3 }, ran);
        var error = Assert.Single(log.Errors);
        Assert.StartsWith("action通知异常-->", error);
        Assert.Contains("second failed", error);
    }

    [Fact]
    public void Notify_with_no_callback_does_nothing()
    {
        using var log = new CapturingLogSink();
        Tools.Notify(null);
        Tools.Notify<int>(null, 1);
        // Entries is checked here instead of Errors, so a message at another level would fail the
        // test as well.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Auto_release_releases_every_handle_each_time()
    {
        using var host = new TestHost();
        var holder = new Velmarsh.Engine.Scenes.SceneObject("panel").AddComponent<ReleasingPanel>();
        var ch = new FEvent<int>();
        holder.AutoRelease(ch.Subscribe(A));
        // The first call must release the subscription, and the second must do no harm once that
        // has happened.
        holder.Disabled();
        holder.Disabled();
        ch.BroadCastEvent(1);
        Assert.Empty(_calls);
    }

    /// <summary>
    /// Adds nothing of its own, so the behaviour under test comes from the base class.
    /// </summary>
    private sealed class ReleasingPanel : UIFEventAutoRelease { }
}

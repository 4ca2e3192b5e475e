/*
 * Checks the rewarded-video pool from filling its slots to answering a requester. Most tests build
 * an AdBed, whose constructor runs the clock past one load, so they begin with the first load
 * attempts over. They then play, skip or close an overlay, step the clock and read the answers,
 * slot states, queue order and log. An answer comes half a second after the reward or the close,
 * so pairs of steps such as 0.4 and 0.2 seconds bracket that moment.
 */
using Velmarsh.Game.Ads;
using Velmarsh.Sdk.Ads;

namespace Velmarsh.Game.Tests.Ads;

public sealed class ADManagerTests
{
    /// <summary>
    /// Compared with whole log lines, so it has to match to the last dash.
    /// </summary>
    private const string EmptyPool = "----激励广告对象池返回空------";

    [Fact]
    public void The_pool_fills_its_slots_once_the_network_has_started()
    {
        using var bed = new AdBed();

        Assert.Equal(ADManager.poolMax, bed.Manager.Slots.Count);
        Assert.All(bed.Manager.Slots, s =>
        {
            Assert.Equal("ReWards", s.SceneObject.Name);
            Assert.Same(bed.Manager.Transform, s.Transform.Parent);
            Assert.Equal(ADItem.AdState.Loaded, s.state);
        });
        Assert.Equal(bed.Manager.Slots, bed.Manager.ReadySlots);
        // The list is written for two slots: both ask to load before preloading is announced, then
        // each reports its load, and the cached reports come last. A different poolMax would need
        // different lines here.
        Assert.Equal(
            new[] { "---- LoadExpressRewardAdByElements------", "---- LoadExpressRewardAdByElements------", "----开始预加载------",
                    "---- OnRewardVideoAdLoad------", "----预加载成功------", "---- OnRewardVideoAdLoad------", "----预加载成功------",
                    "---- OnRewardVideoCached------", "---- OnRewardVideoCached------" },
            bed.Log.Infos.Where(l => l.StartsWith("--", StringComparison.Ordinal)));
    }

    [Fact]
    public void Slots_play_in_the_order_they_finished_loading_and_a_request_on_an_empty_pool_is_never_answered()
    {
        using var bed = new AdBed();
        var (first, second) = (bed.Manager.Slots[0], bed.Manager.Slots[1]);
        // The first slot is watched and reloads, so it now finishes loading after the second.
        var overlay = bed.Play()!;
        Assert.Same(first.LoadedVideo, overlay.Video);
        bed.WatchToTheEnd(overlay);
        overlay.Close();
        // Closing the overlay sets the reload going, and 0.6 seconds carries it past the 0.5
        // second latency.
        bed.Advance(AdBed.LoadLatency + 0.1f);
        Assert.Equal(new[] { second, first }, bed.Manager.ReadySlots);
        // Drops the answer earned by the first video, so the empty list at the end speaks only for
        // the last request.
        bed.Answers.Clear();

        // No time passes between these two plays, so neither slot can reload and the request after
        // them meets an empty queue.
        Assert.Same(second.LoadedVideo, bed.Play()!.Video);
        Assert.Same(first.LoadedVideo, bed.Play()!.Video);
        bed.Log.Clear();
        bed.Manager.PlayReword(ADManager.RewardADType.Reward1, bed.Answer);
        bed.Advance(2f);

        Assert.Contains(EmptyPool, bed.Log.Infos);
        Assert.Empty(bed.Answers);
    }

    [Fact]
    public void A_verified_reward_then_the_close_answers_true_once_half_a_second_after_the_reward_and_the_slot_rejoins()
    {
        using var bed = new AdBed();
        var slot = bed.Manager.Slots[0];
        var overlay = bed.Play()!;
        bed.WatchToTheEnd(overlay);

        // The reward is reported in the video's last frame, so the half second counts from where
        // WatchToTheEnd stopped: nothing at 0.4, the answer by 0.6.
        bed.Advance(0.4f);
        Assert.Empty(bed.Answers);
        bed.Advance(0.2f);
        Assert.Equal(new[] { true }, bed.Answers);

        overlay.Close();
        // One second covers both the delay in which a second answer could arrive after the close
        // and the 0.5 second reload.
        bed.Advance(1f);
        Assert.Equal(new[] { true }, bed.Answers);
        Assert.Null(bed.Manager.PlayRewardNotify);
        Assert.Equal(ADItem.AdState.Loaded, slot.state);
        Assert.Equal(slot, bed.Manager.ReadySlots.Last());
        Assert.Contains("----发放广告奖励------", bed.Log.Infos);
        Assert.Contains("----广告关闭------", bed.Log.Infos);
    }

    [Theory]
    [InlineData(false, "----广告关闭------")]
    [InlineData(true, "----广告发生错误------")]
    public void A_video_skipped_or_failed_before_the_reward_answers_false_half_a_second_later(bool playError, string line)
    {
        using var bed = new AdBed(s => s.PlayErrorAt = playError ? 3f : null);
        var overlay = bed.Play()!;
        // The failing case stops at the moment of the error, 3 seconds in; the other plays 5.1
        // seconds before it is skipped.
        bed.Advance(playError ? 3f : 5.1f);
        overlay.Skip(); // a failed video waits for its close button instead
        bed.Advance(0.4f);
        Assert.Empty(bed.Answers);

        bed.Advance(0.2f);

        Assert.Equal(new[] { false }, bed.Answers);
        Assert.Contains(line, bed.Log.Infos);
        Assert.DoesNotContain("----发放广告奖励------", bed.Log.Infos);
    }

    [Fact]
    public void An_unverified_reward_gets_no_answer_and_the_close_after_it_answers_false()
    {
        using var bed = new AdBed();
        var slot = bed.Manager.Slots[0];
        var overlay = bed.Play()!;
        bed.Advance(0.1f);
        // The listener hears the network's reports straight, while the overlay plays on (far from its end).
        var listener = overlay.Video!.PlayListener!;

        listener.OnRewardVerified(false, 1, "体力");
        // Waits twice the usual delay, so the missing answer is a refusal and not just a late one.
        bed.Advance(1f);
        Assert.Empty(bed.Answers);
        listener.OnClosed();
        // Long enough for both the half-second answer and the reload that brings the slot back to
        // Loaded.
        bed.Advance(0.6f);

        Assert.Equal(new[] { false }, bed.Answers);
        Assert.Equal(ADItem.AdState.Loaded, slot.state);
    }

    [Fact]
    public void The_same_slot_reported_loaded_twice_is_queued_once()
    {
        using var bed = new AdBed();
        var slot = bed.Manager.Slots[0];

        // A second listener on the same slot repeats the load report already made during setup;
        // the queue must keep its length and order.
        new ADItem.RewardVideoAdListener(slot).OnVideoLoaded(slot.LoadedVideo!);

        Assert.Equal(bed.Manager.Slots, bed.Manager.ReadySlots);
    }

    [Fact]
    public void A_slot_whose_load_failed_stays_loading_and_is_never_queued()
    {
        // AdBed applies this delegate before it starts the manager, so the very first loads
        // already fail.
        using var bed = new AdBed(s => s.LoadError = (40123, "placement paused"));

        Assert.All(bed.Manager.Slots, s => Assert.Equal(ADItem.AdState.Loading, s.state));
        Assert.Empty(bed.Manager.ReadySlots);
        Assert.Contains("---- OnRewardError------placement paused", bed.Log.Errors);
    }

    [Fact]
    public void Without_a_started_network_no_slots_are_made_and_every_request_logs_the_empty_pool()
    {
        // The empty app id keeps the network from starting, so the pool never gets to make its
        // slots.
        using var bed = new AdBed(appId: "");

        bed.Manager.PlayReword(ADManager.RewardADType.Reward2, bed.Answer);
        bed.Advance(1f);

        Assert.Empty(bed.Manager.Slots);
        Assert.Contains(EmptyPool, bed.Log.Infos);
        Assert.Empty(bed.Answers);
    }

    [Fact]
    public void A_slot_asked_to_load_while_it_holds_a_video_logs_and_keeps_it()
    {
        using var bed = new AdBed();
        var slot = bed.Manager.Slots[0];
        var video = slot.LoadedVideo;

        // The slot's video comes from setup, so this call must log an error and leave the same
        // video instance in place.
        slot.LoadExpressRewardAd(ADManager.GetCodeDataReward(ADManager.RewardADType.Reward2));

        Assert.Contains("------广告已经加载---------", bed.Log.Errors);
        Assert.Same(video, slot.LoadedVideo);
    }

    [Fact]
    public void The_reward_types_ask_for_their_placements_and_rewards()
    {
        // The two codes differ, unlike in AdBed, so a type that read the other's code would fail
        // here. They are static and stay set after the test; AdBed assigns them again.
        ADManager.ReWardType1Code = "111111111";
        ADManager.ReWardType2Code = "222222222";
        var one = ADManager.GetCodeDataReward(ADManager.RewardADType.Reward1)!;
        var two = ADManager.GetCodeDataReward(ADManager.RewardADType.Reward2)!;

        Assert.Equal(("111111111", "体力", 1, "用户ID", "附加信息"), (one.RewardADID, one.Name, one.Amount, one.UserID, one.ExtraStr));
        Assert.Equal(("222222222", "金币双倍", 1), (two.RewardADID, two.Name, two.Amount));
        // 7 is cast to a value the enum does not name, and the lookup answers null instead of
        // throwing.
        Assert.Null(ADManager.GetCodeDataReward((ADManager.RewardADType)7));
    }
}

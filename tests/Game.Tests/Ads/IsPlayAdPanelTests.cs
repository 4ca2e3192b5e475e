/*
 * Drives the ad offer panel through real clicks and checks what each outcome does to the panel and
 * to the player's courage. ShowPanel creates the panel from its template on top of an AdBed; the
 * tests then click by screen position, play the video to its end or skip it, and let the answer's
 * half-second delay pass before they look.
 */
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Templates;
using Velmarsh.Game.Ads;
using Velmarsh.Game.Game;
using Velmarsh.Sdk.Ads;
using Velmarsh.Sdk.Analytics;

namespace Velmarsh.Game.Tests.Ads;

public sealed class IsPlayAdPanelTests
{
    // The confirm button's centre on the 1080 × 1920 screen (y up): the card is centred, the
    // buttons sit 48 above its bottom edge.
    private const float ConfirmX = 540 + 192, ConfirmY = 960 - 300 + 48 + 56;
    /// <summary>
    /// 348, the mirror of ConfirmX (732) about the centre line at 540. Clicks on it use ConfirmY
    /// too, which works out as 960 - 300 + 48 + 56 = 764.
    /// </summary>
    private const float CancelX = 540 - 192;

    private static IsPlayAdPanel ShowPanel(AdBed bed)
    {
        var panel = ResourceStore.Default.Load<ObjectTemplate>("Templates/Ads/IsPlayAdPanel")!.Instantiate()!.GetComponent<IsPlayAdPanel>()!;
        bed.Advance(0.1f);
        panel.Show();
        bed.Advance(0.5f);
        Assert.True(panel.Visible);
        return panel;
    }

    /// <summary>
    /// Peeks at up to 50 queued names without taking them out, so it reads what was recorded, not
    /// what a server received.
    /// </summary>
    private static IReadOnlyList<string> SentEvents() => Analytics.Current!.Queue.Peek(50).Select(e => e.Name).ToList();

    [Fact]
    public void Confirm_with_an_empty_pool_still_sends_the_event_and_the_panel_stays_open()
    {
        // With a fill rate of 0 no load brings a video, so the pool stays empty.
        using var bed = new AdBed(s => s.FillRate = 0);
        var panel = ShowPanel(bed);
        var courage = PlayerInfoDataMgr.Instance.CourageValue;

        bed.Host.Host.Click(ConfirmX, ConfirmY);
        bed.Advance(2f);

        // The event belongs to the click: it is recorded although no video plays and no reward
        // follows.
        Assert.Equal(new[] { "AD_addcourage" }, SentEvents());
        Assert.Contains("----激励广告对象池返回空------", bed.Log.Infos);
        Assert.True(panel.Visible);
        Assert.Equal(courage, PlayerInfoDataMgr.Instance.CourageValue);
    }

    [Fact]
    public void A_granted_reward_adds_one_courage_and_closes_the_panel()
    {
        using var bed = new AdBed();
        var panel = ShowPanel(bed);
        var courage = PlayerInfoDataMgr.Instance.CourageValue;
        // Taken before the click, because playing removes the slot from ReadySlots.
        var slot = bed.Manager.ReadySlots.First();

        bed.Host.Host.Click(ConfirmX, ConfirmY);
        var overlay = slot.LoadedVideo!.Overlay!;
        bed.WatchToTheEnd(overlay);
        // The reward has been reported, but the answer that closes the panel is still half a
        // second away.
        Assert.True(panel.Visible);
        bed.Advance(0.6f);

        Assert.Equal(courage + 1, PlayerInfoDataMgr.Instance.CourageValue);
        Assert.False(panel.Visible);
    }

    [Fact]
    public void A_video_closed_before_the_reward_leaves_the_panel_open_and_cancel_closes_it()
    {
        using var bed = new AdBed();
        var panel = ShowPanel(bed);
        var courage = PlayerInfoDataMgr.Instance.CourageValue;
        var slot = bed.Manager.ReadySlots.First();

        bed.Host.Host.Click(ConfirmX, ConfirmY);
        var overlay = slot.LoadedVideo!.Overlay!;
        bed.Advance(5.1f);
        overlay.Skip();
        // Lets the false answer arrive, so the panel is seen to stay open after it and not merely
        // before it.
        bed.Advance(1f);
        Assert.True(panel.Visible);
        Assert.Equal(courage, PlayerInfoDataMgr.Instance.CourageValue);

        bed.Host.Host.Click(CancelX, ConfirmY);
        bed.Advance(0.5f);
        Assert.False(panel.Visible);
    }
}

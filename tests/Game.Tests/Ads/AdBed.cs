using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Templates;
using Velmarsh.Game.Ads;
using Velmarsh.Game.Game;
using Velmarsh.Sdk.Ads;
using Velmarsh.Sdk.Analytics;
using Velmarsh.Story.UI;

namespace Velmarsh.Game.Tests.Ads;

/// <summary>
/// A headless host with the shipped content, the desktop ad network started with valid settings
/// (loads take <see cref="LoadLatency"/> seconds), the analytics client and a fresh profile, and
/// the requester's answers collected in <see cref="Answers"/>.
/// </summary>
public sealed class AdBed : IDisposable
{
    public const float LoadLatency = 0.5f;

    public TestHost Host { get; } = new();
    public TempUserData Data { get; } = new();
    public CapturingLogSink Log { get; } = new();
    public List<bool> Answers { get; } = new();

    public AdBed(Action<AdNetworkSettings>? settings = null, string appId = "5120437")
    {
        ResourceStore.Default = new ResourceStore(Repo.Content);
        StoryUIDefaults.RegisterComponentTypes();
        ComponentTypeRegistry.Default.Register(typeof(ADManager).Assembly);
        AdNetwork.Reset();
        var s = new AdNetworkSettings { LoadLatency = LoadLatency };
        settings?.Invoke(s);
        AdNetwork.Settings = s;
        ADConfig.AppId = appId;
        ADManager.ReWardType1Code = "951204370";
        ADManager.ReWardType2Code = "951204370";
        StatsManager.APPKEY_QUOR = "0123456789abcdef01234567";
        StatsManager.CHANNELID = "tapio";
        StatsManager.Instance.Init();
        PlayerInfoDataMgr.Instance.Init();
        Manager = ADManager.Instance!;
        Manager.Init();
        Host.Host.Advance(LoadLatency + 0.1f);
    }

    public ADManager Manager { get; }

    public void Answer(bool granted) => Answers.Add(granted);

    public void Advance(float seconds) => Host.Host.Advance(seconds);

    /// <summary>Plays a video for the collecting requester; the overlay the slot's video is shown in.</summary>
    public VideoOverlay? Play()
    {
        var slot = Manager.ReadySlots.FirstOrDefault();
        Manager.PlayReword(ADManager.RewardADType.Reward1, Answer);
        return slot?.LoadedVideo?.Overlay;
    }

    /// <summary>Runs the shown video to its end (the reward is reported in the last frame).</summary>
    public void WatchToTheEnd(VideoOverlay overlay) =>
        Assert.True(Host.Host.RunUntil(() => overlay.Phase == VideoOverlayPhase.Ended, 20f), "the video did not end");

    public void Dispose()
    {
        AdNetwork.Reset();
        Analytics.Stop();
        ResourceStore.Default = new ResourceStore(Repo.Content);
        Log.Dispose();
        Host.Dispose();
        Data.Dispose();
    }
}

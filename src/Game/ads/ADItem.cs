using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Hosting;
using Velmarsh.Engine.Scenes;
using Velmarsh.Game.Core;
using Velmarsh.Sdk.Ads;

namespace Velmarsh.Game.Ads;

/// <summary>
/// One slot of the rewarded-video pool: loads one video ahead of time through its own loader,
/// shows it on request and passes the playback reports on. Once its video has been watched and
/// closed the slot lets it go and says so (the pool then reloads it).
/// </summary>
public sealed class ADItem : Component
{
    /// <summary>Where a slot is in its life; it records the life, nothing decides on it.</summary>
    public enum AdState
    {
        None = 0,
        Loading = 1,
        Loaded = 2,
        Closed = 3,
    }

    /// <summary>The slot's video has been loaded.</summary>
    public Action<ADItem>? LoadedNotify;

    /// <summary>The slot's video has been let go after it was watched and closed.</summary>
    public Action<ADItem>? AdCloseNotify;

    /// <summary>Playback reports for the current viewer; dropped when the video is let go.</summary>
    public Action<AdPlayData>? PlayResoultNotify;

    public AdState state;

    private AdLoader? _adLoader;
    private RewardedVideo? _rewardAd;

    /// <summary>Whether the slot holds a loaded video.</summary>
    public bool HasVideo => _rewardAd != null;

    /// <summary>The video the slot holds (tests).</summary>
    internal RewardedVideo? LoadedVideo => _rewardAd;

    // Made on first use; the permissions are asked again every time, that is before each load.
    private AdLoader AdLoader
    {
        get
        {
            _adLoader ??= AdNetwork.CreateLoader();
            AdNetwork.RequestPermissionsIfNeeded();
            return _adLoader;
        }
    }

    private RewardedVideo? RewardAd
    {
        get => _rewardAd;
        set
        {
            _rewardAd = value;
            if (value != null)
            {
                state = AdState.Loaded;
                Tools.Notify(LoadedNotify, this);
                return;
            }
            state = AdState.Closed;
            Tools.Notify(AdCloseNotify, this);
            PlayResoultNotify = null;
        }
    }

    /// <summary>Starts loading a rewarded video with <paramref name="data"/>'s placement and reward.</summary>
    public void LoadExpressRewardAd(ADManager.CodeDataReward? data)
    {
        state = AdState.Loading;
        if (_rewardAd != null)
        {
            Log.Error("------广告已经加载---------");
            return;
        }
        if (data == null) return;
        var request = new PlacementRequest
        {
            CodeId = data.RewardADID,
            AllowDeepLinks = true,
            ImageWidth = Screen.Width,
            ImageHeight = Screen.Height,
            RewardName = data.Name,
            RewardAmount = data.Amount,
            UserId = data.UserID,
            MediaExtra = data.ExtraStr,
            Orientation = AdOrientation.Horizontal,
        };
        Log.Info("---- LoadExpressRewardAdByElements------");
        AdLoader.LoadRewardedVideo(request, new RewardVideoAdListener(this));
    }

    /// <summary>Shows the loaded video.</summary>
    public void ShowExpressRewardAd()
    {
        if (_rewardAd == null)
        {
            Log.Error("请先加载广告");
            return;
        }
        _rewardAd.Show();
    }

    private void Report(ADState state, int amount = 0, string? name = null) =>
        Tools.Notify(PlayResoultNotify, new AdPlayData { State = state, RewardAmount = amount, RewardName = name });

    /// <summary>Hears how the slot's load ends.</summary>
    public sealed class RewardVideoAdListener(ADItem item) : IVideoLoadListener
    {
        // A failed slot only logs: it waits in Loading for the rest of the run.
        public void OnError(int code, string message) => Log.Error("---- OnRewardError------" + message);

        public void OnVideoLoaded(RewardedVideo video)
        {
            Log.Info("---- OnRewardVideoAdLoad------");
            if (item.IsDestroyed) return;
            video.SetPlayListener(new RewardAdInteractionListener(item));
            video.SetDownloadListener(new AppDownloadListener());
            item.RewardAd = video;
        }

        public void OnVideoCached() => Log.Info("---- OnRewardVideoCached------");
    }

    /// <summary>Passes the playback reports of the slot's video on as <see cref="AdPlayData"/>.</summary>
    public sealed class RewardAdInteractionListener(ADItem item) : IVideoPlayListener
    {
        public void OnShown() => item.Report(ADState.StartShow);

        public void OnBarClicked() => item.Report(ADState.ViedeoBarClick);

        public void OnVideoComplete() => item.Report(ADState.Completed);

        public void OnVideoError() => item.Report(ADState.Error);

        public void OnSkipped() { }

        public void OnRewardVerified(bool verified, int amount, string name) =>
            item.Report(verified ? ADState.Reward : ADState.RewardFail, amount, name);

        public void OnClosed()
        {
            item.Report(ADState.Colsed);
            item.RewardAd = null;
        }
    }

    /// <summary>App downloads of a video: the game ignores them all.</summary>
    public sealed class AppDownloadListener : IVideoDownloadListener
    {
        public void OnIdle() { }

        public void OnProgress(long totalBytes, long currentBytes, string fileName, string appName) { }

        public void OnFailed(string fileName, string appName) { }

        public void OnFinished(string fileName, string appName) { }

        public void OnInstalled(string fileName, string appName) { }
    }
}

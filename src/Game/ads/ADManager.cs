using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Scenes;
using Velmarsh.Game.Core;
using Velmarsh.Sdk.Ads;

namespace Velmarsh.Game.Ads;

/// <summary>
/// The pool of rewarded videos: <see cref="poolMax"/> slots each load a video ahead of time, so a
/// video can start at once when the player asks for one. Slots whose video is ready wait in a
/// queue in the order they finished loading; a watched slot reloads and rejoins it. Started once
/// by the boot component.
/// </summary>
public sealed class ADManager : Singleton<ADManager>
{
    /// <summary>The kinds of reward a video is asked for.</summary>
    public enum RewardADType
    {
        Reward1 = 0,
        Reward2 = 1,
    }

    /// <summary>The request settings of one rewarded video.</summary>
    public sealed class CodeDataReward(string rewardADID, string name, int amount, string userID, string extraStr)
    {
        /// <summary>The placement's code id.</summary>
        public string RewardADID { get; } = rewardADID;

        /// <summary>The reward's name.</summary>
        public string Name { get; } = name;

        /// <summary>The reward's amount.</summary>
        public int Amount { get; } = amount;

        public string UserID { get; } = userID;

        /// <summary>Extra media data.</summary>
        public string ExtraStr { get; } = extraStr;
    }

    /// <summary>The number of slots.</summary>
    public static int poolMax = 2;

    /// <summary>Code id of the courage placement (deployment setting, set at boot).</summary>
    public static string ReWardType1Code { get; set; } = "";

    /// <summary>Code id of the double-coins placement (deployment setting, set at boot).</summary>
    public static string ReWardType2Code { get; set; } = "";

    private readonly Queue<ADItem> m_ReWardsQueue = new(poolMax);
    private readonly List<ADItem> _slots = new();
    private bool _filled;

    /// <summary>The requester of the video being played; cleared once answered.</summary>
    public Action<bool>? PlayRewardNotify;

    /// <summary>The slots made by the pool fill.</summary>
    public IReadOnlyList<ADItem> Slots => _slots;

    /// <summary>The slots whose video is ready, front first.</summary>
    public IReadOnlyCollection<ADItem> ReadySlots => m_ReWardsQueue;

    /// <summary>The request settings for a reward type; none for any other value.</summary>
    public static CodeDataReward? GetCodeDataReward(RewardADType type) => type switch
    {
        RewardADType.Reward1 => new CodeDataReward(ReWardType1Code, "体力", 1, "用户ID", "附加信息"),
        RewardADType.Reward2 => new CodeDataReward(ReWardType2Code, "金币双倍", 1, "用户ID", "附加信息"),
        _ => null,
    };

    /// <summary>Starts the ad network; once it reports success, fills the pool. On failure the game runs without ads.</summary>
    public void Init()
    {
        AdNetwork.Configure(new AdApplication(ADConfig.AppId, ADConfig.AppName, ADConfig.Debug));
        AdNetwork.Initialize((success, _) =>
        {
            if (success && !IsDestroyed) FillPool();
        });
    }

    private void FillPool()
    {
        if (_filled) return;
        _filled = true;
        for (var i = 0; i < poolMax; i++)
        {
            var obj = new SceneObject(SceneObject.World, "ReWards");
            Tools.SetParent(obj.Transform, Transform, false);
            var item = obj.AddComponent<ADItem>();
            _slots.Add(item);
            item.LoadedNotify += OnLoaded;
            item.AdCloseNotify += OnRewarodClose;
            item.LoadExpressRewardAd(GetCodeDataReward(RewardADType.Reward2));
        }
        Log.Info("----开始预加载------");
    }

    private void OnLoaded(ADItem item)
    {
        Log.Info("----预加载成功------");
        if (!m_ReWardsQueue.Contains(item)) m_ReWardsQueue.Enqueue(item);
    }

    private void OnRewarodClose(ADItem item) => item.LoadExpressRewardAd(GetCodeDataReward(RewardADType.Reward2));

    /// <summary>
    /// Plays a video from the pool. <paramref name="callBack"/> hears true when the reward was
    /// granted and false when playback failed or the video was closed first, half a second after
    /// the report; with an empty pool it hears nothing. A later call replaces the requester.
    /// <paramref name="type"/> is not used.
    /// </summary>
    public void PlayReword(RewardADType type, Action<bool>? callBack)
    {
        PlayRewardNotify = callBack;
        if (!m_ReWardsQueue.TryDequeue(out var item))
        {
            Log.Info("----激励广告对象池返回空------");
            return;
        }
        Log.Info("----播放激励广告------");
        item.PlayResoultNotify += OnPlayResult;
        item.ShowExpressRewardAd();
    }

    private void OnPlayResult(AdPlayData data)
    {
        switch (data.State)
        {
            case ADState.StartShow:
                Log.Info("----成功展示广告------");
                break;
            case ADState.Colsed:
                Log.Info("----广告关闭------");
                Answer(false);
                break;
            case ADState.Completed:
                Log.Info("----播放激励广告完成------");
                break;
            case ADState.Reward:
                Log.Info("----发放广告奖励------");
                Answer(true);
                break;
            case ADState.Error:
                Log.Info("----广告发生错误------");
                Answer(false);
                break;
            case ADState.ViedeoBarClick:
                Log.Info("----广告ViedeoBarClick------");
                break;
        }
    }

    // The requester hears half a second later; an answer that comes after the first finds no one to tell.
    private void Answer(bool result) => TimeMgr.Instance?.AddTask(0.5f, false, () =>
    {
        var requester = PlayRewardNotify;
        PlayRewardNotify = null;
        Tools.Notify(requester, result);
    }, false);
}

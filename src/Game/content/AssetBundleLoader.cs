/*
 * Stands in for any load type other than Resource in ResourceMgr.GetManager: synchronous loads
 * return null without logging, and asynchronous ones return without invoking onComplete or
 * onFailed.
 */
using Velmarsh.Engine.Resources;
using Velmarsh.Game.Core;

namespace Velmarsh.Game.Content;

/// <summary>A loader behind the same facade that loads nothing.</summary>
public sealed class AssetBundleLoader : Singleton<AssetBundleLoader>, IResourceMgr
{
    public T? Load<T>(string path, AssetType type) where T : class => null;

    public void LoadAsync<T>(string path, AssetType type, Action<T?>? callBack) where T : class { }

    public void LoadAsset<T>(string address, Action<T?>? onComplete, bool autoUnload, Action? onFailed) where T : Asset { }
}

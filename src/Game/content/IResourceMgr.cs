namespace Velmarsh.Game.Content;

/// <summary>The asset facade every part of the game loads through.</summary>
public interface IResourceMgr
{
    /// <summary>Synchronous load by path; none (logged) when there is nothing.</summary>
    T? Load<T>(string path, AssetType type) where T : class;

    /// <summary>Part of the facade; no loader implements it (returns at once, never calls back).</summary>
    void LoadAsync<T>(string path, AssetType type, Action<T?>? callBack) where T : class;

    /// <summary>Asynchronous load by address.</summary>
    void LoadAsset<T>(string address, Action<T?>? onComplete, bool autoUnload, Action? onFailed) where T : Velmarsh.Engine.Resources.Asset;
}

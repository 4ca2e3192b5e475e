namespace Velmarsh.Game.Content;

/// <summary>Which loader <see cref="ResourceMgr.GetManager"/> hands out.</summary>
public enum LoadType
{
    Resource = 0,
    AssetBundle = 1,
}

/// <summary>What kind of asset a synchronous load asks for.</summary>
public enum AssetType
{
    AudioClip = 0,
    TextAsset = 1,
    /// <summary>An object template; the load hands out a new copy.</summary>
    Prefab = 2,
    Sprite = 3,
    /// <summary>One sprite inside a sprite atlas: "atlas/path/spriteName".</summary>
    Atlas = 4,
}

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

public class ResourceMgr
{
    /// <summary><see cref="LoadType.Resource"/> gives the working loader; anything else the empty one.</summary>
    public static IResourceMgr? GetManager(LoadType type) =>
        type == LoadType.Resource ? ResourcesLoader.Instance : AssetBundleLoader.Instance;
}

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

public class ResourceMgr
{
    /// <summary><see cref="LoadType.Resource"/> gives the working loader; anything else the empty one.</summary>
    public static IResourceMgr? GetManager(LoadType type) =>
        type == LoadType.Resource ? ResourcesLoader.Instance : AssetBundleLoader.Instance;
}

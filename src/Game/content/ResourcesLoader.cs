using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Resources;
using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Templates;
using Velmarsh.Game.Core;

namespace Velmarsh.Game.Content;

/// <summary>
/// The working loader: synchronous loads by path from the built-in resource store, asynchronous
/// loads by address from the addressable store. One handle is kept per address (also a failed
/// one) until <see cref="UnLoadAsset"/> gives it back.
/// </summary>
public sealed class ResourcesLoader : Singleton<ResourcesLoader>, IResourceMgr
{
    private readonly Dictionary<string, AssetOperation> m_LoadDic = new(StringComparer.Ordinal);

    /// <summary>Whether a handle is recorded for the address.</summary>
    public bool HasHandle(string address) => m_LoadDic.ContainsKey(address);

    protected override void OnCreated() => SceneObject.KeepAcrossScenes();

    public T? Load<T>(string path, AssetType type) where T : class
    {
        T? result = null;
        switch (type)
        {
            case AssetType.Prefab:
                // Only an address that has already finished loading gives a copy right away.
                var returned = false;
                LoadAsset<ObjectTemplate>(path, template =>
                {
                    if (returned || template == null) return;
                    var copy = template.Instantiate();
                    copy.Name = GetName(path);
                    result = copy as T;
                    if (result == null) SceneObject.DestroyNow(copy);
                }, false, null);
                returned = true;
                break;
            case AssetType.Atlas:
                var (atlasPath, spriteName) = SplitAtlasPath(path);
                result = ResourceStore.Default.Load<SpriteAtlas>(atlasPath)?.GetSprite(spriteName) as T;
                break;
            default:
                if (typeof(Asset).IsAssignableFrom(typeof(T))) result = ResourceStore.Default.Load(typeof(T), path) as T;
                break;
        }
        if (result == null) Log.Error(path + " load fail!");
        return result;
    }

    public void LoadAsync<T>(string path, AssetType type, Action<T?>? callBack) where T : class { }

    public void LoadAsset<T>(string address, Action<T?>? onComplete, bool autoUnload, Action? onFailed) where T : Asset
    {
        if (m_LoadDic.TryGetValue(address, out var known))
        {
            if (known.IsDone) onComplete?.Invoke(known.Result as T); // also a failed one: none
            else known.Completed += op => Complete(op, address, onComplete, autoUnload, onFailed);
            return;
        }
        var started = AddressableStore.Default.LoadAsync<T>(address);
        // Recorded before the handler is attached: a load that completes at once with auto-unload
        // must find its own record to give back.
        m_LoadDic[address] = started;
        try
        {
            started.Completed += op => Complete(op, address, onComplete, autoUnload, onFailed);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void Complete<T>(AssetOperation op, string address, Action<T?>? onComplete, bool autoUnload, Action? onFailed) where T : Asset
    {
        if (op.Status == AssetOperationStatus.Succeeded)
        {
            onComplete?.Invoke(op.Result as T);
            if (autoUnload) UnLoadAsset(address);
        }
        else onFailed?.Invoke();
    }

    public void UnLoadAsset(string address)
    {
        if (!m_LoadDic.Remove(address, out var op)) return;
        AddressableStore.Default.Release(op);
    }

    /// <summary>The text after the last "/" (the whole path without one).</summary>
    public static string GetName(string path)
    {
        var at = path.LastIndexOf('/');
        return at < 0 ? path : path[(at + 1)..];
    }

    /// <summary>"a/b/name" → ("a/b", "name"): the last piece names the sprite; every "/name" is cut from the path.</summary>
    public static (string AtlasPath, string SpriteName) SplitAtlasPath(string path)
    {
        var pieces = path.Split('/');
        var name = pieces[^1];
        return (path.Replace("/" + name, ""), name);
    }

    protected override void OnDestroyed()
    {
        // The engine object going away (shutdown) gives back every handle it held.
        foreach (var op in m_LoadDic.Values) AddressableStore.Default.Release(op);
        m_LoadDic.Clear();
        base.OnDestroyed();
    }
}

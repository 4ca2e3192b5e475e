using Velmarsh.Engine.Scenes;
using Velmarsh.Engine.Templates;
using Velmarsh.Game.Core;

namespace Velmarsh.Game.Content;

/// <summary>
/// Keeps idle copies of scene objects made from object templates, per address, first in first
/// out, so short-lived effects are reused. A pooled object's name is its address.
/// </summary>
public sealed class PoolMgr : Singleton<PoolMgr>
{
    public const int MaxCount = 20;

    private readonly Dictionary<string, Queue<SceneObject>> pools = new(StringComparer.Ordinal);

    /// <summary>Idle copies queued for an address.</summary>
    public int QueuedCount(string address) => pools.TryGetValue(address, out var q) ? q.Count : 0;

    /// <summary>Hands out a queued or new copy of the address's template as its component <typeparamref name="T"/>.</summary>
    public void GetEntity<T>(string address, Action<T>? callBack) where T : Component, new()
    {
        if (string.IsNullOrEmpty(address)) return;
        Load(address, obj => Tools.Notify(callBack, Tools.GetComponent<T>(obj)));
    }

    private void Load(string address, Action<SceneObject> callBack)
    {
        if (pools.TryGetValue(address, out var queue))
        {
            while (queue.Count > 0)
            {
                var obj = queue.Dequeue();
                if (obj.IsDestroyed) continue; // destroyed while idle by someone else
                obj.SetActive(true);
                callBack(obj);
                return;
            }
        }
        else pools[address] = new Queue<SceneObject>();
        _Load(address, callBack);
    }

    private void _Load(string address, Action<SceneObject> callBack)
    {
        ResourcesLoader.Instance?.LoadAsset<ObjectTemplate>(address, template =>
        {
            if (template == null) return; // the address failed earlier: nothing to copy
            var copy = template.Instantiate();
            copy.Name = address;
            Tools.Notify(callBack, copy);
        }, false, null);
    }

    /// <summary>Gives an object back to its queue (or destroys it). True when it is queued or destroyed as asked.</summary>
    public bool DisposeEntity(SceneObject? entity, bool destory)
    {
        if (entity == null) return false;
        if (destory)
        {
            SceneObject.DestroyNow(entity);
            return true;
        }
        var name = entity.Name;
        if (string.IsNullOrEmpty(name))
        {
            Velmarsh.Engine.Diagnostics.Log.Warning("回收对象资源路径不能为空！" + name);
            return false;
        }
        if (!pools.TryGetValue(name, out var queue))
        {
            Velmarsh.Engine.Diagnostics.Log.Warning("资源不是来自对象池：" + name);
            return false;
        }
        if (queue.Contains(entity))
        {
            Tools.Debug(GlobalEnum.DebugColor.Yellow, "对象已经回收过了-->" + name);
            return true;
        }
        entity.SetActive(false);
        if (queue.Count > MaxCount)
        {
            Tools.Debug(GlobalEnum.DebugColor.Red, name + "真正销毁！对象池已满！");
            SceneObject.DestroyNow(entity);
            return false;
        }
        queue.Enqueue(entity);
        return true;
    }
}

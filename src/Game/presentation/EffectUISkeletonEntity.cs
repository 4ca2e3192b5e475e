using Velmarsh.Game.Content;
using Velmarsh.Game.Core;

namespace Velmarsh.Game.Presentation;

/// <summary>A skeletal UI effect that lives in the object pool; it never keeps an idle loop.</summary>
public class EffectUISkeletonEntity : UISkeletonEntity
{
    /// <summary>
    /// Takes a pooled copy of the effect at pool address <paramref name="key"/>, binds it (without
    /// idle loop) and hands it to <paramref name="callBack"/>. An empty key never calls back; a copy
    /// without a skeleton graphic is logged by the pool and not handed over.
    /// </summary>
    public static void Load(string key, Action<EffectUISkeletonEntity>? callBack)
    {
        PoolMgr.Instance?.GetEntity<EffectUISkeletonEntity>(key, effect =>
        {
            effect.InitSkeleton(false);
            Tools.Notify(callBack, effect);
        });
    }
}

using Velmarsh.Engine.Diagnostics;
using Velmarsh.Engine.Skeletons;
using Velmarsh.Game.Core;

namespace Velmarsh.Game.Presentation;

/// <summary>
/// Drives a skeleton graphic on its own object (or its first child): plays animations named like
/// <see cref="GlobalEnum.AniState"/> values on track 0, once or looping, and reports the end of a
/// played-once animation.
/// </summary>
public class UISkeletonEntity : SkeletonEntityBase
{
    private const int Track = 0;

    /// <summary>The graphic this component drives; bound by <see cref="InitSkeleton"/>.</summary>
    public SkeletonGraphic? SkeletonView { get; set; }

    /// <summary>
    /// Binds the graphic on this object, else the one on its first child; throws when there is
    /// none. With <paramref name="keepIdle"/> the idle loop starts at once.
    /// </summary>
    public override void InitSkeleton(bool keepIdle)
    {
        base.InitSkeleton(keepIdle);
        SkeletonView = SceneObject.GetComponent<SkeletonGraphic>();
        if (SkeletonView == null && Transform.ChildCount > 0)
        {
            var first = Transform.Children[0];
            if (first == null || first.SceneObject.IsDestroyed) throw new InvalidOperationException("SkeletonView 初始化失败");
            SkeletonView = first.SceneObject.GetComponent<SkeletonGraphic>();
        }
        if (SkeletonView == null) throw new InvalidOperationException(" SkeletonView 初始化失败");
        if (KeepIdle) PlayAnim(GlobalEnum.AniState.Idle, 0, null);
    }

    /// <summary>
    /// Plays the animation named after <paramref name="state"/> from the setup pose: once (and then
    /// the idle loop) under <see cref="SkeletonEntityBase.KeepIdle"/>; once when <paramref name="loop"/>
    /// is 0 or less; otherwise looping. <paramref name="finish"/> is called when a played-once
    /// animation completes, never for a loop. A failure is logged, not thrown.
    /// </summary>
    public void PlayAnim(GlobalEnum.AniState state, int loop, Action? finish)
    {
        try
        {
            var view = SkeletonView ?? throw new InvalidOperationException("no skeleton graphic is bound yet (InitSkeleton has not run)");
            view.Skeleton.SetToSetupPose();
            var tracks = view.AnimationState;
            var name = state.ToString();
            if (KeepIdle)
            {
                var entry = tracks.SetAnimation(Track, name, false);
                entry.Complete += _ => Tools.Notify(finish);
                tracks.AddAnimation(Track, nameof(GlobalEnum.AniState.Idle), true, 0);
                entry.TrackTime = 0;
            }
            else if (loop <= 0)
            {
                var entry = tracks.SetAnimation(Track, name, false);
                entry.Complete += _ => Tools.Notify(finish);
                entry.TrackTime = 0;
            }
            else
            {
                tracks.SetAnimation(Track, name, true).TrackTime = 0;
            }
        }
        catch (Exception e)
        {
            Log.Error("skeleton 动画异常:" + e.Message);
        }
    }
}
